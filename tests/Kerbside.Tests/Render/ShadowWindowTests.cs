using Kerbside.Tests.Engine;
using RL = Raylib_cs;

namespace Kerbside.Tests.Render;

/// <summary>Shadows in a real window: a thing that starts to move takes its shadow with it, and leaves none behind.</summary>
public class ShadowWindowTests : EngineTest
{
    const int W = 480, H = 270;

    /// <summary>Medium looks the map up once a pixel, high four times: each its own program.</summary>
    [WindowTheory]
    [InlineData(1)]
    [InlineData(2)]
    public void A_box_that_stood_still_and_then_moves_takes_its_shadow_along_each_time(int quality)
    {
        WindowTest.Require();
        QualitySettings.SetQualityLevel(quality);
        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().mesh = new MeshBuilder().Plane(Vector3.Zero, new Vector2(80, 80), Color.Hex(0xC8C8C8)).ToMesh();
        ground.AddComponent<MeshRenderer>().castShadows = false;
        // A wall that never moves, so the still layer has something of its own to keep.
        var wall = new GameObject("wall");
        wall.transform.position = new Vector3(-12, 0, 14);
        wall.AddComponent<MeshFilter>().mesh = new MeshBuilder().Box(new Vector3(0, 2, 0), new Vector3(1, 4, 6)).ToMesh();
        wall.AddComponent<MeshRenderer>();
        var box = new GameObject("box");
        box.transform.position = new Vector3(-5, 0, 10);
        box.AddComponent<MeshFilter>().mesh = new MeshBuilder().Box(new Vector3(0, 1.5f, 0), new Vector3(3, 3, 3)).ToMesh();
        box.AddComponent<MeshRenderer>().material = new Material(Color.Hex(0x2F6DB5));
        var sun = new GameObject("sun");
        sun.transform.rotation = Rotation.Euler(60, 180, 0); // high, from beyond the box: its shadow falls towards the camera
        sun.AddComponent<Light>();
        var camGo = new GameObject("camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 14, -6);
        camGo.transform.LookAt(new Vector3(0, 0, 12));
        var cam = camGo.AddComponent<Camera>();

        Assert.True(WindowHost.Open(new HostOptions { Width = W, Height = H, Vsync = false }));
        try
        {
            // Where the box's shadow falls: a little off its near side, along the sun's travel on the ground.
            var flat = Light.sun!.direction.WithY(0).SafeNormalize();
            Vector3 ShadowSpot(Vector3 at) => at + flat * 2.3f;
            float Look(Vector3 world) => Brightness(WindowTest.ReadFrame(image => WindowTest.At(image, cam, world)));

            for (int i = 0; i < 3; i++) WindowHost.RunFrame(1f / 60f);
            float darkBefore = Look(ShadowSpot(box.transform.position));
            float lit = Look(new Vector3(8, 0, 4));
            Assert.True(darkBefore < lit * 0.8f, $"no shadow beside the standing box: {darkBefore} against {lit} in the open");

            // Moved once (out of the still layer), then again as a mover drawn over it each frame: each time
            // the shadow goes along and nothing stays behind.
            void MoveTo(Vector3 to, string which)
            {
                var was = ShadowSpot(box.transform.position);
                box.transform.position = to;
                WindowHost.RunFrame(1f / 60f);
                float left = Look(was);
                float dark = Look(ShadowSpot(box.transform.position));
                Assert.True(left > lit * 0.9f, $"the {which} box's old shadow stayed behind: {left} against {lit} in the open");
                Assert.True(dark < lit * 0.8f, $"no shadow beside the {which} box: {dark} against {lit}");
            }
            MoveTo(new Vector3(6, 0, 10), "standing");
            MoveTo(new Vector3(0, 0, 4), "moving");
        }
        finally { WindowHost.Close(); }
    }

    static float Brightness(RL.Color c) => c.R + c.G + c.B;
}
