namespace Kerbside.World;

public sealed partial class CityWorld
{
    const float FieldPaintY = 0.016f;

    // Airfield pieces east of the main runway's taxiway, west to east: forecourt, terminal, apron, taxiway.
    internal static readonly Vector2 ForecourtMin = new(AirfieldRoadEnd - 6f, -34f), ForecourtMax = new(424f, 34f);
    internal static readonly Vector2 ApronMin = new(455f, -150f), ApronMax = new(541f, 70f);
    internal const float TaxiwayX = 550f, TaxiwayHalfWidth = 9f, TaxiwayEnd = 292f;

    /// <summary>Runways, taxiway and apron with their markings and the slabs the wheels roll on.</summary>
    void BuildRunways()
    {
        var m = NewBatch("Runways");
        m.castShadows = false;
        var main = CityLayout.MainRunwayCenter; var mainSize = CityLayout.MainRunwaySize;
        var cross = CityLayout.CrossRunwayCenter; var crossSize = CityLayout.CrossRunwaySize;
        Runway(m.b, main, 0f, mainSize.Y, mainSize.X, "36", "18", cross.Z - main.Z, crossSize.Y);
        Runway(m.b, cross, 90f, crossSize.X, crossSize.Y, "09", "27", main.X - cross.X, mainSize.X);
        Surface("Main Runway", main.X - mainSize.X / 2, main.Z - mainSize.Y / 2, main.X + mainSize.X / 2, main.Z + mainSize.Y / 2);
        Surface("Cross Runway", cross.X - crossSize.X / 2, cross.Z - crossSize.Y / 2, cross.X + crossSize.X / 2, cross.Z + crossSize.Y / 2);

        // Taxiway beside the main runway with stubs onto it at both ends, then the apron.
        var taxi = Color.Hex(0x5E6167);
        var yellow = WorldPalette.PaintYellow;
        float tx0 = TaxiwayX - TaxiwayHalfWidth, tx1 = TaxiwayX + TaxiwayHalfWidth, rx = main.X - mainSize.X / 2;
        WorldKit.Flat(m.b, tx0, -TaxiwayEnd, tx1, TaxiwayEnd, 0.004f, taxi);
        WorldKit.Flat(m.b, TaxiwayX - 0.15f, -TaxiwayEnd + 9f, TaxiwayX + 0.15f, TaxiwayEnd - 9f, FieldPaintY, yellow);
        Surface("Taxiway", tx0, -TaxiwayEnd, tx1, TaxiwayEnd);
        foreach (float sz in new[] { -1f, 1f })
        {
            float zc = sz * (TaxiwayEnd - 9f);
            WorldKit.Flat(m.b, tx1, zc - 9f, rx + 0.5f, zc + 9f, 0.003f, taxi);
            WorldKit.Flat(m.b, TaxiwayX, zc - 0.15f, rx, zc + 0.15f, FieldPaintY, yellow);
            Surface("Taxiway Stub", tx1, zc - 9f, rx, zc + 9f);
        }
        WorldKit.Flat(m.b, ApronMin.X, ApronMin.Y, ApronMax.X, ApronMax.Y, 0.002f, WorldPalette.Concrete);
        Surface("Apron", ApronMin.X, ApronMin.Y, ApronMax.X, ApronMax.Y);
        for (float z = -40f; z <= 60f; z += 25f)
        {
            WorldKit.Flat(m.b, 485f, z - 0.12f, 540f, z + 0.12f, FieldPaintY, yellow);
            WorldKit.Flat(m.b, 485f, z - 12.5f, 485.25f, z + 12.5f, FieldPaintY, yellow);
        }
        WorldKit.Flat(m.b, ForecourtMin.X, ForecourtMin.Y, ForecourtMax.X, ForecourtMax.Y, 0.004f, WorldPalette.Asphalt);
        Surface("Forecourt", ForecourtMin.X, ForecourtMin.Y, ForecourtMax.X, ForecourtMax.Y);
        m.Flush(root.transform);

        if (quality > 0) RunwayLights();
    }

