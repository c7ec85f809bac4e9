namespace Kerbside.Engine;

/// <summary>
/// Keeps a <see cref="Text"/> in the language in force, rendering it again whenever the language changes.
/// It works one of three ways:
/// <list type="bullet">
/// <item>by id: <see cref="key"/> with optional <see cref="args"/>, or a <see cref="source"/> that composes
///   the text from ids (set through <see cref="LocalizationExtensions.Localize(Text, string, object?[])"/>);</item>
/// <item>by what the text says (no id): whatever a screen or a component writes into the text is
///   translated when the tables know it (see <see cref="Localization.Translate"/>), at the end of that frame;</item>
/// <item><see cref="verbatim"/>: names that read the same in every language; left alone.</item>
/// </list>
/// A component that writes its own text into a text bound by id takes it over: the text then follows what it says.
/// </summary>
public sealed class LocalizedText : Behaviour
{
    public string? key;
    public object?[] args = Array.Empty<object?>();
    /// <summary>Makes the whole text from ids each time it renders (for texts put together from parts).</summary>
    public Func<string>? source;
    public bool verbatim;

    Text? _text;
    string? _shown;        // the text as this component last left it (written by it, or seen there)
    string? _written;      // what another component wrote last, before translation
    string? _cacheSource, _cacheResult;
    int _cacheVersion = int.MinValue;
    int _version = int.MinValue;
    internal int slot = -1;

    public Text? text => _text ??= GetComponent<Text>();

    /// <summary>What the text shows in the language in force, or will show once it is on screen.</summary>
    public string rendered
    {
        get
        {
            var t = text;
            if (t == null) return "";
            if (verbatim) return t.text ?? "";
            if (source != null) return source();
            if (key != null) return Localization.Format(key, args);
            return Localization.Translate(t.text ?? "");
        }
    }

    protected override void OnEnable()
    {
        LocalizationSystem.Get().Add(this);
        Refresh();
    }

    protected override void OnDisable() => LocalizationSystem.Get().Remove(this);

    /// <summary>Binds the text to an id now (and renders it).</summary>
    public void Set(string id, params object?[] values)
    {
        key = id;
        args = values;
        source = null;
        Rebind();
    }

    /// <summary>Binds the text to a composing function now (and renders it).</summary>
    public void Set(Func<string> compose)
    {
        key = null;
        args = Array.Empty<object?>();
        source = compose;
        Rebind();
    }

    void Rebind()
    {
        _shown = null;
        _version = int.MinValue;
        if (isActiveAndEnabled) Refresh();
        else if (text is { } t) { t.text = source != null ? source() : Localization.Format(key!, args); _shown = t.text; }
    }

    /// <summary>Brings the text up to date: a new language, or a new text written by someone else.</summary>
    internal void Refresh()
    {
        var t = text;
        if (t == null || verbatim) return;
        int v = Localization.version;
        string now = t.text ?? "";
        bool rewritten = _shown != null && !ReferenceEquals(now, _shown);
        if (!rewritten && v == _version && _shown != null) return;
        _version = v;
        if (rewritten)
        {
            // Another component writes this text now: follow what it writes from here on.
            key = null;
            source = null;
        }

        if (source != null) t.text = source();
        else if (key != null) t.text = Localization.Format(key, args);
        else
        {
            if (_shown == null || rewritten) _written = now;
            // A component that writes the same words every frame costs one comparison, not a new string.
            if (_cacheVersion != v || !string.Equals(_cacheSource, _written, StringComparison.Ordinal))
            {
                _cacheSource = _written;
                _cacheResult = Localization.Translate(_written ?? "");
                _cacheVersion = v;
            }
            if (!ReferenceEquals(now, _cacheResult)) t.text = _cacheResult!;
        }
        _shown = t.text;
    }
}

/// <summary>Renders every live <see cref="LocalizedText"/> at the end of the frame, after every component has written its texts.</summary>
internal sealed class LocalizationSystem : IFrameSystem
{
    readonly List<LocalizedText?> _live = new();
    int _holes;

    public static LocalizationSystem Get() => GameLoop.System(() => new LocalizationSystem());

    public void Add(LocalizedText t)
    {
        if (t.slot >= 0) return;
        t.slot = _live.Count;
        _live.Add(t);
    }

    public void Remove(LocalizedText t)
    {
        if (t.slot < 0 || t.slot >= _live.Count || _live[t.slot] != t) { t.slot = -1; return; }
        _live[t.slot] = null;
        t.slot = -1;
        _holes++;
    }

    public void LateUpdate()
    {
        for (int i = 0; i < _live.Count; i++) _live[i]?.Refresh();
        if (_holes > 32 && _holes * 2 > _live.Count) Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < _live.Count; r++)
        {
            var t = _live[r];
            if (t == null) continue;
            t.slot = w;
            _live[w++] = t;
        }
        _live.RemoveRange(w, _live.Count - w);
        _holes = 0;
    }

    public void Shutdown() { _live.Clear(); _holes = 0; }
}

public static class LocalizationExtensions
{
    /// <summary>Shows the text of <paramref name="key"/> in the language in force, and keeps it so.</summary>
    public static Text Localize(this Text text, string key, params object?[] args)
    {
        var l = text.GetComponent<LocalizedText>() ?? text.gameObject.AddComponent<LocalizedText>();
        l.verbatim = false;
        l.Set(key, args);
        return text;
    }

    /// <summary>Shows what <paramref name="compose"/> makes (from ids) and makes it again at each change of language.</summary>
    public static Text Localize(this Text text, Func<string> compose)
    {
        var l = text.GetComponent<LocalizedText>() ?? text.gameObject.AddComponent<LocalizedText>();
        l.verbatim = false;
        l.Set(compose);
        return text;
    }

    /// <summary>Marks a text as a name that reads the same in every language.</summary>
    public static Text Verbatim(this Text text, string? value = null)
    {
        var l = text.GetComponent<LocalizedText>() ?? text.gameObject.AddComponent<LocalizedText>();
        l.verbatim = true;
        l.key = null;
        l.source = null;
        if (value != null) text.text = value;
        return text;
    }
}
