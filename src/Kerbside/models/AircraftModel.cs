namespace Kerbside.Models;

/// <summary>
/// The two aircraft of the flying levels: a small airliner (swept low wing, two jets under it, T tail)
/// and a high-wing propeller plane. Each comes with landing gear, colliders, a flight controller with
/// keyboard and button hands, and an inactive chase camera child named "Camera".
/// The origin is on the ground under the centre of mass, +Z forward.
/// </summary>
public static class AircraftModel
{
    static readonly Color White = new(0.95f, 0.95f, 0.96f);
    static readonly Color Belly = new(0.74f, 0.76f, 0.79f);
    static readonly Color WingGrey = new(0.80f, 0.82f, 0.85f);
    static readonly Color Glass = new(0.12f, 0.16f, 0.22f);
    static readonly Color Metal = new(0.45f, 0.46f, 0.48f);
    static readonly Color Dark = new(0.10f, 0.10f, 0.11f);

    /// <summary>A fuselage section: z, half width, half height, centre height above the fuselage axis.</summary>
    readonly record struct Section(float z, float rx, float ry, float cy = 0f);

    // ---- the jet -------------------------------------------------------------------------------

    public static GameObject BuildJet(Transform? parent = null)
    {
        const float axis = 3.4f;
        var livery = Color.Hex(0x1F4E9C);
        var root = new GameObject("Jet", parent);
        var b = new MeshBuilder();

        Fuselage(b, axis, new Section[]
        {
            new(13.6f, 0.06f, 0.06f, -0.2f), new(13.1f, 0.6f, 0.55f, -0.2f), new(12.1f, 1.08f, 1.05f, -0.1f),
            new(10.6f, 1.42f, 1.5f), new(8.5f, 1.5f, 1.6f), new(-6f, 1.5f, 1.6f),
            new(-9f, 1.25f, 1.3f, 0.25f), new(-11.6f, 0.72f, 0.75f, 0.75f), new(-13.2f, 0.28f, 0.28f, 1.05f),
        }, cockpitBand: 2, livery);
        Portholes(b, axis + 0.45f, 1.47f, 8.6f, -7.8f, 0.9f);

        // Swept low wings with a little dihedral, and the jets beneath them.
        foreach (int s in new[] { -1, 1 })
        {
            Wing(b, new Vector3(s * 1.2f, axis - 0.95f, 2.6f), 5.4f, 0.5f, new Vector3(s * 12.5f, axis + 0.05f, -3.7f), 1.5f, 0.16f, WingGrey);
            b.Box(new Vector3(s * 12.45f, axis + 0.6f, -4.4f), new Vector3(0.12f, 1.1f, 1.1f), livery, Rotation.Euler(-20f, 0, 0)); // winglet
            Nacelle(b, new Vector3(s * 5f, axis - 1.95f, 1.5f), 0.85f, 4.4f);
            b.Box(new Vector3(s * 5f, axis - 0.95f, 1.0f), new Vector3(0.28f, 0.7f, 2.8f), WingGrey);
        }

        // T tail: a swept fin in the livery with the tailplane on top.
        Fin(b, new Vector3(0, axis + 1.0f, -8.6f), 4.3f, 0.45f, new Vector3(0, axis + 6.0f, -11.9f), 1.9f, 0.18f, livery);
        foreach (int s in new[] { -1, 1 })
            Wing(b, new Vector3(0, axis + 5.85f, -11.9f), 1.9f, 0.36f, new Vector3(s * 5f, axis + 6.0f, -13.5f), 0.9f, 0.16f, WingGrey);

        // Gear legs (the wheels are their own objects, so they can turn).
        b.Cylinder(new Vector3(0, axis - 1.9f, 9.6f), 0.1f, 2.3f, 8, Metal);
        foreach (int s in new[] { -1, 1 })
            b.Cylinder(new Vector3(s * 2.9f, axis - 2f, -1.0f), 0.15f, 2.2f, 8, Metal);
        ModelKit.MeshChild("Body", root.transform, b);

        var gear = Gear(root, new (Vector3, float, float, bool)[]
        {
            (new Vector3(0, 0, 9.6f), 0.45f, 0.3f, true),
            (new Vector3(-2.9f, 0, -1.0f), 0.62f, 0.5f, false),
            (new Vector3(2.9f, 0, -1.0f), 0.62f, 0.5f, false),
        }, travel: 0.45f);
        // An airliner's gear: a firm 3 m/s arrival is routine, 4 m/s breaks it; nobody lands above 290 km/h.
        // Its brakes are a game's: hard enough to stop on the short cross runway.
        gear.maxTouchdownSink = 4f; gear.maxTouchdownSpeed = 80f; gear.brakeDeceleration = 7f;

        Colliders(root, new (Vector3 c, Vector3 s)[]
        {
            (new Vector3(0, axis, 0.2f), new Vector3(3f, 3.2f, 26.4f)),
            (new Vector3(0, axis - 0.55f, -1.2f), new Vector3(24.5f, 0.6f, 4.6f)),
            (new Vector3(0, axis + 3.5f, -11.8f), new Vector3(0.5f, 4.8f, 3.8f)),
        });

        Fly(root, gear, mass: 30000f, centre: new Vector3(0, axis, 0f), c =>
        {
            c.thrustToWeight = 0.6f; c.liftSpeed = 78f; c.stallSpeed = 48f; c.topSpeed = 150f;
            c.pitchRate = 20f; c.rollRate = 60f; c.yawRate = 10f;
        });
        ChaseCamera(root, distance: 30f, height: 7.5f);
        ModelKit.Stamp(root, "Untagged", Layers.Player);
        root.tag = Tags.Player;
        root.transform.Find("Camera")!.gameObject.tag = Camera.MainCameraTag;
        return root;
    }

