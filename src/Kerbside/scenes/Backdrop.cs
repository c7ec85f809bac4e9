namespace Kerbside.Scenes;

/// <summary>
/// A street corner behind the menus, in the low evening sun or at dusk with the lamps lit: houses,
/// trees, a bus stop and, when given one, a bus waiting at it. Generated piece by piece so the loading
/// bar moves.
/// </summary>
public static class Backdrop
{
    /// <summary>Where the bus waits: in the near lane at the stop, heading +X with its doors to the kerb.</summary>
    public static readonly Vector3 BusStop = new(9, 0, 6.2f);

    /// <summary>The menus' view: over the pavement, the bus on the right of the screen.</summary>
    public static readonly (Vector3 at, Vector3 lookAt) MenuView = (new Vector3(-3, 2.6f, -9), new Vector3(5.5f, 3.2f, 8));

    public static IEnumerable<float> Build(float from, float to, BusInfo? bus = null, bool dusk = false, (Vector3 at, Vector3 lookAt)? view = null)
    {
        if (dusk) Dusk(); else GoldenHour();
        var (at, lookAt) = view ?? MenuView;
        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = at;
        cam.transform.LookAt(lookAt);
        cam.AddComponent<Camera>(c => c.fieldOfView = 58f);
        yield return from;

        var ground = new MeshBuilder();
        ground.Plane(new Vector3(0, 0, 0), new Vector2(400, 400), Color.Hex(0x7FB069));
        ground.Box(new Vector3(0, 0.02f, 10), new Vector3(400, 0.04f, 14), Color.Hex(0x4A4E57));
        for (int i = -20; i < 20; i++)
            ground.Box(new Vector3(i * 8f, 0.05f, 10), new Vector3(3.5f, 0.02f, 0.25f), Color.Hex(0xF4F1E8));
        // A wide pavement on the near side, in square slabs, with the kerb along the road.
        ground.Box(new Vector3(0, 0.1f, -9), new Vector3(400, 0.2f, 24), Color.Hex(0xD8D4CA));
        for (int i = -40; i < 40; i++) ground.Box(new Vector3(i * 3f, 0.205f, -9), new Vector3(0.06f, 0.01f, 24), Color.Hex(0xC4BFB4));
        for (int k = 0; k < 8; k++) ground.Box(new Vector3(0, 0.205f, 2.4f - k * 3f), new Vector3(400, 0.01f, 0.06f), Color.Hex(0xC4BFB4));
        ground.Box(new Vector3(0, 0.12f, 3.1f), new Vector3(400, 0.24f, 0.3f), Color.Hex(0xEEEBE3));
        ground.Box(new Vector3(0, 0.1f, 18), new Vector3(400, 0.2f, 2), Color.Hex(0xD8D4CA));
        // The stop's bay, painted on the near lane.
        ground.Box(new Vector3(9, 0.05f, 4.4f), new Vector3(16, 0.02f, 0.2f), Color.Hex(0xF2C230));
        ground.Box(new Vector3(1.1f, 0.05f, 5.9f), new Vector3(0.2f, 0.02f, 3.2f), Color.Hex(0xF2C230));
        ground.Box(new Vector3(16.9f, 0.05f, 5.9f), new Vector3(0.2f, 0.02f, 3.2f), Color.Hex(0xF2C230));
        Add("Ground", ground);
        yield return Mathf.Lerp(from, to, 0.25f);

        var houses = new MeshBuilder();
        var rng = new System.Random(7);
        uint[] walls = { 0xE8C39E, 0xC97B63, 0xF2E3C6, 0x9CB4CC, 0xD9A5B3, 0xB5C99A };
        for (int i = 0; i < 14; i++)
        {
            float x = -60 + i * 9f, h = 6 + rng.Next(0, 18), d = 8 + rng.Next(0, 6);
            houses.Box(new Vector3(x, h / 2, 26 + d / 2), new Vector3(8, h, d), Color.Hex(walls[i % walls.Length]));
            houses.Box(new Vector3(x, h + 0.3f, 26 + d / 2), new Vector3(8.4f, 0.6f, d + 0.4f), Color.Hex(0x6B4E3D));
            for (float wy = 2; wy < h - 1; wy += 3)
                houses.Box(new Vector3(x, wy, 25.95f), new Vector3(5.5f, 1.4f, 0.1f), Color.Hex(0x5C7A99));
        }
        Add("Houses", houses);
        // Some windows are lit already: it is evening.
        var lit = new MeshBuilder();
        var rl = new System.Random(11);
        for (int i = 0; i < 14; i++)
            for (int k = 0; k < 3; k++)
                lit.Box(new Vector3(-60 + i * 9f + (rl.Next(0, 3) - 1) * 1.6f, 2 + rl.Next(0, 4) * 3, 25.9f), new Vector3(1.2f, 1.2f, 0.1f), Color.white);
        Add("LitWindows", lit, new Material("LitWindows") { color = Color.Hex(0xFFD88A), emission = dusk ? Color.Hex(0xE0A94C) : Color.Hex(0xB8893E) });
        yield return Mathf.Lerp(from, to, 0.5f);

        var trees = new MeshBuilder();
        for (int i = 0; i < 12; i++)
        {
            float x = -50 + i * 11f;
            if (x > -16 && x < 20) continue; // the stop stands here, and the view is open
            trees.Cylinder(new Vector3(x, 1.2f, 0), 0.25f, 2.4f, 6, Color.Hex(0x7A5230));
            trees.Cone(new Vector3(x, 2f, 0), 1.8f, 4.5f, 8, Color.Hex(0x3E8E41));
        }
        var lamps = new MeshBuilder();
        for (int i = 0; i < 4; i++) // street lamps along the kerb
        {
            float x = i < 3 ? -26 + i * 14f : 30f;
            trees.Cylinder(new Vector3(x, 2.5f, 2.6f), 0.09f, 5f, 6, Color.Hex(0x3B4452));
            trees.Box(new Vector3(x, 5f, 3.2f), new Vector3(0.2f, 0.12f, 1.3f), Color.Hex(0x3B4452));
            lamps.Box(new Vector3(x, 4.92f, 3.6f), new Vector3(0.3f, 0.06f, 0.5f), Color.white);
            if (dusk) lamps.Disc(new Vector3(x, 0.22f, 4.4f), 2.6f, 16, Color.Hex(0xFFE2A8)); // the pool of light under it
        }
        Add("Lamps", lamps, dusk ? new Material("Lamps") { color = Color.Hex(0xFFE7B5), emission = Color.Hex(0xC99A52) } : null);
        foreach (var (x, z) in new[] { (7.5f, -2.5f), (23f, -4.5f), (19f, -2f) }) // planters on the pavement
        {
            trees.Box(new Vector3(x, 0.6f, z), new Vector3(1.6f, 0.8f, 1.6f), Color.Hex(0x9A8F80));
            trees.Box(new Vector3(x, 1.05f, z), new Vector3(1.4f, 0.15f, 1.4f), Color.Hex(0x5E4030));
            trees.Cone(new Vector3(x, 1.1f, z), 0.75f, 1.5f, 7, Color.Hex(0x4F9A48));
        }
        Add("Trees", trees);
        Add("Shelter", Shelter(new Vector3(14.5f, 0.2f, 1.6f)));
        yield return Mathf.Lerp(from, to, 0.75f);

        if (bus != null)
        {
            var b = DisplayBus(bus);
            b.transform.SetPositionAndRotation(BusStop, Rotation.Euler(0, 90, 0));
            if (dusk) b.transform.Find("Lights")?.gameObject.SetActive(true);
        }
        yield return to;
    }

