namespace Kerbside.UI;

/// <summary>
/// The game's icons, painted in code on a 100-unit grid: white shapes (a few with grey shading)
/// that an image's colour tints. Each is made once, on first use or ahead
/// (<see cref="PaintAhead"/>), and shared.
/// </summary>
public static class Icons
{
    static readonly Dictionary<string, (int pixels, Action<Painter> paint)> _recipes = new()
    {
        [nameof(Pause)] = (128, p => p.RoundedRect(35, 50, 18, 60, 6).RoundedRect(65, 50, 18, 60, 6)),
        [nameof(Play)] = (128, p => p.Polygon(5, V(36, 24), V(36, 76), V(78, 50))),
        [nameof(Home)] = (128, PaintHome),
        [nameof(Restart)] = (128, PaintRestart),
        [nameof(Settings)] = (128, PaintGear),
        [nameof(Horn)] = (128, PaintHorn),
        [nameof(Sound)] = (128, PaintSound),
        [nameof(LightBulb)] = (128, PaintBulb),
        [nameof(Coin)] = (128, PaintCoin),
        [nameof(Star)] = (128, p => p.Polygon(3, StarPoints(50, 54, 44, 19))),
        [nameof(Lock)] = (128, PaintLock),
        [nameof(ArrowLeft)] = (128, p => PaintArrow(p, 180f)),
        [nameof(ArrowRight)] = (128, p => PaintArrow(p, 0f)),
        [nameof(ArrowUp)] = (128, p => PaintArrow(p, -90f)),
        [nameof(SteeringWheel)] = (256, PaintWheel),
        [nameof(GasPedal)] = (128, PaintGas),
        [nameof(BrakePedal)] = (128, PaintBrake),
        [nameof(Close)] = (128, p => p.Line(27, 27, 73, 73, 15).Line(73, 27, 27, 73, 15)),
        [nameof(VideoCamera)] = (128, p => p.RoundedRect(40, 50, 56, 42, 9).Polygon(3, V(67, 50), V(87, 36), V(87, 64))),
        [nameof(Check)] = (128, p => p.Polyline(15, V(22, 53), V(41, 71), V(78, 31))),
        [nameof(Ring)] = (128, p => p.Ring(50, 50, 44, 10)),
        [nameof(Gift)] = (128, PaintGift),
        [nameof(Bag)] = (128, PaintBag),
        [nameof(Shield)] = (128, PaintShield),
        [nameof(Exit)] = (128, PaintExit),
        [nameof(Hand)] = (128, PaintHand),
        [nameof(Plane)] = (128, PaintPlane),
        [nameof(Bus)] = (128, PaintBus),
        [nameof(Plus)] = (128, p => p.Line(50, 22, 50, 78, 16).Line(22, 50, 78, 50, 16)),
        [nameof(Stopwatch)] = (128, PaintStopwatch),
        [nameof(Apps)] = (128, p => p.RoundedRect(30, 30, 32, 32, 8).RoundedRect(70, 30, 32, 32, 8).RoundedRect(30, 70, 32, 32, 8).RoundedRect(70, 70, 32, 32, 8)),
        [nameof(StarOutline)] = (128, p => p.Polyline(7, Closed(StarPoints(50, 54, 41, 18)))),
        [nameof(Trophy)] = (128, PaintTrophy),
        [nameof(Medal)] = (128, PaintMedal),
        [nameof(Tilt)] = (128, PaintTilt),
        [nameof(Keyboard)] = (128, PaintKeyboard),
        [nameof(Globe)] = (128, PaintGlobe),
        [nameof(Music)] = (128, PaintMusic),
        [nameof(SteerButtons)] = (128, p => p.Polygon(3, V(8, 50), V(40, 26), V(40, 74)).Polygon(3, V(92, 50), V(60, 26), V(60, 74))),
    };

    /// <summary>Each icon is painted once, by whichever thread asks first (see <see cref="PaintAhead"/>).</summary>
    static readonly Dictionary<string, Lazy<Sprite>> _made =
        _recipes.Keys.ToDictionary(n => n, n => new Lazy<Sprite>(() => Paint(n), LazyThreadSafetyMode.ExecutionAndPublication));

