namespace Kerbside.Models;

/// <summary>
/// The body of a bus: a shell lofted from plan rings (skirt to roof), glazing, doorways, arches, the
/// livery, and the details that tell one kind of bus from another at a glance — from behind most of all
/// (rear window, engine grille, lamps, ladder, roof load) and from the side (glazing, doors, wheels).
/// </summary>
static class BusBody
{
    static readonly Color Glass = new(0.22f, 0.30f, 0.38f);
    static readonly Color Tinted = new(0.10f, 0.12f, 0.16f);
    static readonly Color GlassBand = new(0.07f, 0.08f, 0.10f);
    static readonly Color Sky = new(0.36f, 0.45f, 0.52f);
    static readonly Color Trim = new(0.16f, 0.16f, 0.18f);
    static readonly Color Arch = new(0.05f, 0.05f, 0.06f);
    static readonly Color Chrome = new(0.78f, 0.80f, 0.83f);
    static readonly Color Amber = new(1f, 0.62f, 0.1f);
    static readonly Color Plate = new(0.93f, 0.93f, 0.9f);
    static readonly Color Doorway = new(0.06f, 0.06f, 0.07f);

    /// <summary>Colours of one bus and where its bands run.</summary>
    sealed class Paint
    {
        public Color body, stripe, roof;
        /// <summary>Side colour bands from the skirt up: each runs up to its height.</summary>
        public readonly List<(float top, Color color)> side = new();
        public Color glass = Glass;
        public Color SideAt(float y)
        {
            foreach (var (top, c) in side) if (y <= top) return c;
            return side.Count > 0 ? side[^1].color : body;
        }
    }

    public static void Build(Transform root, BusInfo info, BusLayout lay)
    {
        var paint = PaintOf(info, lay);
        var b = new MeshBuilder();
        var (rings, signBand) = Shell(b, lay, paint);
        if (lay.bonnet > 0) Bonnet(b, lay, paint);
        SideGlazing(b, lay, paint);
        Doorways(b, lay, paint);
        Arches(b, lay);
        if (!float.IsNaN(lay.joint)) Bellows(b, lay);
        FrontDetails(b, lay, paint);
        RearDetails(b, lay, paint);
        RoofDetails(b, lay, paint);
        SideDetails(b, lay, paint);
        ModelKit.MeshChild("Body", root, b);
        Sign(root, lay, signBand, rings);
    }

    static Color Shade(Color c, float k) => ModelKit.Shade(c, k);

    // ---- livery --------------------------------------------------------------------------------

    static Paint PaintOf(BusInfo info, BusLayout lay)
    {
        var p = new Paint { body = info.BodyColor, stripe = info.StripeColor, roof = info.RoofColor };
        Color B = p.body, S = p.stripe, R = p.roof, skirt = Shade(B, 0.78f);
        float wb = lay.windowBottom, top = lay.roofTop;
        var s = p.side;
        switch (lay.style)
        {
            case BusStyle.Minibus:
                s.AddRange(new[] { (0.72f, skirt), (0.92f, B), (1.0f, S), (wb, B), (top, R) });
                break;
            case BusStyle.Midi:
                s.AddRange(new[] { (0.75f, Shade(B, 0.6f)), (1.0f, B), (1.14f, S), (wb, B), (top, R) });
                break;
            case BusStyle.School:
                var rail = new Color(0.08f, 0.08f, 0.08f);
                s.AddRange(new[] { (0.7f, B), (0.78f, rail), (1.02f, B), (1.1f, rail), (1.34f, B), (1.41f, rail), (wb, B), (top, B) });
                break;
            case BusStyle.Coach:
                s.AddRange(new[] { (0.7f, Shade(S, 0.6f)), (wb, B), (top, B) });
                p.glass = Tinted;
                break;
            case BusStyle.Heritage:
                s.AddRange(new[] { (0.82f, Shade(B, 0.7f)), (wb - 0.07f, B), (wb, S), (top, R) });
                break;
            case BusStyle.DoubleDecker:
                s.AddRange(new[] { (0.75f, skirt), (wb, B), (lay.windowTop, B), (lay.upper.y0, S), (top, B) });
                break;
            case BusStyle.Electric:
                s.AddRange(new[] { (0.72f, S), (wb, B), (top, B) });
                p.glass = new Color(0.18f, 0.30f, 0.40f);
                break;
            case BusStyle.HighDeck:
                s.AddRange(new[] { (0.72f, skirt), (1.0f, B), (1.05f, S), (1.5f, B), (1.55f, S), (wb, B), (top, B) });
                p.glass = Tinted;
                break;
            default: // City, Articulated
                s.AddRange(new[] { (0.75f, skirt), (0.95f, B), (1.12f, S), (wb, B), (top, B) });
                break;
        }
        return p;
    }

    /// <summary>Lowest point of the windscreen at the front.</summary>
    static float ScreenBottom(BusLayout lay) => lay.style switch
    {
        BusStyle.Minibus or BusStyle.School => lay.bonnetTop + 0.04f,
        BusStyle.Electric => 0.8f,
        BusStyle.City or BusStyle.Articulated or BusStyle.Midi => 0.98f,
        BusStyle.DoubleDecker => 1.1f,
        BusStyle.Coach => 1.2f,
        BusStyle.HighDeck => 1.45f,
        _ => lay.windowBottom,
    };

    // ---- shell ---------------------------------------------------------------------------------

