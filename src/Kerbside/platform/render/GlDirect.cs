using System.Runtime.InteropServices;

namespace Kerbside.Engine;

/// <summary>
/// The one GL call raylib does not offer: turning on depth comparison for the shadow map, so the lit
/// shader's shadow lookups are compared (and blended across neighbouring texels) by the GPU itself.
/// glTexParameteri is as old as GL, so the system's GL library exports it everywhere; if it cannot be
/// found the renderer compares in the shader instead.
/// </summary>
internal static unsafe class GlDirect
{
    const int Texture2D = 0x0DE1, CompareMode = 0x884C, CompareRefToTexture = 0x884E, CompareFunc = 0x884D, LessEqual = 0x0203;

    static delegate* unmanaged<int, int, int, void> _texParameteri;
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
            if (NativeLibrary.TryGetExport(lib, "glTexParameteri", out var f))
            {
                _texParameteri = (delegate* unmanaged<int, int, int, void>)f;
                return true;
            }
        }
        return false;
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
