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
internal static class UiFonts
{
    static readonly int[] Buckets = { 14, 18, 24, 32, 40, 48, 64, 80, 96 };
    const int MetricsSize = 64;
    static readonly Dictionary<(bool bold, int size), UiFont> _loaded = new();
    static readonly Dictionary<(bool bold, char c), float> _advance = new();
    static int[]? _codepoints;
    static bool _warned;

    /// <summary>The atlas for text drawn at about <paramref name="pixels"/> pixels high.</summary>
    public static UiFont Get(bool bold, float pixels)
    {
        int size = Buckets[^1];
        foreach (var b in Buckets) if (b >= pixels * 0.92f) { size = b; break; }
        return Load(bold, size);
    }

    /// <summary>Loads the fixed-size copies that layout measures with, and hands their widths to the text layout.</summary>
    public static void InstallMetrics()
    {
        // Called every frame: the lambda's captured fonts live in a method of their own, so the check allocates nothing.
        if (TextLayout.emAdvance == null) Install();
    }

    static void Install()
    {
        var regular = Load(false, MetricsSize);
        var bold = Load(true, MetricsSize);
        TextLayout.emAdvance = (c, b) =>
        {
            if (_advance.TryGetValue((b, c), out var a)) return a;
            a = (b ? bold : regular).EmAdvance(c);
            _advance[(b, c)] = a;
            return a;
        };
    }

    static UiFont Load(bool bold, int size)
    {
        if (_loaded.TryGetValue((bold, size), out var f)) return f;
        string path = Path.Combine(Application.dataPath, "assets", "fonts", bold ? "DejaVuSans-Bold.ttf" : "DejaVuSans.ttf");
        RL.Font font = default;
        bool loaded = false;
        string? problem = null;
        if (!_unusable.Contains(path) && ReadFont(path, out problem) is { } data)
        {
            var cps = Codepoints();
            font = RL.Raylib.LoadFontFromMemory(".ttf", data, size, cps, cps.Length);
            loaded = font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != RL.Raylib.GetFontDefault().Texture.Id;
            if (!loaded)
            {
                if (font.Texture.Id != 0 && font.Texture.Id != RL.Raylib.GetFontDefault().Texture.Id) RL.Raylib.UnloadFont(font);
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
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(font.Texture, RL.TextureWrap.Clamp);
        f = new UiFont(font);
        _loaded[(bold, size)] = f;
        return f;
    }

    static readonly HashSet<string> _unusable = new();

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

    static int[] Codepoints()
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
        Forget();
    }
}
