using System.Runtime.InteropServices;

namespace Kerbside.Engine;

/// <summary>
/// The GL calls raylib does not offer: turning on depth comparison for the shadow map, so the lit
/// shader's shadow lookups are compared (and blended across neighbouring texels) by the GPU itself,
/// a depth copy between framebuffers, the depth test's comparison (edge smoothing marks its edges
/// in depth), making a texture with room for its whole mip chain and replacing part of one mip level
/// (the interface's pictures).
/// glTexParameteri is as old as GL, so the system's GL library exports it everywhere; if it cannot be
/// found the renderer compares in the shader instead.
/// </summary>
internal static unsafe class GlDirect
{
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D;
    const int DepthComponent = 0x1902, DepthComponent16 = 0x81A5, UnsignedShort = 0x1403;
    const int MinFilter = 0x2801, MagFilter = 0x2800, Linear = 0x2601, WrapS = 0x2802, WrapT = 0x2803, ClampToEdge = 0x812F;

    static delegate* unmanaged<int, int, int, void> _texParameteri;
    static delegate* unmanaged<void> _flush;
    static delegate* unmanaged<int, void> _depthFunc;
    static delegate* unmanaged<int, uint*, void> _genTextures;
    static delegate* unmanaged<int, uint, void> _bindTexture;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texImage2D;
    static delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> _texSubImage2D;
    static delegate* unmanaged<int, int, void> _pixelStorei;
    static delegate* unmanaged<int, int, int, int, int, void> _texStorage2D;
    static delegate* unmanaged<int> _getError;
    static delegate* unmanaged<int, uint*, void> _deleteTextures;
    static bool _looked;

