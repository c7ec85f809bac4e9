using System.Runtime.InteropServices;

namespace Kerbside.Engine;

/// <summary>
/// An RGBA picture made in code (the game ships no image files). Pixel (0,0) is the top-left.
/// Every change bumps <see cref="version"/> and widens the changed rectangle; the renderer sends what
/// changed on its next draw.
/// </summary>
public sealed class Texture2D
{
    public int width { get; }
    public int height { get; }
    public string name = "";
    /// <summary>Smooth (bilinear, with mipmaps) by default; Point keeps hard pixels.</summary>
    public FilterMode filterMode = FilterMode.Bilinear;

    /// <summary>Straight (not premultiplied) RGBA, 4 bytes a pixel, rows from the top. Read it here; write through <see cref="writable"/>.</summary>
    internal byte[] pixels { get; private set; }

    /// <summary>The pixels may be another texture's too (see <see cref="Copy"/>): the first change makes them this one's own.</summary>
    bool _shared;

    /// <summary>The pixels, to be changed: this texture's own from now on.</summary>
    internal byte[] writable
    {
        get
        {
            if (_shared)
            {
                pixels = (byte[])pixels.Clone();
                _shared = false;
            }
            return pixels;
        }
    }

    /// <summary>
    /// A picture painted over in parts again and again (the map's route): its GPU side keeps the smaller
    /// mip levels on the CPU too, so a change sends only the part that changed rather than the whole chain.
    /// </summary>
    public bool repaintedInParts;

    /// <summary>
    /// A layer painted in white, only its alpha varying (the map's route, coloured by its image's tint): the GPU
    /// keeps the alpha alone, a quarter of the memory of RGBA, and shows it as white.
    /// </summary>
    public bool alphaOnly;

    public int version { get; private set; }

    // The rectangle changed since the GPU copy was last brought up to date: x0, y0 inclusive, x1, y1 exclusive.
    int _dx0, _dy0, _dx1, _dy1;

    /// <summary>Set by <see cref="Destroy"/>: the GPU copy is freed on the next draw.</summary>
    public bool destroyed { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
        // Clear pixels carry white so smooth edges of white shapes do not darken when filtered.
        FillPixels(0, 0, width, height, 255, 255, 255, 0);
        Changed(0, 0, width, height);
    }

    Texture2D(Texture2D of)
    {
        width = of.width;
        height = of.height;
        name = of.name;
        filterMode = of.filterMode;
        pixels = of.pixels;
        _shared = of._shared = true;
        Changed(0, 0, width, height);
    }

    /// <summary>
    /// A new texture with the same size and pixels (a painting made once and handed out afresh). The two
    /// share their pixels until either is changed: the map's painting is 4 MiB, and a level only shows it.
    /// </summary>
    public Texture2D Copy() => new(this);

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return Color.clear;
        int i = (y * width + x) * 4;
        return new Color(pixels[i] / 255f, pixels[i + 1] / 255f, pixels[i + 2] / 255f, pixels[i + 3] / 255f);
    }

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)width || (uint)y >= (uint)height) return;
        int i = (y * width + x) * 4;
        var px = writable;
        px[i] = ToByte(c.r); px[i + 1] = ToByte(c.g); px[i + 2] = ToByte(c.b); px[i + 3] = ToByte(c.a);
        Changed(x, y, x + 1, y + 1);
    }

    public void Fill(Color c) => FillRect(new RectInt(0, 0, width, height), c);

    /// <summary>Sets every pixel of a rectangle (clipped to the picture) to one colour: a part cleared without touching the rest.</summary>
    public void FillRect(RectInt r, Color c)
    {
        int x0 = Math.Max(0, r.x), y0 = Math.Max(0, r.y), x1 = Math.Min(width, r.xMax), y1 = Math.Min(height, r.yMax);
        if (x0 >= x1 || y0 >= y1) return;
        FillPixels(x0, y0, x1, y1, ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        Changed(x0, y0, x1, y1);
    }

    /// <summary>
    /// The pixels of a rectangle set at once, four bytes as one word, whole rows as one run: a large picture
    /// clears in a blink even before the code is optimised.
    /// </summary>
    void FillPixels(int x0, int y0, int x1, int y1, byte r, byte g, byte b, byte a)
    {
        Span<byte> one = stackalloc byte[4] { r, g, b, a };
        uint word = MemoryMarshal.Read<uint>(one);
        var all = MemoryMarshal.Cast<byte, uint>(writable.AsSpan());
        if (x0 == 0 && x1 == width) all.Slice(y0 * width, (y1 - y0) * width).Fill(word);
        else for (int y = y0; y < y1; y++) all.Slice(y * width + x0, x1 - x0).Fill(word);
    }

    /// <summary>Kept for familiarity: changes are picked up without it.</summary>
    public void Apply() => version++;

    /// <summary>Frees the GPU copy; the texture draws nothing afterwards.</summary>
    public void Destroy() { destroyed = true; version++; }

    internal void Touch() => Changed(0, 0, width, height);

    /// <summary>Marks a rectangle of pixels as changed (clipped to the picture): the next draw sends it.</summary>
    internal void Changed(int x0, int y0, int x1, int y1)
    {
        x0 = Math.Max(0, x0); y0 = Math.Max(0, y0); x1 = Math.Min(width, x1); y1 = Math.Min(height, y1);
        version++;
        if (x0 >= x1 || y0 >= y1) return;
        if (_dx0 >= _dx1) { _dx0 = x0; _dy0 = y0; _dx1 = x1; _dy1 = y1; return; }
        _dx0 = Math.Min(_dx0, x0); _dy0 = Math.Min(_dy0, y0); _dx1 = Math.Max(_dx1, x1); _dy1 = Math.Max(_dy1, y1);
    }

    /// <summary>The rectangle changed since the last call (empty when nothing was), and forgets it.</summary>
    internal RectInt TakeChanged()
    {
        var r = new RectInt(_dx0, _dy0, Math.Max(0, _dx1 - _dx0), Math.Max(0, _dy1 - _dy0));
        _dx0 = _dy0 = _dx1 = _dy1 = 0;
        return r;
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}

public enum FilterMode { Point, Bilinear }

/// <summary>A rectangle of a texture drawn by an <see cref="Image"/>.</summary>
public sealed class Sprite
{
    public Texture2D texture { get; }
    /// <summary>The part of the texture, in its pixels from the top-left; it may move (a map scrolling under its window).</summary>
    public Rect rect { get; set; }
    public string name = "";

    public Sprite(Texture2D texture) : this(texture, new Rect(0, 0, texture.width, texture.height)) { }

    public Sprite(Texture2D texture, Rect rect)
    {
        this.texture = texture;
        this.rect = rect;
        name = texture.name;
    }

    public static Sprite Create(Texture2D texture, Rect rect) => new(texture, rect);

    /// <summary>Texture coordinates of the sprite's corners, 0..1 from the top-left.</summary>
    internal Rect uv => new(rect.x / texture.width, rect.y / texture.height, rect.width / texture.width, rect.height / texture.height);
}