    /// <summary>A flat slab (top at y = 0) for wheels on the airfield's paved parts; the grass around is lower and "Terr".</summary>
    void Surface(string name, float x0, float z0, float x1, float z1) =>
        Slab(name, new Vector2(x0, z0), new Vector2(x1, z1), 0f);

    /// <summary>
    /// One runway's asphalt and paint: edge lines, threshold bars, numbers, touchdown marks and centre
    /// dashes (left out for <paramref name="gap"/> metres where another runway crosses at <paramref name="crossAt"/>).
    /// </summary>
    void Runway(MeshBuilder b, Vector3 centre, float yaw, float length, float width, string numStart, string numEnd, float crossAt, float gap)
    {
        var white = WorldPalette.Paint;
        float half = length * 0.5f, hw = width * 0.5f;
        void Rect(float v0, float v1, float u0, float u1) =>
            b.Plane(WorldKit.Local(centre, yaw, (v0 + v1) * 0.5f, FieldPaintY, (u0 + u1) * 0.5f), new Vector2(v1 - v0, u1 - u0), white, yaw);
        b.Plane(centre + new Vector3(0, 0.006f, 0), new Vector2(width, length), WorldPalette.Runway, yaw);

        // Edge lines, broken where the other runway crosses.
        foreach (var (u0, u1) in new[] { (-half + 2f, crossAt - gap * 0.5f), (crossAt + gap * 0.5f, half - 2f) })
        {
            Rect(-hw + 1f, -hw + 1.9f, u0, u1);
            Rect(hw - 1.9f, hw - 1f, u0, u1);
        }
        foreach (float end in new[] { -1f, 1f })
        {
            float u = end * (half - 6f);
            for (int k = 0; k < 6; k++)
            {
                float v = 3f + k * (hw - 5f) / 6f;
                Rect(v, v + 1.6f, MathF.Min(u, u - end * 28f), MathF.Max(u, u - end * 28f));
                Rect(-v - 1.6f, -v, MathF.Min(u, u - end * 28f), MathF.Max(u, u - end * 28f));
            }
            // Touchdown blocks just past the number.
            float t = end * (half - 72f);
            Rect(4f, 9f, t - 14f, t + 14f);
            Rect(-9f, -4f, t - 14f, t + 14f);
        }
        WorldKit.PaintText(b, numStart, WorldKit.Local(centre, yaw, 0, FieldPaintY, -half + 50f), yaw, 10f, white);
        WorldKit.PaintText(b, numEnd, WorldKit.Local(centre, yaw, 0, FieldPaintY, half - 50f), yaw + 180f, 10f, white);
        for (float u = -half + 70f; u + 30f < half - 70f; u += 55f)
        {
            if (u + 30f > crossAt - gap * 0.5f - 4f && u < crossAt + gap * 0.5f + 4f) continue;
            Rect(-0.45f, 0.45f, u, u + 30f);
        }
    }

    /// <summary>Small glowing edge lights along both runways (they shine at night with the lamps).</summary>
    void RunwayLights()
    {
        var lights = NewBatch("Runway Lights", lampMaterial, shadows: false);
        var main = CityLayout.MainRunwayCenter; var ms = CityLayout.MainRunwaySize;
        var cross = CityLayout.CrossRunwayCenter; var cs = CityLayout.CrossRunwaySize;
        float step = quality == 2 ? 30f : 60f;
        for (float z = main.Z - ms.Y / 2; z <= main.Z + ms.Y / 2; z += step)
            foreach (float s in new[] { -1f, 1f })
                if (MathF.Abs(z - cross.Z) > cs.Y / 2 + 2f)
                    lights.b.Box(new Vector3(main.X + s * (ms.X / 2 + 1.2f), 0.2f, z), new Vector3(0.35f, 0.4f, 0.35f));
        for (float x = cross.X - cs.X / 2; x <= cross.X + cs.X / 2; x += step)
            foreach (float s in new[] { -1f, 1f })
                if (MathF.Abs(x - main.X) > ms.X / 2 + 2f && MathF.Abs(x - TaxiwayX) > TaxiwayHalfWidth + 2f)
                    lights.b.Box(new Vector3(x, 0.2f, cross.Z + s * (cs.Y / 2 + 1.2f)), new Vector3(0.35f, 0.4f, 0.35f));
        lights.Flush(root.transform);
    }

