using System.Globalization;
using System.Text.Json;

namespace Kerbside.Engine;

/// <summary>
/// The interface language. Every player-facing string has a stable id; English is the source and each
/// language is one JSON file in content/lang/ mapping the same ids to its own texts:
/// <code>{ "name": "German", "native": "Deutsch", "order": 3, "strings": { "pause.title": "PAUSE", ... } }</code>
/// A text may hold numbered placeholders ("LEVEL {0}"). An id missing from a language falls back to
/// English; an id missing everywhere shows the id itself, so the gap is plain to see.
/// <para>
/// Texts are also found by what they say: a string any language has (a screen built with the English
/// words, a message typed out) is translated to the same id in the language in force, and so is a
/// string that fits a text with placeholders when every placeholder stands for a number ("LEVEL 7").
/// That is how screens built with plain labels become translated: their strings only have to be in the
/// tables. The chosen language is kept in the preference store under <see cref="LanguagePrefKey"/>.
/// </para>
/// </summary>
public static class Localization
{
    public const string SourceLanguage = "English";
    /// <summary>The package's own key: the name of the language in force.</summary>
    public const string LanguagePrefKey = "LocalizationLanguage";

    sealed class Table
    {
        public string name = "", native = "";
        public int order;
        public Dictionary<string, string> strings = new(StringComparer.Ordinal);
    }

    /// <summary>A text with placeholders, cut into its fixed parts: "LEVEL {0}" is ("LEVEL ", 0, "").</summary>
    sealed class Pattern
    {
        public string key = "", text = "";
        public string[] parts = Array.Empty<string>();
        public int[] slots = Array.Empty<int>();
    }

    static List<Table> _tables = new();
    static Table? _source;
    static string? _loadedFrom;
    static readonly Dictionary<string, string> _keyByText = new(StringComparer.Ordinal);
    static readonly List<Pattern> _patterns = new();
    static readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    static Table? _current;
    static GameLoop? _loop;
    static string? _folder;

    static string? _defaultFolder, _defaultFor;

    /// <summary>Where the language files are; by default content/lang under the game's folder.</summary>
    public static string folder
    {
        get
        {
            if (_folder != null) return _folder;
            // Asked on every translation: made again only when the game's folder changes.
            if (!ReferenceEquals(_defaultFor, Application.dataPath))
            {
                _defaultFor = Application.dataPath;
                _defaultFolder = Path.Combine(_defaultFor, "content", "lang");
            }
            return _defaultFolder!;
        }
        set { _folder = value; _loadedFrom = null; }
    }

    /// <summary>Goes up by one at every change of language; bound texts render again when it moves.</summary>
    public static int version { get; private set; }

    /// <summary>Language names (in English, as the files name them), English first, then in the files' order.</summary>
    public static IReadOnlyList<string> languages
    {
        get { EnsureLoaded(); return _tables.Select(t => t.name).ToArray(); }
    }

    /// <summary>A language's name in itself ("Deutsch"), or the name given when it is not known.</summary>
    public static string NativeName(string language)
    {
        EnsureLoaded();
        return Find(language)?.native ?? language;
    }

    public static bool HasLanguage(string language)
    {
        EnsureLoaded();
        return Find(language) != null;
    }

    /// <summary>The language in force. Setting a name the tables do not have changes nothing and says so.</summary>
    public static string currentLanguage
    {
        get => Current.name;
        set
        {
            EnsureLoaded();
            var t = Find(value);
            if (t == null)
            {
                Debug.Log($"Localization: there is no language '{value}'; staying with {Current.name}.");
                return;
            }
            var before = Current;
            _current = t;
            PlayerPrefs.SetString(LanguagePrefKey, t.name);
            if (before != t) version++;
        }
    }

    /// <summary>The text of <paramref name="key"/> in the language in force.</summary>
    public static string Get(string key)
    {
        var t = Current;
        if (t.strings.TryGetValue(key, out var s)) return s;
        if (_source != null && _source.strings.TryGetValue(key, out s))
        {
            if (_reportedMissing.Add(t.name + "/" + key)) Debug.Log($"Localization: {t.name} has no '{key}'; showing English.");
            return s;
        }
        if (_reportedMissing.Add("/" + key)) Debug.Log($"Localization: no language has '{key}'.");
        return key;
    }

