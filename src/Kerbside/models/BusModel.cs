namespace Kerbside.Models;

/// <summary>
/// Builds a drivable bus from its figures: a low-poly body lofted from plan rings (rounded front,
/// raked windscreen), windows, livery, lamps and wheels as children, a rigid body on ray-cast wheels.
/// The origin is on the ground under the middle of the bus, +Z forward.
/// </summary>
public static class BusModel
{
    /// <summary>Ground to the underside of the body collider: only the wheels touch the road.</summary>
    public const float BodyClearance = 0.45f;
    /// <summary>Turning the "Door" child this far about its local Y swings it fully open (outwards, forwards).</summary>
    public const float DoorOpenAngle = 95f;

    enum Band { Skirt, Body, Stripe, Windows, Sign, Roof }

    static readonly Color Glass = new(0.22f, 0.30f, 0.38f);
    static readonly Color GlassBand = new(0.07f, 0.08f, 0.10f);
    static readonly Color Trim = new(0.16f, 0.16f, 0.18f);
    static readonly Color Arch = new(0.05f, 0.05f, 0.06f);
    static readonly Color Chrome = new(0.70f, 0.72f, 0.75f);

    /// <summary>Where things are on one bus, worked out once from its figures.</summary>
    sealed class Layout
    {
        public float L, W, H, hw, front, rear, rf, rr, wheelR, windowBottom, windowTop;
        public bool doubleDeck, coach, articulated;
        public readonly List<float> axles = new();          // z of each axle, front first
        public readonly List<(float z0, float z1)> doors = new(); // right side, front door first
        public (float y0, float y1, float z0, float z1) upperWindows;

        public Layout(BusInfo info)
        {
            L = Math.Max(6f, info.length); W = Math.Max(2f, info.width); H = Math.Max(2.6f, info.height);
            hw = W * 0.5f; front = L * 0.5f; rear = -L * 0.5f;
            doubleDeck = H > 4f;
            coach = info.doors <= 1;
            articulated = L > 14f;
            rf = 0.42f; rr = 0.22f;
            wheelR = coach ? 0.53f : 0.5f;
            windowBottom = coach ? 1.45f : 1.25f;
            windowTop = doubleDeck ? 2.05f : H - 0.5f;
            if (doubleDeck) upperWindows = (2.45f, H - 0.35f, rear + rr + 0.2f, front - rf - 0.05f);

            axles.Add(front - (coach ? 2.7f : 2.45f));
            if (L > 13f) { axles.Add(rear + 4.1f); axles.Add(rear + 2.7f); }
            else axles.Add(rear + (coach ? 3.2f : 2.95f));

            const float doorW = 1.15f;
            doors.Add((front - rf - 0.02f - doorW, front - rf - 0.02f));
            if (info.doors >= 2)
            {
                // The middle door sits behind the midpoint, clear of the arches.
                float mid = articulated ? 1.6f : (axles[0] + axles[1]) * 0.5f - 0.8f;
                doors.Add((mid - doorW * 0.5f, mid + doorW * 0.5f));
            }
            if (info.doors >= 3)
            {
                float back = axles[^1] - 0.64f - 0.25f;
                doors.Add((back - doorW, back));
            }
        }

        public float FrontDoorMid => (doors[0].z0 + doors[0].z1) * 0.5f;
    }