    /// <summary>Warm low sun, lilac shadows and an orange horizon.</summary>
    static void GoldenHour()
    {
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.46f, 0.40f, 0.46f);
        RenderSettings.skyboxTopColor = new Color(0.32f, 0.40f, 0.66f);
        RenderSettings.skyboxBottomColor = new Color(0.99f, 0.72f, 0.48f);
        RenderSettings.fogColor = new Color(0.95f, 0.74f, 0.58f);
        RenderSettings.fogStartDistance = 70f;
        RenderSettings.fogEndDistance = 300f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(24, -58, 0);
        sun.AddComponent<Light>(l => { l.color = new Color(1f, 0.80f, 0.58f); l.intensity = 0.95f; });
    }

    /// <summary>After sunset: a deep blue sky going orange at the horizon, a dim cool fill light.</summary>
    static void Dusk()
    {
        RenderSettings.Reset();
        RenderSettings.ambientLight = new Color(0.30f, 0.28f, 0.42f);
        RenderSettings.skyboxTopColor = new Color(0.10f, 0.12f, 0.32f);
        RenderSettings.skyboxBottomColor = new Color(0.95f, 0.52f, 0.36f);
        RenderSettings.fogColor = new Color(0.55f, 0.38f, 0.44f);
        RenderSettings.fogStartDistance = 50f;
        RenderSettings.fogEndDistance = 240f;
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(10, -70, 0);
        sun.AddComponent<Light>(l => { l.color = new Color(1f, 0.62f, 0.45f); l.intensity = 0.55f; });
    }

    /// <summary>A bus stop: two posts, a roof, a glass back, a bench and the round sign on its pole.</summary>
    static MeshBuilder Shelter(Vector3 at)
    {
        var m = new MeshBuilder();
        var frame = Color.Hex(0x3B4452);
        m.Box(at + new Vector3(-2.4f, 1.25f, 0), new Vector3(0.15f, 2.5f, 0.15f), frame);
        m.Box(at + new Vector3(2.4f, 1.25f, 0), new Vector3(0.15f, 2.5f, 0.15f), frame);
        m.Box(at + new Vector3(0, 2.55f, 0.2f), new Vector3(5.4f, 0.14f, 1.7f), Color.Hex(0xF2C230));
        // An advert panel at one end; the side to the road and the back stay open.
        m.Box(at + new Vector3(-2.4f, 1.35f, 0.3f), new Vector3(0.1f, 1.9f, 1.1f), Color.Hex(0xF4F1E8));
        m.Box(at + new Vector3(-2.34f, 1.35f, 0.3f), new Vector3(0.02f, 1.6f, 0.9f), Color.Hex(0xF28C28));
        m.Box(at + new Vector3(0, 0.5f, -0.25f), new Vector3(3.2f, 0.1f, 0.45f), Color.Hex(0x8A5A3B));
        m.Box(at + new Vector3(-3.4f, 1.5f, 0.5f), new Vector3(0.1f, 3f, 0.1f), frame);
        m.Cylinder(at + new Vector3(-3.4f, 3.1f, 0.5f), 0.45f, 0.08f, 14, Color.Hex(0x2E86AB), Rotation.Euler(90, 0, 0));
        return m;
    }

    /// <summary>A bus to look at: the model as the game builds it, with its driving parts switched off.</summary>
    public static GameObject DisplayBus(BusInfo info, Transform? parent = null)
    {
        var bus = BusModel.Build(info, parent);
        if (bus.GetComponent<VehicleController>() is { } vc) { vc.enabled = false; GameObject.Destroy(vc); }
        if (bus.GetComponent<Rigidbody>() is { } rb) { rb.isKinematic = true; GameObject.Destroy(rb); }
        foreach (var c in bus.GetComponents<Collider>()) GameObject.Destroy(c);
        return bus;
    }

    static void Add(string name, MeshBuilder b, Material? material = null)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().mesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>(r => { if (material != null) r.material = material; });
    }
}