    /// <summary>How far the roof curves in over its last stretch: none on a flat lid, a hand's width, or a whole dome.</summary>
    static float RoofCurve(BusLayout lay) => lay.roof switch
    {
        RoofShape.Dome => MathF.Min(lay.roofTop - lay.windowTop + 0.05f, lay.hw * 0.7f),
        RoofShape.Rounded => 0.28f,
        _ => 0.16f,
    };

    /// <summary>The plan of the shell at height <paramref name="y"/>: skirt tucked in, windscreen raked, roof curving in.</summary>
    static Vector3[] RingAt(BusLayout lay, float y)
    {
        float f = lay.front, r = lay.rear, hw = lay.hw, rf = lay.rf, rr = lay.rr;
        if (y <= BusModel.BodyClearance + 1e-3f) { f -= 0.1f; r += 0.06f; hw -= 0.03f; }
        float screen = ScreenBottom(lay);
        float t = Mathf.Clamp01((y - screen) / MathF.Max(0.1f, lay.roofTop - screen));
        f -= lay.rake * t;
        r += 0.06f * t;
        float c = RoofCurve(lay), start = lay.roofTop - c;
        if (y > start)
        {
            float u = Mathf.Clamp01((y - start) / c);
            float inset = c * (1f - MathF.Sqrt(MathF.Max(0f, 1f - u * u)));
            if (lay.roof == RoofShape.Flat) inset = u >= 0.999f ? 0.12f : 0f;
            hw -= inset; f -= inset * (lay.roof == RoofShape.Flat ? 2f : 1f); r += inset;
            rf += inset * 0.5f; rr += inset * 0.5f;
        }
        return ModelKit.PlanRing(y, hw, f, r, rf, rr);
    }

    static (List<Vector3[]> rings, int signBand) Shell(MeshBuilder b, BusLayout lay, Paint paint)
    {
        float c = RoofCurve(lay), start = lay.roofTop - c;
        var heights = new SortedSet<float> { BusModel.BodyClearance, 0.75f, lay.windowBottom, lay.windowTop, start, lay.roofTop };
        foreach (var (top, _) in paint.side) if (top > BusModel.BodyClearance && top < start) heights.Add(top);
        float screen = ScreenBottom(lay);
        if (screen > BusModel.BodyClearance && screen < lay.windowBottom) heights.Add(screen);
        if (lay.DoubleDeck) { heights.Add(lay.upper.y0); heights.Add(lay.upper.y1); }
        foreach (float u in new[] { 0.45f, 0.75f, 0.92f }) heights.Add(start + c * u);
        if (lay.roof == RoofShape.Flat) heights.Add(lay.roofTop - 0.02f);
        var ys = heights.Where(y => y >= BusModel.BodyClearance && y <= lay.roofTop).ToList();

        // The sign: the band above the (lower) windscreen.
        float signY0 = lay.windowTop, signY1 = lay.DoubleDeck ? lay.upper.y0 : start;
        int signBand = lay.style is BusStyle.School or BusStyle.Heritage ? -1 : ys.IndexOf(signY0);
        if (signBand >= 0 && (signBand + 1 >= ys.Count || ys[signBand + 1] > signY1 + 1e-3f || signY1 - signY0 < 0.18f)) signBand = -1;

        var rings = ys.Select(y => RingAt(lay, y)).ToList();
        ModelKit.Loft(b, rings, (band, k, n) =>
        {
            float y0 = ys[band], y1 = ys[band + 1], mid = (y0 + y1) * 0.5f;
            if (n.Y > 0.55f) return paint.roof;
            bool front = n.Z > 0.35f, rearFlat = n.Z < -0.97f, frontFlat = n.Z > 0.97f;
            bool glassBand = mid > lay.windowBottom && mid < lay.windowTop
                || lay.DoubleDeck && mid > lay.upper.y0 && mid < lay.upper.y1;
            if (front && mid > screen && (glassBand || mid < lay.windowBottom)) return paint.glass;
            if (band == signBand && frontFlat) return Trim;
            if (glassBand && !rearFlat) return GlassBand;
            return paint.SideAt(mid);
        }, firstCap: Trim, lastCap: paint.roof);
        return (rings, signBand);
    }

    /// <summary>A bonnet ahead of the windscreen (school bus, minibus): narrower than the body, with a rounded nose.</summary>
    static void Bonnet(MeshBuilder b, BusLayout lay, Paint paint)
    {
        float hw = lay.bonnetHalfWidth, nose = lay.nose, back = lay.front - 0.08f, top = lay.bonnetTop;
        var plan = new (float y, float f, float hw, float r)[]
        {
            (BusModel.BodyClearance, nose - 0.08f, hw - 0.03f, 0.2f),
            (0.7f, nose, hw, 0.22f),
            (top - 0.12f, nose - 0.04f, hw, 0.24f),
            (top, nose - 0.22f, hw - 0.1f, 0.3f),
        };
        var rings = plan.Select(s => ModelKit.PlanRing(s.y, s.hw, s.f, back, s.r, 0.02f)).ToList();
        var dark = Shade(paint.body, 0.8f);
        ModelKit.Loft(b, rings, (band, k, n) => n.Y > 0.5f ? paint.body : band == 0 ? dark : paint.SideAt(plan[band].y + 0.05f),
            firstCap: Trim, lastCap: paint.body);
        // Grille on the nose.
        var grille = lay.style == BusStyle.School ? Trim : Shade(paint.body, 0.45f);
        b.BoxMinMax(new Vector3(-hw * 0.55f, 0.62f, nose - 0.01f), new Vector3(hw * 0.55f, top - 0.2f, nose + 0.012f), grille);
        for (float y = 0.7f; y < top - 0.24f; y += 0.09f)
            b.BoxMinMax(new Vector3(-hw * 0.5f, y, nose + 0.012f), new Vector3(hw * 0.5f, y + 0.03f, nose + 0.02f), Chrome);
    }

