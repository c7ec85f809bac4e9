namespace Kerbside.Scenes.GamePlay;

/// <summary>Way-finding: the beacon over the current target, the distance to it and the small map.</summary>
public static partial class GamePlayScene
{
    /// <summary>The map painting: 1.25 m a pixel from the city's west edge to past the airfield's east end.</summary>
    const int MapPixels = 1024;
    const float MapMetresPerPixel = 1.25f;
    static readonly Vector2 MapOrigin = new(-310f, 640f);

    static void Guide(LevelBuild b)
    {
        var guide = b.hud.guide;
        var distance = Ui.Panel(guide, "Distance", Anchor.TopRight, new Vector2(-200, -392), new Vector2(340, 70), Palette.Ink.WithAlpha(0.75f), 35);
        Ui.Picture(distance.transform, "Pin", Icons.Ring, Anchor.Left, new Vector2(18, 0), new Vector2(46, 46), Palette.Sun);
        var distanceText = Ui.Label(distance.transform, "Metres", "", 44, Anchor.Right, new Vector2(-24, 0), new Vector2(240, 64), Color.white, TextAnchor.MiddleRight, bold: true);
        Beacon(distanceText);
        MiniMap(b, guide);
    }

    static void Beacon(Text distanceText)
    {
        var beacon = new GameObject("RouteBeacon");
        var glow = new Material(new Color(1f, 0.84f, 0.32f, 0.36f), "Beacon") { emission = Color.Hex(0xC49A20) };
        var column = new GameObject("Column", beacon.transform);
        var cb = new MeshBuilder();
        cb.Cylinder(new Vector3(0, 20f, 0), 1.1f, 40f, 16);
        column.AddComponent<MeshFilter>().mesh = cb.ToMesh("BeaconColumn");
        column.AddComponent<MeshRenderer>(r => { r.material = glow; r.castShadows = false; r.receiveShadows = false; });

        var marker = new GameObject("Marker", beacon.transform);
        var mb = new MeshBuilder();
        var gold = Color.Hex(0xFFC53D);
        // A downward chevron of two wedges, seen from any side.
        mb.Cone(new Vector3(0, 0, 0), 1.6f, -2.2f, 4, gold);
        mb.Box(new Vector3(0, 1.4f, 0), new Vector3(0.9f, 1.8f, 0.9f), gold);
        marker.AddComponent<MeshFilter>().mesh = mb.ToMesh("BeaconMarker");
        marker.AddComponent<MeshRenderer>(r => { r.material = new Material(Color.white, "BeaconMarker") { emission = Color.Hex(0x6B4A00) }; r.castShadows = false; });
        beacon.AddComponent<RouteBeacon>(r => { r.marker = marker.transform; r.distanceText = distanceText; });
    }

    static void MiniMap(LevelBuild b, RectTransform guide)
    {
        const float size = 340f;
        var window = Ui.Panel(guide, "MiniMap", Anchor.TopRight, new Vector2(-200, -30), new Vector2(size + 16, size + 16), Palette.Ink.WithAlpha(0.8f), 28);
        var streets = PaintStreets();
        var map = Ui.Picture(window.transform, "Streets", new Sprite(streets), Anchor.Center, Vector2.Zero, new Vector2(size, size));
        map.raycastTarget = true;
        var routeTex = new Texture2D(MapPixels, MapPixels) { name = "MiniMapRoute" };
        routeTex.Fill(new Color(0, 0, 0, 0));
        routeTex.Apply();
        var route = Ui.Picture(window.transform, "Route", new Sprite(routeTex), Anchor.Center, Vector2.Zero, new Vector2(size, size));
        var target = Ui.Picture(window.transform, "Target", Icons.Ring, Anchor.Center, Vector2.Zero, new Vector2(40, 40), Palette.Sun);
        var player = Ui.Picture(window.transform, "Player", Icons.ArrowUp, Anchor.Center, Vector2.Zero, new Vector2(38, 38), Color.white);
        foreach (var img in new[] { target, player }) ((RectTransform)img.transform).pivot = new Vector2(0.5f, 0.5f);

        var tab = Ui.Button(guide, "MapTab", Anchor.TopRight, new Vector2(-200, -30), new Vector2(150, 70), "MAP", color: Palette.Ink.WithAlpha(0.8f));
        // On the always-active holder, so the map still runs its tab while folded away.
        var mini = guide.gameObject.AddComponent<MiniMap>(m =>
        {
            m.map = map; m.route = route;
            m.playerMarker = (RectTransform)player.transform; m.targetMarker = (RectTransform)target.transform;
            m.window = window.gameObject; m.tab = tab.gameObject;
            m.worldOrigin = MapOrigin; m.metresPerPixel = MapMetresPerPixel;
            // An aircraft covers ground fast: it sees nearly a kilometre around it.
            m.viewMetres = b.kind == LevelKind.Bus ? 320f : 900f;
            // Parking at a bay on the right-hand kerb, the map would cover the shelter and the passengers.
            if (b.kind == LevelKind.Bus) { m.nearDistance = 45f; m.fade = window.gameObject.AddComponent<CanvasGroup>(); }
            if (b.kind == LevelKind.Bus)
                m.planRoute = (p, yaw, t) => CityRoutes.Plan(new Pose(p.X, p.Z, yaw), new Pose(t.position.X, t.position.Z, t.eulerAngles.Y));
        });
        b.hud.clearance.groups.Add(new BannerClearance.Group(guide, new[] { (RectTransform)window.transform, (RectTransform)tab.transform }));
        var fold = window.gameObject.AddComponent<Button>();
        fold.targetGraphic = map;
        fold.onClick.AddListener(mini.Toggle);
        tab.onClick.AddListener(mini.Toggle);
    }

