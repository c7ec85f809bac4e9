using System.Runtime.CompilerServices;

namespace Kerbside.Engine;

/// <summary>
/// What an interface picture needs before it goes to the GPU, made on the CPU: clear pixels given the colour
/// of their painted neighbours (so smoothing and smaller mip levels pull no dark or white fringe into the
/// edges), and the whole chain of mip levels, each pixel the mean of the four beneath it.
/// A software driver makes mipmaps slowly, and all of a picture's at once; made here they cost a fraction,
/// and a picture painted over in part (the map's route) sends only the part that changed, on every level.
/// The loops are compiled fully optimised from their first call: the first frame of a level runs them over
/// millions of pixels before the runtime would have got round to it.
/// </summary>
internal static unsafe class TextureUpload
{
    /// <summary>Mip levels down to one pixel, as the driver would make them.</summary>
    public static int Levels(int width, int height) => 1 + (int)Math.Log2(Math.Max(width, height));

    /// <summary>Whether the chain can be made here: sides that halve evenly down to one pixel.</summary>
    public static bool CanChain(int width, int height) => System.Numerics.BitOperations.IsPow2(width) && System.Numerics.BitOperations.IsPow2(height);

    /// <summary>Bytes of the levels from <paramref name="from"/> on, and where level <paramref name="level"/> starts within them.</summary>
    public static int Offset(int width, int height, int from, int level)
    {
        int at = 0;
        for (int l = from; l < level; l++) at += LevelWidth(width, l) * LevelWidth(height, l) * 4;
        return at;
    }

    public static int LevelWidth(int size, int level) => Math.Max(1, size >> level);

    // ---- bleeding ----------------------------------------------------------------------------------

    const int Tile = 32;
    static bool[] _painted = Array.Empty<bool>();

    /// <summary>
    /// Copies the rectangle (x0, y0)-(x1, y1) of <paramref name="src"/> (a <paramref name="w"/> × <paramref name="h"/>
    /// picture) into <paramref name="dst"/>, rows packed, with fully clear pixels taking the mean colour of their
    /// painted neighbours (read from the whole picture, so a rectangle's edge bleeds as the whole would).
    /// A mostly clear picture is looked at tile by tile: a tile with nothing painted in or around it is copied as it is.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Bleed(byte[] src, int w, int h, int x0, int y0, int x1, int y1, Span<byte> dst)
    {
        int rw = x1 - x0, rh = y1 - y0;
        for (int y = y0; y < y1; y++)
            src.AsSpan((y * w + x0) * 4, rw * 4).CopyTo(dst.Slice((y - y0) * rw * 4, rw * 4));
        // Tiles over the rectangle grown by a pixel, since a pixel just outside it colours one just inside.
        int gx0 = Math.Max(0, x0 - 1), gy0 = Math.Max(0, y0 - 1), gx1 = Math.Min(w, x1 + 1), gy1 = Math.Min(h, y1 + 1);
        int tw = (gx1 - gx0 + Tile - 1) / Tile, th = (gy1 - gy0 + Tile - 1) / Tile;
        if (_painted.Length < tw * th) _painted = new bool[tw * th];
        Array.Clear(_painted, 0, tw * th);
        bool any = false, clear = false;
        for (int y = gy0; y < gy1; y++)
        {
            int row = y * w * 4, tileRow = (y - gy0) / Tile * tw;
            for (int x = gx0; x < gx1; x++)
            {
                if (src[row + x * 4 + 3] != 0) { _painted[tileRow + (x - gx0) / Tile] = true; any = true; }
                else clear = true;
            }
        }
        // Nothing painted or nothing clear: nothing to bleed (a whole painting, or an empty layer).
        if (!any || !clear) return;
        for (int ty = 0; ty < th; ty++)
        for (int tx = 0; tx < tw; tx++)
        {
            if (!PaintedNear(tx, ty, tw, th)) continue;
            int bx0 = Math.Max(x0, gx0 + tx * Tile), by0 = Math.Max(y0, gy0 + ty * Tile);
            int bx1 = Math.Min(x1, gx0 + (tx + 1) * Tile), by1 = Math.Min(y1, gy0 + (ty + 1) * Tile);
            for (int y = by0; y < by1; y++)
            for (int x = bx0; x < bx1; x++)
                BleedPixel(src, w, h, x, y, dst, ((y - y0) * rw + (x - x0)) * 4);
        }
    }

