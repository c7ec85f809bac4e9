namespace Kerbside.Services.CrossPromo;

/// <summary>
/// The promotion's own picture, shown until a downloaded app's picture replaces it: four app tiles
/// (a bus, a plane, a star, a play sign) on the studio's blue, painted once in code and shared.
/// </summary>
public static class CrossPromoArt
{
    static Sprite? _default;

    public static Sprite DefaultPicture
    {
        get
        {
            if (_default is { texture.destroyed: false } s) return s;
            var tex = new Texture2D(512, 512) { name = "crosspromo:default" };
            Paint(new Painter(tex, 100f));
            return _default = new Sprite(tex) { name = "crosspromo:default" };
        }
    }

    static Vector2 V(float x, float y) => new(x, y);

    static void Paint(Painter p)
    {
        p.color = Palette.Sky;
        p.RoundedRect(50, 50, 100, 100, 14);

        Tile(p, 28, 28, Palette.Orange);
        Tile(p, 72, 28, Palette.Leaf);
        Tile(p, 28, 72, Palette.Sun);
        Tile(p, 72, 72, Palette.Brick);

        p.color = Color.white;
        // A bus: body, windows cut out, two wheels.
        p.RoundedRect(28, 26, 26, 14, 3);
        p.erase = true;
        for (int i = 0; i < 3; i++) p.RoundedRect(19 + i * 7.5f, 23, 5, 5, 1);
        p.erase = false;
        p.Circle(21, 34, 3.2f).Circle(35, 34, 3.2f);
        // A plane seen from above.
        p.Polygon(1.5f, V(72, 15), V(74.5f, 20), V(74.5f, 26), V(86, 31), V(86, 34), V(74.5f, 31), V(74, 38), V(78, 41), V(78, 43),
            V(72, 41.5f), V(66, 43), V(66, 41), V(70, 38), V(69.5f, 31), V(58, 34), V(58, 31), V(69.5f, 26), V(69.5f, 20));
        // A star.
        var star = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90f + i * 36f) * Mathf.Deg2Rad, r = i % 2 == 0 ? 14f : 6.2f;
            star[i] = new Vector2(28 + MathF.Cos(a) * r, 73.5f + MathF.Sin(a) * r);
        }
        p.Polygon(1.2f, star);
        // A play sign.
        p.Polygon(2, V(67, 62), V(67, 82), V(83, 72));
    }

    static void Tile(Painter p, float cx, float cy, Color c)
    {
        p.color = Palette.Darker(c);
        p.RoundedRect(cx, cy + 1.8f, 38, 38, 9);
        p.color = c;
        p.RoundedRect(cx, cy, 38, 38, 9);
    }
}