    static Task<Texture2D>? _streets;

    /// <summary>
    /// Starts the street painting on a worker as the build begins, so its tenth of a second of brushwork
    /// overlaps the city's build instead of adding to it. It is made once a run, from the lane graph every
    /// level of the one city shares, and copied for every level.
    /// </summary>
    static void StartStreetPainting() => _streets ??= Task.Run(static () => Paint(TrafficSetup.BuildGraph()));

    /// <summary>A fresh copy of the street painting, waiting for it if the worker is not done yet.</summary>
    static Texture2D PaintStreets()
    {
        StartStreetPainting();
        return _streets!.GetAwaiter().GetResult().Copy();
    }

    /// <summary>Grass, the airfield, the lake and every lane of the city's road graph, north up.</summary>
    static Texture2D Paint(TrafficGraph roads)
    {
        var tex = new Texture2D(MapPixels, MapPixels) { name = "MiniMapStreets" };
        tex.Fill(Color.Hex(0x5E8C4E));
        var paint = new Painter(tex);
        Vector2 Px(float x, float z) => new((x - MapOrigin.X) / MapMetresPerPixel, (MapOrigin.Y - z) / MapMetresPerPixel);
        float M(float metres) => metres / MapMetresPerPixel;

        // The blocks between the streets read as town, not fields.
        var cityMin = Px(CityLayout.CityMin, CityLayout.CityMax);
        var cityMax = Px(CityLayout.CityMax, CityLayout.CityMin);
        paint.color = Color.Hex(0xB9AE98);
        paint.RoundedRect((cityMin.X + cityMax.X) * 0.5f, (cityMin.Y + cityMax.Y) * 0.5f, cityMax.X - cityMin.X, cityMax.Y - cityMin.Y, 6f);
        var af0 = Px(CityLayout.AirfieldMin.X, CityLayout.AirfieldMax.Y);
        var af1 = Px(CityLayout.AirfieldMax.X, CityLayout.AirfieldMin.Y);
        paint.color = Color.Hex(0x7FA86A);
        paint.RoundedRect((af0.X + af1.X) * 0.5f, (af0.Y + af1.Y) * 0.5f, af1.X - af0.X, af1.Y - af0.Y, 10f);
        var lake = Px(CityLayout.LakeCenter.X, CityLayout.LakeCenter.Z);
        paint.color = Color.Hex(0x3A8FB7);
        paint.Circle(lake.X, lake.Y, M(CityLayout.LakeRadius));

        paint.color = Color.Hex(0x3D4049);
        foreach (var (c, s) in new[] { (CityLayout.MainRunwayCenter, CityLayout.MainRunwaySize), (CityLayout.CrossRunwayCenter, CityLayout.CrossRunwaySize) })
        {
            var pc = Px(c.X, c.Z);
            paint.RoundedRect(pc.X, pc.Y, M(s.X), M(s.Y), 2f);
        }
        foreach (var lane in roads.lanes)
        {
            var pts = lane.points;
            for (int i = 1; i < pts.Count; i++)
            {
                var a = Px(pts[i - 1].X, pts[i - 1].Z);
                var c = Px(pts[i].X, pts[i].Z);
                paint.Line(a.X, a.Y, c.X, c.Y, M(CityLayout.LaneWidth + 1.5f));
            }
        }
        tex.Apply();
        return tex;
    }
}
