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
    public void The_sun_box_holds_what_the_viewer_sees_within_shadow_reach_on_whole_texels()
    {
        var go = new GameObject("cam");
        go.transform.position = new Vector3(100, 6, -40);
        go.transform.rotation = Rotation.Euler(12, 70, 0);
        var cam = go.AddComponent<Camera>(c => c.fieldOfView = 58f);
        var sunDir = Vector3.Normalize(new Vector3(-0.4f, -0.8f, 0.5f));
        const float reach = 80f;
        var sun = SunView.Fit(cam, sunDir, 2048, reach);

        // The ground the viewer sees, out to the reach, from corner to corner of the picture, and a tower top.
        var seen = new List<Vector3> { go.transform.position + go.transform.forward * 60f + new Vector3(0, 30, 0) };
        foreach (float sx in new[] { 0f, 0.5f, 1f })
            foreach (float sy in new[] { 0.55f, 0.75f, 1f })
            {
                var ray = cam.ScreenPointToRay(new Vector2(sx * Screen.width, sy * Screen.height));
                if (ray.direction.Y >= 0) continue;
                var ground = ray.GetPoint(-ray.origin.Y / ray.direction.Y);
                if (Vector3.Dot(ground - go.transform.position, go.transform.forward) <= reach) seen.Add(ground);
            }
        Assert.True(seen.Count > 5);
        foreach (var p in seen)
        {
            var c = Vector4.Transform(new Vector4(p, 1), sun.viewProj);
            Assert.True(MathF.Abs(c.X) <= 1 && MathF.Abs(c.Y) <= 1 && MathF.Abs(c.Z) <= 1, $"{p} falls outside: {c}");
        }
        // Fitted, not generous: no wider than the view's own spread out to the reach, plus one step.
        float spread = 2f * reach * MathF.Tan(29f * Mathf.Deg2Rad) * cam.aspect / MathF.Cos(29f * Mathf.Deg2Rad);
        Assert.InRange(2f * sun.halfSize, reach * 0.5f, MathF.Max(spread, reach) * 1.5f + 8f);

        // On whole texels in the light's axes, so edges do not crawl; a viewer keeping still keeps the very box.
        foreach (float v in new[] { sun.view.Translation.X, sun.view.Translation.Y })
            Assert.True(MathF.Abs(v / sun.texel - MathF.Round(v / sun.texel)) < 1e-2f, $"{v} is not on the texel grid");
        go.transform.position += new Vector3(0.001f, 0, 0.001f);
        Assert.Equal(sun.viewProj, SunView.Fit(cam, sunDir, 2048, reach).viewProj);
    }

    [Fact]
    public void A_piece_is_left_out_only_when_every_face_in_it_has_its_back_to_the_eye()
    {
        var rng = new System.Random(3);
        int culled = 0;
        for (int trial = 0; trial < 2000; trial++)
        {
            var box = new Bounds(new Vector3(rng.Next(-50, 50), rng.Next(0, 20), rng.Next(-50, 50)), new Vector3(rng.Next(1, 30), rng.Next(1, 30), rng.Next(1, 30)));
            var eye = new Vector3(rng.Next(-80, 80), rng.Next(-5, 40), rng.Next(-80, 80));
            foreach (var n in MeshSplitter.FacingNormals)
            {
                if (!SceneRenderer.LooksAway(n, box, eye)) continue;
                culled++;
                // A face anywhere in the box, looking along n, must have the eye behind it.
                for (int k = 0; k < 8; k++)
                {
                    var corner = box.center + new Vector3((k & 1) == 0 ? -1 : 1, (k & 2) == 0 ? -1 : 1, (k & 4) == 0 ? -1 : 1) * box.extents;
                    Assert.True(Vector3.Dot(n, eye - corner) < 0, $"{n} faces at {corner} see {eye}");
                }
            }
        }
        Assert.True(culled > 1000, "nearly nothing was left out");
    }
}