    static string[] Candidates =>
        OperatingSystem.IsWindows() ? new[] { "opengl32.dll" } :
        OperatingSystem.IsMacOS() ? new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" } :
        new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };

    static bool Find()
    {
        if (_looked) return _texParameteri != null;
        _looked = true;
        foreach (var name in Candidates)
        {
            if (!NativeLibrary.TryLoad(name, out var lib)) continue;
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var f) && NativeLibrary.TryGetExport(lib, "glGenTextures", out var g) &&
                NativeLibrary.TryGetExport(lib, "glBindTexture", out var b) && NativeLibrary.TryGetExport(lib, "glTexImage2D", out var i))
            {
                _texParameteri = (delegate* unmanaged<int, int, int, void>)f;
                _genTextures = (delegate* unmanaged<int, uint*, void>)g;
                _bindTexture = (delegate* unmanaged<int, uint, void>)b;
                _texImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)i;
                if (NativeLibrary.TryGetExport(lib, "glFlush", out var fl)) _flush = (delegate* unmanaged<void>)fl;
                if (NativeLibrary.TryGetExport(lib, "glDepthFunc", out var df)) _depthFunc = (delegate* unmanaged<int, void>)df;
                if (NativeLibrary.TryGetExport(lib, "glTexSubImage2D", out var ts)) _texSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)ts;
                if (NativeLibrary.TryGetExport(lib, "glPixelStorei", out var ps)) _pixelStorei = (delegate* unmanaged<int, int, void>)ps;
                if (NativeLibrary.TryGetExport(lib, "glTexStorage2D", out var st) && NativeLibrary.TryGetExport(lib, "glGetError", out var ge) &&
                    NativeLibrary.TryGetExport(lib, "glDeleteTextures", out var dt))
                {
                    _texStorage2D = (delegate* unmanaged<int, int, int, int, int, void>)st;
                    _getError = (delegate* unmanaged<int>)ge;
                    _deleteTextures = (delegate* unmanaged<int, uint*, void>)dt;
                }
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// A square depth texture of sixteen bits a texel that compares as it is sampled, blending the four texels
    /// around each lookup: half the memory of the default depth format, and over the sun's few hundred metres
    /// still finer than a centimetre. 0 when it cannot be made here.
    /// </summary>
    public static uint CreateShadowDepth(int size)
    {
        if (!Find()) return 0;
        uint id;
        _genTextures(1, &id);
        if (id == 0) return 0;
        _bindTexture(Texture2D, id);
        _texImage2D(Texture2D, 0, DepthComponent16, size, size, 0, DepthComponent, UnsignedShort, null);
        _texParameteri(Texture2D, MinFilter, Linear);
        _texParameteri(Texture2D, MagFilter, Linear);
        _texParameteri(Texture2D, WrapS, ClampToEdge);
        _texParameteri(Texture2D, WrapT, ClampToEdge);
        _texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, CompareFunc, LessEqual);
        _bindTexture(Texture2D, 0);
        return id;
    }

    // raylib's own blit, which its C# binding offers only without arguments; it copies from the bound read
    // framebuffer to the bound draw framebuffer, texel for texel. It hands its numbers to glBlitFramebuffer
    // as they are, so they are corners (x0, y0, x1, y1), whatever raylib calls them.
    [DllImport("raylib", EntryPoint = "rlBlitFramebuffer")]
    static extern void BlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int bufferMask);

    /// <summary>Binds <paramref name="from"/> to be read and <paramref name="to"/> to be drawn, for <see cref="CopyDepth(int, int, int, int)"/>.</summary>
    public static void BeginDepthCopy(uint from, uint to)
    {
        const int ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9;
        Raylib_cs.Rlgl.BindFramebuffer(ReadFramebuffer, from);
        Raylib_cs.Rlgl.BindFramebuffer(DrawFramebuffer, to);
    }

    /// <summary>Copies the depth of a rectangle of texels (x0, y0 up to x1, y1) between the bound framebuffers.</summary>
    public static void CopyDepth(int x0, int y0, int x1, int y1)
    {
        const int DepthBufferBit = 0x100;
        BlitFramebuffer(x0, y0, x1, y1, x0, y0, x1, y1, DepthBufferBit);
    }

    /// <summary>
    /// Hands what was drawn so far to the GPU without waiting for it. A software rasterizer only starts
    /// filling pixels when its queue is handed over, and its vertex work runs on this thread meanwhile:
    /// handing over the first part of a picture lets its threads fill it while this one works out the rest.
    /// </summary>
    public static void Flush()
    {
        if (Find() && _flush != null) _flush();
    }

    public const int LessEqual = 0x0203, Greater = 0x0204, Always = 0x0207;

    /// <summary>Whether <see cref="DepthFunc"/> can be called here.</summary>
    public static bool canSetDepthFunc => Find() && _depthFunc != null;

    /// <summary>The depth test's comparison (raylib keeps <see cref="LessEqual"/> and offers no way to change it).</summary>
    public static void DepthFunc(int func)
    {
        if (canSetDepthFunc) _depthFunc(func);
    }

    /// <summary>Whether <see cref="TexSubImage"/> can be called here (raylib sends only whole first levels).</summary>
    public static bool canSubImage => Find() && _texSubImage2D != null;

    /// <summary>
    /// Replaces the rectangle at (x, y) of mip level <paramref name="level"/> of texture <paramref name="id"/> with
    /// packed rows: RGBA, or one byte a texel for a single-channel texture.
    /// </summary>
    public static void TexSubImage(uint id, int level, int x, int y, int w, int h, byte* rows, bool oneChannel = false)
    {
        const int Rgba = 0x1908, Red = 0x1903, UnsignedByte = 0x1401, UnpackAlignment = 0x0CF5;
        // Rows of single bytes are as long as they are wide; raylib unpacks so too, but say it.
        if (oneChannel && _pixelStorei != null) _pixelStorei(UnpackAlignment, 1);
        _bindTexture(Texture2D, id);
        _texSubImage2D(Texture2D, level, x, y, w, h, oneChannel ? Red : Rgba, UnsignedByte, rows);
        _bindTexture(Texture2D, 0);
    }

    /// <summary>
    /// A texture with room for all <paramref name="levels"/> of its mip chain made at once (RGBA, or one byte a
    /// texel), its levels then sent with <see cref="TexSubImage"/>; 0 when this GL cannot (the caller sends the
    /// chain through raylib then). Sent level by level into a texture without that room, a driver may keep the
    /// first level apart and copy it over at the first draw: a second copy of the largest level until then.
    /// </summary>
    public static uint CreateWithLevels(int w, int h, int levels, bool oneChannel)
    {
        const int Rgba8 = 0x8058, R8 = 0x8229;
        if (!Find() || _texStorage2D == null || _texSubImage2D == null) return 0;
        while (_getError() != 0) { } // errors left by earlier calls are not this one's
        uint id;
        _genTextures(1, &id);
        if (id == 0) return 0;
        _bindTexture(Texture2D, id);
        _texStorage2D(Texture2D, levels, oneChannel ? R8 : Rgba8, w, h);
        bool made = _getError() == 0;
        _bindTexture(Texture2D, 0);
        if (made) return id;
        _deleteTextures(1, &id);
        return 0;
    }

    /// <summary>Whether a texture's channels can be rearranged as it is sampled (GL 3.3 and later).</summary>
    public static bool canSwizzle => Find() && Raylib_cs.Rlgl.GetVersion() is Raylib_cs.GlVersion.OpenGl33 or Raylib_cs.GlVersion.OpenGl43;

    /// <summary>
    /// Makes a single-channel texture sample as white with its channel as alpha: a quarter of the memory of
    /// the same picture in RGBA, for pictures that are only coverage (font atlases).
    /// </summary>
    public static void ShowAsAlpha(uint id)
    {
        const int SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45, One = 1, Red = 0x1903;
        _bindTexture(Texture2D, id);
        _texParameteri(Texture2D, SwizzleR, One);
        _texParameteri(Texture2D, SwizzleG, One);
        _texParameteri(Texture2D, SwizzleB, One);
        _texParameteri(Texture2D, SwizzleA, Red);
        _bindTexture(Texture2D, 0);
    }

    /// <summary>Whether the GPU can be asked to compare depth here.</summary>
    public static bool available => Find();

    /// <summary>Makes the bound 2D depth texture compare as it is sampled; false when that cannot be done here.</summary>
    public static bool EnableDepthCompare()
    {
        if (!Find()) return false;
        _texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        _texParameteri(Texture2D, CompareFunc, LessEqual);
        return true;
    }
}