    public static GameObject Build(BusInfo info, Transform? parent = null)
    {
        var lay = new Layout(info);
        var root = new GameObject(string.IsNullOrEmpty(info.name) ? "Bus" : info.name, parent);

        BuildBody(root.transform, info, lay);
        BuildDoor(root.transform, info, lay);
        BuildLamps(root.transform, lay);
        var wheels = BuildWheels(root.transform, lay);

        var ray = new GameObject("Raycast", root.transform);
        ray.transform.localPosition = new Vector3(0, 0.5f, 0);

        var cam = new GameObject("SideCamera", root.transform);
        var doorCentre = new Vector3(lay.hw, 1.5f, lay.FrontDoorMid);
        cam.transform.localPosition = new Vector3(lay.hw + 6.5f, 2.3f, lay.FrontDoorMid + 2.5f);
        cam.transform.localRotation = Rotation.LookRotation(doorCentre - cam.transform.localPosition);
        cam.AddComponent<Camera>(c => c.fieldOfView = 50f);
        cam.SetActive(false);

        // Physics: one box for the body, clear of the road; the wheels are rays.
        float bodyH = lay.H - BodyClearance;
        root.AddComponent<BoxCollider>(b =>
        {
            b.center = new Vector3(0, BodyClearance + bodyH * 0.5f, 0);
            b.size = new Vector3(lay.W, bodyH, lay.L);
        });
        var rb = root.AddComponent<Rigidbody>(r =>
        {
            r.mass = info.mass > 0 ? info.mass : 10000f;
            r.angularDrag = 0.1f;
        });
        rb.centerOfMass = new Vector3(0, 0.5f, 0);

        var vc = root.AddComponent<VehicleController>(v =>
        {
            if (info.topSpeed > 0) v.topSpeedKmh = info.topSpeed;
            if (info.acceleration > 0) v.acceleration = info.acceleration;
            v.handling = Mathf.Clamp01(info.handling);
            v.grip = Mathf.Clamp01(info.grip);
            if (info.stats.braking > 0) v.brakeDeceleration = 4.5f + info.stats.braking * 0.045f;
            v.groundMask = Layers.AllBut(Layers.Player);
            v.antiRoll = 0.05f;
        });
        float mountY = lay.wheelR + (1f - vc.sag) * vc.suspensionTravel;
        foreach (var (visual, steers) in wheels)
        {
            var p = visual.localPosition;
            vc.wheels.Add(new Wheel
            {
                mount = new Vector3(p.X, mountY, p.Z),
                radius = lay.wheelR,
                steers = steers,
                driven = !steers,
                visual = visual,
            });
            visual.localPosition = new Vector3(p.X, lay.wheelR, p.Z);
        }

        ModelKit.Stamp(root, Tags.Player, Layers.Player);
        return root;
    }

    // ---- body ----------------------------------------------------------------------------------