    static bool PaintedNear(int tx, int ty, int tw, int th)
    {
        for (int y = Math.Max(0, ty - 1); y <= Math.Min(th - 1, ty + 1); y++)
        for (int x = Math.Max(0, tx - 1); x <= Math.Min(tw - 1, tx + 1); x++)
            if (_painted[y * tw + x]) return true;
        return false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void BleedPixel(byte[] src, int w, int h, int x, int y, Span<byte> dst, int at)
    {
        int i = (y * w + x) * 4;
        if (src[i + 3] != 0) return;
        int r = 0, g = 0, b = 0, n = 0;
        for (int dy = -1; dy <= 1; dy++)
        {
            int yy = y + dy;
            if ((uint)yy >= (uint)h) continue;
            for (int dx = -1; dx <= 1; dx++)
            {
                int xx = x + dx;
                if ((uint)xx >= (uint)w) continue;
                int j = (yy * w + xx) * 4;
                if (src[j + 3] == 0) continue;
                r += src[j]; g += src[j + 1]; b += src[j + 2]; n++;
            }
        }
        if (n == 0) return;
        dst[at] = (byte)(r / n); dst[at + 1] = (byte)(g / n); dst[at + 2] = (byte)(b / n);
    }

    // ---- mip levels ---------------------------------------------------------------------------------

    /// <summary>
    /// The rectangle (x0, y0)-(x1, y1) of the next level down, each pixel the rounded mean of the 2×2 beneath
    /// it (one row or column of them once a side is down to a pixel). <paramref name="above"/> holds the level
    /// above from (ax, ay), <paramref name="aboveStride"/> pixels a row; the result goes to
    /// <paramref name="below"/> at (bx, by), <paramref name="belowStride"/> pixels a row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Halve(ReadOnlySpan<byte> above, int aboveW, int aboveH, int aboveStride, int ax, int ay,
        Span<byte> below, int belowStride, int bx, int by, int x0, int y0, int x1, int y1)
    {
        if (x0 >= x1 || y0 >= y1) return;
        int sx = aboveW > 1 ? 2 : 1, sy = aboveH > 1 ? 2 : 1;
        // Every pixel read and written lies inside the spans: checked once here, not per pixel.
        int lastRead = (((y1 - 1) * sy + sy - 1 - ay) * aboveStride + (x1 - 1) * sx + sx - 1 - ax) * 4 + 3;
        int firstRead = ((y0 * sy - ay) * aboveStride + x0 * sx - ax) * 4;
        int lastWrite = ((y1 - 1 - by) * belowStride + (x1 - 1 - bx)) * 4 + 3;
        int firstWrite = ((y0 - by) * belowStride + (x0 - bx)) * 4;
        if (firstRead < 0 || lastRead >= above.Length || firstWrite < 0 || lastWrite >= below.Length)
            throw new ArgumentOutOfRangeException(nameof(above), "The rectangle reaches outside the levels.");
        fixed (byte* a = above)
        fixed (byte* b = below)
        {
            if (sx == 2 && sy == 2)
            {
                for (int y = y0; y < y1; y++)
                {
                    byte* r0 = a + ((y * 2 - ay) * aboveStride + x0 * 2 - ax) * 4;
                    byte* r1 = r0 + aboveStride * 4;
                    byte* o = b + ((y - by) * belowStride + (x0 - bx)) * 4;
                    for (int x = x0; x < x1; x++, r0 += 8, r1 += 8, o += 4)
                    {
                        o[0] = Mean4(r0[0], r0[4], r1[0], r1[4]);
                        o[1] = Mean4(r0[1], r0[5], r1[1], r1[5]);
                        o[2] = Mean4(r0[2], r0[6], r1[2], r1[6]);
                        o[3] = Mean4(r0[3], r0[7], r1[3], r1[7]);
                    }
                }
                return;
            }
            // A side already down to one pixel: pairs along the other.
            int step = sx == 2 ? 4 : aboveStride * 4;
            for (int y = y0; y < y1; y++)
            {
                byte* r = a + ((y * sy - ay) * aboveStride + x0 * sx - ax) * 4;
                byte* o = b + ((y - by) * belowStride + (x0 - bx)) * 4;
                for (int x = x0; x < x1; x++, r += sx * 4, o += 4)
                    for (int k = 0; k < 4; k++) o[k] = (byte)((r[k] + r[k + step] + 1) >> 1);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static byte Mean4(int a, int b, int c, int d)
    {
        return (byte)((a + b + c + d + 2) >> 2);
    }

    /// <summary>Packs the alpha of <paramref name="rgba"/> into <paramref name="alpha"/>, a byte a pixel (the two may be one buffer).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Alphas(ReadOnlySpan<byte> rgba, Span<byte> alpha)
    {
        int n = rgba.Length / 4;
        for (int i = 0; i < n; i++) alpha[i] = rgba[i * 4 + 3];
    }

    // ---- whole chains and parts of them -----------------------------------------------------------------

    /// <summary>Rows of one level's rectangle, packed, to go to the GPU.</summary>
    public delegate void Sender(int level, int x, int y, int width, int height, ReadOnlySpan<byte> rows);

    /// <summary>
    /// A whole chain made outside the managed heap (<see cref="Make"/>), to be handed to GL and freed at once:
    /// a picture's chain is only needed for the moment of its upload. On Linux its pages are asked of the
    /// system directly and handed straight back: the C allocator would keep a freed block of this size for
    /// itself, and the process would go on holding it.
    /// </summary>
    public readonly struct Chain : IDisposable
    {
        public readonly byte* data;
        public readonly int length;
        readonly bool _mapped;

        Chain(byte* data, int length, bool mapped) { this.data = data; this.length = length; _mapped = mapped; }

        public Span<byte> span => new(data, length);

        /// <summary>The picture bled, then every level below it (<see cref="WholeChain"/>).</summary>
        public static Chain Make(byte[] pixels, int w, int h)
        {
            int total = Offset(w, h, 0, Levels(w, h));
            var chain = Allocate(total);
            try { WholeChain(pixels, w, h, chain.span); }
            catch { chain.Dispose(); throw; }
            return chain;
        }

        static Chain Allocate(int bytes)
        {
            if (OperatingSystem.IsLinux() && bytes >= MapFrom)
            {
                try
                {
                    var p = mmap(0, (nuint)bytes, ProtRead | ProtWrite, MapPrivate | MapAnonymous, -1, 0);
                    if (p != -1) return new Chain((byte*)p, bytes, mapped: true);
                }
                catch (DllNotFoundException) { }
                catch (EntryPointNotFoundException) { }
            }
            return new Chain((byte*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)bytes), bytes, mapped: false);
        }

        public void Dispose()
        {
            if (data == null) return;
            if (_mapped) munmap((nint)data, (nuint)length);
            else System.Runtime.InteropServices.NativeMemory.Free(data);
        }

        /// <summary>Smaller chains (the icons') come from the C allocator, which hands them out again soon.</summary>
        const int MapFrom = 1 << 20;
        const int ProtRead = 1, ProtWrite = 2, MapPrivate = 2, MapAnonymous = 0x20;

        [System.Runtime.InteropServices.DllImport("libc.so.6")]
        static extern nint mmap(nint address, nuint length, int protection, int flags, int fd, nint offset);

        [System.Runtime.InteropServices.DllImport("libc.so.6")]
        static extern int munmap(nint address, nuint length);
    }

    /// <summary>The picture bled, then every level below it, one after another in <paramref name="chain"/>.</summary>
    public static void WholeChain(byte[] pixels, int w, int h, Span<byte> chain)
    {
        int levels = Levels(w, h);
        Bleed(pixels, w, h, 0, 0, w, h, chain);
        for (int l = 1; l < levels; l++)
        {
            int aw = LevelWidth(w, l - 1), ah = LevelWidth(h, l - 1), bw = LevelWidth(w, l), bh = LevelWidth(h, l);
            Halve(chain.Slice(Offset(w, h, 0, l - 1)), aw, ah, aw, 0, 0, chain.Slice(Offset(w, h, 0, l)), bw, 0, 0, 0, 0, bw, bh);
        }
    }

    /// <summary>
    /// After <paramref name="changed"/> of the picture was painted over: its first level's rectangle (grown by
    /// the pixel bleeding reaches, and to even pixels so it covers whole pixels of the next) bled afresh, then
    /// level by level the rectangle halved (rounded outwards) and made again in <paramref name="mips"/> (the
    /// kept levels from the second on; null for a picture without them). Each level's rectangle goes to
    /// <paramref name="send"/>; <paramref name="scratch"/> and <paramref name="part"/> are grown as needed.
    /// </summary>
    public static void UpdatePart(byte[] pixels, int w, int h, RectInt changed, byte[]? mips, ref byte[] scratch, ref byte[] part, Sender send)
    {
        int levels = mips == null ? 1 : Levels(w, h);
        int even = levels > 1 ? ~1 : ~0;
        int x0 = Math.Max(0, changed.x - 1) & even, y0 = Math.Max(0, changed.y - 1) & even;
        int x1 = Math.Min(w, (changed.xMax + 2) & even), y1 = Math.Min(h, (changed.yMax + 2) & even);
        if (levels == 1) { x1 = Math.Min(w, changed.xMax + 1); y1 = Math.Min(h, changed.yMax + 1); }
        int rw = x1 - x0, rh = y1 - y0;
        if (rw <= 0 || rh <= 0) return;
        if (scratch.Length < rw * rh * 4) scratch = new byte[rw * rh * 4];
        Bleed(pixels, w, h, x0, y0, x1, y1, scratch);
        send(0, x0, y0, rw, rh, scratch.AsSpan(0, rw * rh * 4));
        if (mips == null) return;
        ReadOnlySpan<byte> above = scratch.AsSpan(0, rw * rh * 4);
        int ax = x0, ay = y0, aStride = rw;
        for (int l = 1; l < levels; l++)
        {
            int aw = LevelWidth(w, l - 1), ah = LevelWidth(h, l - 1), bw = LevelWidth(w, l), bh = LevelWidth(h, l);
            int sx = aw > 1 ? 2 : 1, sy = ah > 1 ? 2 : 1;
            int nx0 = x0 / sx, ny0 = y0 / sy, nx1 = Math.Min(bw, (x1 + sx - 1) / sx), ny1 = Math.Min(bh, (y1 + sy - 1) / sy);
            var below = mips.AsSpan(Offset(w, h, 1, l), bw * bh * 4);
            Halve(above, aw, ah, aStride, ax, ay, below, bw, 0, 0, nx0, ny0, nx1, ny1);
            int nw = nx1 - nx0, nh = ny1 - ny0;
            if (part.Length < nw * nh * 4) part = new byte[nw * nh * 4];
            for (int y = ny0; y < ny1; y++)
                below.Slice((y * bw + nx0) * 4, nw * 4).CopyTo(part.AsSpan((y - ny0) * nw * 4));
            send(l, nx0, ny0, nw, nh, part.AsSpan(0, nw * nh * 4));
            above = below;
            ax = 0; ay = 0; aStride = bw;
            x0 = nx0; y0 = ny0; x1 = nx1; y1 = ny1;
        }
    }

    /// <summary>
    /// Runs the loops once over a small picture: compiled fully optimised at their first call, they would
    /// otherwise be compiled in the first frame that draws the interface. Needs no GL, so a worker may run it.
    /// </summary>
    public static void WarmUp()
    {
        const int Side = 16;
        var pixels = new byte[Side * Side * 4];
        for (int i = 0; i < pixels.Length / 2; i++) pixels[i] = 255;
        var chain = new byte[Offset(Side, Side, 0, Levels(Side, Side))];
        WholeChain(pixels, Side, Side, chain);
        var mips = chain[(Side * Side * 4)..];
        Alphas(mips, mips);
        byte[] scratch = [], part = [];
        UpdatePart(pixels, Side, Side, new RectInt(3, 3, 5, 5), mips, ref scratch, ref part, static (_, _, _, _, _, _) => { });
    }
}
