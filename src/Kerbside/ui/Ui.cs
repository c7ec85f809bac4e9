namespace Kerbside.UI;

/// <summary>Where a UI rectangle hangs in its parent: a corner, an edge's middle, the centre, or stretched over it.</summary>
public enum Anchor { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight, Stretch }

/// <summary>The game's warm, limited UI colours.</summary>
public static class Palette
{
    public static readonly Color Ink = Color.Hex(0x2B2530);
    public static readonly Color Cream = Color.Hex(0xFFF3DC);
    public static readonly Color Paper = Color.Hex(0xFBE6C2);
    public static readonly Color Orange = Color.Hex(0xF28C28);
    public static readonly Color Sun = Color.Hex(0xFFC53D);
    public static readonly Color Leaf = Color.Hex(0x4DAA57);
    public static readonly Color Brick = Color.Hex(0xD9493A);
    public static readonly Color Sky = Color.Hex(0x3A8FB7);
    public static readonly Color Dusk = Color.Hex(0x5B4B63);
    /// <summary>Dims the screen behind a popup.</summary>
    public static readonly Color Veil = Color.Hex(0x2B2530, 0.6f);

    /// <summary>The same colour in shadow (button lips, pressed states).</summary>
    public static Color Darker(Color c, float k = 0.72f) => new(c.r * k, c.g * k, c.b * k, c.a);
}

/// <summary>
/// Builds the game's UI in a few lines. Positions and sizes are canvas units (a 1920x1080 screen,
/// +Y up); a position is the offset of the element's anchor point from the same point of its
/// parent, so (40, -40) at <see cref="Anchor.TopLeft"/> is 40 in from the left and 40 down from
/// the top. The pivot (what the element turns and scales about) is the anchor point too; set it
/// afterwards to turn about the middle. With <see cref="Anchor.Stretch"/> the element covers its
/// parent and the size is added to it (negative sizes leave margins).
/// </summary>
public static class Ui
{
    public const float ButtonLip = 10f;