    public static Sprite Pause => Get(nameof(Pause));
    public static Sprite Play => Get(nameof(Play));
    public static Sprite Home => Get(nameof(Home));
    public static Sprite Restart => Get(nameof(Restart));
    public static Sprite Settings => Get(nameof(Settings));
    public static Sprite Horn => Get(nameof(Horn));
    /// <summary>A speaker with sound waves (sound settings).</summary>
    public static Sprite Sound => Get(nameof(Sound));
    public static Sprite LightBulb => Get(nameof(LightBulb));
    public static Sprite Coin => Get(nameof(Coin));
    public static Sprite Star => Get(nameof(Star));
    public static Sprite Lock => Get(nameof(Lock));
    public static Sprite ArrowLeft => Get(nameof(ArrowLeft));
    public static Sprite ArrowRight => Get(nameof(ArrowRight));
    public static Sprite ArrowUp => Get(nameof(ArrowUp));
    public static Sprite SteeringWheel => Get(nameof(SteeringWheel));
    public static Sprite GasPedal => Get(nameof(GasPedal));
    public static Sprite BrakePedal => Get(nameof(BrakePedal));
    public static Sprite Close => Get(nameof(Close));
    public static Sprite VideoCamera => Get(nameof(VideoCamera));
    public static Sprite Check => Get(nameof(Check));
    /// <summary>A plain ring, for radial countdowns.</summary>
    public static Sprite Ring => Get(nameof(Ring));
    /// <summary>A wrapped present (the daily reward).</summary>
    public static Sprite Gift => Get(nameof(Gift));
    /// <summary>A shopping bag (the shop).</summary>
    public static Sprite Bag => Get(nameof(Bag));
    /// <summary>A shield with a tick (the privacy policy).</summary>
    public static Sprite Shield => Get(nameof(Shield));
    /// <summary>A door with an arrow leaving it (quit the game).</summary>
    public static Sprite Exit => Get(nameof(Exit));
    /// <summary>A hand pointing up, for hints.</summary>
    public static Sprite Hand => Get(nameof(Hand));
    /// <summary>An aircraft from above, nose up (aircraft levels).</summary>
    public static Sprite Plane => Get(nameof(Plane));
    /// <summary>A bus from the side (bus levels).</summary>
    public static Sprite Bus => Get(nameof(Bus));
    public static Sprite Plus => Get(nameof(Plus));
    /// <summary>A stopwatch (mission time).</summary>
    public static Sprite Stopwatch => Get(nameof(Stopwatch));
    /// <summary>Four tiles (the developer's other games).</summary>
    public static Sprite Apps => Get(nameof(Apps));
    /// <summary>An empty star (ratings).</summary>
    public static Sprite StarOutline => Get(nameof(StarOutline));
    public static Sprite Trophy => Get(nameof(Trophy));
    public static Sprite Medal => Get(nameof(Medal));
    /// <summary>A phone tipped to one side: tilt steering.</summary>
    public static Sprite Tilt => Get(nameof(Tilt));
    public static Sprite Keyboard => Get(nameof(Keyboard));
    /// <summary>The world: languages.</summary>
    public static Sprite Globe => Get(nameof(Globe));
    public static Sprite Music => Get(nameof(Music));
    /// <summary>A pair of steer buttons, left and right.</summary>
    public static Sprite SteerButtons => Get(nameof(SteerButtons));

    public static IEnumerable<string> names => _recipes.Keys;

    /// <summary>An icon by its name (as the properties are called), or null with a console line.</summary>
    public static Sprite? Named(string name)
    {
        if (_recipes.ContainsKey(name)) return Get(name);
        Debug.Log($"There is no icon called '{name}'.");
        return null;
    }

    static Sprite Get(string name) => _made[name].Value;

    static Sprite Paint(string name)
    {
        var (pixels, paint) = _recipes[name];
        var tex = new Texture2D(pixels, pixels) { name = "icon:" + name };
        paint(new Painter(tex, 100f));
        return new Sprite(tex) { name = name };
    }

    static Task? _ahead;