    // ---- glazing, doors, arches ----------------------------------------------------------------

    static void SideGlazing(MeshBuilder b, BusLayout lay, Paint paint)
    {
        float z0 = lay.rear + lay.rr + 0.3f, z1 = lay.front - lay.rf - 0.12f;
        if (!float.IsNaN(lay.joint))
        {
            // The bellows split the glazing in two.
            foreach (int side in new[] { -1, 1 })
            {
                Panes(b, lay, paint, side, lay.windowBottom, lay.windowTop, z0, lay.joint - 0.75f, side > 0);
                Panes(b, lay, paint, side, lay.windowBottom, lay.windowTop, lay.joint + 0.75f, z1, side > 0);
            }
            return;
        }
        foreach (int side in new[] { -1, 1 })
        {
            Panes(b, lay, paint, side, lay.windowBottom, lay.windowTop, z0, z1, side > 0);
            if (lay.DoubleDeck) Panes(b, lay, paint, side, lay.upper.y0, lay.upper.y1, lay.rear + lay.rr + 0.2f, lay.front - lay.rf - 0.15f, false);
        }
    }

    /// <summary>Window panes on the dark band of one side, pillars between them, gaps where the doors are.</summary>
    static void Panes(MeshBuilder b, BusLayout lay, Paint paint, int side, float y0, float y1, float z0, float z1, bool skipDoors)
    {
        var spans = new List<(float, float)> { (z0, z1) };
        if (skipDoors)
            foreach (var (d0, d1) in lay.doors)
            {
                var next = new List<(float, float)>();
                foreach (var (a, c) in spans)
                {
                    if (d1 + 0.08f <= a || d0 - 0.08f >= c) { next.Add((a, c)); continue; }
                    if (d0 - 0.08f > a) next.Add((a, d0 - 0.08f));
                    if (d1 + 0.08f < c) next.Add((d1 + 0.08f, c));
                }
                spans = next;
            }
        float pitch = lay.glazing switch { Glazing.Ribbon => 2.7f, Glazing.Small => 0.78f, _ => lay.style == BusStyle.Heritage ? 1.05f : 1.45f };
        float gap = lay.glazing == Glazing.Ribbon ? 0.035f : lay.glazing == Glazing.Small ? 0.07f : 0.05f;
        float x = side * (lay.hw + 0.002f);
        foreach (var (a, c) in spans)
        {
            float len = c - a;
            if (len < 0.4f) continue;
            int panes = Math.Max(1, (int)MathF.Round(len / pitch));
            float step = len / panes;
            for (int i = 0; i < panes; i++)
            {
                float pz0 = a + i * step + gap, pz1 = a + (i + 1) * step - gap;
                b.BoxMinMax(new Vector3(x - 0.01f, y0 + 0.05f, pz0), new Vector3(x + 0.01f, y1 - 0.06f, pz1), paint.glass);
                // A pale streak near the top edge: the sky in the glass.
                b.BoxMinMax(new Vector3(x - 0.012f, y1 - 0.2f, pz0 + 0.05f), new Vector3(x + 0.012f, y1 - 0.14f, pz1 - 0.05f),
                    lay.glazing == Glazing.Ribbon ? Shade(Sky, 0.6f) : Sky);
                if (lay.glazing == Glazing.Small || lay.style == BusStyle.Heritage)
                {
                    // Sliding upper lights: a bar across each pane.
                    float bar = y1 - (y1 - y0) * 0.38f;
                    b.BoxMinMax(new Vector3(x - 0.014f, bar, pz0), new Vector3(x + 0.014f, bar + 0.05f, pz1), lay.style == BusStyle.Heritage ? Chrome : Trim);
                }
            }
        }
    }

    static void Doorways(MeshBuilder b, BusLayout lay, Paint paint)
    {
        for (int i = 0; i < lay.doors.Count; i++)
        {
            var (z0, z1) = lay.doors[i];
            b.BoxMinMax(new Vector3(lay.hw - 0.01f, 0.46f, z0 - 0.04f), new Vector3(lay.hw + 0.006f, lay.doorTop + 0.06f, z1 + 0.04f), Doorway);
            // A step at the sill, lit a little by the door light.
            b.BoxMinMax(new Vector3(lay.hw - 0.25f, 0.44f, z0), new Vector3(lay.hw + 0.012f, 0.48f, z1), new Color(0.55f, 0.5f, 0.2f));
            if (i > 0) DoorLeaves(b, new Vector3(lay.hw + 0.006f, 0, 0), z0, z1, lay.doorTop, paint.body, paint.glass);
        }
    }

    /// <summary>Two glazed leaves in a frame, on the right side between z0 and z1, from the step up to <paramref name="top"/>.</summary>
    public static void DoorLeaves(MeshBuilder b, Vector3 at, float z0, float z1, float top, Color body, Color glass)
    {
        float x0 = at.X + 0.002f, x1 = at.X + 0.03f;
        b.BoxMinMax(new Vector3(x0, 0.48f, z0), new Vector3(x1, top, z1), Shade(body, 0.7f));
        float mid = (z0 + z1) * 0.5f;
        foreach (var (a, c) in new[] { (z0 + 0.07f, mid - 0.03f), (mid + 0.03f, z1 - 0.07f) })
        {
            // Glazed on both faces: an open door shows its inside.
            b.BoxMinMax(new Vector3(x0 - 0.004f, 0.62f, a), new Vector3(x1 + 0.008f, top - 0.08f, c), glass);
            b.BoxMinMax(new Vector3(x0 - 0.006f, 1.02f, a), new Vector3(x1 + 0.012f, 1.08f, c), Chrome);
        }
    }