    // ---- the propeller plane -------------------------------------------------------------------

    public static GameObject BuildProp(Transform? parent = null)
    {
        const float axis = 1.75f;
        var livery = Color.Hex(0xC8372D);
        var root = new GameObject("Prop", parent);
        var b = new MeshBuilder();

        Fuselage(b, axis, new Section[]
        {
            new(4.35f, 0.36f, 0.36f, -0.05f), new(4.0f, 0.56f, 0.6f), new(3.0f, 0.62f, 0.72f),
            new(1.9f, 0.65f, 0.8f, 0.05f), new(0.2f, 0.65f, 0.8f, 0.05f), new(-2.0f, 0.55f, 0.66f, 0.1f),
            new(-4.6f, 0.27f, 0.3f, 0.35f), new(-6.3f, 0.1f, 0.12f, 0.5f),
        }, cockpitBand: 2, livery);
        Portholes(b, axis + 0.3f, 0.63f, 1.0f, -1.6f, 0.75f, 0.5f, 0.36f);

        // High straight wing on the cabin roof, red tips, with a strut each side.
        foreach (int s in new[] { -1, 1 })
        {
            Wing(b, new Vector3(0, axis + 0.86f, 1.5f), 1.75f, 0.24f, new Vector3(s * 6.8f, axis + 0.94f, 1.46f), 1.5f, 0.17f, White);
            Wing(b, new Vector3(s * 6.8f, axis + 0.94f, 1.46f), 1.5f, 0.17f, new Vector3(s * 7.6f, axis + 0.95f, 1.44f), 1.42f, 0.15f, livery);
            var from = new Vector3(s * 0.6f, axis - 0.35f, 0.5f);
            var to = new Vector3(s * 3.3f, axis + 0.82f, 0.6f);
            b.Box((from + to) * 0.5f, new Vector3(0.08f, 0.05f, (to - from).Length()), Metal, Rotation.LookRotation(to - from));
        }
        Fin(b, new Vector3(0, axis + 0.3f, -4.0f), 2.2f, 0.16f, new Vector3(0, axis + 1.95f, -5.5f), 1.0f, 0.08f, livery);
        foreach (int s in new[] { -1, 1 })
            Wing(b, new Vector3(0, axis + 0.3f, -4.9f), 1.3f, 0.12f, new Vector3(s * 2.3f, axis + 0.32f, -5.4f), 0.8f, 0.07f, White);

        // Fixed gear: a nose leg and two sprung legs from the belly.
        b.Cylinder(new Vector3(0, axis - 0.95f, 3.3f), 0.06f, 1.0f, 6, Metal);
        foreach (int s in new[] { -1, 1 })
        {
            var from = new Vector3(s * 0.45f, axis - 0.6f, -0.4f);
            var to = new Vector3(s * 1.25f, 0.4f, -0.4f);
            b.Box((from + to) * 0.5f, new Vector3(0.07f, 0.07f, (to - from).Length()), Metal, Rotation.LookRotation(to - from));
        }
        ModelKit.MeshChild("Body", root.transform, b);

        var prop = new MeshBuilder();
        prop.Cone(new Vector3(0, 0, -0.06f), 0.24f, 0.42f, 10, new Color(0.85f, 0.86f, 0.88f), Rotation.FromToRotation(Vector3.UnitY, Vector3.UnitZ));
        foreach (int s in new[] { -1, 1 })
            prop.Box(new Vector3(0, s * 0.55f, 0.02f), new Vector3(0.16f, 0.95f, 0.04f), Dark, Rotation.Euler(0, s * 12f, 0));
        var propeller = ModelKit.MeshChild("Propeller", root.transform, prop);
        propeller.transform.localPosition = new Vector3(0, axis - 0.05f, 4.42f);

        var gear = Gear(root, new (Vector3, float, float, bool)[]
        {
            (new Vector3(0, 0, 3.3f), 0.28f, 0.16f, true),
            (new Vector3(-1.3f, 0, -0.4f), 0.34f, 0.2f, false),
            (new Vector3(1.3f, 0, -0.4f), 0.34f, 0.2f, false),
        }, travel: 0.3f);
        // A light aircraft's sprung legs take a little more; it touches down at half the jet's speed.
        gear.maxTouchdownSink = 4.5f; gear.maxTouchdownSpeed = 50f; gear.brakeDeceleration = 5f;

        Colliders(root, new (Vector3 c, Vector3 s)[]
        {
            (new Vector3(0, axis, -0.9f), new Vector3(1.3f, 1.6f, 10.6f)),
            (new Vector3(0, axis + 0.88f, 0.65f), new Vector3(15.2f, 0.26f, 1.75f)),
            (new Vector3(0, axis + 1.1f, -5f), new Vector3(0.2f, 1.7f, 1.8f)),
        });

        var fc = Fly(root, gear, mass: 2200f, centre: new Vector3(0, axis, 0.2f), c =>
        {
            c.thrustToWeight = 0.42f; c.liftSpeed = 46f; c.stallSpeed = 28f; c.topSpeed = 80f;
            c.pitchRate = 28f; c.rollRate = 80f; c.yawRate = 15f; c.spool = 1f;
        });
        propeller.AddComponent<PropellerSpin>(p => p.controller = fc);
        ChaseCamera(root, distance: 14f, height: 3.8f);
        ModelKit.Stamp(root, "Untagged", Layers.Player);
        root.tag = Tags.Player;
        root.transform.Find("Camera")!.gameObject.tag = Camera.MainCameraTag;
        return root;
    }

