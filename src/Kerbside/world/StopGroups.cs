namespace Kerbside.World;

/// <summary>
/// One stop group per level, child i for level i + 1, each laid out as the mission expects:
/// child 0 "PickUp" (or "Landing" on aircraft levels), child 1 "DropOff", child 2 "Passengers",
/// child 3 "Shelters" (the street furniture of both stops, there whenever the group is).
/// A stop's "Marker" child carries a trigger box tagged "StartPoint", "EndPoint" or "PlaneEnd" whose
/// +Z points along the bay. Groups are built inactive; the game activates the current one. The drop-off
/// place is built inactive too: it opens only once the passengers are aboard.
/// </summary>
public static class StopGroups
{
    public const float BayLength = 14f, BayWidth = 3.2f, MarkerHeight = 0.3f;
    public static readonly Vector2 LandingSize = new(40f, 60f);

    const float K = CityLayout.KerbHeight;

    /// <summary>The kerb face, this far to the right of a bay's middle (a bay lies on the outer lane, whose middle is 1.5 lanes out).</summary>
    public const float KerbOffset = CityLayout.RoadHalfWidth - 1.5f * CityLayout.LaneWidth;
    /// <summary>The stop sign's pole, on the pavement at the front of the bay (stop space).</summary>
    public static readonly Vector3 SignPost = new(KerbOffset + 0.45f, K, BayLength * 0.5f - 0.5f);

    /// <summary>Where passenger k (0..2) waits, in the stop's space: on the pavement beside the bay, ahead of the shelter.</summary>
    public static Vector3 WaitingSpot(int k) => new(KerbOffset + 1.1f + (k == 1 ? 0.5f : 0f), K, -3.2f + k * 2.6f);

    public static List<GameObject> Build(Transform parkingPoint, IReadOnlyList<LevelInfo> levels)
    {
        var groups = new List<GameObject>(levels.Count);
        var mat = new Material(Color.white, "Stops");
        var glass = new Material(new Color(0.75f, 0.88f, 0.95f, 0.35f), "Shelter Glass");
        var advert = new Material(Color.white, "Shelter Advert") { emission = new Color(0.35f, 0.33f, 0.28f) };
        for (int i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var group = new GameObject($"Stops {i + 1}", parkingPoint);
            try
            {
                if (level.landing is { } landing && level.pickup == null)
                {
                    Landing(group.transform, landing, mat);
                    var drop = new GameObject("DropOff", group.transform);
                    drop.transform.localPosition = landing.Position();
                    drop.SetActive(false);
                    var waiting = Waiting(group.transform, landing, i, mat);
                    foreach (var t in waiting.transform.children) t.gameObject.SetActive(false);
                    new GameObject("Shelters", group.transform);
                }
                else
                {
                    var pickup = level.pickup ?? level.spawn;
                    var dropoff = level.dropoff ?? pickup;
                    Bay(group.transform, "PickUp", Tags.StartPoint, pickup, WorldPalette.PaintYellow, mat);
                    Bay(group.transform, "DropOff", Tags.EndPoint, dropoff, WorldPalette.PaintBlue, mat).SetActive(false);
                    Waiting(group.transform, pickup, i, mat);
                    var shelters = new GameObject("Shelters", group.transform);
                    Shelter(shelters.transform, pickup, WorldPalette.PaintYellow, mat, glass, advert);
                    Shelter(shelters.transform, dropoff, WorldPalette.PaintBlue, mat, glass, advert);
                }
            }
            catch (Exception e) { Debug.LogError($"Stops of level {i + 1} could not be built: {e.Message}"); }
            group.SetActive(false);
            groups.Add(group);
        }
        return groups;
    }