    /// <summary>Dark half-round arches over every axle on both sides.</summary>
    static void Arches(MeshBuilder b, BusLayout lay)
    {
        foreach (float z in lay.axles)
            foreach (int side in new[] { -1, 1 })
            {
                float hw = lay.bonnet > 0 && z > lay.front ? lay.bonnetHalfWidth : lay.hw;
                var pts = new List<Vector3>();
                float ar = lay.ArchRadius;
                float x = side * (hw + 0.004f);
                pts.Add(new Vector3(x, BusModel.BodyClearance, z + ar));
                for (int i = 0; i <= 8; i++)
                {
                    float a = MathF.PI * i / 8f;
                    pts.Add(new Vector3(x, lay.wheelR + MathF.Sin(a) * ar, z + MathF.Cos(a) * ar));
                }
                pts.Add(new Vector3(x, BusModel.BodyClearance, z - ar));
                b.Polygon(pts, new Vector3(side, 0, 0), Arch);
                if (lay.style == BusStyle.Heritage)
                {
                    // Rounded wings over the wheels, in the body's dark lower colour.
                    for (int i = 0; i < 8; i++)
                    {
                        float a0 = MathF.PI * i / 8f, a1 = MathF.PI * (i + 1) / 8f;
                        var p0 = new Vector3(x, lay.wheelR + MathF.Sin(a0) * (ar + 0.08f), z + MathF.Cos(a0) * (ar + 0.08f));
                        var p1 = new Vector3(x, lay.wheelR + MathF.Sin(a1) * (ar + 0.08f), z + MathF.Cos(a1) * (ar + 0.08f));
                        b.Box((p0 + p1) * 0.5f + new Vector3(side * 0.03f, 0, 0), new Vector3(0.08f, 0.06f, Vector3.Distance(p0, p1) + 0.02f), Chrome,
                            Rotation.LookRotation(p1 - p0));
                    }
                }
            }
    }

    /// <summary>The concertina joint of an articulated bus: dark folds round the body, clear of the road.</summary>
    static void Bellows(MeshBuilder b, BusLayout lay)
    {
        float zj = lay.joint, hw = lay.hw;
        b.BoxMinMax(new Vector3(-hw + 0.04f, BusModel.BodyClearance + 0.02f, zj - 0.62f), new Vector3(hw - 0.04f, lay.roofTop - 0.1f, zj + 0.62f), new Color(0.08f, 0.08f, 0.09f));
        for (int i = 0; i < 6; i++)
        {
            float z = zj - 0.55f + i * 0.22f;
            b.BoxMinMax(new Vector3(-hw - 0.01f, BusModel.BodyClearance + 0.05f, z), new Vector3(hw + 0.01f, lay.roofTop - 0.12f, z + 0.1f), new Color(0.14f, 0.14f, 0.15f));
        }
        // The turntable ring showing under the joint.
        b.Cylinder(new Vector3(0, BusModel.BodyClearance - 0.04f, zj), 0.75f, 0.08f, 12, Trim);
    }

    // ---- front ---------------------------------------------------------------------------------

    static void FrontDetails(MeshBuilder b, BusLayout lay, Paint paint)
    {
        float f = lay.nose, hw = lay.bonnet > 0 ? lay.bonnetHalfWidth : lay.hw;
        var bumper = lay.style switch { BusStyle.Heritage => Chrome, BusStyle.School => new Color(0.08f, 0.08f, 0.08f), _ => Trim };
        // Bumpers end at the bus's length, proud of the tucked-in skirt.
        b.BoxMinMax(new Vector3(-hw + 0.06f, 0.36f, f - 0.3f), new Vector3(hw - 0.06f, 0.64f, f - 0.015f), bumper);
        b.BoxMinMax(new Vector3(-0.26f, 0.42f, f - 0.015f), new Vector3(0.26f, 0.56f, f), Plate);
        foreach (int side in new[] { -1, 1 })
            b.Box(new Vector3(side * (hw - 0.18f), lay.lampY, f + 0.01f), new Vector3(0.12f, 0.1f, 0.03f), Amber);

        float screenTop = lay.windowTop, face = lay.front + 0.005f;
        switch (lay.style)
        {
            case BusStyle.Heritage:
                // A chrome radiator grille under a split windscreen.
                b.BoxMinMax(new Vector3(-0.45f, 0.62f, f - 0.01f), new Vector3(0.45f, 1.3f, f + 0.03f), Chrome);
                for (float x = -0.38f; x <= 0.39f; x += 0.095f)
                    b.BoxMinMax(new Vector3(x - 0.02f, 0.68f, f + 0.03f), new Vector3(x + 0.02f, 1.24f, f + 0.045f), Trim);
                b.BoxMinMax(new Vector3(-0.05f, lay.windowBottom - 0.02f, lay.front - lay.rake - 0.02f), new Vector3(0.05f, screenTop, lay.front + 0.02f), Shade(paint.roof, 0.9f));
                break;
            case BusStyle.Coach or BusStyle.HighDeck:
                // A low air grille across the nose.
                b.BoxMinMax(new Vector3(-hw * 0.6f, 0.7f, f - 0.02f), new Vector3(hw * 0.6f, 0.95f, face + 0.015f), Trim);
                break;
            case BusStyle.DoubleDecker:
                b.BoxMinMax(new Vector3(-hw * 0.5f, 0.66f, f - 0.02f), new Vector3(hw * 0.5f, 0.9f, f + 0.012f), Trim);
                break;
        }
    }

