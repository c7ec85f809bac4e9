using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>A loaded font atlas at one pixel size, with its glyph lookup.</summary>
internal sealed unsafe class UiFont
{
    public readonly RL.Font font;
    readonly Dictionary<int, int> _index = new();
    readonly int _fallback;

    public UiFont(RL.Font font)
    {
        this.font = font;
        for (int i = 0; i < font.GlyphCount; i++) _index[font.Glyphs[i].Value] = i;
        _fallback = _index.TryGetValue('?', out var q) ? q : 0;
    }

    public int baseSize => font.BaseSize;
    public int padding => font.GlyphPadding;
    public uint textureId => font.Texture.Id;
    public int atlasWidth => font.Texture.Width;
    public int atlasHeight => font.Texture.Height;

    public int Index(int codepoint) => _index.TryGetValue(codepoint, out var i) ? i : _fallback;
    public RL.Rectangle Rec(int index) => font.Recs[index];
    public RL.GlyphInfo Glyph(int index) => font.Glyphs[index];

    /// <summary>Horizontal advance in ems (fractions of the font size).</summary>
    public float EmAdvance(int codepoint)
    {
        int i = Index(codepoint);
        var g = font.Glyphs[i];
        float a = g.AdvanceX != 0 ? g.AdvanceX : font.Recs[i].Width;
        return a / MathF.Max(1, font.BaseSize);
    }
}

/// <summary>
/// The game's one sans font (regular and bold), loaded once per size bucket with Latin, Latin-1,
/// Latin Extended-A, Greek and Cyrillic glyphs, filtered smoothly so scaled text stays soft.
/// Line layout uses one fixed-size copy, so text wraps the same at every window size.
/// </summary>
internal static unsafe class UiFonts
{
    static readonly int[] Buckets = { 14, 18, 24, 32, 40, 48, 64, 80, 96 };
    const int MetricsSize = 64;
    /// <summary>The size key of the layout copies: glyph metrics at <see cref="MetricsSize"/> and no atlas, since they are never drawn.</summary>
    const int LayoutCopy = 0;
    static readonly Dictionary<(bool bold, int size), UiFont> _loaded = new();
    static readonly Dictionary<(bool bold, char c), float> _advance = new();
    static int[]? _codepoints;
    static bool _warned;

    /// <summary>The atlas for text drawn at about <paramref name="pixels"/> pixels high.</summary>
    public static UiFont Get(bool bold, float pixels)
    {
        return Load(bold, Bucket(pixels));
    }

    /// <summary>Loads the fixed-size copies that layout measures with, and hands their widths to the text layout.</summary>
    public static void InstallMetrics()
    {
        // Called every frame: the lambda's captured fonts live in a method of their own, so the check allocates nothing.
        if (TextLayout.emAdvance == null) Install();
    }

    static void Install()
    {
        var regular = Load(false, LayoutCopy);
        var bold = Load(true, LayoutCopy);
        TextLayout.emAdvance = (c, b) =>
        {
            if (_advance.TryGetValue((b, c), out var a)) return a;
            a = (b ? bold : regular).EmAdvance(c);
            _advance[(b, c)] = a;
            return a;
        };
    }

