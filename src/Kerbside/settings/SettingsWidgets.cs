namespace Kerbside.Settings;

/// <summary>The settings screens' building blocks, on top of the game's <see cref="Ui"/> widgets.</summary>
public static class SettingsWidgets
{
    /// <summary>A label bound to a text id, so it follows the language.</summary>
    public static Text Label(Transform parent, string name, string key, int size, Anchor anchor, Vector2 position, Vector2 box,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Ui.Label(parent, name, Localization.Get(key), size, anchor, position, box, color, align, bold);
        return t.Localize(key);
    }

    /// <summary>A chunky button whose label is a text id.</summary>
    public static Button Button(Transform parent, string name, string key, Anchor anchor, Vector2 position, Vector2 size,
        Sprite? icon = null, Color? color = null, Action? onClick = null)
    {
        var b = Ui.Button(parent, name, anchor, position, size, Localization.Get(key), icon, color, onClick);
        b.transform.FindDeep("Label")?.GetComponent<Text>()?.Localize(key);
        return b;
    }

    /// <summary>
    /// A round arrow for stepping a value: its face carries a dim icon and its second child a bright one,
    /// which shows while the arrow can be used. Holding it raises <paramref name="down"/> and <paramref name="up"/>.
    /// </summary>
    public static Button Arrow(Transform parent, string name, Sprite icon, Anchor anchor, Vector2 position, float size,
        Action? click = null, Action? down = null, Action? up = null, Color? color = null)
    {
        var b = Ui.IconButton(parent, name, icon, anchor, position, size, color ?? Palette.Sky);
        var face = b.transform.GetChild(0);
        if (face.FindDeep("Icon")?.GetComponent<Image>() is { } dim) dim.color = Color.white.WithAlpha(0.35f);
        var bright = Ui.Picture(b.transform, "Usable", icon, Anchor.Stretch, Vector2.Zero, Vector2.Zero, Color.white);
        var brt = (RectTransform)bright.transform;
        brt.offsetMin = new Vector2(size * 0.19f, Ui.ButtonLip + size * 0.19f);
        brt.offsetMax = new Vector2(-size * 0.19f, -size * 0.19f);
        if (click != null) b.onClick.AddListener(click);
        if (down != null) b.onDown.AddListener(down);
        if (up != null) b.onUp.AddListener(up);
        return b;
    }