    // ---- rear: what the chase camera sees all level ---------------------------------------------

    static void RearDetails(MeshBuilder b, BusLayout lay, Paint paint)
    {
        float r = lay.rear, hw = lay.hw, z = r - 0.012f;
        float top = lay.windowTop;
        void RearBox(float x0, float y0, float x1, float y1, Color c, float proud = 0.012f) =>
            b.BoxMinMax(new Vector3(x0, y0, r - proud - 0.01f), new Vector3(x1, y1, r + 0.01f), c);
        void Grille(float halfW, float y0, float y1)
        {
            RearBox(-halfW, y0, halfW, y1, Trim);
            for (float y = y0 + 0.06f; y < y1 - 0.05f; y += 0.09f) RearBox(-halfW + 0.06f, y, halfW - 0.06f, y + 0.035f, Shade(paint.body, 0.5f), 0.02f);
        }

        // Bumper and plate for all.
        b.BoxMinMax(new Vector3(-hw + 0.06f, 0.36f, r + 0.015f), new Vector3(hw - 0.06f, 0.64f, r + 0.3f),
            lay.style == BusStyle.Heritage ? Chrome : lay.style == BusStyle.School ? new Color(0.08f, 0.08f, 0.08f) : Trim);
        b.BoxMinMax(new Vector3(-0.26f, 0.42f, r), new Vector3(0.26f, 0.56f, r + 0.015f), Plate);

        switch (lay.style)
        {
            case BusStyle.Minibus:
                // Twin rear doors with tall windows, split down the middle.
                RearBox(-hw + 0.22f, lay.windowBottom, -0.05f, top, paint.glass);
                RearBox(0.05f, lay.windowBottom, hw - 0.22f, top, paint.glass);
                RearBox(-0.02f, 0.66f, 0.02f, lay.roofTop - 0.2f, Trim, 0.02f);
                RearBox(-0.45f, 0.95f, -0.3f, 1.0f, Chrome, 0.02f);
                RearBox(0.3f, 0.95f, 0.45f, 1.0f, Chrome, 0.02f);
                break;
            case BusStyle.City or BusStyle.Articulated:
                RearBox(-hw + 0.3f, 1.5f, hw - 0.3f, top - 0.05f, paint.glass);
                Grille(hw - 0.35f, 0.68f, 1.3f);
                break;
            case BusStyle.Midi:
                RearBox(-hw + 0.3f, 1.3f, hw - 0.3f, top - 0.05f, paint.glass);
                Grille(hw * 0.55f, 0.68f, 1.15f);
                // A ladder up to the roof rack, on the kerb side.
                float lx = hw - 0.42f;
                foreach (float x in new[] { lx - 0.18f, lx + 0.18f })
                    b.BoxMinMax(new Vector3(x - 0.02f, 0.7f, r - 0.1f), new Vector3(x + 0.02f, lay.H - 0.05f, r - 0.06f), Chrome);
                for (float y = 0.85f; y < lay.H - 0.1f; y += 0.3f)
                    b.BoxMinMax(new Vector3(lx - 0.18f, y, r - 0.1f), new Vector3(lx + 0.18f, y + 0.03f, r - 0.07f), Chrome);
                break;
            case BusStyle.School:
                // The emergency door: outlined, with a tall window, between two small windows.
                RearBox(-0.5f, 0.66f, 0.5f, 2.35f, new Color(0.08f, 0.08f, 0.08f));
                RearBox(-0.45f, 0.7f, 0.45f, 2.3f, paint.body, 0.02f);
                RearBox(-0.38f, 1.45f, 0.38f, 2.22f, paint.glass, 0.03f);
                RearBox(-hw + 0.16f, 1.5f, -0.62f, 2.2f, paint.glass);
                RearBox(0.62f, 1.5f, hw - 0.16f, 2.2f, paint.glass);
                RearBox(-0.3f, 1.15f, 0.3f, 1.22f, Chrome, 0.035f);
                // A black band with the school name blocks above the windows.
                RearBox(-hw + 0.25f, 2.42f, hw - 0.25f, 2.7f, new Color(0.08f, 0.08f, 0.08f));
                for (float x = -0.9f; x < 0.9f; x += 0.24f) RearBox(x, 2.48f, x + 0.16f, 2.64f, paint.body, 0.02f);
                break;
            case BusStyle.Coach:
                RearBox(-hw * 0.72f, lay.H - 1.05f, hw * 0.72f, top - 0.06f, paint.glass);
                Grille(hw - 0.32f, 0.7f, 1.75f);
                // The livery's sweep across the back.
                Sweep(b, lay, paint, rear: true);
                break;
            case BusStyle.Heritage:
                // Three small lights under the dome.
                for (int i = -1; i <= 1; i++)
                    RearBox(i * 0.55f - 0.24f, 1.7f, i * 0.55f + 0.24f, 2.35f, paint.glass);
                RearBox(-0.6f, 0.9f, 0.6f, 1.25f, Shade(paint.body, 0.75f));
                break;
            case BusStyle.DoubleDecker:
                RearBox(-hw + 0.3f, lay.upper.y0 + 0.05f, hw - 0.3f, lay.upper.y1 - 0.08f, paint.glass);
                RearBox(-hw * 0.55f, 1.45f, hw * 0.55f, lay.windowTop - 0.05f, paint.glass);
                Grille(hw - 0.35f, 0.68f, 1.3f);
                break;
            case BusStyle.Electric:
                // Glass nearly to the floor and no grille: nothing to cool but the batteries.
                RearBox(-hw + 0.25f, 1.12f, hw - 0.25f, top - 0.04f, paint.glass);
                RearBox(-hw + 0.3f, 0.7f, hw - 0.3f, 0.78f, paint.stripe, 0.02f);
                break;
            case BusStyle.HighDeck:
                RearBox(-hw * 0.68f, lay.H - 1.0f, hw * 0.68f, top - 0.06f, paint.glass);
                Grille(hw - 0.3f, 0.7f, 2.0f);
                RearBox(-hw + 0.2f, 2.15f, hw - 0.2f, 2.22f, paint.stripe, 0.02f);
                break;
        }
    }

