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
        RL.Font font;
        if (File.Exists(path))
        {
            var cps = Codepoints();
            font = RL.Raylib.LoadFontEx(path, size, cps, cps.Length);
        }
        else
        {
            if (!_warned) Debug.LogWarning($"UI font not found at {path}; using the built-in pixel font.");
            _warned = true;
            font = RL.Raylib.GetFontDefault();
        }
        RL.Raylib.SetTextureFilter(font.Texture, RL.TextureFilter.Bilinear);
        RL.Raylib.SetTextureWrap(font.Texture, RL.TextureWrap.Clamp);
        f = new UiFont(font);
        _loaded[(bold, size)] = f;
        return f;
    }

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
