using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// Turns the bytes of a PNG or JPEG file into a <see cref="Texture2D"/>. The picture's size is read from
/// its header first, so a small file that claims a huge picture is refused before anything is decoded.
/// Works without a window (decoding runs on the CPU); the texture goes to the GPU when first drawn.
/// </summary>
public static class PictureDecoder
{
    public enum Format { Unknown, Png, Jpeg }

    // Raylib reports every decoded picture on the console otherwise; the window host keeps the same level.
    static PictureDecoder() => RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);

    /// <summary>The pixels of a decoded picture, or null with the reason in <paramref name="error"/>.</summary>
    public static unsafe Texture2D? Decode(byte[]? bytes, int maxPixels, out string? error)
    {
        error = null;
        if (bytes == null || bytes.Length == 0) { error = "the file is empty"; return null; }
        if (!TryReadHeader(bytes, out var format, out int w, out int h))
        {
            error = format == Format.Unknown ? "it is neither a PNG nor a JPEG picture" : "its header is damaged";
            return null;
        }
        if (w <= 0 || h <= 0) { error = $"it claims a size of {w}x{h}"; return null; }
        if ((long)w * h > maxPixels) { error = $"it is {w}x{h} pixels, more than the {maxPixels} allowed"; return null; }

        var image = RL.Raylib.LoadImageFromMemory(format == Format.Png ? ".png" : ".jpg", bytes);
        try
        {
            if (image.Data == null || image.Width != w || image.Height != h) { error = "it does not decode"; return null; }
            RL.Raylib.ImageFormat(ref image, RL.PixelFormat.UncompressedR8G8B8A8);
            if (image.Data == null) { error = "it does not decode"; return null; }
            var tex = new Texture2D(w, h);
            new ReadOnlySpan<byte>(image.Data, w * h * 4).CopyTo(tex.pixels);
            tex.Touch();
            return tex;
        }
        finally
        {
            if (image.Data != null) RL.Raylib.UnloadImage(image);
        }
    }

    /// <summary>Reads the kind and pixel size from a PNG's IHDR or a JPEG's start-of-frame, decoding nothing.</summary>
    public static bool TryReadHeader(ReadOnlySpan<byte> b, out Format format, out int width, out int height)
    {
        width = height = 0;
        format = Format.Unknown;
        if (b.Length >= 8 && b[0] == 0x89 && b[1] == (byte)'P' && b[2] == (byte)'N' && b[3] == (byte)'G' && b[4] == 0x0D && b[5] == 0x0A && b[6] == 0x1A && b[7] == 0x0A)
        {
            format = Format.Png;
            // The first chunk must be IHDR: length, "IHDR", width, height (big-endian).
            if (b.Length < 24 || b[12] != (byte)'I' || b[13] != (byte)'H' || b[14] != (byte)'D' || b[15] != (byte)'R') return false;
            width = BigEndian32(b[16..]);
            height = BigEndian32(b[20..]);
            return true;
        }
        if (b.Length >= 3 && b[0] == 0xFF && b[1] == 0xD8 && b[2] == 0xFF)
        {
            format = Format.Jpeg;
            int i = 2;
            while (i + 3 < b.Length)
            {
                if (b[i] != 0xFF) return false;
                byte marker = b[i + 1];
                if (marker == 0xFF) { i++; continue; } // fill byte
                // Markers without a length: start of image, restart markers, TEM.
                if (marker == 0xD8 || marker == 0x01 || marker is >= 0xD0 and <= 0xD7) { i += 2; continue; }
                if (marker == 0xD9 || marker == 0xDA) return false; // image data before any frame header
                int length = (b[i + 2] << 8) | b[i + 3];
                if (length < 2) return false;
                bool startOfFrame = marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC;
                if (startOfFrame)
                {
                    if (i + 8 >= b.Length) return false;
                    height = (b[i + 5] << 8) | b[i + 6];
                    width = (b[i + 7] << 8) | b[i + 8];
                    return true;
                }
                i += 2 + length;
            }
            return false;
        }
        return false;
    }

    static int BigEndian32(ReadOnlySpan<byte> b)
    {
        uint v = ((uint)b[0] << 24) | ((uint)b[1] << 16) | ((uint)b[2] << 8) | b[3];
        return v > int.MaxValue ? -1 : (int)v;
    }
}