    // ---- roof ----------------------------------------------------------------------------------

    static void RoofDetails(MeshBuilder b, BusLayout lay, Paint paint)
    {
        float top = lay.roofTop, W = lay.W, L = lay.L;
        switch (lay.style)
        {
            case BusStyle.City or BusStyle.Articulated:
                Pod(b, new Vector3(0, top, lay.front - 3.2f), new Vector3(W * 0.55f, 0.24f, 2.2f), Shade(paint.roof, 0.86f));
                if (!float.IsNaN(lay.joint)) Pod(b, new Vector3(0, top, lay.joint - 2.6f), new Vector3(W * 0.5f, 0.2f, 1.6f), Shade(paint.roof, 0.86f));
                break;
            case BusStyle.DoubleDecker:
                Pod(b, new Vector3(0, top, 0), new Vector3(W * 0.4f, 0.08f, 0.8f), Shade(paint.roof, 0.8f));
                break;
            case BusStyle.Midi:
                RoofRack(b, lay);
                break;
            case BusStyle.Electric:
                // Battery packs under one long fairing, and the charging pantograph folded at the front.
                Pod(b, new Vector3(0, top, -0.3f), new Vector3(W * 0.78f, H(lay) - top, L * 0.62f), Shade(paint.roof, 0.92f));
                b.Box(new Vector3(0, lay.H + 0.01f, -0.3f), new Vector3(W * 0.6f, 0.02f, L * 0.58f), Shade(paint.stripe, 0.9f));
                Pantograph(b, lay);
                break;
            case BusStyle.Coach or BusStyle.HighDeck:
                Pod(b, new Vector3(0, top, lay.rear + 2.2f), new Vector3(W * 0.62f, 0.2f, 2.6f), Shade(paint.roof, 0.85f));
                foreach (float z in new[] { lay.front - 3f, 0f })
                    b.Box(new Vector3(0, top + 0.04f, z), new Vector3(0.7f, 0.08f, 0.7f), Shade(paint.roof, 0.7f));
                break;
            case BusStyle.School:
                // Warning lamps at the roof's front and back corners: red outside, amber inside.
                foreach (float z in new[] { lay.front - 0.1f, lay.rear + 0.04f })
                {
                    float face = z > 0 ? 1f : -1f;
                    foreach (int side in new[] { -1, 1 })
                    {
                        b.Box(new Vector3(side * (lay.hw - 0.3f), top - 0.42f, z + face * 0.04f), new Vector3(0.22f, 0.22f, 0.08f), new Color(0.8f, 0.05f, 0.04f));
                        b.Box(new Vector3(side * (lay.hw - 0.62f), top - 0.42f, z + face * 0.04f), new Vector3(0.2f, 0.2f, 0.08f), Amber);
                    }
                    b.BoxMinMax(new Vector3(-lay.hw + 0.14f, top - 0.56f, z + face * 0.01f - 0.02f), new Vector3(lay.hw - 0.14f, top - 0.28f, z + face * 0.01f + 0.02f), new Color(0.08f, 0.08f, 0.08f));
                }
                break;
            case BusStyle.Heritage:
                b.Box(new Vector3(0, top + 0.02f, lay.rear + 2.2f), new Vector3(0.6f, 0.06f, 0.6f), Shade(paint.roof, 0.8f));
                b.Box(new Vector3(0, top + 0.02f, lay.front - 2.6f), new Vector3(0.6f, 0.06f, 0.6f), Shade(paint.roof, 0.8f));
                break;
            case BusStyle.Minibus:
                b.Box(new Vector3(0, top + 0.03f, -0.6f), new Vector3(0.55f, 0.08f, 0.55f), Shade(paint.roof, 0.8f));
                break;
        }
    }

    static float H(BusLayout lay) => lay.H;

    /// <summary>A low box on the roof with a darker lid, standing on <paramref name="foot"/>.</summary>
    static void Pod(MeshBuilder b, Vector3 foot, Vector3 size, Color c)
    {
        b.Box(foot + new Vector3(0, size.Y * 0.5f - 0.01f, 0), size, c);
        b.Box(foot + new Vector3(0, size.Y + 0.002f, 0), new Vector3(size.X * 0.8f, 0.01f, size.Z - 0.3f), Shade(c, 0.82f));
    }