    /// <summary>Terminal with its control tower, a hangar on the apron and a windsock between the runways.</summary>
    void BuildAirfieldBuildings()
    {
        var m = NewBatch("Airfield Buildings");
        var lit = NewBatch("Airfield Lit Windows", litWindowMaterial, shadows: false);
        var street = new[] { true, true, true, true };
        // Terminal: low and long, glass to the road and to the apron.
        float tx0 = ForecourtMax.X + 0.5f, tx1 = ApronMin.X - 3f;
        Building(m.b, lit.b, tx0, -30f, tx1, 30f, 9f, Color.Hex(0xE9E4DA), Roof.Flat, true, street, true, 0f);
        WorldKit.Flat(m.b, tx1, -30f, ApronMin.X, 30f, 0.003f, WorldPalette.Concrete);
        // Control tower north of it.
        var tw = new Vector3(tx0 + 12f, 0, 44f);
        m.b.Cylinder(tw + new Vector3(0, 12f, 0), 2.6f, 24f, quality == 0 ? 8 : 12, Color.Hex(0xE9E4DA));
        m.b.Cylinder(tw + new Vector3(0, 25.5f, 0), 4.8f, 3.2f, 8, WorldPalette.GlassLit, null, Color.Hex(0x7B8794));
        lit.b.Cylinder(tw + new Vector3(0, 25.5f, 0), 4.75f, 2.2f, 8, WorldPalette.GlassLit);
        m.b.Cylinder(tw + new Vector3(0, 27.4f, 0), 5.4f, 0.6f, 8, WorldPalette.Metal);
        m.b.Cylinder(tw + new Vector3(0, 29.5f, 0), 0.1f, 4f, 4, WorldPalette.MetalLight);
        Obstacle("Control Tower", tw + new Vector3(0, 14f, 0), new Vector3(9.6f, 28f, 9.6f));
        WorldKit.Flat(m.b, ForecourtMax.X, 31f, tx1, 58f, 0.003f, WorldPalette.Concrete);
        Slab("Tower Yard", new Vector2(ForecourtMax.X, 30f), new Vector2(tx1, 58f), 0f);

        // Hangar: an arched shed with its doors to the taxiway.
        float hx0 = 468f, hx1 = 512f, hz0 = -142f, hz1 = -104f, hh = 15f;
        var arch = new List<Vector2>();
        float hd = (hz1 - hz0) * 0.5f;
        for (int k = 0; k <= 6; k++)
        {
            float a = MathF.PI * k / 6f;
            arch.Add(new Vector2(-MathF.Cos(a) * hd, k == 0 || k == 6 ? 0f : 4f + MathF.Sin(a) * (hh - 4f)));
        }
        var hc = new Vector3((hx0 + hx1) * 0.5f, 0, (hz0 + hz1) * 0.5f);
        m.b.Prism(hc, arch, hx1 - hx0, Color.Hex(0x8E9AA6));
        WallQuad(m.b, new Vector3(hx1 + 0.05f, 5.5f, hc.Z), Vector3.UnitX, hz1 - hz0 - 6f, 11f, Color.Hex(0x4F5A66));
        for (float z = hz0 + 6f; z < hz1 - 3f; z += 4f)
            WallQuad(m.b, new Vector3(hx1 + 0.07f, 5.5f, z), Vector3.UnitX, 0.15f, 11f, Color.Hex(0x3C454F));
        Obstacle("Hangar", hc + new Vector3(0, hh * 0.5f, 0), new Vector3(hx1 - hx0, hh, hz1 - hz0));

        // Windsock on a pole east of the main runway: orange and white bands, tip drooping downwind.
        var pole = new Vector3(CityLayout.MainRunwayCenter.X + 52f, 0, 46f);
        m.b.Cylinder(pole + new Vector3(0, 3.5f, 0), 0.09f, 7f, 6, WorldPalette.MetalLight);
        var sockTurn = Rotation.Euler(0, 60f, 0) * Rotation.Euler(98f, 0, 0);
        for (int k = 0; k < 5; k++)
        {
            float r0 = 0.55f - k * 0.07f;
            var at = pole + new Vector3(0, 6.8f, 0) + Vector3.Transform(new Vector3(0, k * 0.8f + 0.4f, 0), sockTurn);
            m.b.Cylinder(at, r0, 0.8f, 8, k % 2 == 0 ? Color.Hex(0xF06B22) : Color.white, sockTurn);
        }
        Obstacle("Windsock", pole + new Vector3(0, 3.5f, 0), new Vector3(0.3f, 7f, 0.3f));

        // Lamps round the forecourt.
        var lamps = new LampSet(this, "Forecourt");
        foreach (float z in new[] { -28f, 28f })
            lamps.Add(new Vector3(ForecourtMin.X + 8f, 0f, z), z < 0 ? 0f : 180f);
        lamps.Flush(root.transform);
        m.Flush(root.transform);
        lit.Flush(root.transform);
    }

