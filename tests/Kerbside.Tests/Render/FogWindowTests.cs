using Kerbside.Tests.Engine;
using RL = Raylib_cs;

namespace Kerbside.Tests.Render;

/// <summary>Fog as drawn in a window: over one long ground quad, each pixel takes its own depth's share.</summary>
public class FogWindowTests : EngineTest
{
    const int W = 480, H = 270;

    /// <summary>
    /// The quad runs from under the camera to past the fog's end in two triangles, so the share must come out
    /// right inside a triangle whose corners lie before the fog starts and beyond where it ends.
    /// </summary>
    [WindowTheory]
    [InlineData(FogMode.Linear, 0f)]
    [InlineData(FogMode.Exponential, 0.02f)]
    [InlineData(FogMode.ExponentialSquared, 0.015f)]
    public void Each_pixel_of_a_long_quad_takes_the_fog_of_its_own_depth(FogMode mode, float density)
    {
        WindowTest.Require();
        QualitySettings.SetQualityLevel(0);
        RenderSettings.fogMode = mode;
        RenderSettings.fogDensity = density;
        RenderSettings.fogStartDistance = 30f;
        RenderSettings.fogEndDistance = 140f;
        RenderSettings.fogReachPerHeight = 0f; // by distance alone, from any height
        var glow = new Color(0.9f, 0.35f, 0.1f);
        var ground = new GameObject("ground");
        ground.AddComponent<MeshFilter>().mesh = new MeshBuilder().Plane(new Vector3(0, 0, 150), new Vector2(400, 320)).ToMesh();
        // Black lit by nothing, glowing: what reaches the eye is the glow and the fog alone.
        ground.AddComponent<MeshRenderer>().material = new Material(Color.black) { emission = glow };
        var camGo = new GameObject("camera") { tag = Camera.MainCameraTag };
        camGo.transform.position = new Vector3(0, 40, 0);
        camGo.transform.LookAt(new Vector3(0, 0, 70));
        var cam = camGo.AddComponent<Camera>();

        Assert.True(WindowHost.Open(new HostOptions { Width = W, Height = H, Vsync = false }));
        try
        {
            for (int i = 0; i < 2; i++) WindowHost.RunFrame(1f / 60f);
            var reach = SceneRenderer.ViewReach(cam);
            var fog = RenderSettings.fogColor;
            var forward = cam.transform.forward;
            var spots = new[] { 30f, 50f, 70f, 90f, 110f };
            var seen = WindowTest.ReadFrame(image => spots.Select(z => WindowTest.At(image, cam, new Vector3(0, 0, z))).ToArray());
            for (int i = 0; i < spots.Length; i++)
            {
                float depth = Vector3.Dot(new Vector3(0, 0, spots[i]) - camGo.transform.position, forward);
                float k = reach.fogDensity * depth;
                float own = mode switch
                {
                    FogMode.Linear => Math.Clamp((reach.fogEnd - depth) / (reach.fogEnd - reach.fogStart), 0f, 1f),
                    FogMode.Exponential => MathF.Exp(-k),
                    _ => MathF.Exp(-k * k),
                };
                var want = new Vector3(fog.r, fog.g, fog.b) * (1f - own) + new Vector3(glow.r, glow.g, glow.b) * own;
                var got = new Vector3(seen[i].R, seen[i].G, seen[i].B) / 255f;
                var off = Vector3.Abs(got - want);
                Assert.True(MathF.Max(off.X, MathF.Max(off.Y, off.Z)) < 4f / 255f,
                    $"{mode} fog at depth {depth:0} m: drawn {got}, its depth gives {want} ({own:0.00} of the glow)");
            }
        }
        finally { WindowHost.Close(); }
    }
}
