using Kerbside.Tests.Engine;
using RL = Raylib_cs;

namespace Kerbside.Tests.Render;

/// <summary>The interface drawn in a real window: what is on screen shows, however much the frame holds.</summary>
public class UiWindowTests : EngineTest
{
    const int W = 480, H = 270;

    /// <summary>Panels (centre, anchor, offset from it, size, colour) and a window pixel each must colour.</summary>
    static readonly (string name, Vector2 anchor, Vector2 offset, Vector2 size, Color colour, int probeX, int probeY)[] Panels =
    {
        ("inside", new(0.5f, 0.5f), Vector2.Zero, new(120, 80), new Color(1f, 0f, 0f), W / 2, H / 2),
        // Mostly past the left edge: only its last 30 pixels are in the window, and they must be drawn.
        ("over the left edge", new(0f, 0.5f), new(-70, 0), new(200, 60), new Color(0f, 1f, 0f), 8, H / 2),
        ("over the right edge", new(1f, 0.5f), new(80, 0), new(200, 60), new Color(0f, 0f, 1f), W - 8, H / 2),
        ("rounded", new(0.5f, 0.5f), new(-150, 0), new(100, 100), new Color(1f, 1f, 0f), W / 2 - 150, H / 2 - 40),
    };

    [WindowFact]
    public void Panels_on_and_over_the_window_edges_draw_after_more_shapes_than_one_upload_holds()
    {
        WindowTest.Require();
        var canvas = new GameObject("Canvas", null, new RectTransform()).AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(W, H); // one canvas unit to a window pixel
        // Thousands of small squares first (a quad each): more than one batch of sixteen-bit indices
        // reaches, so the panels after them land in a later upload.
        for (int i = 0; i < 17000; i++)
        {
            var dot = Rect(canvas.transform, "dot", new Vector2(0.5f, 0.5f), new Vector2(i % 60 * 2 - 60, i / 60 % 20 * 2 - 100), new Vector2(1.5f, 1.5f));
            dot.gameObject.AddComponent<Image>().color = new Color(0.5f, 0.5f, 0.5f);
        }
        foreach (var p in Panels)
        {
            var img = Rect(canvas.transform, p.name, p.anchor, p.offset, p.size).gameObject.AddComponent<Image>();
            img.color = p.colour;
            if (p.name.StartsWith("rounded", StringComparison.Ordinal)) img.cornerRadius = 40f;
        }
        // Parked wholly off the window, as result panels wait to slide in: drawn or not, it shows nowhere.
        Rect(canvas.transform, "parked", new Vector2(0f, 0.5f), new Vector2(-600, 0), new Vector2(300, 200)).gameObject.AddComponent<Image>().color = new Color(1f, 0f, 1f);
        Shot("ui", image =>
        {
            Assert.Equal(W, image.Width);
            foreach (var p in Panels)
            {
                var c = RL.Raylib.GetImageColor(image, p.probeX, p.probeY);
                var want = SceneRenderer.ToRl(p.colour);
                Assert.True(Math.Abs(c.R - want.R) < 40 && Math.Abs(c.G - want.G) < 40 && Math.Abs(c.B - want.B) < 40,
                    $"{p.name}: expected {want} at ({p.probeX}, {p.probeY}), found {c}");
            }
            // The rounded panel's corner is cut: just inside its square corner the background shows.
            var corner = RL.Raylib.GetImageColor(image, W / 2 - 150 + 47, H / 2 - 47);
            Assert.True(corner.R < 40 && corner.G < 40, $"the rounded corner is filled: {corner}");
            for (int y = 0; y < H; y += 6)
            for (int x = 0; x < W; x += 6)
            {
                var c = RL.Raylib.GetImageColor(image, x, y);
                Assert.False(c.R > 200 && c.B > 200 && c.G < 60, $"the parked panel shows at ({x}, {y})");
            }
        });
    }

