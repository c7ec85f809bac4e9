using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

/// <summary>The nearest-first order the camera's pass draws level 1 in, from where the player sits.</summary>
public class DrawOrderTests : EngineTest
{
    [Theory]
    [InlineData("Far Hills")]
    [InlineData("Grass")]
    public void Ground_and_hills_that_hold_the_eye_come_after_the_buildings_and_the_bus_in_front_of_them(string sprawling)
    {
        using var level = LevelHarness.Open(host, level: 1, quality: 2, seed: 1);
        level.StartMission();
        host.Step(3);
        var eye = Camera.main!.transform.position;
        var renderers = MeshRenderer.active;
        var wide = renderers.Single(r => r.gameObject.name == sprawling);
        // Its box reaches to the eye: by nearest point it would be drawn first and shaded under everything.
        Assert.True(Vector3.Distance(wide.bounds.ClosestPoint(eye), eye) < 6f, $"{sprawling} no longer reaches to the eye; the case tests nothing");
        float late = SceneRenderer.DrawOrder(wide.bounds, eye);
        var nearby = renderers.Where(r => (r.gameObject.name.StartsWith("Block ") || Under(r.transform, level.bus!.transform))
            && Vector3.Distance(r.bounds.ClosestPoint(eye), eye) < 120f).ToList();
        Assert.NotEmpty(nearby);
        foreach (var r in nearby)
            Assert.True(SceneRenderer.DrawOrder(r.bounds, eye) < late, $"{r.gameObject.name} is drawn after {sprawling}, which it hides");
    }

    static bool Under(Transform t, Transform root)
    {
        for (var p = t; p != null; p = p.parent)
            if (p == root) return true;
        return false;
    }
}