    /// <summary>The lake: a sandy shore sloping under a flat water surface whose collider top is at y = 0.1.</summary>
    void BuildLake()
    {
        var c = CityLayout.LakeCenter; float r = CityLayout.LakeRadius;
        const int n = 40;
        var m = NewBatch("Lake Shore");
        m.castShadows = false;
        var wave = new float[n];
        for (int i = 0; i < n; i++)
        {
            float a = MathF.Tau * i / n;
            wave[i] = 1f + 0.07f * MathF.Sin(a * 3f) + 0.035f * MathF.Sin(a * 5f + 1f);
        }
        Vector3 P(int i, float radius, float y)
        {
            float a = MathF.Tau * (i % n) / n;
            return c + new Vector3(MathF.Sin(a) * radius * wave[i % n], y, MathF.Cos(a) * radius * wave[i % n]);
        }
        for (int i = 0; i < n; i++)
        {
            // A beach: grass-coloured bank, then sand running in under the water's edge, below its surface.
            m.b.Quad(P(i, r + 16f, -0.05f), P(i + 1, r + 16f, -0.05f), P(i + 1, r + 9f, -0.02f), P(i, r + 9f, -0.02f), WorldPalette.FieldGrass * 0.94f);
            m.b.Quad(P(i, r + 9f, -0.02f), P(i + 1, r + 9f, -0.02f), P(i + 1, r - 3f, 0.07f), P(i, r - 3f, 0.07f), WorldPalette.Sand);
        }
        m.Flush(root.transform);

        var wb = new MeshBuilder();
        float[] bands = { 1f, 0.78f, 0.5f };
        for (int k = 0; k < bands.Length; k++)
        {
            float outer = r * bands[k], inner = k + 1 < bands.Length ? r * bands[k + 1] : 0f;
            var col = WorldPalette.Water * (1f - 0.08f * k);
            for (int i = 0; i < n; i++)
            {
                if (inner <= 0f) wb.Triangle(P(i + 1, outer, 0.1f), new Vector3(c.X, 0.1f, c.Z), P(i, outer, 0.1f), col);
                else wb.Quad(P(i + 1, outer, 0.1f), P(i + 1, inner, 0.1f), P(i, inner, 0.1f), P(i, outer, 0.1f), col);
            }
        }
        var mesh = wb.ToMesh("Lake");
        float side = 2f * r * 0.9f;
        WorldKit.OnBuildThread(() =>
        {
            water = new GameObject("Lake", root.transform) { tag = Tags.Water };
            water.AddComponent<MeshFilter>().mesh = mesh;
            water.AddComponent<MeshRenderer>(x => { x.material = _waterMat; x.castShadows = false; });
            water.AddComponent<BoxCollider>(x => { x.center = new Vector3(c.X, -0.4f, c.Z); x.size = new Vector3(side, 1f, side); });
        });
    }
}