    // ---- parts ---------------------------------------------------------------------------------

    /// <summary>A lofted fuselage; facets below the waist are belly grey, a livery cheat line runs along the side, the cockpit band is glazed up front.</summary>
    static void Fuselage(MeshBuilder b, float axis, Section[] sections, int cockpitBand, Color livery)
    {
        const int n = 12;
        var rings = sections.Select(s => ModelKit.RoundRing(s.z, s.rx, s.ry, axis + s.cy, n)).ToList();
        ModelKit.Loft(b, rings, (band, k, normal) =>
        {
            // Facet k spans angles k*30°..(k+1)*30° from the top, clockwise seen from behind.
            int kk = Math.Min(k, n - 1 - k); // the same on both sides
            if (band == cockpitBand && (kk == 1 || kk == 2)) return Glass;
            if (kk == 3 && band > cockpitBand) return livery;
            return normal.Y < -0.45f ? Belly : White;
        }, firstCap: White, lastCap: White);
    }

    /// <summary>Rows of small dark windows down both sides.</summary>
    static void Portholes(MeshBuilder b, float y, float x, float z0, float z1, float pitch, float size = 0.34f, float height = 0.42f)
    {
        foreach (int s in new[] { -1, 1 })
            for (float z = z0; z > z1; z -= pitch)
                b.Box(new Vector3(s * x, y, z), new Vector3(0.12f, height, size), Glass);
    }

    /// <summary>A tapered wing from a root section to a tip section (leading edge z, chord, thickness), lofted in six-point airfoils.</summary>
    static void Wing(MeshBuilder b, Vector3 rootLe, float rootChord, float rootThick, Vector3 tipLe, float tipChord, float tipThick, Color color)
    {
        Vector3[] Foil(Vector3 le, float c, float th) => new[]
        {
            le,
            le + new Vector3(0, th * 0.6f, -0.25f * c), le + new Vector3(0, th * 0.35f, -0.7f * c),
            le + new Vector3(0, 0.02f, -c),
            le + new Vector3(0, -th * 0.12f, -0.7f * c), le + new Vector3(0, -th * 0.35f, -0.25f * c),
        };
        ModelKit.Loft(b, new[] { Foil(rootLe, rootChord, rootThick), Foil(tipLe, tipChord, tipThick) }, (_, _, _) => color,
            firstCap: color, lastCap: color);
    }

