namespace Kerbside.Models;

/// <summary>
/// Builds a drivable bus from its figures and style: the low-poly body (see <see cref="BusBody"/>), the
/// swinging "Door", lamps and "Lights", wheels, the "SideCamera" that watches the door, the passengers'
/// "Walking Paths" to that door, a rigid body on ray-cast wheels. The origin is on the ground under the
/// middle of the bus, +Z forward, doors on the right (+X).
/// </summary>
public static class BusModel
{
    /// <summary>Ground to the underside of the body collider: only the wheels touch the road.</summary>
    public const float BodyClearance = 0.45f;
    /// <summary>Turning the "Door" child this far about its local Y swings it fully open (outwards, forwards).</summary>
    public const float DoorOpenAngle = 95f;

    static readonly Color Trim = new(0.16f, 0.16f, 0.18f);

    public static GameObject Build(BusInfo info, Transform? parent = null)
    {
        var lay = new BusLayout(info);
        var root = new GameObject(string.IsNullOrEmpty(info.name) ? "Bus" : info.name, parent);

        BusBody.Build(root.transform, info, lay);
        BuildDoor(root.transform, info, lay);
        BuildLamps(root.transform, lay, info);
        var wheels = BuildWheels(root.transform, lay, info);

        var ray = new GameObject("Raycast", root.transform);
        ray.transform.localPosition = new Vector3(0, 0.5f, 0);

        BuildSideCamera(root.transform, lay);
        WalkingPaths.Build(root.transform, lay);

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

    // ---- door and side camera --------------------------------------------------------------------

    static void BuildDoor(Transform root, BusInfo info, BusLayout lay)
    {
        var (z0, z1) = lay.Gate;
        var b = new MeshBuilder();
        // Built from the hinge at its rear edge: the leaf runs forwards along +Z.
        BusBody.DoorLeaves(b, new Vector3(0.004f, 0, 0), 0f, z1 - z0, lay.doorTop, info.BodyColor,
            lay.style is BusStyle.Coach or BusStyle.HighDeck ? new Color(0.10f, 0.12f, 0.16f) : new Color(0.22f, 0.30f, 0.38f));
        var door = ModelKit.MeshChild("Door", root, b);
        door.transform.localPosition = new Vector3(lay.hw, 0, z0);
    }

    /// <summary>
    /// Where the side camera stands when the bus is parked in a bay: at the back of the pavement a little ahead
    /// of the door, above head height, looking across at the door and back along the kerb to the people
    /// walking up to it. From there the stop sign at the front of the bay stays out of the picture.
    /// </summary>
    public static (Vector3 position, Vector3 lookAt) SideCameraPose(BusLayout lay)
    {
        var position = new Vector3(StopGroups.KerbOffset + 3.3f, 2.7f, lay.GateMid + 2.2f);
        var lookAt = new Vector3(lay.hw + 0.3f, 0.95f, lay.GateMid - 2.2f);
        return (position, lookAt);
    }

    static void BuildSideCamera(Transform root, BusLayout lay)
    {
        var cam = new GameObject("SideCamera", root);
        var (position, lookAt) = SideCameraPose(lay);
        cam.transform.localPosition = position;
        cam.transform.localRotation = Rotation.LookRotation(lookAt - position);
        cam.AddComponent<Camera>(c => c.fieldOfView = 60f);
        cam.SetActive(false);
    }

    // ---- lamps ---------------------------------------------------------------------------------

    static void BuildLamps(Transform root, BusLayout lay, BusInfo info)
    {
        float f = lay.nose, r = lay.rear, hw = lay.hw;
        var head = new MeshBuilder();
        var tail = new MeshBuilder();
        var glow = new MeshBuilder();
        var beams = new MeshBuilder();
        var warm = new Color(1f, 0.96f, 0.82f);
        var red = new Color(0.85f, 0.06f, 0.05f);
        bool round = lay.style is BusStyle.Heritage or BusStyle.School;
        foreach (int side in new[] { -1, 1 })
        {
            var lamp = new Vector3(side * lay.lampX, lay.lampY, f + 0.012f);
            if (round)
            {
                head.Disc(lamp + new Vector3(0, 0, 0.01f), 0.16f, 14, Color.white, Vector3.UnitZ);
                head.Cylinder(lamp - new Vector3(0, 0, 0.02f), 0.18f, 0.06f, 14, new Color(0.7f, 0.72f, 0.75f), Rotation.AngleAxis(90f, Vector3.UnitX));
                glow.Disc(lamp + new Vector3(0, 0, 0.05f), 0.13f, 12, Color.white, Vector3.UnitZ);
            }
            else
            {
                head.Box(lamp, new Vector3(0.42f, 0.16f, 0.03f), warm);
                head.Box(lamp + new Vector3(side * 0.12f, 0, 0.02f), new Vector3(0.12f, 0.12f, 0.02f), Color.white);
                glow.Disc(lamp + new Vector3(side * 0.12f, 0, 0.04f), 0.11f, 12, Color.white, Vector3.UnitZ);
                glow.Disc(lamp + new Vector3(-side * 0.08f, 0, 0.04f), 0.09f, 12, Color.white, Vector3.UnitZ);
            }
            // A soft cone along the road ahead, dipped: it stays below the roof line, so from the chase
            // camera it does not stand round the bus like a box of fog.
            var dir = Vector3.Normalize(new Vector3(side * 0.05f, -0.12f, 1f));
            const float reach = 7f;
            beams.Cone(lamp + dir * reach, 1.1f, reach, 12, Color.white, Rotation.FromToRotation(Vector3.UnitY, -dir));

            TailLamps(tail, lay, side, r, hw, red);
        }
        if (lay.style == BusStyle.Electric)
            // A light bar right across the back.
            tail.BoxMinMax(new Vector3(-hw + 0.2f, 0.96f, r - 0.03f), new Vector3(hw - 0.2f, 1.06f, r - 0.005f), red);
        ModelKit.MeshChild("Headlamps", root, head, ModelKit.Glow("Headlamps", new Color(0.35f, 0.34f, 0.3f)), shadows: false);
        ModelKit.MeshChild("TailLamps", root, tail, ModelKit.Glow("TailLamps", new Color(0.35f, 0.02f, 0.02f)), shadows: false);

        var lights = new GameObject("Lights", root);
        ModelKit.MeshChild("Glow", lights.transform, glow, ModelKit.Glow("LampGlow", new Color(1f, 0.97f, 0.85f)), shadows: false);
        ModelKit.MeshChild("Beams", lights.transform, beams, ModelKit.Glow("Beams", new Color(0.25f, 0.24f, 0.18f), new Color(1f, 0.95f, 0.75f), 0.16f), shadows: false);
        LightOnTheRoad(lights.transform, f, hw);
        // Off until the game switches them on for a dusk level.
        lights.SetActive(false);
    }

    /// <summary>Each kind of bus has its own tail lamps: a big part of telling them apart from behind.</summary>
    static void TailLamps(MeshBuilder tail, BusLayout lay, int side, float r, float hw, Color red)
    {
        var amber = new Color(1f, 0.62f, 0.1f);
        float z = r - 0.012f;
        switch (lay.style)
        {
            case BusStyle.Heritage:
                tail.Disc(new Vector3(side * (hw - 0.3f), 0.85f, z - 0.01f), 0.11f, 12, red, -Vector3.UnitZ);
                tail.Disc(new Vector3(side * (hw - 0.3f), 1.1f, z - 0.01f), 0.08f, 12, amber, -Vector3.UnitZ);
                break;
            case BusStyle.School:
                tail.Disc(new Vector3(side * (hw - 0.3f), 1.0f, z - 0.01f), 0.13f, 12, red, -Vector3.UnitZ);
                tail.Disc(new Vector3(side * (hw - 0.3f), 1.32f, z - 0.01f), 0.1f, 12, amber, -Vector3.UnitZ);
                break;
            case BusStyle.Coach or BusStyle.HighDeck:
                tail.Box(new Vector3(side * (hw - 0.2f), 1.25f, z), new Vector3(0.24f, 0.95f, 0.03f), red);
                tail.Box(new Vector3(side * (hw - 0.2f), 1.8f, z), new Vector3(0.24f, 0.14f, 0.03f), amber);
                break;
            case BusStyle.Minibus:
                tail.Box(new Vector3(side * (hw - 0.1f), 1.3f, z), new Vector3(0.12f, 0.8f, 0.03f), red);
                tail.Box(new Vector3(0, lay.roofTop - 0.12f, z), new Vector3(0.5f, 0.06f, 0.03f), red);
                break;
            case BusStyle.Electric:
                tail.Box(new Vector3(side * (hw - 0.14f), 1.5f, z), new Vector3(0.1f, 0.9f, 0.03f), red);
                break;
            default:
                tail.Box(new Vector3(side * (hw - 0.16f), 1.0f, z), new Vector3(0.18f, 0.5f, 0.03f), red);
                tail.Box(new Vector3(side * (hw - 0.16f), 1.42f, z), new Vector3(0.14f, 0.12f, 0.03f), amber);
                break;
        }
    }

    /// <summary>
    /// The headlamps' light on the road: a widening sheet from the nose, full for the first part of its
    /// length and fading to nothing at its far end and its sides, long enough that the driver sees it
    /// beyond the bus from the chase camera behind. A <see cref="HeadlampBeam"/> keeps it on the ground.
    /// </summary>
    static void LightOnTheRoad(Transform lights, float front, float halfWidth)
    {
        const int rows = 12;
        // Just above a kerb, so the light runs over the edge of the pavement too, and under anything standing.
        const float length = 70f, y = CityLayout.KerbHeight + 0.03f, full = 0.65f;
        // Across the sheet: dark edges, a broad bright middle.
        float[] across = { -1f, -0.7f, -0.35f, 0f, 0.35f, 0.7f, 1f };
        float[] weight = { 0f, 0.7f, 0.95f, 1f, 0.95f, 0.7f, 0f };
        int cols = across.Length;
        var v = new List<Vector3>(); var c = new List<Color>(); var t = new List<int>();
        for (int k = 0; k <= rows; k++)
        {
            float along = (float)k / rows;
            float z = 0.3f + along * length;
            float half = halfWidth + 1.4f + along * 8f;
            float fade = along <= full ? 0f : (along - full) / (1f - full);
            float a = (1f - fade * fade) * (1f - fade * fade);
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
        go.transform.localPosition = new Vector3(0, 0, front);
        go.AddComponent<MeshFilter>().mesh = new Mesh("Headlamp Road Light", v.ToArray(), Enumerable.Repeat(Vector3.UnitY, v.Count).ToArray(), t.ToArray(), c.ToArray());
        go.AddComponent<MeshRenderer>(r =>
        {
            // Whiter than the street lamps' warm pools, so the beam reads as the bus's own.
            r.material = ModelKit.Glow("HeadlampRoadLight", new Color(0.86f, 0.86f, 0.8f), new Color(0.95f, 0.97f, 1f), 0.5f);
            r.castShadows = false;
            r.receiveShadows = false;
        });
        lights.gameObject.AddComponent<HeadlampBeam>(h => { h.sheet = go.transform; h.originZ = front; });
    }

    // ---- wheels --------------------------------------------------------------------------------

    static List<(Transform visual, bool steers)> BuildWheels(Transform root, BusLayout lay, BusInfo info)
    {
        var list = new List<(Transform, bool)>();
        for (int a = 0; a < lay.axles.Count; a++)
        {
            bool steers = a == 0;
            // Twin tyres on the driven axles of the big buses; a tag axle behind the drive runs single.
            bool twin = !steers && lay.twinRear && !(lay.style == BusStyle.HighDeck && a == lay.axles.Count - 1);
            float width = twin ? lay.tyreWidth + 0.16f : lay.tyreWidth;
            float R = lay.wheelR;
            foreach (int side in new[] { -1, 1 })
            {
                var b = new MeshBuilder();
                b.Wheel(Vector3.Zero, R, width, 16, hub: HubColor(lay, info));
                if (twin)
                    // The groove between the twin tyres.
                    b.Cylinder(Vector3.Zero, R + 0.004f, 0.03f, 16, new Color(0.05f, 0.05f, 0.05f), Rotation.AngleAxis(90f, Vector3.UnitZ));
                Hub(b, lay, info, R, width * 0.5f + 0.006f);
                b.Box(Vector3.Zero, new Vector3(width + 0.03f, 0.09f, 0.09f), new Color(0.5f, 0.5f, 0.52f));
                string name = $"Wheel {(a == 0 ? "F" : a == lay.axles.Count - 1 ? "R" : "M")}{(side < 0 ? "L" : "R")}";
                var go = ModelKit.MeshChild(name, root, b);
                float hw = lay.bonnet > 0 && lay.axles[a] > lay.front ? lay.bonnetHalfWidth + 0.1f : lay.hw;
                go.transform.localPosition = new Vector3(side * (hw + 0.02f - width * 0.5f), R, lay.axles[a]);
                list.Add((go.transform, steers));
            }
        }
        return list;
    }

    static Color HubColor(BusLayout lay, BusInfo info) => lay.hubs switch
    {
        HubStyle.Chrome => new Color(0.86f, 0.87f, 0.9f),
        HubStyle.Aero => info.BodyColor,
        HubStyle.Painted => new Color(0.1f, 0.1f, 0.1f),
        HubStyle.Heritage => new Color(0.94f, 0.92f, 0.86f),
        _ => new Color(0.72f, 0.73f, 0.75f),
    };

    /// <summary>The hub faces, on both sides: nuts so the spin shows, covers and rings by style.</summary>
    static void Hub(MeshBuilder b, BusLayout lay, BusInfo info, float R, float face)
    {
        foreach (int s in new[] { -1, 1 })
        {
            var n = new Vector3(s, 0, 0);
            switch (lay.hubs)
            {
                case HubStyle.Aero:
                    // Flush covers in the body colour with a coloured rim.
                    b.Disc(n * (face + 0.004f), R * 0.82f, 16, info.BodyColor, n);
                    b.Disc(n * (face + 0.008f), R * 0.3f, 12, info.StripeColor, n);
                    continue;
                case HubStyle.Heritage:
                    // A white wall round a cream hub with a chrome cap.
                    b.Disc(n * (face + 0.002f), R * 0.8f, 16, new Color(0.95f, 0.95f, 0.93f), n);
                    b.Disc(n * (face + 0.005f), R * 0.58f, 16, HubColor(lay, info), n);
                    b.Disc(n * (face + 0.008f), R * 0.2f, 10, new Color(0.8f, 0.82f, 0.86f), n);
                    continue;
                case HubStyle.Painted:
                    b.Disc(n * (face + 0.004f), R * 0.25f, 10, new Color(0.75f, 0.1f, 0.08f), n);
                    break;
                case HubStyle.Chrome:
                    b.Disc(n * (face + 0.004f), R * 0.42f, 16, new Color(0.62f, 0.64f, 0.68f), n);
                    break;
            }
            for (int i = 0; i < 6; i++)
            {
                float ang = MathF.Tau * i / 6f;
                var p = new Vector3(0, MathF.Sin(ang) * R * 0.3f, MathF.Cos(ang) * R * 0.3f);
                b.Box(p + n * (face + 0.01f), new Vector3(0.03f, 0.05f, 0.05f), Trim);
            }
        }
    }
}