    /// <summary>A rack of rails on the roof with a few cases and bags strapped on.</summary>
    static void RoofRack(MeshBuilder b, BusLayout lay)
    {
        float top = lay.roofTop, hw = lay.hw - 0.22f, z0 = lay.rear + 0.5f, z1 = lay.front - 1.2f, rail = lay.H - 0.04f;
        foreach (int side in new[] { -1, 1 })
        {
            b.BoxMinMax(new Vector3(side * hw - 0.03f, rail - 0.05f, z0), new Vector3(side * hw + 0.03f, rail, z1), Chrome);
            for (float z = z0; z <= z1 + 0.01f; z += (z1 - z0) / 4f)
                b.BoxMinMax(new Vector3(side * hw - 0.03f, top - 0.02f, z - 0.03f), new Vector3(side * hw + 0.03f, rail, z + 0.03f), Chrome);
        }
        for (float z = z0; z <= z1 + 0.01f; z += (z1 - z0) / 8f)
            b.BoxMinMax(new Vector3(-hw, top + 0.02f, z - 0.025f), new Vector3(hw, top + 0.05f, z + 0.025f), Chrome);
        var cases = new[]
        {
            (z: z0 + 0.8f, x: -0.4f, size: new Vector3(0.9f, 0.4f, 0.6f), c: Color.Hex(0xC8372D)),
            (z: z0 + 1.6f, x: 0.45f, size: new Vector3(0.7f, 0.3f, 0.9f), c: Color.Hex(0x2F3D5C)),
            (z: z0 + 2.6f, x: -0.2f, size: new Vector3(1.2f, 0.35f, 0.7f), c: Color.Hex(0x8A6E4B)),
            (z: z0 + 3.6f, x: 0.35f, size: new Vector3(0.8f, 0.45f, 0.55f), c: Color.Hex(0x3FA34D)),
            (z: z0 + 4.4f, x: -0.45f, size: new Vector3(0.6f, 0.3f, 0.6f), c: Color.Hex(0xF2B632)),
        };
        foreach (var (z, x, size, c) in cases)
            if (z + size.Z * 0.5f < z1) b.Box(new Vector3(x, top + 0.05f + size.Y * 0.5f, z), size, c);
    }

    static void Pantograph(MeshBuilder b, BusLayout lay)
    {
        float base0 = lay.H, z = lay.front - 1.6f;
        var metal = new Color(0.45f, 0.46f, 0.5f);
        b.Box(new Vector3(0, base0 + 0.04f, z), new Vector3(0.9f, 0.08f, 0.5f), Trim);
        foreach (int side in new[] { -1, 1 })
        {
            var a = new Vector3(side * 0.3f, base0 + 0.08f, z);
            var c = new Vector3(side * 0.25f, base0 + 0.24f, z - 0.9f);
            b.Box((a + c) * 0.5f, new Vector3(0.04f, 0.04f, Vector3.Distance(a, c)), metal, Rotation.LookRotation(c - a));
        }
        b.Box(new Vector3(0, base0 + 0.26f, z - 0.9f), new Vector3(1.1f, 0.05f, 0.08f), metal);
    }

    // ---- sides ---------------------------------------------------------------------------------

    static void SideDetails(MeshBuilder b, BusLayout lay, Paint paint)
    {
        float hw = lay.hw, H = lay.roofTop;
        bool coach = lay.style is BusStyle.Coach or BusStyle.HighDeck;
        foreach (int side in new[] { -1, 1 })
        {
            if (coach)
            {
                // Mirrors on long arms that curve down ahead of the windscreen.
                var from = new Vector3(side * (hw - 0.12f), H - 0.25f, lay.front - 0.55f);
                var mid = new Vector3(side * (hw + 0.12f), H - 0.35f, lay.front + 0.1f);
                b.Box((from + mid) * 0.5f, new Vector3(0.05f, 0.05f, Vector3.Distance(from, mid)), Trim, Rotation.LookRotation(mid - from));
                b.Box(mid + new Vector3(0, -0.32f, 0.05f), new Vector3(0.1f, 0.6f, 0.18f), Trim);
            }
            else
            {
                float my = lay.bonnet > 0 ? lay.bonnetTop + 0.7f : Math.Min(H - 0.45f, 2.5f);
                var from = new Vector3(side * (hw - 0.05f), my, lay.front - 0.35f);
                var to = new Vector3(side * (hw + 0.16f), my - 0.17f, MathF.Min(lay.front + 0.28f, lay.nose + 0.12f));
                var dir = to - from;
                b.Box((from + to) * 0.5f, new Vector3(0.05f, 0.05f, dir.Length()), Trim, Rotation.LookRotation(dir));
                b.Box(to + new Vector3(side * 0.02f, -0.22f, 0.02f), new Vector3(0.09f, 0.42f, 0.2f), Trim);
            }
        }
        if (coach)
        {
            // Luggage bays between the axles: doors outlined in the body's dark shade.
            float z0 = lay.axles[^1] + lay.ArchRadius + 0.25f, z1 = lay.axles[0] - lay.ArchRadius - 0.25f;
            int bays = Math.Max(1, (int)MathF.Round((z1 - z0) / 1.6f));
            float step = (z1 - z0) / bays, y0 = 0.55f, y1 = lay.windowBottom - 0.22f;
            foreach (int side in new[] { -1, 1 })
            {
                float x = side * (hw + 0.004f);
                for (int i = 0; i <= bays; i++)
                {
                    float z = z0 + i * step;
                    b.BoxMinMax(new Vector3(x - 0.006f, y0, z - 0.02f), new Vector3(x + 0.006f, y1, z + 0.02f), Shade(paint.body, 0.6f));
                }
                b.BoxMinMax(new Vector3(x - 0.006f, y1 - 0.02f, z0), new Vector3(x + 0.006f, y1 + 0.02f, z1), Shade(paint.body, 0.6f));
            }
            if (lay.style == BusStyle.Coach) { Sweep(b, lay, paint, rear: false); }
        }
        if (lay.style == BusStyle.Electric) Wave(b, lay, paint);
        if (lay.style == BusStyle.School)
        {
            // The stop arm folded against the driver's side: a red octagon.
            var c = new Vector3(-hw - 0.02f, 1.35f, lay.front - 0.6f);
            var pts = Enumerable.Range(0, 8).Select(i =>
            {
                float a = MathF.Tau * (i + 0.5f) / 8f;
                return c + new Vector3(0, MathF.Cos(a) * 0.3f, MathF.Sin(a) * 0.3f);
            }).ToList();
            b.Polygon(pts, -Vector3.UnitX, new Color(0.8f, 0.06f, 0.05f));
        }
    }

