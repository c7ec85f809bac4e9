namespace Kerbside.Engine;

/// <summary>Line breaking and measuring of text, independent of any window (the glyph widths come from the loaded font when there is one).</summary>
internal static class TextLayout
{
    public readonly record struct Line(int start, int length, float width);

    /// <summary>A text laid out in a box: the size chosen (smaller with best fit) and its lines.</summary>
    public sealed class Result
    {
        public string text = "";
        public Vector2 box;
        public int fontSize, minFontSize;
        public bool bold, wordWrap, bestFit, measured;
        public float lineSpacing;
        public float size;
        public readonly List<Line> lines = new();

        public bool Matches(Text t, Vector2 box) =>
            text == (t.text ?? "") && this.box == box && fontSize == t.fontSize && bold == t.bold && wordWrap == t.wordWrap &&
            bestFit == t.bestFit && minFontSize == t.minFontSize && lineSpacing == t.lineSpacing && measured == (emAdvance != null);
    }

    /// <summary>Lays out a text in its box, shrinking it for best fit.</summary>
    public static Result Layout(Text t, Vector2 box, Result? reuse)
    {
        var r = reuse ?? new Result();
        r.text = t.text ?? ""; r.box = box; r.fontSize = t.fontSize; r.minFontSize = t.minFontSize; r.bold = t.bold;
        r.wordWrap = t.wordWrap; r.bestFit = t.bestFit; r.lineSpacing = t.lineSpacing; r.measured = emAdvance != null;
        bool bold = t.bold;
        float width = t.wordWrap ? box.X : float.PositiveInfinity;
        int hi = Math.Max(1, t.fontSize);
        int lo = Math.Clamp(t.minFontSize, 1, hi);
        bool Fits(int size)
        {
            Wrap(r.text, width, size, bold, r.lines);
            if (r.lines.Count * LineHeight(size, t.lineSpacing) > box.Y + 0.5f) return false;
            foreach (var l in r.lines) if (l.width > box.X + 0.5f) return false;
            return !t.wordWrap || LongestWord(r.text, size, bold) <= box.X + 0.5f;
        }
        int best = hi;
        if (t.bestFit && !Fits(hi))
        {
            best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                if (Fits(mid)) { best = mid; lo = mid + 1; } else hi = mid - 1;
            }
        }
        r.size = best;
        Wrap(r.text, width, best, bold, r.lines);
        return r;
    }

    static float LongestWord(string s, float size, bool bold)
    {
        float best = 0f, w = 0f;
        foreach (char c in s)
        {
            if (c is ' ' or '\n') { best = MathF.Max(best, w); w = 0f; }
            else w += Advance(c, size, bold);
        }
        return MathF.Max(best, w);
    }

    /// <summary>Advance of a character in ems, set once the font is loaded; before that an estimate is used.</summary>
    internal static Func<char, bool, float>? emAdvance;

    public static float Advance(char c, float size, bool bold) => (emAdvance?.Invoke(c, bold) ?? Estimate(c, bold)) * size;

    // Close enough to the bundled sans for headless layout (toast pill widths and the like).
    static float Estimate(char c, bool bold) => (c == ' ' ? 0.3f : char.IsUpper(c) ? 0.66f : 0.52f) * (bold ? 1.08f : 1f);

    public static float LineHeight(float size, float spacing) => size * 1.15f * spacing;

    public static float Measure(string s, float size, bool bold)
    {
        float w = 0f;
        foreach (char c in s) if (c != '\r') w += Advance(c, size, bold);
        return w;
    }

    /// <summary>
    /// Breaks <paramref name="s"/> into lines no wider than <paramref name="maxWidth"/>: at explicit
    /// newlines, else at the last space that fits, else (a word longer than the line) between
    /// characters. The spaces at a break are dropped; widths leave out trailing spaces.
    /// </summary>
    interface IAdvance { float Of(char c); }
    readonly record struct FontAdvance(float size, bool bold) : IAdvance { public float Of(char c) => Advance(c, size, bold); }
    readonly record struct GivenAdvance(Func<char, float> f) : IAdvance { public float Of(char c) => f(c); }

    public static void Wrap(string s, float maxWidth, Func<char, float> advance, List<Line> lines) =>
        Wrap(s, maxWidth, new GivenAdvance(advance), lines);

    /// <summary>Wraps with the font's own widths; no delegate, so a changing text (the clock) lays out without garbage.</summary>
    public static void Wrap(string s, float maxWidth, float size, bool bold, List<Line> lines) =>
        Wrap(s, maxWidth, new FontAdvance(size, bold), lines);

    static void Wrap<T>(string s, float maxWidth, T advance, List<Line> lines) where T : struct, IAdvance
    {
        lines.Clear();
        int p = 0;
        while (true)
        {
            int end = s.IndexOf('\n', p);
            if (end < 0) end = s.Length;
            int e = end > p && s[end - 1] == '\r' ? end - 1 : end;
            WrapParagraph(s, p, e, maxWidth, advance, lines);
            if (end >= s.Length) break;
            p = end + 1;
        }
    }

    static void WrapParagraph<T>(string s, int start, int end, float maxWidth, T advance, List<Line> lines) where T : struct, IAdvance
    {
        if (start >= end) { lines.Add(new Line(start, 0, 0f)); return; }
        int ls = start;
        while (ls < end)
        {
            float w = 0f;
            int i = ls, breakAt = -1, lineEnd = end, next = end;
            while (i < end)
            {
                char c = s[i];
                float a = advance.Of(c);
                if (c == ' ' && i > ls) breakAt = i;
                if (c != ' ' && i > ls && w + a > maxWidth)
                {
                    if (breakAt > ls) { lineEnd = breakAt; next = breakAt + 1; }
                    else { lineEnd = i; next = i; }
                    break;
                }
                w += a;
                i++;
            }
            int trimmed = lineEnd;
            while (trimmed > ls && s[trimmed - 1] == ' ') trimmed--;
            float width = 0f;
            for (int k = ls; k < trimmed; k++) width += advance.Of(s[k]);
            lines.Add(new Line(ls, trimmed - ls, width));
            ls = next;
            while (ls < end && s[ls] == ' ') ls++;
        }
    }
}