    static string PathOf(bool bold) => Path.Combine(Application.dataPath, "assets", "fonts", bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");

    static UiFont Load(bool bold, int size)
    {
        if (_loaded.TryGetValue((bold, size), out var f)) return f;
        string path = PathOf(bold);
        RL.Font font = default;
        bool loaded = false;
        string? problem = null;
        // Rasterised ahead on a worker, or now; either way only the atlas upload needs the GL thread.
        var ready = TakePrepared(bold, size) ?? (_unusable.Contains(path) ? null : Prepared.Make(bold, size, Codepoints()));
        if (ready != null)
        {
            if (ready.problem == null) font = ready.Finish();
            problem = ready.problem;
        }
        if (problem == null && font.GlyphCount > 0)
        {
            loaded = size == LayoutCopy ? font.Glyphs != null : font.Texture.Id != 0 && font.Texture.Id != RL.Raylib.GetFontDefault().Texture.Id;
            if (!loaded)
            {
                if (font.Texture.Id != RL.Raylib.GetFontDefault().Texture.Id) RL.Raylib.UnloadFont(font);
                problem = "it gave no glyphs";
            }
        }
        if (!loaded)
        {
            // One line for the run, whichever file and size failed first; the interface still reads.
            _unusable.Add(path);
            if (!_warned) Debug.LogWarning($"UI font {path} could not be used ({problem ?? "it gave no glyphs"}); using the built-in pixel font.");
            _warned = true;
            font = RL.Raylib.GetFontDefault();
        }
        if (font.Texture.Id != 0)
        {
            RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
            RL.Raylib.SetTextureWrap(font.Texture, RL.TextureWrap.Clamp);
        }
        f = new UiFont(font);
        _loaded[(bold, size)] = f;
        return f;
    }

    // ---- glyphs rasterised ahead --------------------------------------------------------------------

    /// <summary>
    /// The CPU half of a font atlas, which needs no GL and so may be made on a worker: every glyph
    /// rasterised and packed into one image. raylib's own loader also keeps a copy of each glyph's picture
    /// beside the atlas, as big again; the UI draws from the atlas alone, so those are dropped. A layout
    /// copy keeps only the glyphs' metrics.
    /// </summary>
    internal sealed class Prepared
    {
        public RL.Font font;
        public RL.Image atlas;
        public string? problem;

        public static Prepared Make(bool bold, int size, int[] cps)
        {
            var p = new Prepared();
            if (FontBytes(PathOf(bold), out p.problem) is not { } data) return p;
            int pixels = size == LayoutCopy ? MetricsSize : size;
            fixed (byte* d = data)
            fixed (int* c = cps)
            {
                var glyphs = RL.Raylib.LoadFontData(d, data.Length, pixels, c, cps.Length, RL.FontType.Default);
                if (glyphs == null) { p.problem = "it gave no glyphs"; return p; }
                const int padding = 4; // raylib's own padding for TrueType atlases
                RL.Rectangle* recs = null;
                if (size == LayoutCopy)
                {
                    // What the atlas would give each glyph: its picture's size.
                    recs = (RL.Rectangle*)RL.Raylib.MemAlloc((uint)(cps.Length * sizeof(RL.Rectangle)));
                    for (int i = 0; i < cps.Length; i++) recs[i] = new RL.Rectangle(0, 0, glyphs[i].Image.Width, glyphs[i].Image.Height);
                }
                else p.atlas = Pack(glyphs, cps.Length, padding, out recs);
                for (int i = 0; i < cps.Length; i++)
                {
                    RL.Raylib.UnloadImage(glyphs[i].Image);
                    glyphs[i].Image = default;
                }
                p.font = new RL.Font { BaseSize = pixels, GlyphCount = cps.Length, GlyphPadding = padding, Glyphs = glyphs, Recs = recs };
            }
            return p;
        }

        /// <summary>
        /// Packs the glyphs' pictures into one single-channel atlas, tallest first along shelves, as wide as
        /// gives the least area and no taller than its last shelf. raylib's own packer makes a square or
        /// half-square of a power of two with two bytes a texel (white and coverage); coverage alone is all
        /// the interface needs, and the texture shows it as the alpha of white.
        /// </summary>
        static RL.Image Pack(RL.GlyphInfo* glyphs, int count, int padding, out RL.Rectangle* recs)
        {
            var order = new int[count];
            for (int i = 0; i < count; i++) order[i] = i;
            Array.Sort(order, (a, b) => glyphs[b].Image.Height != glyphs[a].Image.Height
                ? glyphs[b].Image.Height.CompareTo(glyphs[a].Image.Height) : a.CompareTo(b));
            int bestWidth = 0, bestHeight = 0;
            for (int width = 128; width <= 4096; width *= 2)
            {
                int height = Shelves(glyphs, order, padding, width, null);
                if (height > 0 && height <= 4096 && (bestWidth == 0 || (long)width * height < (long)bestWidth * bestHeight))
                    (bestWidth, bestHeight) = (width, height);
            }
            if (bestWidth == 0) throw new InvalidOperationException("the glyphs do not fit one atlas");
            // Rows a multiple of four, as GL unpacks them by default, whatever the width.
            bestHeight = (bestHeight + 3) & ~3;
            recs = (RL.Rectangle*)RL.Raylib.MemAlloc((uint)(count * sizeof(RL.Rectangle)));
            Shelves(glyphs, order, padding, bestWidth, recs);
            var data = (byte*)RL.Raylib.MemAlloc((uint)(bestWidth * bestHeight));
            new Span<byte>(data, bestWidth * bestHeight).Clear();
            for (int i = 0; i < count; i++)
            {
                if (glyphs[i].Image.Data == null) continue;
                if (glyphs[i].Image.Format != RL.PixelFormat.UncompressedGrayscale) RL.Raylib.ImageFormat(ref glyphs[i].Image, RL.PixelFormat.UncompressedGrayscale);
                var img = glyphs[i].Image;
                int x0 = (int)recs[i].X, y0 = (int)recs[i].Y;
                for (int y = 0; y < img.Height; y++)
                    new ReadOnlySpan<byte>((byte*)img.Data + y * img.Width, img.Width).CopyTo(new Span<byte>(data + (y0 + y) * bestWidth + x0, img.Width));
            }
            return new RL.Image { Data = data, Width = bestWidth, Height = bestHeight, Mipmaps = 1, Format = RL.PixelFormat.UncompressedGrayscale };
        }

        /// <summary>
        /// Lays the glyphs (tallest first) in shelves across <paramref name="width"/> and returns the height used,
        /// or 0 when a glyph is wider than the atlas; fills in each glyph's rectangle (inside its padding) when asked.
        /// </summary>
        static int Shelves(RL.GlyphInfo* glyphs, int[] order, int padding, int width, RL.Rectangle* recs)
        {
            int x = 0, y = 0, shelf = 0;
            foreach (int i in order)
            {
                int w = glyphs[i].Image.Width + 2 * padding, h = glyphs[i].Image.Height + 2 * padding;
                if (w > width) return 0;
                if (x + w > width) { y += shelf; x = 0; shelf = 0; }
                if (recs != null) recs[i] = new RL.Rectangle(x + padding, y + padding, glyphs[i].Image.Width, glyphs[i].Image.Height);
                x += w;
                shelf = Math.Max(shelf, h);
            }
            return y + shelf;
        }

        /// <summary>Where glyph <paramref name="index"/> lies in the atlas, inside its padding.</summary>
        internal RL.Rectangle Rect(int index) => font.Recs[index];

        /// <summary>The atlas's coverage at a texel, before it is sent.</summary>
        internal byte Texel(int x, int y) => ((byte*)atlas.Data)[y * atlas.Width + x];

        /// <summary>Sends the atlas to the GPU (on the GL thread) and hands over the finished font.</summary>
        public RL.Font Finish()
        {
            if (atlas.Data != null)
            {
                // Where the texture cannot show one channel as alpha (an old GL), white and coverage as before.
                bool alphaOnly = GlDirect.canSwizzle;
                if (!alphaOnly) RL.Raylib.ImageFormat(ref atlas, RL.PixelFormat.UncompressedGrayAlpha);
                font.Texture = RL.Raylib.LoadTextureFromImage(atlas);
                if (alphaOnly) GlDirect.ShowAsAlpha(font.Texture.Id);
                RL.Raylib.UnloadImage(atlas);
                atlas = default;
            }
            return font;
        }

        /// <summary>A prepared font that is never used is freed without ever touching GL.</summary>
        public void Free()
        {
            if (problem != null || font.Glyphs == null) return;
            if (atlas.Data != null) RL.Raylib.UnloadImage(atlas);
            RL.Raylib.MemFree(font.Glyphs);
            RL.Raylib.MemFree(font.Recs);
            font = default;
        }
    }

    static readonly Dictionary<(bool bold, int size), Task<Prepared>> _preparing = new();

    /// <summary>
    /// Starts rasterising the layout copies and the given sizes on a worker, so the first frame only
    /// uploads them. Safe to call more than once; a size already loaded or on its way is skipped.
    /// </summary>
    public static void Prepare(params (bool bold, int pixels)[] sizes)
    {
        var wanted = new List<(bool bold, int size)> { (false, LayoutCopy), (true, LayoutCopy) };
        foreach (var (bold, pixels) in sizes) wanted.Add((bold, Bucket(pixels)));
        var todo = wanted.Distinct().Where(k => !_loaded.ContainsKey(k) && !_preparing.ContainsKey(k)).ToArray();
        if (todo.Length == 0) return;
        var cps = Codepoints();
        // One worker for them all, in order: the layout copies are wanted first. It starts by compiling the
        // pictures' upload loops, which the first frame would otherwise wait for.
        var chain = Task.Factory.StartNew(TextureUpload.WarmUp, CancellationToken.None, TaskCreationOptions.None, TaskScheduler.Default);
        foreach (var k in todo)
        {
            chain = chain.ContinueWith(_ => Prepared.Make(k.bold, k.size, cps), TaskScheduler.Default);
            _preparing[k] = (Task<Prepared>)chain;
        }
    }

    /// <summary>
    /// Lets go of the sizes rasterised ahead that the first frame did not draw (another window size, another
    /// screen): CPU memory only, and made again if they are ever drawn.
    /// </summary>
    public static void DropUnused()
    {
        foreach (var task in _preparing.Values)
            task.ContinueWith(static t => t.Result.Free(), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        _preparing.Clear();
    }

    /// <summary>Sends to the GPU the atlases whose rasterising is done (on the GL thread); the rest wait for their first draw.</summary>
    public static void LoadPrepared()
    {
        foreach (var (key, task) in _preparing.ToArray())
            if (task.IsCompleted) Load(key.bold, key.size);
    }

    static Prepared? TakePrepared(bool bold, int size)
    {
        if (!_preparing.Remove((bold, size), out var task)) return null;
        return task.GetAwaiter().GetResult();
    }

    static int Bucket(float pixels)
    {
        foreach (var b in Buckets) if (b >= pixels * 0.92f) return b;
        return Buckets[^1];
    }

    static readonly HashSet<string> _unusable = new();

    /// <summary>
    /// The font files read for the atlases being made, kept until the next collection: a screen's first
    /// frame makes several sizes of each, and each read is 0.7 MB more of garbage for that frame to hold.
    /// Atlases are made on a worker and on the GL thread at once, hence the lock.
    /// </summary>
    static readonly Dictionary<string, WeakReference<byte[]>> _files = new();

    static byte[]? FontBytes(string path, out string? problem)
    {
        lock (_files)
            if (_files.TryGetValue(path, out var weak) && weak.TryGetTarget(out var kept)) { problem = null; return kept; }
        var data = ReadFont(path, out problem);
        if (data != null) lock (_files) _files[path] = new WeakReference<byte[]>(data);
        return data;
    }

    /// <summary>
    /// The font file's bytes, or null and why not. The glyph rasteriser trusts its input completely (a
    /// file of noise crashes the process), so the file must look like a whole TrueType or OpenType font
    /// first: a known signature, and a table directory whose tables, the ones glyphs are made from
    /// among them, lie inside the file.
    /// </summary>
    internal static byte[]? ReadFont(string path, out string? problem)
    {
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e is FileNotFoundException or DirectoryNotFoundException ? "not found" : e.Message;
            return null;
        }
        problem = FontProblem(data);
        return problem == null ? data : null;
    }

    internal static string? FontProblem(ReadOnlySpan<byte> d)
    {
        if (d.Length == 0) return "the file is empty";
        if (d.Length < 12) return "the file is too short to be a font";
        uint version = BigEndian32(d, 0);
        if (version is not (0x00010000u or 0x74727565u /* true */ or 0x4F54544Fu /* OTTO */)) return "it is not a TrueType or OpenType font";
        int tables = BigEndian16(d, 4);
        if (tables == 0 || 12 + 16 * tables > d.Length) return "its table directory is cut short";
        var found = new Dictionary<string, uint>();
        for (int i = 0; i < tables; i++)
        {
            int at = 12 + 16 * i;
            string tag = System.Text.Encoding.ASCII.GetString(d.Slice(at, 4));
            uint offset = BigEndian32(d, at + 8), length = BigEndian32(d, at + 12);
            if (offset > (uint)d.Length || length > (uint)d.Length - offset) return $"its '{tag.TrimEnd()}' table runs past the end of the file";
            found[tag] = length;
        }
        // The shortest each table can be and still hold what the rasteriser reads from it.
        foreach (var (tag, least) in new[] { ("cmap", 4u), ("head", 54u), ("hhea", 36u), ("hmtx", 4u), ("maxp", 6u) })
            if (!found.TryGetValue(tag, out var length) || length < least) return $"it lacks a whole '{tag}' table";
        bool outlines = found.ContainsKey("glyf") && found.ContainsKey("loca") || found.ContainsKey("CFF ");
        return outlines ? null : "it holds no glyph outlines";
    }

    static uint BigEndian32(ReadOnlySpan<byte> d, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32BigEndian(d[at..]);
    static int BigEndian16(ReadOnlySpan<byte> d, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16BigEndian(d[at..]);

    internal static int[] Codepoints()
    {
        if (_codepoints != null) return _codepoints;
        var list = new List<int>();
        void Range(int a, int b) { for (int c = a; c <= b; c++) list.Add(c); }
        Range(0x20, 0x7E);      // Basic Latin
        Range(0xA0, 0x17F);     // Latin-1 and Latin Extended-A
        Range(0x384, 0x3CE);    // Greek
        Range(0x400, 0x45F);    // Cyrillic
        Range(0x490, 0x491);    // Ukrainian ghe
        foreach (int c in new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201A, 0x201C, 0x201D, 0x201E, 0x2022, 0x2026, 0x2030, 0x2039, 0x203A, 0x20AC, 0x2116, 0x2122, 0x2190, 0x2191, 0x2192, 0x2193, 0x2212, 0x2605, 0x2713 })
            list.Add(c);
        _codepoints = list.ToArray();
        return _codepoints;
    }

    /// <summary>The window (and its GL context) went away: the atlases are gone with it.</summary>
    public static void Forget()
    {
        _loaded.Clear();
        _advance.Clear();
        TextLayout.emAdvance = null;
    }

    public static void Unload()
    {
        var def = RL.Raylib.GetFontDefault().Texture.Id;
        foreach (var f in _loaded.Values)
            if (f.textureId != def) RL.Raylib.UnloadFont(f.font);
        // Rasterised ahead and never drawn: CPU memory only.
        foreach (var t in _preparing.Values) t.GetAwaiter().GetResult().Free();
        _preparing.Clear();
        Forget();
    }
}