    static void BuildBody(Transform root, BusInfo info, Layout lay)
    {
        Color body = info.BodyColor, stripe = info.StripeColor, roof = info.RoofColor;
        float H = lay.H, hw = lay.hw, f = lay.front, r = lay.rear, rf = lay.rf, rr = lay.rr;

        // Plan rings from the skirt to the roof: (height, front, rear, half width, corner radii, band above).
        var spec = new List<(float y, float f, float r, float hw, float rf, float rr, Band band, Color side)>
        {
            (BodyClearance, f - 0.12f, r + 0.06f, hw - 0.03f, rf, rr, Band.Skirt, Shade(body, 0.82f)),
            (0.75f, f, r, hw, rf, rr, Band.Body, body),
            (0.95f, f, r, hw, rf, rr, Band.Stripe, stripe),
            (1.15f, f, r, hw, rf, rr, Band.Body, body),
        };
        if (lay.windowBottom > 1.2f) spec.Add((lay.windowBottom, f, r, hw, rf, rr, Band.Windows, GlassBand));
        if (lay.doubleDeck)
        {
            spec.Add((lay.windowTop, f - 0.02f, r, hw, rf, rr, Band.Sign, stripe));
            spec.Add((lay.upperWindows.y0, f - 0.04f, r, hw, rf, rr, Band.Windows, GlassBand));
            spec.Add((lay.upperWindows.y1, f - 0.12f, r + 0.02f, hw, rf, rr, Band.Body, body));
            spec.Add((H - 0.1f, f - 0.2f, r + 0.06f, hw - 0.04f, rf + 0.05f, rr + 0.04f, Band.Roof, roof));
        }
        else
        {
            spec.Add((lay.windowTop, f - 0.16f, r, hw, rf, rr, Band.Sign, body));
            spec.Add((H - 0.18f, f - 0.24f, r + 0.02f, hw, rf + 0.02f, rr, Band.Roof, roof));
        }
        spec.Add((H, f - 0.42f, r + 0.16f, hw - 0.14f, rf + 0.1f, rr + 0.08f, Band.Roof, roof));

        var rings = spec.Select(s => ModelKit.PlanRing(s.y, s.hw, s.f, s.r, s.rf, s.rr)).ToList();
        var b = new MeshBuilder();
        ModelKit.Loft(b, rings, (band, k, n) =>
        {
            var s = spec[band];
            bool frontFace = n.Z > 0.35f, rearFlat = n.Z < -0.97f;
            return s.band switch
            {
                Band.Windows when frontFace => Glass,
                Band.Windows when rearFlat && !lay.doubleDeck || rearFlat && band > 4 => Glass,
                Band.Windows => GlassBand,
                Band.Sign when n.Z > 0.97f => Trim,
                Band.Stripe when frontFace && n.Z > 0.97f => Shade(stripe, 0.9f),
                _ => s.side,
            };
        }, firstCap: Trim, lastCap: roof);

        // Side windows: panes on the dark band, with pillars between them and gaps for the doors.
        SidePanes(b, lay, -1, lay.windowBottom, lay.windowTop, lay.rear + rr + 0.3f, lay.front - rf - 0.12f, false);
        SidePanes(b, lay, 1, lay.windowBottom, lay.windowTop, lay.rear + rr + 0.3f, lay.front - rf - 0.12f, true);
        if (lay.doubleDeck)
        {
            var u = lay.upperWindows;
            SidePanes(b, lay, -1, u.y0, u.y1, u.z0 + 0.1f, u.z1 - 0.1f, false);
            SidePanes(b, lay, 1, u.y0, u.y1, u.z0 + 0.1f, u.z1 - 0.1f, false);
        }

        // Doorways behind the doors (dark, so an open door shows the way in), and the other doors' leaves.
        for (int i = 0; i < lay.doors.Count; i++)
        {
            var (z0, z1) = lay.doors[i];
            b.BoxMinMax(new Vector3(hw - 0.01f, 0.46f, z0 - 0.04f), new Vector3(hw + 0.006f, lay.windowTop + 0.02f, z1 + 0.04f), new Color(0.06f, 0.06f, 0.07f));
            if (i > 0) DoorLeaves(b, new Vector3(hw + 0.006f, 0, 0), z0, z1, lay.windowTop - 0.04f, info.BodyColor);
        }

        // Wheel arches: dark half-rounds on both sides.
        foreach (float z in lay.axles)
            foreach (int side in new[] { -1, 1 })
            {
                var pts = new List<Vector3>();
                float ar = lay.wheelR + 0.14f;
                pts.Add(new Vector3(side * (hw + 0.004f), BodyClearance, z + ar));
                for (int i = 0; i <= 8; i++)
                {
                    float a = MathF.PI * i / 8f;
                    pts.Add(new Vector3(side * (hw + 0.004f), lay.wheelR + MathF.Sin(a) * ar, z + MathF.Cos(a) * ar));
                }
                pts.Add(new Vector3(side * (hw + 0.004f), BodyClearance, z - ar));
                b.Polygon(pts, new Vector3(side, 0, 0), Arch);
            }

        // Articulated: a dark folding band round the middle, so the long bus reads as two cars.
        if (lay.articulated)
        {
            float zj = -0.6f;
            for (int i = 0; i < 4; i++)
            {
                float z = zj - 0.3f + i * 0.2f;
                b.BoxMinMax(new Vector3(-hw - 0.012f, BodyClearance + 0.05f, z), new Vector3(hw + 0.012f, H - 0.06f, z + 0.12f), new Color(0.10f, 0.10f, 0.11f));
            }
        }

        // Bumpers, plate, grille and indicators.
        b.BoxMinMax(new Vector3(-hw + 0.08f, 0.40f, f - 0.22f), new Vector3(hw - 0.08f, 0.68f, f + 0.07f), Trim);
        b.BoxMinMax(new Vector3(-hw + 0.08f, 0.40f, r - 0.07f), new Vector3(hw - 0.08f, 0.68f, r + 0.2f), Trim);
        b.BoxMinMax(new Vector3(-0.26f, 0.46f, f + 0.07f), new Vector3(0.26f, 0.6f, f + 0.085f), new Color(0.93f, 0.93f, 0.9f));
        b.BoxMinMax(new Vector3(-0.26f, 0.46f, r - 0.085f), new Vector3(0.26f, 0.6f, r - 0.07f), new Color(0.93f, 0.93f, 0.9f));
        b.BoxMinMax(new Vector3(-0.6f, 0.72f, r - 0.015f), new Vector3(0.6f, 1.05f, r + 0.01f), Trim);
        foreach (int side in new[] { -1, 1 })
        {
            b.Box(new Vector3(side * (hw - 0.2f), 0.9f, f + 0.01f), new Vector3(0.12f, 0.1f, 0.03f), new Color(1f, 0.62f, 0.1f));
            b.Box(new Vector3(side * (hw - 0.16f), 1.42f, r - 0.012f), new Vector3(0.14f, 0.12f, 0.03f), new Color(1f, 0.62f, 0.1f));
        }

        // Mirrors on forward arms.
        foreach (int side in new[] { -1, 1 })
        {
            var from = new Vector3(side * (hw - 0.05f), H - 0.45f, f - 0.35f);
            var to = new Vector3(side * (hw + 0.16f), H - 0.62f, f + 0.28f);
            var dir = to - from;
            b.Box((from + to) * 0.5f, new Vector3(0.05f, 0.05f, dir.Length()), Trim, Rotation.LookRotation(dir));
            b.Box(to + new Vector3(side * 0.02f, -0.22f, 0.02f), new Vector3(0.09f, 0.42f, 0.2f), Trim);
        }

        // Roof equipment: a cooling unit, or a battery pod on the electric one.
        if (!lay.doubleDeck)
        {
            bool electric = info.name.Contains("Electric", StringComparison.OrdinalIgnoreCase);
            float len = electric ? lay.L * 0.45f : 2.2f;
            b.Box(new Vector3(0, H + 0.12f, electric ? -0.4f : 0.6f), new Vector3(lay.W * 0.55f, 0.24f, len), Shade(roof, 0.88f));
            b.Box(new Vector3(0, H + 0.245f, electric ? -0.4f : 0.6f), new Vector3(lay.W * 0.45f, 0.01f, len - 0.3f), Shade(roof, 0.7f));
        }

        ModelKit.MeshChild("Body", root, b);
        BuildSign(root, lay, spec.FindIndex(s => s.band == Band.Sign), rings);
    }

