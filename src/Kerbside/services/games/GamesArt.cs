namespace Kerbside.Services.Games;

/// <summary>The games-service screens' two pictures, white shapes for tinting like the game's icons, painted once.</summary>
public static class GamesArt
{
    static Sprite? _trophy, _medal;

    public static Sprite Trophy => _trophy is { texture.destroyed: false } t ? t : _trophy = Make("games:trophy", PaintTrophy);
    public static Sprite Medal => _medal is { texture.destroyed: false } m ? m : _medal = Make("games:medal", PaintMedal);

    static Sprite Make(string name, Action<Painter> paint)
    {
        var tex = new Texture2D(160, 160) { name = name };
        paint(new Painter(tex, 100f));
        return new Sprite(tex) { name = name };
    }

    static Vector2 V(float x, float y) => new(x, y);

    static void PaintTrophy(Painter p)
    {
        // The cup, its two handles, the stem and a stepped base.
        p.Polygon(4, V(27, 14), V(73, 14), V(70, 40), V(60, 54), V(40, 54), V(30, 40));
        p.Arc(27, 30, 12, 7, 90f, 270f);
        p.Arc(73, 30, 12, 7, 270f, 90f);
        p.RoundedRect(50, 62, 12, 18, 3);
        p.RoundedRect(50, 75, 34, 9, 3);
        p.RoundedRect(50, 86, 50, 11, 4);
        p.erase = true;
        p.Polygon(1, StarPoints(50, 31, 11, 4.6f));
        p.erase = false;
    }

    static void PaintMedal(Painter p)
    {
        // Two ribbon tails behind a round medal with a star struck in it.
        p.Polygon(2, V(26, 6), V(44, 6), V(58, 42), V(44, 48));
        p.Polygon(2, V(74, 6), V(56, 6), V(42, 42), V(56, 48));
        p.Circle(50, 62, 30);
        p.erase = true;
        p.Ring(50, 62, 23.5f, 3.5f);
        p.Polygon(1, StarPoints(50, 63, 14, 6));
        p.erase = false;
    }

    static Vector2[] StarPoints(float cx, float cy, float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (-90f + i * 36f) * Mathf.Deg2Rad, r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
        }
        return pts;
    }
}