    /// <summary>
    /// An arrow whose first child is its lit face, shown while the arrow can be used; without it only a
    /// faint arrow is left where it was.
    /// </summary>
    public static Button SelectorArrow(Transform parent, string name, Sprite icon, Anchor anchor, Vector2 position, float size, Action onClick)
    {
        var rt = Ui.Group(parent, name, anchor, position, new Vector2(size, size + Ui.ButtonLip));
        var faint = rt.gameObject.AddComponent<Image>();
        faint.sprite = icon;
        faint.preserveAspect = true;
        faint.color = Palette.Ink.WithAlpha(0.25f);
        var b = rt.gameObject.AddComponent<Engine.Button>();
        var lit = Ui.Panel(rt, "Face", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Darker(Palette.Sky), size * 0.5f);
        lit.raycastTarget = false;
        var top = Ui.Panel(lit.transform, "Top", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Sky, size * 0.5f);
        ((RectTransform)top.transform).offsetMin = new Vector2(0f, Ui.ButtonLip);
        top.raycastTarget = false;
        Ui.Picture(top.transform, "Icon", icon, Anchor.Center, Vector2.Zero, new Vector2(size * 0.62f, size * 0.62f), Color.white);
        b.targetGraphic = top;
        b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A slider between a down and an up arrow, under a title; returns the three.</summary>
    public static (Slider slider, Button down, Button up) SliderRow(Transform parent, string name, string titleKey, Sprite icon,
        Vector2 position, float width, Color fill)
    {
        var row = Ui.Group(parent, name, Anchor.Top, position, new Vector2(width, 170));
        Ui.Picture(row, "Icon", icon, Anchor.TopLeft, new Vector2(0, -4), new Vector2(56, 56), Palette.Dusk);
        Label(row, "Title", titleKey, 40, Anchor.TopLeft, new Vector2(72, 0), new Vector2(width - 72, 64), Palette.Ink, TextAnchor.MiddleLeft, bold: true);
        var down = Arrow(row, "Down", Icons.ArrowLeft, Anchor.BottomLeft, new Vector2(0, 0), 96);
        var up = Arrow(row, "Up", Icons.ArrowRight, Anchor.BottomRight, new Vector2(0, 0), 96);
        var slider = Ui.Slider(row, "Slider", Anchor.Bottom, new Vector2(0, 38), new Vector2(width - 280, 30), 0f, fill: fill);
        return (slider, down, up);
    }

    /// <summary>A rounded section card with a title band.</summary>
    public static RectTransform Section(Transform parent, string name, string titleKey, Anchor anchor, Vector2 position, Vector2 size, Sprite? icon = null)
    {
        var card = Ui.Panel(parent, name, anchor, position, size, Palette.Paper, 30);
        if (icon != null) Ui.Picture(card.transform, "Icon", icon, Anchor.TopLeft, new Vector2(28, -22), new Vector2(56, 56), Palette.Orange);
        Label(card.transform, "Title", titleKey, 40, Anchor.TopLeft, new Vector2(icon != null ? 100 : 30, -18), new Vector2(size.X - 130, 64),
            Palette.Orange, TextAnchor.MiddleLeft, bold: true);
        return (RectTransform)card.transform;
    }

    /// <summary>A soft ring of light behind a card, for the chosen one.</summary>
    public static GameObject Glow(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size)
    {
        var g = Ui.Panel(parent, name, anchor, position, size + new Vector2(28, 28), Palette.Sun, 40);
        g.raycastTarget = false;
        var rt = (RectTransform)g.transform;
        rt.anchoredPosition = position + OffsetForAnchor(anchor) * 14f;
        return g.gameObject;
    }

    // Growing a rectangle about its anchor shifts its middle; this moves it back.
    static Vector2 OffsetForAnchor(Anchor a)
    {
        var p = Ui.AnchorPoint(a);
        return new Vector2(p.X * 2f - 1f, p.Y * 2f - 1f);
    }

    /// <summary>
    /// A two-way switch: "left" and "right" halves, with the right half lit by the switch's first child.
    /// The lit left half sits behind the switch, so it shows whenever that child is hidden.
    /// </summary>
    public static Button SideSwitch(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, string leftKey, string rightKey)
    {
        var back = Ui.Panel(parent, name + "Back", anchor, position, size, Palette.Ink.WithAlpha(0.15f), size.Y * 0.5f);
        back.raycastTarget = false;
        Half(back.transform, "LeftLit", size, left: true, Palette.Orange);

        var rt = Ui.Group(parent, name, anchor, position, size);
        var hit = rt.gameObject.AddComponent<Image>();
        hit.color = Color.white.WithAlpha(0f);
        var b = rt.gameObject.AddComponent<Engine.Button>();
        b.pressedScale = 0.97f;
        var rightOn = Ui.Panel(rt, "RightOn", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Cream, size.Y * 0.5f);
        rightOn.raycastTarget = false;
        var shade = Ui.Panel(rightOn.transform, "Shade", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Ink.WithAlpha(0.15f), size.Y * 0.5f);
        shade.raycastTarget = false;
        Half(rightOn.transform, "RightLit", size, left: false, Palette.Orange);
        var labels = Ui.Group(rt, "Labels", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        Label(labels, "Left", leftKey, 34, Anchor.Left, new Vector2(10, 0), new Vector2(size.X * 0.5f - 20, size.Y - 16), Palette.Ink, bold: true);
        Label(labels, "Right", rightKey, 34, Anchor.Right, new Vector2(-10, 0), new Vector2(size.X * 0.5f - 20, size.Y - 16), Palette.Ink, bold: true);
        return b;
    }

    static void Half(Transform parent, string name, Vector2 size, bool left, Color color)
    {
        var h = Ui.Panel(parent, name, left ? Anchor.Left : Anchor.Right, new Vector2(left ? 6 : -6, 0), new Vector2(size.X * 0.5f - 6, size.Y - 12), color, (size.Y - 12) * 0.5f);
        h.raycastTarget = false;
    }
}

/// <summary>A row of tab buttons over pages: one page shows, its tab lit.</summary>
public sealed class Tabs : Behaviour
{
    public Button[] tabs = Array.Empty<Button>();
    public GameObject[] pages = Array.Empty<GameObject>();
    public Color lit = Palette.Orange, unlit = Palette.Dusk;
    public int current;

    protected override void Awake()
    {
        for (int i = 0; i < tabs.Length; i++)
        {
            int k = i;
            tabs[i].onClick.AddListener(() => Select(k));
        }
        Select(current);
    }

    public void Select(int index)
    {
        if (index < 0 || index >= pages.Length) return;
        current = index;
        for (int i = 0; i < pages.Length; i++)
        {
            pages[i].SetActive(i == index);
            if (i < tabs.Length) Paint(tabs[i], i == index ? lit : unlit);
        }
    }

    static void Paint(Button b, Color face)
    {
        if (b.GetComponent<Image>() is { } lip) lip.color = Palette.Darker(face);
        if (b.targetGraphic is Image f) f.color = face;
    }
}

/// <summary>A text that shows one of a few ids by a number some component keeps (a level name, say), made again only when it changes.</summary>
public sealed class ChoiceLabel : Behaviour
{
    public Func<int>? value;
    public string[] keys = Array.Empty<string>();
    int _shown = int.MinValue;

    protected override void OnEnable() => _shown = int.MinValue;

    protected override void Update()
    {
        if (value == null) return;
        int v = value();
        if (v == _shown) return;
        _shown = v;
        if (GetComponent<Text>() is not { } t) return;
        if (v >= 0 && v < keys.Length) t.Localize(keys[v]);
        else t.text = "";
    }
}