    static void SidePanes(MeshBuilder b, Layout lay, int side, float y0, float y1, float z0, float z1, bool skipDoors)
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
        float x = side * (lay.hw + 0.002f);
        foreach (var (a, c) in spans)
        {
            float len = c - a;
            if (len < 0.4f) continue;
            int panes = Math.Max(1, (int)MathF.Round(len / 1.45f));
            float pitch = len / panes;
            for (int i = 0; i < panes; i++)
            {
                float pz0 = a + i * pitch + 0.05f, pz1 = a + (i + 1) * pitch - 0.05f;
                b.BoxMinMax(new Vector3(x - 0.01f, y0 + 0.05f, pz0), new Vector3(x + 0.01f, y1 - 0.06f, pz1), Glass);
                // A pale streak across the top pane edge: the sky in the glass.
                b.BoxMinMax(new Vector3(x - 0.012f, y1 - 0.2f, pz0 + 0.05f), new Vector3(x + 0.012f, y1 - 0.14f, pz1 - 0.05f), new Color(0.36f, 0.45f, 0.52f));
            }
        }
    }

    /// <summary>Two glazed leaves in a frame, on the right side between z0 and z1, from the step up to <paramref name="top"/>.</summary>
    static void DoorLeaves(MeshBuilder b, Vector3 at, float z0, float z1, float top, Color body)
    {
        float x0 = at.X + 0.002f, x1 = at.X + 0.03f;
        b.BoxMinMax(new Vector3(x0, 0.48f, z0), new Vector3(x1, top, z1), Shade(body, 0.7f));
        float mid = (z0 + z1) * 0.5f;
        foreach (var (a, c) in new[] { (z0 + 0.07f, mid - 0.03f), (mid + 0.03f, z1 - 0.07f) })
        {
            // Glazed on both faces: an open door shows its inside.
            b.BoxMinMax(new Vector3(x0 - 0.004f, 0.62f, a), new Vector3(x1 + 0.008f, top - 0.08f, c), Glass);
            b.BoxMinMax(new Vector3(x0 - 0.006f, 1.02f, a), new Vector3(x1 + 0.012f, 1.08f, c), Chrome);
        }
    }

    static void BuildDoor(Transform root, BusInfo info, Layout lay)
    {
        var (z0, z1) = lay.doors[0];
        var b = new MeshBuilder();
        // Built from the hinge at its rear edge: the leaf runs forwards along +Z.
        DoorLeaves(b, new Vector3(0.004f, 0, 0), 0f, z1 - z0, lay.windowTop - 0.04f, info.BodyColor);
        var door = ModelKit.MeshChild("Door", root, b);
        door.transform.localPosition = new Vector3(lay.hw, 0, z0);
    }

    /// <summary>The destination sign: a glowing line of route text above the windscreen.</summary>
    static void BuildSign(Transform root, Layout lay, int band, List<Vector3[]> rings)
    {
        if (band < 0 || band + 1 >= rings.Count) return;
        // Corner points of the flat front facet of the band: the last point of the front-right corner and the first of the front-left.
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

    // ---- lamps ---------------------------------------------------------------------------------

    static void BuildLamps(Transform root, Layout lay)
    {
        float f = lay.front, r = lay.rear, hw = lay.hw;
        var head = new MeshBuilder();
        var tail = new MeshBuilder();
        var glow = new MeshBuilder();
        var beams = new MeshBuilder();
        var warm = new Color(1f, 0.96f, 0.82f);
        foreach (int side in new[] { -1, 1 })
        {
            var lamp = new Vector3(side * (hw - 0.48f), 0.88f, f + 0.012f);
            head.Box(lamp, new Vector3(0.42f, 0.16f, 0.03f), warm);
            head.Box(lamp + new Vector3(side * 0.12f, 0, 0.02f), new Vector3(0.12f, 0.12f, 0.02f), Color.white);
            tail.Box(new Vector3(side * (hw - 0.16f), 1.0f, r - 0.012f), new Vector3(0.18f, 0.5f, 0.03f), new Color(0.85f, 0.06f, 0.05f));

            glow.Disc(lamp + new Vector3(side * 0.12f, 0, 0.04f), 0.11f, 12, Color.white, Vector3.UnitZ);
            glow.Disc(lamp + new Vector3(-side * 0.08f, 0, 0.04f), 0.09f, 12, Color.white, Vector3.UnitZ);
            // A soft cone along the road ahead, dipped a little.
            var dir = Vector3.Normalize(new Vector3(side * 0.04f, -0.09f, 1f));
            const float reach = 9f;
            beams.Cone(lamp + dir * reach, 1.7f, reach, 12, Color.white, Rotation.FromToRotation(Vector3.UnitY, -dir));
        }
        ModelKit.MeshChild("Headlamps", root, head, ModelKit.Glow("Headlamps", new Color(0.35f, 0.34f, 0.3f)), shadows: false);
        ModelKit.MeshChild("TailLamps", root, tail, ModelKit.Glow("TailLamps", new Color(0.35f, 0.02f, 0.02f)), shadows: false);

        var lights = new GameObject("Lights", root);
        ModelKit.MeshChild("Glow", lights.transform, glow, ModelKit.Glow("LampGlow", new Color(1f, 0.97f, 0.85f)), shadows: false);
        ModelKit.MeshChild("Beams", lights.transform, beams, ModelKit.Glow("Beams", new Color(0.25f, 0.24f, 0.18f), new Color(1f, 0.95f, 0.75f), 0.16f), shadows: false);
        LightOnTheRoad(lights.transform, f, hw);
        // Off until the game switches them on for a dusk level.
        lights.SetActive(false);
    }

    /// <summary>
    /// The headlamps' light on the road: a widening strip ahead of the bus, bright by the bumper and fading
    /// to nothing at its far end and its sides, so the driver sees it from the chase camera behind.
    /// </summary>
    static void LightOnTheRoad(Transform lights, float front, float halfWidth)
    {
        const int rows = 8;
        const float length = 55f, y = 0.22f; // the body sits a little low on its springs: this is just above the road
        // Across the strip: dark edges, a broad bright middle.
        float[] across = { -1f, -0.55f, 0f, 0.55f, 1f };
        float[] weight = { 0f, 0.85f, 1f, 0.85f, 0f };
        int cols = across.Length;
        var v = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        for (int k = 0; k <= rows; k++)
        {
            float along = (float)k / rows;
            float z = front + 0.4f + along * length;
            float half = halfWidth + 0.3f + along * 6f;
            float a = 1f - along * along * along * along; // full by the bumper and for most of the way, gone at the far end
            for (int i = 0; i < cols; i++)
            {
                v.Add(new Vector3(across[i] * half, y, z));
                c.Add(Color.white.WithAlpha(a * weight[i]));
            }
        }
        for (int k = 0; k < rows; k++)
            for (int i = 0; i + 1 < cols; i++)
            {
                int n = k * cols + i, f = n + cols; // near row and far row
                // Forward then right is clockwise seen from above, so these face up.
                t.AddRange(new[] { n, f, f + 1, n, f + 1, n + 1 });
            }
        var go = new GameObject("RoadLight", lights);
        go.AddComponent<MeshFilter>().mesh = new Mesh("Headlamp Road Light", v.ToArray(), Enumerable.Repeat(Vector3.UnitY, v.Count).ToArray(), t.ToArray(), c.ToArray());
        go.AddComponent<MeshRenderer>(r =>
        {
            r.material = ModelKit.Glow("HeadlampRoadLight", new Color(0.95f, 0.88f, 0.66f), new Color(1f, 0.95f, 0.8f), 0.85f);
            r.castShadows = false;
            r.receiveShadows = false;
        });
    }

    // ---- wheels --------------------------------------------------------------------------------

    static List<(Transform visual, bool steers)> BuildWheels(Transform root, Layout lay)
    {
        var list = new List<(Transform, bool)>();
        for (int a = 0; a < lay.axles.Count; a++)
        {
            bool steers = a == 0;
            float width = steers ? 0.3f : 0.44f; // twin tyres at the back
            foreach (int side in new[] { -1, 1 })
            {
                var b = new MeshBuilder();
                b.Wheel(Vector3.Zero, lay.wheelR, width, 16);
                // Wheel nuts, so the spin shows.
                for (int i = 0; i < 6; i++)
                {
                    float ang = MathF.Tau * i / 6f;
                    var p = new Vector3(0, MathF.Sin(ang) * lay.wheelR * 0.3f, MathF.Cos(ang) * lay.wheelR * 0.3f);
                    b.Box(p + new Vector3(width * 0.5f + 0.012f, 0, 0), new Vector3(0.03f, 0.05f, 0.05f), Trim);
                    b.Box(p - new Vector3(width * 0.5f + 0.012f, 0, 0), new Vector3(0.03f, 0.05f, 0.05f), Trim);
                }
                b.Box(Vector3.Zero, new Vector3(width + 0.03f, 0.09f, 0.09f), new Color(0.5f, 0.5f, 0.52f));
                string name = $"Wheel {(a == 0 ? "F" : a == lay.axles.Count - 1 ? "R" : "M")}{(side < 0 ? "L" : "R")}";
                var go = ModelKit.MeshChild(name, root, b);
                go.transform.localPosition = new Vector3(side * (lay.hw + 0.02f - width * 0.5f), lay.wheelR, lay.axles[a]);
                list.Add((go.transform, steers));
            }
        }
        return list;
    }

    static Color Shade(Color c, float k) => ModelKit.Shade(c, k);
}