    /// <summary>
    /// Paints every icon on a worker of its own, once per process: a cold start then finds them made when
    /// its first screen asks, instead of painting them one by one in that screen's build. An icon asked for
    /// before the worker reaches it is painted by the asker; one the worker is painting is waited for.
    /// </summary>
    public static void PaintAhead() =>
        _ahead ??= Task.Factory.StartNew(static () => { foreach (var icon in _made.Values) _ = icon.Value; },
            CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    static Vector2 V(float x, float y) => new(x, y);

    static readonly Color Shade = new(0.78f, 0.78f, 0.78f);

    static void PaintHome(Painter p)
    {
        p.Polygon(4, V(50, 14), V(90, 49), V(10, 49));
        p.RoundedRect(71, 26, 10, 20, 2);
        p.RoundedRect(50, 65, 56, 38, 5);
        p.erase = true;
        p.RoundedRect(50, 77, 16, 26, 3);
        p.erase = false;
    }

    static void PaintRestart(Painter p)
    {
        // Round the clock from the right, ending at the top with the arrow pointing on.
        p.Arc(50, 54, 29, 12, 340f, 270f);
        p.Polygon(2, V(66, 25), V(47, 11), V(47, 39));
    }

    static void PaintGear(Painter p)
    {
        p.Circle(50, 50, 31);
        for (int k = 0; k < 8; k++)
        {
            float a = k * 45f, r = a * Mathf.Deg2Rad;
            p.RoundedRect(50 + MathF.Cos(r) * 36f, 50 + MathF.Sin(r) * 36f, 20, 17, 4, a);
        }
        p.erase = true;
        p.Circle(50, 50, 13);
        p.erase = false;
    }

    static void PaintHorn(Painter p)
    {
        // A trumpet horn: mouthpiece, tube and a flared bell facing right.
        p.RoundedRect(13, 50, 9, 24, 3);
        p.Polygon(2, V(14, 45), V(42, 45), V(78, 21), V(78, 79), V(42, 55), V(14, 55));
        p.RoundedRect(81, 50, 11, 66, 5.5f);
    }

    static void PaintSound(Painter p)
    {
        p.Polygon(3, V(14, 40), V(30, 40), V(56, 20), V(56, 80), V(30, 60), V(14, 60));
        p.Arc(56, 50, 16, 7, -48f, 48f);
        p.Arc(56, 50, 31, 7, -52f, 52f);
    }

    static void PaintBulb(Painter p)
    {
        p.Circle(50, 39, 27);
        p.Polygon(2, V(37, 54), V(63, 54), V(59, 70), V(41, 70));
        p.RoundedRect(50, 76, 24, 7, 3.5f);
        p.RoundedRect(50, 85, 18, 7, 3.5f);
        p.erase = true;
        p.Arc(50, 39, 17, 4.5f, 195f, 250f);
        p.erase = false;
    }

    static void PaintCoin(Painter p)
    {
        p.Circle(50, 50, 44);
        p.color = Shade;
        p.Circle(50, 50, 34);
        p.color = Color.white;
        p.RoundedRect(50, 50, 13, 40, 6.5f);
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

    static void PaintLock(Painter p)
    {
        p.Arc(50, 40, 19, 10, 180f, 360f);
        p.Line(31, 40, 31, 54, 10).Line(69, 40, 69, 54, 10);
        p.RoundedRect(50, 67, 62, 44, 9);
        p.erase = true;
        p.Circle(50, 62, 7.5f);
        p.RoundedRect(50, 72, 7, 16, 3);
        p.erase = false;
    }

    /// <summary>A bold arrow pointing right, turned by <paramref name="deg"/> (clockwise on screen).</summary>
    static void PaintArrow(Painter p, float deg)
    {
        float r = deg * Mathf.Deg2Rad, c = MathF.Cos(r), s = MathF.Sin(r);
        Vector2 T(float x, float y) { x -= 50; y -= 50; return new Vector2(50 + x * c - y * s, 50 + x * s + y * c); }
        p.Polygon(4, T(84, 50), T(52, 20), T(52, 80));
        var a = T(20, 50);
        var b = T(56, 50);
        p.Line(a.X, a.Y, b.X, b.Y, 22);
    }

    static Vector2[] Closed(Vector2[] pts) => pts.Append(pts[0]).ToArray();

    static void PaintTrophy(Painter p)
    {
        p.Polygon(4, V(26, 16), V(74, 16), V(70, 44), V(58, 58), V(42, 58), V(30, 44));
        p.Arc(26, 32, 13, 6, 90f, 270f).Arc(74, 32, 13, 6, -90f, 90f);
        p.RoundedRect(50, 66, 10, 16, 2);
        p.RoundedRect(50, 80, 38, 10, 3);
    }

    static void PaintMedal(Painter p)
    {
        p.Polygon(2, V(30, 8), V(46, 8), V(56, 40), V(40, 40));
        p.Polygon(2, V(70, 8), V(54, 8), V(44, 40), V(60, 40));
        p.Circle(50, 64, 26);
        p.color = Shade;
        p.Polygon(2, StarPoints(50, 66, 15, 7));
        p.color = Color.white;
    }

    static void PaintTilt(Painter p)
    {
        p.RoundedRect(50, 52, 36, 64, 7, 20f);
        p.erase = true;
        p.RoundedRect(50, 52, 26, 48, 3, 20f);
        p.erase = false;
        p.Arc(50, 52, 44, 5, 200f, 240f).Arc(50, 52, 44, 5, 20f, 60f);
    }

    static void PaintKeyboard(Painter p)
    {
        p.RoundedRect(50, 52, 90, 54, 9);
        p.erase = true;
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < 6; k++) p.RoundedRect(17 + k * 13.2f, 38 + row * 13, 9, 9, 2);
        p.RoundedRect(50, 66, 50, 8, 2);
        p.erase = false;
    }

    static void PaintGlobe(Painter p)
    {
        p.Ring(50, 50, 40, 7);
        p.Line(10, 50, 90, 50, 6);
        p.Line(50, 10, 50, 90, 6);
        p.Arc(50, 50, 22, 6, -90f, 90f).Arc(50, 50, 22, 6, 90f, 270f);
        p.Arc(50, 90, 44, 5, 230f, 310f).Arc(50, 10, 44, 5, 50f, 130f);
    }

    static void PaintMusic(Painter p)
    {
        p.Circle(32, 74, 13).Circle(72, 66, 13);
        p.Line(42, 74, 42, 20, 7).Line(82, 66, 82, 12, 7);
        p.Polygon(2, V(39, 16), V(85, 8), V(85, 24), V(39, 32));
    }

    static void PaintWheel(Painter p)
    {
        p.Ring(50, 50, 40, 11);
        p.Circle(50, 50, 12);
        p.Line(50, 52, 12, 55, 10).Line(50, 52, 88, 55, 10).Line(50, 52, 50, 88, 11);
        p.color = Shade;
        p.Circle(50, 50, 6);
        p.color = Color.white;
    }

    static void PaintGas(Painter p)
    {
        p.RoundedRect(50, 50, 46, 86, 11);
        p.erase = true;
        for (int i = 0; i < 5; i++) p.RoundedRect(50, 24 + i * 13, 28, 5, 2.5f);
        p.erase = false;
    }

    static void PaintBrake(Painter p)
    {
        p.RoundedRect(50, 52, 82, 58, 13);
        p.erase = true;
        for (int i = 0; i < 3; i++) p.RoundedRect(50, 38 + i * 14, 60, 5, 2.5f);
        p.erase = false;
    }

    static void PaintGift(Painter p)
    {
        p.RoundedRect(50, 68, 66, 44, 5);
        p.RoundedRect(50, 41, 80, 17, 4);
        p.Ring(39, 21, 9, 6).Ring(61, 21, 9, 6);
        p.color = Shade;
        p.RoundedRect(50, 59, 13, 62, 2);
        p.color = Color.white;
    }

    static void PaintBag(Painter p)
    {
        p.RoundedRect(50, 64, 64, 54, 8);
        p.Arc(50, 37, 15, 7, 180f, 360f);
        p.Line(35, 37, 35, 46, 7).Line(65, 37, 65, 46, 7);
        p.erase = true;
        p.Circle(35, 50, 3.5f).Circle(65, 50, 3.5f);
        p.erase = false;
    }

    static void PaintShield(Painter p)
    {
        p.Polygon(4, V(50, 9), V(84, 21), V(81, 56), V(50, 91), V(19, 56), V(16, 21));
        p.erase = true;
        p.Polyline(10, V(33, 50), V(45, 62), V(68, 37));
        p.erase = false;
    }

    static void PaintExit(Painter p)
    {
        p.RoundedRect(35, 50, 44, 78, 5);
        p.erase = true;
        p.RoundedRect(35, 50, 28, 62, 3);
        p.erase = false;
        p.Circle(45, 52, 3.5f);
        p.Line(46, 50, 76, 50, 11);
        p.Polygon(3, V(92, 50), V(72, 32), V(72, 68));
    }

    static void PaintHand(Painter p)
    {
        p.RoundedRect(43, 32, 17, 50, 8.5f);           // the pointing finger
        p.RoundedRect(55, 70, 46, 42, 13);             // palm
        p.RoundedRect(61, 52, 13, 20, 6.5f).RoundedRect(73, 56, 13, 18, 6.5f); // folded fingers
        p.RoundedRect(33, 66, 13, 28, 6.5f, -35f);     // thumb
    }

    static void PaintPlane(Painter p)
    {
        p.RoundedRect(50, 50, 15, 84, 7.5f);
        p.Polygon(2, V(50, 36), V(93, 57), V(93, 65), V(50, 55), V(7, 65), V(7, 57));
        p.Polygon(2, V(50, 78), V(69, 89), V(69, 94), V(50, 89), V(31, 94), V(31, 89));
    }

    static void PaintBus(Painter p)
    {
        p.RoundedRect(50, 48, 88, 50, 9);
        p.erase = true;
        for (int i = 0; i < 4; i++) p.RoundedRect(19 + i * 18, 40, 13, 15, 3);
        p.RoundedRect(88, 44, 8, 24, 2);
        p.Circle(27, 74, 14).Circle(72, 74, 14);
        p.erase = false;
        p.Circle(27, 74, 10).Circle(72, 74, 10);
    }

    static void PaintStopwatch(Painter p)
    {
        p.Ring(50, 57, 32, 10);
        p.RoundedRect(50, 15, 18, 9, 3);
        p.Line(50, 19, 50, 26, 8);
        p.Line(50, 57, 50, 38, 8).Line(50, 57, 62, 64, 8);
    }
}
