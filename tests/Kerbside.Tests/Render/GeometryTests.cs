using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

public class GeometryTests : EngineTest
{
    [Fact]
    public void Transformed_bounds_hold_every_moved_corner()
    {
        var b = new Bounds(new Vector3(1, 0, 0), new Vector3(2, 4, 6));
        var m = Matrix4x4.CreateScale(1, 2, 1) * Matrix4x4.CreateFromQuaternion(Rotation.Euler(0, 90, 0)) *
                Matrix4x4.CreateTranslation(10, 0, 0);
        var t = b.Transformed(m);
        // A quarter turn about Y swaps the X and Z sizes; Y is doubled.
        Assert.Equal(6f, t.size.X, 4);
        Assert.Equal(8f, t.size.Y, 4);
        Assert.Equal(2f, t.size.Z, 4);
        for (int i = 0; i < 8; i++)
        {
            var corner = b.center + b.extents * new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1);
            var moved = Vector3.Transform(corner, m);
            Assert.True(Vector3.Distance(Vector3.Clamp(moved, t.min, t.max), moved) < 1e-4f, $"{moved} outside {t}");
        }
    }

    [Fact]
    public void Mesh_bounds_follow_its_vertices()
    {
        var mesh = new MeshBuilder().Box(new Vector3(0, 1, 0), new Vector3(2, 2, 2)).Box(new Vector3(5, 0, 0), Vector3.One).ToMesh();
        Assert.Equal(new Vector3(-1, -0.5f, -1), mesh.bounds.min);
        Assert.Equal(new Vector3(5.5f, 2, 1), mesh.bounds.max);
        mesh.vertices = new[] { Vector3.Zero, Vector3.One, new Vector3(-2, 0, 0) };
        Assert.Equal(new Vector3(-2, 0, 0), mesh.bounds.min);
    }

    public static TheoryData<Vector3, Vector3, bool> CullCases => new()
    {
        { new(0, 0, 20), new(1, 1, 1), true },        // straight ahead
        { new(0, 0, -20), new(1, 1, 1), false },      // behind
        { new(0, 0, 150), new(1, 1, 1), false },      // past the far plane
        { new(0, 0, 0.1f), new(1, 1, 1), true },      // straddles the near plane
        { new(60, 0, 20), new(1, 1, 1), false },      // far off to the right
        { new(60, 0, 20), new(100, 1, 1), true },     // long enough to reach into view
        { new(0, 40, 20), new(1, 1, 1), false },      // above the top edge
    };

    [Theory]
    [MemberData(nameof(CullCases))]
    public void Frustum_keeps_boxes_that_reach_into_view(Vector3 center, Vector3 size, bool visible)
    {
        var go = new GameObject("cam");
        var cam = go.AddComponent<Camera>();
        cam.farClipPlane = 100f;
        var f = new Frustum(cam.worldToCameraMatrix * cam.projectionMatrix);
        Assert.Equal(visible, f.Intersects(new Bounds(center, size)));
    }

    [Fact]
    public void Renderer_bounds_follow_the_object_and_its_mesh()
    {
        var go = new GameObject("box");
        var filter = go.AddComponent<MeshFilter>();
        filter.mesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(2, 2, 2)).ToMesh();
        var r = go.AddComponent<MeshRenderer>();
        Assert.Equal(Vector3.Zero, r.bounds.center);
        go.transform.position = new Vector3(0, 0, 30);
        Assert.Equal(new Vector3(0, 0, 30), r.bounds.center);
        filter.mesh = new MeshBuilder().Box(new Vector3(0, 5, 0), Vector3.One).ToMesh();
        Assert.Equal(new Vector3(0, 5, 30), r.bounds.center);
    }

    [Fact]
    public void The_sun_box_covers_the_ground_ahead_of_the_viewer()
    {
        var go = new GameObject("cam");
        go.transform.position = new Vector3(100, 2, -40);
        go.transform.rotation = Rotation.Euler(10, 70, 0);
        var cam = go.AddComponent<Camera>();
        var sunDir = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.5f));
        var sun = SunView.For(cam, sunDir, 2048);
        float reach = QualitySettings.shadowDistance;
        var flat = go.transform.forward.WithY(0).SafeNormalize();
        foreach (var p in new[] { go.transform.position.WithY(0), go.transform.position.WithY(0) + flat * reach * 0.95f,
                     go.transform.position + new Vector3(0, 30, 0) })
        {
            var c = Vector4.Transform(new Vector4(p, 1), sun.viewProj);
            Assert.True(MathF.Abs(c.X) <= 1 && MathF.Abs(c.Y) <= 1 && MathF.Abs(c.Z) <= 1, $"{p} falls outside: {c}");
        }
        // The box sits on whole texels in the light's axes, so its edges do not crawl as the viewer moves.
        float texel = 2f * sun.halfSize / 2048;
        foreach (float v in new[] { sun.view.Translation.X, sun.view.Translation.Y })
            Assert.True(MathF.Abs(v / texel - MathF.Round(v / texel)) < 1e-2f, $"{v} is not on the texel grid");
    }
}