    /// <summary>The coach's sunset sweep: two bands rising from the rear of the skirt towards the front of the windows.</summary>
    static void Sweep(MeshBuilder b, BusLayout lay, Paint paint, bool rear)
    {
        var warm = paint.stripe; var hot = Shade(Color.Lerp(paint.stripe, paint.body, 0.45f), 1.05f);
        if (rear)
        {
            float r = lay.rear - 0.014f;
            foreach (var (y0, y1, c) in new[] { (0.7f, 0.98f, warm), (1.04f, 1.2f, hot) })
                b.BoxMinMax(new Vector3(-lay.hw + 0.05f, y0, r - 0.01f), new Vector3(lay.hw - 0.05f, y1, r + 0.002f), c);
            return;
        }
        foreach (int side in new[] { -1, 1 })
        {
            float x = side * (lay.hw + 0.006f);
            var n = new Vector3(side, 0, 0);
            float zr = lay.rear + 0.1f, zf = lay.front - 0.6f;
            foreach (var (y0, y1, lift, c) in new[] { (0.7f, 0.98f, 0.62f, warm), (1.04f, 1.2f, 0.5f, hot) })
            {
                var pts = new List<Vector3>
                {
                    new(x, y0, zr), new(x, y0 + lift, zf), new(x, y1 + lift, zf), new(x, y1, zr),
                };
                b.Polygon(side > 0 ? pts : pts.AsEnumerable().Reverse().ToList(), n, c);
            }
        }
    }

    /// <summary>The electric bus's wave: a band that swells up the side from the rear and thins to the front.</summary>
    static void Wave(MeshBuilder b, BusLayout lay, Paint paint)
    {
        const int steps = 16;
        foreach (int side in new[] { -1, 1 })
        {
            float x = side * (lay.hw + 0.006f);
            float z0 = lay.rear + 0.15f, z1 = lay.front - 0.4f;
            for (int i = 0; i < steps; i++)
            {
                float a = i / (float)steps, c = (i + 1) / (float)steps;
                float Top(float t) => 0.72f + 0.26f * (1f + MathF.Sin(t * MathF.PI * 2f - 0.6f)) * (1f - t * 0.7f);
                var pts = new List<Vector3>
                {
                    new(x, 0.7f, z0 + (z1 - z0) * a), new(x, 0.7f, z0 + (z1 - z0) * c),
                    new(x, Top(c), z0 + (z1 - z0) * c), new(x, Top(a), z0 + (z1 - z0) * a),
                };
                b.Polygon(side > 0 ? pts : pts.AsEnumerable().Reverse().ToList(), new Vector3(side, 0, 0), paint.stripe);
            }
        }
    }

    // ---- destination sign ------------------------------------------------------------------------

    /// <summary>The destination sign: a glowing line of route text on the flat front of the band above the windscreen.</summary>
    static void Sign(Transform root, BusLayout lay, int band, List<Vector3[]> rings)
    {
        if (band < 0 || band + 1 >= rings.Count) return;
        // Corner points of the flat front facet: the last point of the front-right corner and the first of the front-left.
        int seg = rings[band].Length / 4 - 1;
        Vector3 a0 = rings[band][seg], a1 = rings[band][seg + 1], c0 = rings[band + 1][seg], c1 = rings[band + 1][seg + 1];
        var up = Vector3.Normalize(c0 - a0);
        var n = Vector3.Normalize(new Vector3(0, -up.Z, up.Y));
        Vector3 P(float u, float v) => Vector3.Lerp(Vector3.Lerp(a1, a0, u), Vector3.Lerp(c1, c0, u), v) + n * 0.012f;

        var b = new MeshBuilder();
        b.Polygon(new[] { P(0.08f, 0.18f), P(0.92f, 0.18f), P(0.92f, 0.82f), P(0.08f, 0.82f) }, n, new Color(0.08f, 0.06f, 0.02f));
        var glow = new MeshBuilder();
        int seed = 0;
        foreach (char ch in root.gameObject.name) seed = seed * 31 + ch;
        var rng = new System.Random(seed);
        // Route number, then a word or two.
        float u0 = 0.12f;
        Block(glow, P, n, ref u0, 0.07f, 0.28f, 0.72f);
        u0 += 0.05f;
        while (u0 < 0.82f)
        {
            float w = 0.04f + (float)rng.NextDouble() * 0.1f;
            if (u0 + w > 0.88f) break;
            Block(glow, P, n, ref u0, w, 0.36f, 0.64f);
            u0 += 0.03f + (rng.Next(4) == 0 ? 0.04f : 0f);
        }
        ModelKit.MeshChild("SignPanel", root, b, null, shadows: false);
        ModelKit.MeshChild("Sign", root, glow, ModelKit.Glow("Sign", new Color(0.95f, 0.6f, 0.1f), new Color(1f, 0.7f, 0.2f)), shadows: false);
    }

    static void Block(MeshBuilder glow, Func<float, float, Vector3> P, Vector3 n, ref float u, float w, float v0, float v1)
    {
        var pts = new[] { P(u, v0), P(u + w, v0), P(u + w, v1), P(u, v1) };
        glow.Polygon(pts.Select(p => p + n * 0.004f).ToArray(), n);
        u += w;
    }
}