    /// <summary>The text of <paramref name="key"/> in <paramref name="language"/> only (no fallback).</summary>
    public static bool TryGet(string language, string key, out string text)
    {
        EnsureLoaded();
        text = "";
        return Find(language) is { } t && t.strings.TryGetValue(key, out text!);
    }

    /// <summary>Every id of the source language.</summary>
    public static IReadOnlyCollection<string> keys
    {
        get { EnsureLoaded(); return _source?.strings.Keys.ToArray() ?? Array.Empty<string>(); }
    }

    /// <summary>The text of <paramref name="key"/> with its placeholders filled (numbers in the invariant form).</summary>
    public static string Format(string key, params object?[] args)
    {
        string template = Get(key);
        if (args.Length == 0) return template;
        try { return string.Format(CultureInfo.InvariantCulture, template, args); }
        catch (FormatException)
        {
            Debug.Log($"Localization: '{key}' in {Current.name} does not take {args.Length} values.");
            return template;
        }
    }

    /// <summary>The id whose text (in any language) is exactly <paramref name="text"/>, or null.</summary>
    public static string? KeyOf(string text)
    {
        EnsureLoaded();
        return _keyByText.TryGetValue(text, out var k) ? k : null;
    }

    /// <summary>
    /// <paramref name="text"/> in the language in force, when some language has it, or it fits a text with
    /// number placeholders; otherwise the text as it is. Text already in the language in force comes back
    /// as the same string.
    /// </summary>
    public static string Translate(string text)
    {
        if (string.IsNullOrEmpty(text) || !HasLetters(text)) return text;
        EnsureLoaded();
        var cur = Current;
        if (_keyByText.TryGetValue(text, out var key))
        {
            var s = Get(key);
            return s == text ? text : s;
        }
        for (int i = 0; i < _patterns.Count; i++)
        {
            var p = _patterns[i];
            if (!Matches(p, text)) continue;
            // Already the current language's own wording: nothing to make.
            if (cur.strings.TryGetValue(p.key, out var own) && own == p.text) return text;
            return Fill(p, text);
        }
        return text;
    }

    /// <summary>Whether the text has any letter (only those need translating; numbers and signs do not).</summary>
    public static bool HasLetters(string text)
    {
        foreach (char c in text) if (char.IsLetter(c)) return true;
        return false;
    }

    /// <summary>Drops the loaded files (tests that point <see cref="folder"/> somewhere else).</summary>
    public static void Reload()
    {
        _loadedFrom = null;
        _loop = null;
        EnsureLoaded();
    }

    // ---- the language in force -----------------------------------------------------------------

    static Table Current
    {
        get
        {
            EnsureLoaded();
            // After an engine reset the store may be another one: take the language it holds.
            if (_loop != GameLoop.Current || _current == null)
            {
                _loop = GameLoop.Current;
                var stored = PlayerPrefs.GetString(LanguagePrefKey);
                var t = (stored.Length > 0 ? Find(stored) : null) ?? _source ?? new Table { name = SourceLanguage, native = SourceLanguage };
                if (t != _current) { _current = t; version++; }
            }
            return _current;
        }
    }

    static Table? Find(string name)
    {
        foreach (var t in _tables) if (string.Equals(t.name, name, StringComparison.Ordinal)) return t;
        return null;
    }

    // ---- loading -------------------------------------------------------------------------------

    static readonly JsonDocumentOptions JsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static void EnsureLoaded()
    {
        string dir = folder;
        if (_loadedFrom == dir) return;
        _loadedFrom = dir;
        _tables = new List<Table>();
        _keyByText.Clear();
        _patterns.Clear();
        _source = null;
        _current = null;
        _reportedMissing.Clear();
        if (Directory.Exists(dir))
            foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
                if (Read(file) is { } t) _tables.Add(t);
        _tables.Sort((a, b) => a.name == SourceLanguage ? -1 : b.name == SourceLanguage ? 1 : a.order != b.order ? a.order.CompareTo(b.order) : string.CompareOrdinal(a.name, b.name));
        _source = Find(SourceLanguage);
        if (_source == null) Debug.Log($"Localization: no {SourceLanguage} table in {dir}; texts show as they are.");
        foreach (var t in _tables)
        {
            foreach (var (key, text) in t.strings)
            {
                if (_source != null && t != _source && !_source.strings.ContainsKey(key))
                    Debug.Log($"Localization: {t.name} has '{key}', which {SourceLanguage} does not.");
                if (text.Contains('{')) { if (ToPattern(key, text) is { } p) _patterns.Add(p); }
                else _keyByText.TryAdd(text, key);
            }
        }
        version++;
    }

