namespace Kerbside.Services.Ads;

/// <summary>
/// Pictures for the house ads, painted in code: a bus from the side in its own livery and proportions
/// (longer, taller, more doors, a second deck or a joint as its figures say), a white bus badge, and a
/// jet. Each is painted once and kept.
/// </summary>
public static class HouseArt
{
    static readonly Dictionary<string, Sprite> _made = new();
    static readonly Color Glass = Color.Hex(0x2F4A66), Sheen = Color.Hex(0x6F8FB0), Tyre = Color.Hex(0x222026), Hub = Color.Hex(0xC9C6C0);

    /// <summary>A white bus from the side with see-through windows, for tinting.</summary>
    public static Sprite BusIcon => Made("bus-icon", 256, 128, p =>
    {
        p.RoundedRect(100, 50, 176, 62, 12);
        p.erase = true;
        for (int i = 0; i < 6; i++) p.RoundedRect(36 + i * 24, 40, 18, 20, 4);
        p.RoundedRect(176, 44, 12, 26, 4);
        p.Circle(48, 84, 14).Circle(150, 84, 14);
        p.erase = false;
        p.Circle(48, 84, 10).Circle(150, 84, 10);
    });

    /// <summary>A bus of the garage from the side, 2:1.</summary>
    public static Sprite BusSide(BusInfo bus) => Made("bus:" + bus.name, 512, 256, p => PaintBus(p, bus));

    /// <summary>A white jet from the side, for tinting.</summary>
    public static Sprite Jet => Made("jet", 512, 256, p =>
    {
        p.RoundedRect(100, 56, 170, 22, 11);                                   // fuselage
        p.Polygon(2, new(176, 46), new(196, 56), new(176, 66));                // nose
        p.Polygon(2, new(26, 52), new(10, 18), new(26, 18), new(50, 50));      // tail fin
        p.Polygon(2, new(78, 60), new(120, 60), new(92, 90), new(78, 90));     // wing
        p.erase = true;
        for (int i = 0; i < 9; i++) p.Circle(64 + i * 11, 53, 2.6f);
        p.RoundedRect(172, 51, 10, 6, 2);
        p.erase = false;
    });

    static Sprite Made(string key, int w, int h, Action<Painter> paint)
    {
        if (_made.TryGetValue(key, out var s)) return s;
        var tex = new Texture2D(w, h) { name = "house:" + key };
        paint(new Painter(tex, 200f));
        s = new Sprite(tex) { name = key };
        _made[key] = s;
        return s;
    }

    static void PaintBus(Painter p, BusInfo b)
    {
        // Painted on a grid 200 across and 100 down; the road at y = 92.
        float len = Mathf.Lerp(124f, 192f, Mathf.InverseLerp(9.5f, 14.5f, b.length));
        float tall = Mathf.Lerp(44f, 72f, Mathf.InverseLerp(2.9f, 4.3f, b.height));
        bool decks = b.height > 4f, joint = b.length > 14f;
        float x0 = 100f - len / 2f, x1 = 100f + len / 2f, bottom = 82f, top = bottom - tall;

        // Shadow, body, roof and the livery stripe.
        p.color = new Color(0f, 0f, 0f, 0.18f);
        p.RoundedRect(100, 93, len + 8, 5, 2.5f);
        p.color = b.BodyColor;
        p.RoundedRect(100, (top + bottom) / 2, len, tall, 9);
        p.color = b.RoofColor;
        p.RoundedRect(100, top + 3, len - 10, 6, 3);
        p.color = b.StripeColor;
        p.RoundedRect(100, bottom - tall * 0.24f, len - 2, tall * 0.12f, 1);
        if (decks) p.RoundedRect(100, top + tall * 0.48f, len - 2, tall * 0.06f, 1);

        // Windows: one row, or one per deck; the windscreen at the front (right).
        int rows = decks ? 2 : 1;
        for (int r = 0; r < rows; r++)
        {
            float wy = decks ? top + tall * (r == 0 ? 0.25f : 0.64f) : top + tall * 0.36f;
            float wh = tall * (decks ? 0.2f : 0.3f);
            for (float x = x0 + 10; x + 14 < x1 - 16; x += 17)
            {
                p.color = Glass;
                p.RoundedRect(x + 7, wy, 14, wh, 3);
                p.color = Sheen;
                p.RoundedRect(x + 4, wy - wh * 0.2f, 3, wh * 0.4f, 1.5f);
            }
        }
        p.color = Glass;
        p.RoundedRect(x1 - 7, top + tall * (decks ? 0.3f : 0.42f), 9, tall * (decks ? 0.4f : 0.5f), 3);

        // Doors: the front one behind the windscreen, the others spread back along the side.
        int doors = Math.Clamp(b.doors, 1, 3);
        for (int d = 0; d < doors; d++)
        {
            float dx = d == 0 ? x1 - 24 : Mathf.Lerp(x1 - 24, x0 + 26, d / (float)doors + (doors == 2 ? 0.1f : 0f));
            p.color = Palette.Darker(Glass, 0.8f);
            p.RoundedRect(dx, bottom - tall * 0.36f, 12, tall * 0.62f, 2);
            p.color = Sheen;
            p.Line(dx, bottom - tall * 0.62f, dx, bottom - tall * 0.1f, 1.2f);
        }
        if (joint)
        {
            float jx = x0 + len * 0.42f;
            p.color = Color.Hex(0x3A3A40);
            p.RoundedRect(jx, (top + bottom) / 2, 7, tall - 2, 2);
        }

        // Lamps and wheels.
        p.color = Color.Hex(0xFFE8A0);
        p.Circle(x1 - 3, bottom - 8, 2.6f);
        p.color = Color.Hex(0xD9493A);
        p.Circle(x0 + 3, bottom - 8, 2.2f);
        var wheels = joint ? new[] { x0 + 22, x0 + len * 0.56f, x1 - 26 } : new[] { x0 + 26, x1 - 28 };
        foreach (float wx in wheels)
        {
            p.color = Tyre;
            p.Circle(wx, bottom + 2, 10);
            p.color = Hub;
            p.Circle(wx, bottom + 2, 4.5f);
        }
    }
}