    /// <summary>A pose's object: on the road at (x, z), turned by its yaw.</summary>
    static GameObject At(Transform parent, string name, Pose p)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = p.Position();
        go.transform.localRotation = p.Rotation;
        return go;
    }

    static void Marker(Transform stop, string tag, Vector3 size)
    {
        var m = new GameObject("Marker", stop) { tag = tag };
        m.AddComponent<BoxCollider>(c => { c.size = size; c.center = new Vector3(0, size.Y * 0.5f, 0); c.isTrigger = true; });
    }

    /// <summary>A painted bus bay: the place's object with its marker and its paint.</summary>
    static GameObject Bay(Transform group, string name, string tag, Pose pose, Color paint, Material mat)
    {
        var stop = At(group, name, pose);
        Marker(stop.transform, tag, new Vector3(BayWidth, MarkerHeight, BayLength));

        var b = new MeshBuilder();
        float hw = BayWidth * 0.5f, hl = BayLength * 0.5f, line = 0.22f, y = 0.02f;
        b.Plane(new Vector3(0, 0.016f, 0), new Vector2(BayWidth, BayLength), Color.Lerp(WorldPalette.Asphalt, paint, 0.18f));
        Outline(stop.transform, BayWidth, BayLength, line, y + 0.004f, paint);
        // Chevrons at the rear, the word at the front.
        for (int k = 0; k < 3; k++)
        {
            float z = -hl + 1.2f + k * 1.3f;
            b.Plane(new Vector3(-hw * 0.45f, y, z), new Vector2(0.25f, 1.45f), paint, 50f);
            b.Plane(new Vector3(hw * 0.45f, y, z), new Vector2(0.25f, 1.45f), paint, -50f);
        }
        WorldKit.PaintText(b, "BUS", new Vector3(0, y, hl - 3.2f), 0f, 1.8f, paint);
        Mesh(stop.transform, "Bay", b, mat, shadows: false);
        return stop;
    }

    /// <summary>
    /// A stop's shelter and sign on the pavement to the right of its bay (the kerb side). The shelter is a
    /// solid street object, tagged as an obstacle like every other; the sign is light furniture.
    /// </summary>
    static void Shelter(Transform parent, Pose pose, Color paint, Material mat, Material glass, Material advert)
    {
        var stop = At(parent, "Shelter", pose);
        // The pavement begins at the kerb, this far to the right of the bay's middle.
        float kerb = KerbOffset;
        var s = new MeshBuilder();
        var frame = Color.Hex(0x3D4652);
        float sx = kerb + 3.1f, sz = -1f, len = 4.6f, depth = 1.5f, roofY = K + 2.55f;
        foreach (float dz in new[] { -len / 2 + 0.1f, len / 2 - 0.1f })
            foreach (float dx in new[] { -depth / 2 + 0.08f, depth / 2 - 0.08f })
                s.Box(new Vector3(sx + dx, K + 1.25f, sz + dz), new Vector3(0.08f, 2.5f, 0.08f), frame);
        s.Box(new Vector3(sx, roofY, sz), new Vector3(depth + 0.5f, 0.12f, len + 0.4f), paint * 0.95f);
        s.Box(new Vector3(sx + 0.2f, K + 0.45f, sz), new Vector3(0.4f, 0.06f, len - 0.6f), Color.Hex(0x9C6B3F));
        s.Box(new Vector3(sx, K + 0.02f, sz), new Vector3(depth + 0.3f, 0.04f, len + 0.3f), WorldPalette.PavementDark);
        Mesh(stop.transform, "Shelter", s, mat, shadows: true);

        var g = new MeshBuilder();
        g.Box(new Vector3(sx + depth / 2 - 0.08f, K + 1.4f, sz), new Vector3(0.03f, 2.1f, len - 0.3f), Color.white);
        g.Box(new Vector3(sx, K + 1.4f, sz - len / 2 + 0.1f), new Vector3(depth - 0.2f, 2.1f, 0.03f), Color.white);
        Mesh(stop.transform, "Shelter Glass", g, glass, shadows: false);
        var ad = new MeshBuilder();
        ad.Box(new Vector3(sx, K + 1.35f, sz + len / 2 - 0.1f), new Vector3(depth - 0.25f, 1.7f, 0.06f), Color.Hex(0xF0E2C0));
        Mesh(stop.transform, "Advert", ad, advert, shadows: true);

        var body = new GameObject("Shelter Body", stop.transform) { tag = Tags.Obstacle };
        body.transform.localPosition = new Vector3(sx, K + 1.3f, sz);
        body.AddComponent<BoxCollider>(c => c.size = new Vector3(depth + 0.2f, 2.6f, len + 0.2f));
        Sign(stop.transform, paint, mat);
    }

    /// <summary>
    /// The stop sign at the front of the bay, a flag facing the oncoming bus. A small sign is light street
    /// furniture: a bus that clips it knocks it over and fails nothing.
    /// </summary>
    static void Sign(Transform stop, Color paint, Material mat)
    {
        var sign = new GameObject("Sign Post", stop) { tag = Tags.Furniture, layer = Layers.IgnoreRaycast };
        sign.transform.localPosition = SignPost with { Y = K + 1.4f };
        var b = new MeshBuilder();
        b.Cylinder(Vector3.Zero, 0.05f, 2.8f, 6, WorldPalette.MetalLight);
        b.Disc(new Vector3(0, 1.15f, -0.03f), 0.38f, 14, paint, -Vector3.UnitZ);
        b.Disc(new Vector3(0, 1.15f, 0.03f), 0.38f, 14, paint, Vector3.UnitZ);
        b.Disc(new Vector3(0, 1.15f, -0.04f), 0.22f, 12, Color.Hex(0x1F5E3A), -Vector3.UnitZ);
        sign.AddComponent<MeshFilter>().mesh = b.ToMesh("Sign Post");
        sign.AddComponent<MeshRenderer>(r => r.material = mat);
        sign.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.2f, 2.8f, 0.2f); c.isTrigger = true; });
        sign.AddComponent<StreetFurniture>(f => f.mass = 15f);
    }

    /// <summary>
    /// A place's painted outline, a mesh of its own ("Outline") whose material carries the paint, so the
    /// game can light it up when the vehicle stands aligned on the place.
    /// </summary>
    static void Outline(Transform stop, float width, float length, float line, float y, Color paint)
    {
        var b = new MeshBuilder();
        float hw = width * 0.5f, hl = length * 0.5f;
        b.Plane(new Vector3(-hw + line / 2, y, 0), new Vector2(line, length), Color.white);
        b.Plane(new Vector3(hw - line / 2, y, 0), new Vector2(line, length), Color.white);
        b.Plane(new Vector3(0, y, -hl + line / 2), new Vector2(width, line), Color.white);
        b.Plane(new Vector3(0, y, hl - line / 2), new Vector2(width, line), Color.white);
        var go = new GameObject("Outline", stop);
        go.AddComponent<MeshFilter>().mesh = b.ToMesh("Outline");
        go.AddComponent<MeshRenderer>(r => { r.material = new Material(paint, "Outline") { emission = paint * 0.25f }; r.castShadows = false; });
    }

    /// <summary>The landing place on a runway: a big outlined box with chevrons pointing the way to land.</summary>
    static void Landing(Transform group, Pose pose, Material mat)
    {
        var stop = At(group, "Landing", pose);
        Marker(stop.transform, Tags.PlaneEnd, new Vector3(LandingSize.X, 2f, LandingSize.Y));
        var b = new MeshBuilder();
        var paint = WorldPalette.PaintYellow;
        float hl = LandingSize.Y / 2, y = 0.024f;
        Outline(stop.transform, LandingSize.X, LandingSize.Y, 0.9f, y, paint);
        for (int k = 0; k < 3; k++)
        {
            float z = -hl + 12f + k * 12f;
            b.Plane(new Vector3(-5.5f, y, z), new Vector2(1.6f, 15f), paint, 45f);
            b.Plane(new Vector3(5.5f, y, z), new Vector2(1.6f, 15f), paint, -45f);
        }
        Mesh(stop.transform, "Landing Box", b, mat, shadows: false);
    }

    /// <summary>Three people on the pavement beside the bay (on the kerb side), facing the road.</summary>
    static GameObject Waiting(Transform group, Pose pose, int level, Material mat)
    {
        var wait = At(group, "Passengers", pose);
        for (int k = 0; k < 3; k++)
        {
            var p = Passenger.Create(wait.transform, $"Passenger {k + 1}", level * 3 + k, mat);
            p.transform.localPosition = WaitingSpot(k);
            p.transform.localRotation = Rotation.Euler(0, 270f + (k - 1) * 12f, 0);
            Stand(p);
        }
        return wait;
    }

    /// <summary>
    /// A waiting passenger is solid: a bus that runs one over hits them (and fails the level). Their
    /// kinematic body is what the walking paths move; the walk switches the collider off.
    /// </summary>
    static void Stand(GameObject passenger)
    {
        if (passenger.GetComponent<BoxCollider>() is { } box) box.isTrigger = false;
        if (passenger.GetComponent<Rigidbody>() == null)
            passenger.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
    }

    static void Mesh(Transform parent, string name, MeshBuilder b, Material mat, bool shadows)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<MeshFilter>().mesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>(r => { r.material = mat; r.castShadows = shadows; });
    }
}