    static Table? Read(string file)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file), JsonOptions);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("name", out var name) || name.ValueKind != JsonValueKind.String
                || !root.TryGetProperty("strings", out var strings) || strings.ValueKind != JsonValueKind.Object)
            {
                Debug.Log($"Localization: {Path.GetFileName(file)} needs a \"name\" and a \"strings\" object; not used.");
                return null;
            }
            var t = new Table { name = name.GetString()! };
            t.native = root.TryGetProperty("native", out var n) && n.ValueKind == JsonValueKind.String ? n.GetString()! : t.name;
            t.order = root.TryGetProperty("order", out var o) && o.ValueKind == JsonValueKind.Number && o.TryGetInt32(out int oi) ? oi : int.MaxValue;
            foreach (var p in strings.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) t.strings[p.Name] = p.Value.GetString()!;
                else Debug.Log($"Localization: '{p.Name}' in {Path.GetFileName(file)} is not a string; skipped.");
            }
            return t;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Localization: could not read {Path.GetFileName(file)} ({e.Message}); not used.");
            return null;
        }
    }

    // ---- texts with number placeholders ----------------------------------------------------------

    static Pattern? ToPattern(string key, string text)
    {
        var parts = new List<string>();
        var slots = new List<int>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] != '{') continue;
            int close = text.IndexOf('}', i);
            if (close < 0 || !int.TryParse(text.AsSpan(i + 1, close - i - 1), NumberStyles.None, CultureInfo.InvariantCulture, out int slot)) return null;
            parts.Add(text[start..i]);
            slots.Add(slot);
            start = i = close;
            start++;
        }
        parts.Add(text[start..]);
        // Two placeholders side by side could split a number anywhere: such a text is only used by its id.
        for (int i = 1; i < parts.Count - 1; i++) if (parts[i].Length == 0) return null;
        return new Pattern { key = key, text = text, parts = parts.ToArray(), slots = slots.ToArray() };
    }

    static bool NumberChar(char c) => char.IsDigit(c) || c is '.' or ',' or ':' or '-' or '+' or '\u2212' or '%';

    /// <summary>
    /// Where the number starting at <paramref name="at"/> ends. A number ends in a digit or a per cent sign:
    /// the full stop or comma after "open level 15." belongs to the sentence.
    /// </summary>
    static int NumberEnd(string text, int at)
    {
        int run = at;
        while (run < text.Length && NumberChar(text[run])) run++;
        while (run > at && !char.IsDigit(text[run - 1]) && text[run - 1] != '%') run--;
        return run;
    }

    /// <summary>Whether the text is the pattern with a number in each placeholder. Allocates nothing.</summary>
    static bool Matches(Pattern p, string text)
    {
        int at = 0;
        for (int i = 0; i < p.parts.Length; i++)
        {
            var part = p.parts[i];
            if (at + part.Length > text.Length || string.CompareOrdinal(text, at, part, 0, part.Length) != 0) return false;
            at += part.Length;
            if (i == p.parts.Length - 1) return at == text.Length;
            int run = NumberEnd(text, at);
            if (run == at) return false;
            at = run;
        }
        return at == text.Length;
    }

    static string Fill(Pattern p, string text)
    {
        var values = new object?[p.slots.Length == 0 ? 0 : p.slots.Max() + 1];
        int at = p.parts[0].Length;
        for (int i = 0; i < p.slots.Length; i++)
        {
            int run = NumberEnd(text, at);
            values[p.slots[i]] = text[at..run];
            at = run + p.parts[i + 1].Length;
        }
        return Format(p.key, values);
    }

    // ---- binding screens -----------------------------------------------------------------------

    /// <summary>
    /// Gives every text of a scene that is not bound yet a <see cref="LocalizedText"/> that follows what it says,
    /// before the scene wakes; texts made later (cards, banners) are bound as they come on screen.
    /// </summary>
    internal static void BindScene(Scene scene)
    {
        Text.shown ??= Bind;
        foreach (var root in scene.roots)
            foreach (var t in root.GetComponentsInChildren<Text>(true))
                Bind(t);
    }

    static void Bind(Text t)
    {
        if (t.GetComponent<LocalizedText>() == null) t.gameObject.AddComponent<LocalizedText>();
    }
}
