using BenchmarkDotNet.Attributes;

namespace Kerbside.Bench;

/// <summary>
/// One drawn frame (shadow map, sky, every visible object, swap) of an empty scene and of a street of
/// boxes, in a real window. Needs a display: run under Xvfb. Without one it measures nothing and says so.
/// </summary>
[SimpleJob(warmupCount: 3, iterationCount: 12)]
public class RenderBench
{
    [Params(0, 2000)]
    public int Boxes;

    /// <summary>Low (no shadows, no multisampling) and high (large soft shadow map, 4x multisampling).</summary>
    [Params(0, 2)]
    public int Quality;

    bool _open;
    int _w, _h;

    [GlobalSetup]
    public void Setup()
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("No display: the render benchmark draws nothing (run it under Xvfb).");
            return;
        }
        GameLoop.Reset();
        QualitySettings.SetQualityLevel(Quality);
        BuildScene(Boxes);
        _open = WindowHost.Open(new HostOptions { Vsync = false, Title = "Kerbside bench" });
        _w = Screen.width;
        _h = Screen.height;
        // The first frames upload meshes and make the shadow map; they are not what is measured.
        for (int i = 0; i < 3 && _open; i++) WindowHost.Draw(_w, _h);
    }

    static void BuildScene(int boxes)
    {
        var sun = new GameObject("sun");
        sun.transform.rotation = Rotation.Euler(50, -35, 0);
        sun.AddComponent<Light>();
        var cam = new GameObject("camera") { tag = Camera.MainCameraTag };
        cam.transform.position = new Vector3(0, 12, -20);
        cam.transform.LookAt(new Vector3(0, 0, 40));
        cam.AddComponent<Camera>();
        if (boxes == 0) return;

        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().mesh = new MeshBuilder().Plane(new Vector3(0, 0, 60), new Vector2(200, 200), Color.Hex(0x6DAE4F)).ToMesh();
        ground.AddComponent<MeshRenderer>().castShadows = false;
        // One shared box mesh, each box its own object: the cost per drawn object is what this shows.
        var mesh = new MeshBuilder().Box(new Vector3(0, 0.5f, 0), Vector3.One).ToMesh("box");
        var palette = new[] { Color.Hex(0xE23B2E), Color.Hex(0xF2C230), Color.Hex(0x2F6DB5), Color.Hex(0xE8D8C3) };
        int perRow = 50;
        for (int i = 0; i < boxes; i++)
        {
            var go = new GameObject("box");
            go.transform.position = new Vector3((i % perRow - perRow / 2) * 1.6f, 0, i / perRow * 2.2f);
            go.transform.localScale = new Vector3(1, 1 + i % 3, 1);
            go.AddComponent<MeshFilter>().mesh = mesh;
            go.AddComponent<MeshRenderer>().material = new Material(palette[i % palette.Length]);
        }
    }

    [Benchmark]
    public int Frame()
    {
        if (!_open) return 0;
        WindowHost.Draw(_w, _h);
        return SceneRenderer.drawnLastFrame;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_open) WindowHost.Close();
        _open = false;
        GameLoop.Reset();
    }
}
