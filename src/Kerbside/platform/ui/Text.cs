namespace Kerbside.Engine;

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public enum FontStyle { Normal, Bold }

/// <summary>
/// Text in the game's one sans font, laid out in its object's rectangle: wrapped at word breaks,
/// aligned nine ways, optionally outlined or shadowed. Sizes are canvas units.
/// </summary>
public sealed class Text : Graphic
{
    public string text = "";
    public int fontSize = 36;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool bold;
    /// <summary>Line height as a multiple of the normal one.</summary>
    public float lineSpacing = 1f;
    public bool wordWrap = true;
    /// <summary>Shrinks the size (down to <see cref="minFontSize"/>) until the text fits its rectangle.</summary>
    public bool bestFit;
    public int minFontSize = 12;

    public bool outline;
    public Color outlineColor = new(0f, 0f, 0f, 0.85f);
    public float outlineWidth = 2f;

    public bool shadow;
    public Color shadowColor = new(0f, 0f, 0f, 0.45f);
    public Vector2 shadowOffset = new(2f, -3f);

    /// <summary>The last layout the renderer made, reused while nothing it depends on changes.</summary>
    internal TextLayout.Result? layoutCache;

    public Text() => raycastTarget = false; // labels sit on buttons; they should not catch the pointer themselves

    /// <summary>Told of every text that comes on screen: the localisation layer binds texts made at run time here.</summary>
    internal static Action<Text>? shown;

    protected override void OnEnable() => shown?.Invoke(this);

    public FontStyle fontStyle
    {
        get => bold ? FontStyle.Bold : FontStyle.Normal;
        set => bold = value == FontStyle.Bold;
    }

    /// <summary>Width of one line of <paramref name="s"/> at a size, unwrapped, in canvas units.</summary>
    public static float Measure(string s, int fontSize, bool bold) => TextLayout.Measure(s ?? "", fontSize, bold);

    /// <summary>Width of the longest line, unwrapped, in canvas units.</summary>
    public float preferredWidth
    {
        get
        {
            float best = 0f;
            foreach (var line in (text ?? "").Split('\n'))
                best = MathF.Max(best, TextLayout.Measure(line, fontSize, bold));
            return best;
        }
    }

    /// <summary>Height of the text wrapped to the current width, in canvas units.</summary>
    public float preferredHeight
    {
        get
        {
            var lines = new List<TextLayout.Line>();
            float width = wordWrap && rectTransform is { } rt ? rt.rect.width : float.PositiveInfinity;
            TextLayout.Wrap(text ?? "", width, c => TextLayout.Advance(c, fontSize, bold), lines);
            return lines.Count * TextLayout.LineHeight(fontSize, lineSpacing);
        }
    }
}