    /// <summary>An upright fin: the airfoil lies across X.</summary>
    static void Fin(MeshBuilder b, Vector3 rootLe, float rootChord, float rootThick, Vector3 tipLe, float tipChord, float tipThick, Color color)
    {
        Vector3[] Foil(Vector3 le, float c, float th) => new[]
        {
            le, le + new Vector3(th * 0.5f, 0, -0.3f * c), le + new Vector3(th * 0.3f, 0, -0.7f * c),
            le + new Vector3(0, 0, -c), le + new Vector3(-th * 0.3f, 0, -0.7f * c), le + new Vector3(-th * 0.5f, 0, -0.3f * c),
        };
        ModelKit.Loft(b, new[] { Foil(rootLe, rootChord, rootThick), Foil(tipLe, tipChord, tipThick) }, (_, _, _) => color,
            firstCap: color, lastCap: color);
    }

    /// <summary>A jet engine pod along Z: intake lip, fan face, tapering exhaust.</summary>
    static void Nacelle(MeshBuilder b, Vector3 front, float r, float length)
    {
        var rings = new List<Vector3[]>
        {
            ModelKit.RoundRing(front.Z, r * 0.9f, r * 0.9f, front.Y, 14),
            ModelKit.RoundRing(front.Z - 0.35f, r, r, front.Y, 14),
            ModelKit.RoundRing(front.Z - length * 0.7f, r * 0.95f, r * 0.95f, front.Y, 14),
            ModelKit.RoundRing(front.Z - length, r * 0.6f, r * 0.6f, front.Y, 14),
        };
        foreach (var ring in rings) for (int i = 0; i < ring.Length; i++) ring[i].X += front.X;
        ModelKit.Loft(b, rings, (band, _, _) => band == 0 ? Metal : WingGrey, firstCap: Dark, lastCap: Dark);
        b.Disc(front + new Vector3(0, 0, -0.05f), r * 0.7f, 14, Metal, Vector3.UnitZ);
        b.Cone(front + new Vector3(0, 0, -length - 0.02f), r * 0.35f, 0.5f, 10, Metal, Rotation.FromToRotation(Vector3.UnitY, -Vector3.UnitZ));
    }

    /// <summary>Wheels as their own objects on ray-cast legs: (ground point under the wheel, radius, width, steers).</summary>
    static LandingGear Gear(GameObject root, (Vector3 at, float radius, float width, bool steers)[] wheels, float travel)
    {
        var gear = root.AddComponent<LandingGear>(g =>
        {
            g.travel = travel;
            g.groundMask = Layers.AllBut(Layers.Player);
        });
        for (int i = 0; i < wheels.Length; i++)
        {
            var (at, radius, width, steers) = wheels[i];
            var wb = new MeshBuilder();
            wb.Wheel(Vector3.Zero, radius, width, 14);
            wb.Box(Vector3.Zero, new Vector3(width + 0.03f, radius * 0.18f, radius * 0.18f), Metal);
            var go = ModelKit.MeshChild(steers ? "Nose Wheel" : at.X < 0 ? "Left Wheel" : "Right Wheel", root.transform, wb);
            var mount = new Vector3(at.X, radius + (1f - gear.sag) * travel, at.Z);
            go.transform.localPosition = new Vector3(at.X, radius, at.Z);
            gear.wheels.Add(new Wheel { mount = mount, radius = radius, steers = steers, visual = go.transform });
        }
        return gear;
    }

    static void Colliders(GameObject root, (Vector3 centre, Vector3 size)[] boxes)
    {
        for (int i = 0; i < boxes.Length; i++)
        {
            var (c, s) = boxes[i];
            var go = new GameObject($"Collider {i}", root.transform);
            go.AddComponent<BoxCollider>(b => { b.center = c; b.size = s; });
        }
    }

    static FlightController Fly(GameObject root, LandingGear gear, float mass, Vector3 centre, Action<FlightController> figures)
    {
        var rb = root.AddComponent<Rigidbody>(r => { r.mass = mass; r.angularDrag = 0.2f; });
        rb.centerOfMass = centre;
        var fc = root.AddComponent<FlightController>(figures);
        gear.controller = fc;
        root.AddComponent<FlightUserControl>();
        return fc;
    }

    static void ChaseCamera(GameObject root, float distance, float height)
    {
        var cam = new GameObject("Camera", root.transform);
        cam.transform.localPosition = new Vector3(0, height, -distance);
        cam.AddComponent<Camera>(c => { c.fieldOfView = 60f; c.farClipPlane = 2500f; });
        cam.AddComponent<FlightFollowCamera>(f => { f.distance = distance; f.height = height; });
        cam.SetActive(false);
    }
}
