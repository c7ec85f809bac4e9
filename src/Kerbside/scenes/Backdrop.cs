namespace Kerbside.Scenes;

/// <summary>A small lit street corner behind the menus, generated piece by piece.</summary>
public static class Backdrop
{
    public static IEnumerable<float> Build(float from, float to)
    {
        RenderSettings.Reset();
        var sun = new GameObject("Sun");
        sun.transform.rotation = Rotation.Euler(50, -35, 0);
        sun.AddComponent<Light>();

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(-14, 7, -22);
        cam.transform.LookAt(new Vector3(4, 2, 12));
        cam.AddComponent<Camera>(c => c.fieldOfView = 55f);
        yield return from;

        var ground = new MeshBuilder();
        ground.Plane(new Vector3(0, 0, 0), new Vector2(400, 400), Color.Hex(0x7FB069));
        ground.Box(new Vector3(0, 0.02f, 10), new Vector3(400, 0.04f, 14), Color.Hex(0x4A4E57));
        for (int i = -20; i < 20; i++)
            ground.Box(new Vector3(i * 8f, 0.05f, 10), new Vector3(3.5f, 0.02f, 0.25f), Color.Hex(0xF4F1E8));
        ground.Box(new Vector3(0, 0.1f, 2), new Vector3(400, 0.2f, 2), Color.Hex(0xD8D4CA));
        ground.Box(new Vector3(0, 0.1f, 18), new Vector3(400, 0.2f, 2), Color.Hex(0xD8D4CA));
        Add("Ground", ground);
        yield return Mathf.Lerp(from, to, 0.3f);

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
        yield return Mathf.Lerp(from, to, 0.7f);

        var trees = new MeshBuilder();
        for (int i = 0; i < 12; i++)
        {
            float x = -50 + i * 11f;
            trees.Cylinder(new Vector3(x, 1.2f, 0), 0.25f, 2.4f, 6, Color.Hex(0x7A5230));
            trees.Cone(new Vector3(x, 2f, 0), 1.8f, 4.5f, 8, Color.Hex(0x3E8E41));
        }
        Add("Trees", trees);
        yield return to;
    }

    static void Add(string name, MeshBuilder b)
    {
        var go = new GameObject(name);
        go.AddComponent<MeshFilter>().mesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>();
    }
}