    /// <summary>A new root canvas.</summary>
    public static Canvas Root(string name, int sortingOrder = 0)
    {
        var go = new GameObject(name, null, new RectTransform());
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    public static Vector2 AnchorPoint(Anchor a) => a switch
    {
        Anchor.TopLeft => new(0f, 1f), Anchor.Top => new(0.5f, 1f), Anchor.TopRight => new(1f, 1f),
        Anchor.Left => new(0f, 0.5f), Anchor.Right => new(1f, 0.5f),
        Anchor.BottomLeft => new(0f, 0f), Anchor.Bottom => new(0.5f, 0f), Anchor.BottomRight => new(1f, 0f),
        _ => new(0.5f, 0.5f),
    };

    /// <summary>Hangs a rectangle at an anchor of its parent (see the class notes for what position and size mean).</summary>
    public static RectTransform Place(RectTransform rt, Anchor anchor, Vector2 position, Vector2 size)
    {
        if (anchor == Anchor.Stretch)
        {
            rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One;
        }
        else
        {
            var p = AnchorPoint(anchor);
            rt.anchorMin = p; rt.anchorMax = p;
            rt.pivot = p;
        }
        if (anchor == Anchor.Stretch) rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }

    /// <summary>An empty rectangle to hold others.</summary>
    public static RectTransform Group(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size) =>
        Place(New(parent, name), anchor, position, size);

    /// <summary>A rounded panel.</summary>
    public static Image Panel(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, Color? color = null, float radius = 32f)
    {
        var img = Group(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        img.color = color ?? Palette.Paper;
        img.cornerRadius = radius;
        return img;
    }

    /// <summary>A full-cover veil that dims what is behind a popup and stops clicks reaching it.</summary>
    public static Image Backdrop(Transform parent, Color? color = null)
    {
        var img = Group(parent, "Backdrop", Anchor.Stretch, Vector2.Zero, Vector2.Zero).gameObject.AddComponent<Image>();
        img.color = color ?? Palette.Veil;
        return img;
    }

    public static Text Label(Transform parent, string name, string text, int size, Anchor anchor, Vector2 position, Vector2 box,
        Color? color = null, TextAnchor align = TextAnchor.MiddleCenter, bool bold = false)
    {
        var t = Group(parent, name, anchor, position, box).gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color ?? Palette.Ink;
        t.alignment = align;
        t.bold = bold;
        t.bestFit = true;
        t.minFontSize = Math.Max(10, size / 2);
        return t;
    }

    /// <summary>A sprite kept to its shape inside the box.</summary>
    public static Image Picture(Transform parent, string name, Sprite sprite, Anchor anchor, Vector2 position, Vector2 size, Color? color = null)
    {
        var img = Group(parent, name, anchor, position, size).gameObject.AddComponent<Image>();
        img.sprite = sprite;
        img.color = color ?? Color.white;
        img.preserveAspect = true;
        img.raycastTarget = false;
        return img;
    }

    /// <summary>
    /// A chunky rounded button: a darker lip under a coloured face, with an icon, a label, or an icon
    /// to the left of a label. The face is what tints when pressed.
    /// </summary>
    public static Button Button(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size,
        string? label = null, Sprite? icon = null, Color? color = null, Action? onClick = null, Color? ink = null)
    {
        var face = color ?? Palette.Orange;
        float radius = MathF.Min(size.X, size.Y) * 0.3f;
        var rt = Group(parent, name, anchor, position, size);
        var lip = rt.gameObject.AddComponent<Image>();
        lip.color = Palette.Darker(face);
        lip.cornerRadius = radius;

        var faceRt = Group(rt, "Face", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        faceRt.offsetMin = new Vector2(0f, ButtonLip);
        var faceImg = faceRt.gameObject.AddComponent<Image>();
        faceImg.color = face;
        faceImg.cornerRadius = radius;
        faceImg.raycastTarget = false;

        var b = rt.gameObject.AddComponent<Engine.Button>();
        b.targetGraphic = faceImg;
        if (onClick != null) b.onClick.AddListener(onClick);

        float h = size.Y - ButtonLip, pad = MathF.Min(h * 0.18f, 28f);
        var inkColor = ink ?? Color.white;
        if (icon != null && string.IsNullOrEmpty(label))
        {
            float s = MathF.Min(size.X, h) * 0.62f;
            Picture(faceRt, "Icon", icon, Anchor.Center, Vector2.Zero, new Vector2(s, s), inkColor);
        }
        else if (icon != null)
        {
            float s = h * 0.58f;
            Picture(faceRt, "Icon", icon, Anchor.Left, new Vector2(pad * 1.4f, 0f), new Vector2(s, s), inkColor);
            float left = pad * 2.2f + s;
            var text = Label(faceRt, "Label", label!, (int)(h * 0.42f), Anchor.Stretch, Vector2.Zero, Vector2.Zero, inkColor, TextAnchor.MiddleCenter, bold: true);
            text.rectTransform!.offsetMin = new Vector2(left, pad * 0.5f);
            text.rectTransform!.offsetMax = new Vector2(-pad, -pad * 0.5f);
            text.shadow = true;
            text.shadowColor = new Color(0f, 0f, 0f, 0.22f);
        }
        else if (!string.IsNullOrEmpty(label))
        {
            var text = Label(faceRt, "Label", label, (int)(h * 0.42f), Anchor.Stretch, Vector2.Zero, new Vector2(-2f * pad, -pad), inkColor, TextAnchor.MiddleCenter, bold: true);
            text.shadow = true;
            text.shadowColor = new Color(0f, 0f, 0f, 0.22f);
        }
        return b;
    }

    /// <summary>A round button with just an icon (pause, horn, close...).</summary>
    public static Button IconButton(Transform parent, string name, Sprite icon, Anchor anchor, Vector2 position, float size = 128f,
        Color? color = null, Action? onClick = null)
    {
        var b = Button(parent, name, anchor, position, new Vector2(size, size + ButtonLip), icon: icon, color: color, onClick: onClick);
        foreach (var img in b.gameObject.GetComponentsInChildren<Image>(true))
            if (img.sprite == null) img.cornerRadius = size * 0.5f;
        return b;
    }

    /// <summary>A horizontal slider: a dark track, a coloured fill and a round handle.</summary>
    public static Slider Slider(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size,
        float value = 0f, Action<float>? onChanged = null, Color? fill = null)
    {
        var rt = Group(parent, name, anchor, position, size);
        var track = rt.gameObject.AddComponent<Image>();
        track.color = Palette.Ink.WithAlpha(0.3f);
        track.cornerRadius = size.Y * 0.5f;

        var fillRt = Group(rt, "Fill", Anchor.Stretch, Vector2.Zero, Vector2.Zero);
        fillRt.pivot = new Vector2(0f, 0.5f);
        var fillImg = fillRt.gameObject.AddComponent<Image>();
        fillImg.color = fill ?? Palette.Orange;
        fillImg.cornerRadius = size.Y * 0.5f;
        fillImg.raycastTarget = false;

        float hs = size.Y * 1.7f;
        var handleRt = Group(rt, "Handle", Anchor.Left, Vector2.Zero, new Vector2(hs, hs));
        handleRt.pivot = new Vector2(0.5f, 0.5f);
        var handle = handleRt.gameObject.AddComponent<Image>();
        handle.color = Palette.Cream;
        handle.cornerRadius = hs * 0.5f;
        var dot = Group(handleRt, "Dot", Anchor.Center, Vector2.Zero, new Vector2(hs * 0.4f, hs * 0.4f)).gameObject.AddComponent<Image>();
        dot.color = fill ?? Palette.Orange;
        dot.cornerRadius = hs * 0.2f;
        dot.raycastTarget = false;

        var s = rt.gameObject.AddComponent<Engine.Slider>();
        s.fillRect = fillRt;
        s.handleRect = handleRt;
        s.targetGraphic = handle;
        s.SetValueWithoutNotify(value);
        if (onChanged != null) s.onValueChanged.AddListener(onChanged);
        return s;
    }

    /// <summary>A progress bar: a dark rounded track and a fill from the left. Returns the fill; set its fillAmount.</summary>
    public static Image Bar(Transform parent, string name, Anchor anchor, Vector2 position, Vector2 size, float amount = 0f, Color? color = null)
    {
        var track = Panel(parent, name, anchor, position, size, Palette.Ink.WithAlpha(0.35f), size.Y * 0.5f);
        track.raycastTarget = false;
        var fill = Panel(track.transform, "Fill", Anchor.Stretch, Vector2.Zero, new Vector2(-8f, -8f), color ?? Palette.Sun, size.Y * 0.5f - 4f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        fill.fillAmount = amount;
        fill.raycastTarget = false;
        return fill;
    }

    /// <summary>A ring that empties (or fills) clockwise from the top, for countdowns. Returns the ring; set its fillAmount.</summary>
    public static Image Radial(Transform parent, string name, Anchor anchor, Vector2 position, float size, float amount = 1f, Color? color = null)
    {
        var back = Picture(parent, name, Icons.Ring, anchor, position, new Vector2(size, size), Palette.Ink.WithAlpha(0.3f));
        var ring = Picture(back.transform, "Fill", Icons.Ring, Anchor.Stretch, Vector2.Zero, Vector2.Zero, color ?? Palette.Sun);
        ring.type = Image.Type.Filled;
        ring.fillMethod = Image.FillMethod.Radial360;
        ring.fillOrigin = (int)Image.Origin360.Top;
        ring.fillClockwise = true;
        ring.fillAmount = amount;
        return ring;
    }

    static RectTransform New(Transform parent, string name) => (RectTransform)new GameObject(name, parent, new RectTransform()).transform;
}
