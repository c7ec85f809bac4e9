using System.Runtime.InteropServices;

namespace Kerbside.Engine;

/// <summary>
/// An RGBA picture made in code (the game ships no image files). Pixel (0,0) is the top-left.
/// Every change bumps <see cref="version"/>; the renderer uploads it again on its next draw.
/// </summary>
public sealed class Texture2D
{
    public int width { get; }
    public int height { get; }
    public string name = "";
    /// <summary>Smooth (bilinear, with mipmaps) by default; Point keeps hard pixels.</summary>
    public FilterMode filterMode = FilterMode.Bilinear;

    /// <summary>Straight (not premultiplied) RGBA, 4 bytes a pixel, rows from the top.</summary>
    internal readonly byte[] pixels;

    public int version { get; private set; }
    /// <summary>Set by <see cref="Destroy"/>: the GPU copy is freed on the next draw.</summary>
    public bool destroyed { get; private set; }

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
        // Clear pixels carry white so smooth edges of white shapes do not darken when filtered.
        FillPixels(255, 255, 255, 0);
    }

    /// <summary>A new texture with the same size and pixels (a painting made once and handed out afresh).</summary>
    public Texture2D Copy()
    {
        var t = new Texture2D(width, height) { name = name, filterMode = filterMode };
        Buffer.BlockCopy(pixels, 0, t.pixels, 0, pixels.Length);
        return t;
    }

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
        pixels[i] = ToByte(c.r); pixels[i + 1] = ToByte(c.g); pixels[i + 2] = ToByte(c.b); pixels[i + 3] = ToByte(c.a);
        version++;
    }

    public void Fill(Color c)
    {
        FillPixels(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));
        version++;
    }

    /// <summary>Every pixel set at once, four bytes as one word: a large picture clears in a blink even before the code is optimised.</summary>
    void FillPixels(byte r, byte g, byte b, byte a)
    {
        Span<byte> one = stackalloc byte[4] { r, g, b, a };
        MemoryMarshal.Cast<byte, uint>(pixels.AsSpan()).Fill(MemoryMarshal.Read<uint>(one));
    }

    /// <summary>Kept for familiarity: changes are picked up without it.</summary>
    public void Apply() => version++;

    /// <summary>Frees the GPU copy; the texture draws nothing afterwards.</summary>
    public void Destroy() { destroyed = true; version++; }

    internal void Touch() => version++;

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