    /// <summary>Window pixels round a white rounded panel and a turned square on black, and the grey each must show (±40).</summary>
    static readonly (string where, int x, int y, int grey)[] EdgeProbes =
    {
        ("the panel's middle", W / 2, H / 2, 255),
        ("just inside its left edge", W / 2 - 97, H / 2, 255),
        ("just outside its left edge", W / 2 - 103, H / 2, 0),
        // The edge runs through this pixel's centre: half covered, a soft rim rather than a stair.
        ("on its left edge", W / 2 - 100, H / 2, 128),
        // The corner follows its curve (radius 30): on the diagonal, 3 pixels in and 3 pixels out of the arc.
        ("inside the rounded corner", W / 2 - 100 + 30 - 19, H / 2 - 50 + 30 - 19, 255),
        ("outside the rounded corner", W / 2 - 100 + 30 - 24, H / 2 - 50 + 30 - 24, 0),
        // A square of 60 turned by 45 degrees: a diamond, reaching past the unturned square's top and short of its corners.
        ("the turned square's top point", W / 2 + 150, H / 2 - 38, 255),
        ("where the unturned square's corner would be", W / 2 + 150 + 27, H / 2 - 27, 0),
    };

    [WindowFact]
    public void Shapes_have_soft_edges_true_corners_and_turn_with_their_object()
    {
        WindowTest.Require();
        var canvas = new GameObject("Canvas", null, new RectTransform()).AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(W, H);
        // Half a pixel off the grid, so the left edge runs through the middle of a column of pixels.
        var panel = Rect(canvas.transform, "panel", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0f), new Vector2(200, 100)).gameObject.AddComponent<Image>();
        panel.color = Color.white;
        panel.cornerRadius = 30f;
        var square = Rect(canvas.transform, "turned", new Vector2(0.5f, 0.5f), new Vector2(150, 0), new Vector2(60, 60));
        square.localRotation = Rotation.Euler(0f, 0f, 45f);
        square.gameObject.AddComponent<Image>().color = Color.white;
        Shot("edges", image =>
        {
            var wrong = new List<string>();
            foreach (var (where, x, y, grey) in EdgeProbes)
            {
                var c = RL.Raylib.GetImageColor(image, x, y);
                if (Math.Abs(c.R - grey) > 40 || Math.Abs(c.G - grey) > 40 || Math.Abs(c.B - grey) > 40)
                    wrong.Add($"{where}: expected a grey of {grey} at ({x}, {y}), found {c.R},{c.G},{c.B}");
            }
            Assert.True(wrong.Count == 0, string.Join("; ", wrong));
        });
    }

    /// <summary>Repaints its picture in part after the first frame, as the map's route is.</summary>
    sealed class RepaintAfterFirstFrame : Behaviour
    {
        public Texture2D? picture;
        public Color paint = new(0f, 0f, 1f);
        int _frames;

        protected override void LateUpdate()
        {
            if (++_frames != 2 || picture == null) return;
            picture.FillRect(new RectInt(0, 0, 32, 64), paint);
        }
    }

    // A picture shows what it holds when drawn however its levels went to the GPU: sent whole with the mip
    // levels made on the CPU, painted over in part before its first draw, or repainted in part between
    // frames. Drawn at half size, so what shows is the smaller mip levels, which must match the paint too.
    [WindowTheory]
    [InlineData("sent whole", false, false)]
    [InlineData("painted over in part before its first draw", true, false)]
    [InlineData("repainted in part after the first frame", false, true)]
    public void A_picture_shows_its_latest_paint_on_every_level(string how, bool paintedAfter, bool repaintLater)
    {
        WindowTest.Require();
        var canvas = new GameObject("Canvas", null, new RectTransform()).AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(W, H);
        var picture = new Texture2D(64, 64) { name = how, repaintedInParts = repaintLater };
        picture.Fill(new Color(1f, 0f, 0f));
        if (paintedAfter) picture.FillRect(new RectInt(0, 0, 32, 64), new Color(0f, 0f, 1f));
        var img = Rect(canvas.transform, "picture", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32)).gameObject.AddComponent<Image>();
        img.sprite = new Sprite(picture);
        if (repaintLater) canvas.gameObject.AddComponent<RepaintAfterFirstFrame>().picture = picture;
        bool leftBlue = paintedAfter || repaintLater;
        Shot("picture", image =>
        {
            var left = RL.Raylib.GetImageColor(image, W / 2 - 10, H / 2);
            var right = RL.Raylib.GetImageColor(image, W / 2 + 10, H / 2);
            Assert.True(right.R > 200 && right.B < 40, $"{how}: the right half should be red, found {right}");
            Assert.True(leftBlue ? left.B > 200 && left.R < 40 : left.R > 200 && left.B < 40,
                $"{how}: the left half should be {(leftBlue ? "blue" : "red")}, found {left}");
        });
    }

    // A layer kept on the GPU as its alpha alone (the map's route) shows in its image's tint where it is painted
    // and lets what is under it through where it is clear, however its levels went up: the same three ways. Its
    // parts are an odd number of texels wide on the smaller levels, one byte each.
    [WindowTheory]
    [InlineData("sent whole", false, false)]
    [InlineData("cleared in part before its first draw", true, false)]
    [InlineData("cleared in part after the first frame", false, true)]
    public void A_layer_kept_as_alpha_shows_its_tint_where_painted(string how, bool clearedAfter, bool clearLater)
    {
        WindowTest.Require();
        var canvas = new GameObject("Canvas", null, new RectTransform()).AddComponent<Canvas>();
        canvas.referenceResolution = new Vector2(W, H);
        var clear = new Color(1f, 1f, 1f, 0f);
        var layer = new Texture2D(64, 64) { name = how, repaintedInParts = true, alphaOnly = true };
        layer.Fill(Color.white);
        if (clearedAfter) layer.FillRect(new RectInt(0, 0, 32, 64), clear);
        // Blue under the layer: a clear texel must let it through, not cover it.
        Rect(canvas.transform, "under", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40)).gameObject.AddComponent<Image>().color = new Color(0f, 0f, 1f);
        var img = Rect(canvas.transform, "layer", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(32, 32)).gameObject.AddComponent<Image>();
        img.sprite = new Sprite(layer);
        img.color = new Color(0.9f, 0.6f, 0.1f);
        if (clearLater) canvas.gameObject.AddComponent<RepaintAfterFirstFrame>(r => { r.picture = layer; r.paint = clear; });
        bool leftClear = clearedAfter || clearLater;
        Shot("layer", image =>
        {
            var left = RL.Raylib.GetImageColor(image, W / 2 - 10, H / 2);
            var right = RL.Raylib.GetImageColor(image, W / 2 + 10, H / 2);
            Assert.True(Math.Abs(right.R - 230) < 8 && Math.Abs(right.G - 153) < 8 && Math.Abs(right.B - 26) < 8, $"{how}: the right half should show the tint, found {right}");
            Assert.True(leftClear ? left.R < 20 && left.G < 20 && left.B > 235 : Math.Abs(left.R - 230) < 8 && Math.Abs(left.B - 26) < 8,
                $"{how}: the left half should be {(leftClear ? "the blue under it" : "the tint")}, found {left}");
        });
    }

    /// <summary>
    /// Layouts of see-through quads, each a plain shape (S) or a picture (A, B: two textures), at an x and a
    /// size in window pixels along the window's middle row, drawn in this order; and the most draws they may
    /// take once runs of one texture are brought together.
    /// </summary>
    public static TheoryData<string, (char kind, int x, int size)[], int> Layouts => new()
    {
        // A row of buttons, each with an icon on it, the icons taking turns between two pictures: a draw for
        // the shapes and one for each picture, though every icon lies on its button and in the row's span.
        { "buttons apart, icons on them", new[] { ('S', 40, 60), ('A', 40, 30), ('S', 120, 60), ('B', 120, 30), ('S', 200, 60), ('A', 200, 30),
            ('S', 280, 60), ('B', 280, 30), ('S', 360, 60), ('A', 360, 30) }, 3 },
        // Each quad over the one before: the order is the picture, nothing may move.
        { "each over the one before", new[] { ('S', 100, 60), ('A', 130, 60), ('S', 160, 60), ('B', 190, 60), ('A', 220, 60), ('S', 250, 60) }, 6 },
        // The second A lies over the first but not over B, so it joins the first; the shape after lies over
        // both A and must stay last.
        { "a picture joins its kind past one it does not touch", new[] { ('A', 100, 60), ('B', 300, 60), ('A', 140, 60), ('S', 120, 60) }, 3 },
    };

    [WindowTheory]
    [MemberData(nameof(Layouts))]
    public void Quads_drawn_in_fewer_draws_give_the_same_picture(string layout, (char kind, int x, int size)[] quads, int mostDraws)
    {
        WindowTest.Require();
        var pictures = new Dictionary<char, Texture2D>
        {
            ['A'] = new Texture2D(8, 8) { name = "A" },
            ['B'] = new Texture2D(8, 8) { name = "B" },
        };
        pictures['A'].Fill(new Color(1f, 0.2f, 0.1f, 0.6f));
        pictures['B'].Fill(new Color(0.1f, 0.4f, 1f, 0.6f));
        Color32[] Draw(bool merge, out int draws)
        {
            GameLoop.Reset();
            var canvas = new GameObject("Canvas", null, new RectTransform()).AddComponent<Canvas>();
            canvas.referenceResolution = new Vector2(W, H);
            for (int i = 0; i < quads.Length; i++)
            {
                var (kind, x, size) = quads[i];
                var img = Rect(canvas.transform, $"{kind}{i}", new Vector2(0f, 0.5f), new Vector2(x, (i % 3 - 1) * 6), new Vector2(size, size))
                    .gameObject.AddComponent<Image>();
                if (kind == 'S') { img.color = new Color(0.2f, 1f, 0.3f, 0.5f); img.cornerRadius = 8f; }
                else img.sprite = new Sprite(pictures[kind]);
            }
            var pixels = new Color32[W * H];
            UiBatch.mergeRuns = merge;
            try
            {
                Shot(layout, image =>
                {
                    for (int y = 0; y < H; y++)
                        for (int x = 0; x < W; x++)
                        {
                            var c = RL.Raylib.GetImageColor(image, x, y);
                            pixels[y * W + x] = new Color32(c.R, c.G, c.B, c.A);
                        }
                });
            }
            finally { UiBatch.mergeRuns = true; }
            draws = UiBatch.drawsLastFrame;
            return pixels;
        }

        var apart = Draw(merge: false, out int drawsApart);
        var together = Draw(merge: true, out int drawsTogether);
        Assert.Equal(quads.Length, drawsApart);
        Assert.InRange(drawsTogether, 1, mostDraws);
        int differ = 0, first = -1;
        for (int i = 0; i < apart.Length; i++)
            if (apart[i] != together[i]) { differ++; if (first < 0) first = i; }
        Assert.True(differ == 0, $"{layout}: {differ} pixels changed when drawn in {drawsTogether} draws, the first at ({first % W}, {first / W}): {(first >= 0 ? $"{apart[first]} became {together[first]}" : "")}");
    }

    /// <summary>Draws what the test built in a W×H window over black, two frames, and hands the last picture to <paramref name="look"/>.</summary>
    static void Shot(string name, Action<RL.Image> look)
    {
        var cam = new GameObject("camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.clearFlags = CameraClearFlags.SolidColor;
        cam.backgroundColor = Color.black;
        string path = Path.Combine(Path.GetTempPath(), $"kerbside-{name}-{Environment.ProcessId}.png");
        File.Delete(path);
        Application.ResetQuit();
        try
        {
            Assert.Equal(0, WindowHost.Run(new HostOptions { Width = W, Height = H, ScreenshotPath = path, Frames = 2, Vsync = false }));
            var image = RL.Raylib.LoadImage(path);
            try { look(image); }
            finally { RL.Raylib.UnloadImage(image); }
        }
        finally
        {
            Application.ResetQuit();
            File.Delete(path);
        }
    }

    static RectTransform Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)new GameObject(name, parent, new RectTransform()).transform;
        rt.anchorMin = rt.anchorMax = anchor;
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        return rt;
    }
}
