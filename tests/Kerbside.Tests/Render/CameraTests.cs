using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

public class CameraTests : EngineTest
{
    static Camera MakeCamera(Vector3 position, Vector3 target, float depth = 0, string tag = "Untagged", ViewportRect? rect = null)
    {
        var go = new GameObject("cam") { tag = tag };
        go.transform.position = position;
        go.transform.LookAt(target);
        var cam = go.AddComponent<Camera>();
        cam.depth = depth;
        if (rect is { } r) cam.rect = r;
        return cam;
    }

    public static TheoryData<Vector3, Vector3, Vector3, float, float, float, float> RoundTrips => new()
    {
        // camera position, look target, world point, viewport rect
        { new(0, 2, -10), new(0, 2, 0), new(3, 1, 5), 0, 0, 1, 1 },
        { new(5, 20, 5), new(0, 0, 0), new(-4, 0.5f, 2), 0, 0, 1, 1 },
        { new(-30, 3, 40), new(10, 0, 0), new(0, 0, 20), 0.5f, 0, 0.5f, 0.5f },
        { new(0, 50, 0), new(0, 0, 0.01f), new(7, 0, -3), 0.7f, 0.6f, 0.3f, 0.4f },
    };

    [Theory]
    [MemberData(nameof(RoundTrips))]
    public void Screen_points_and_rays_round_trip_world_points(Vector3 pos, Vector3 target, Vector3 world, float rx, float ry, float rw, float rh)
    {
        var cam = MakeCamera(pos, target, rect: new ViewportRect(rx, ry, rw, rh));
        var s = cam.WorldToScreenPoint(world);
        Assert.True(s.Z > 0, "point should be in front");
        Near(world, cam.ScreenToWorldPoint(s), 1e-3f);

        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var along = Vector3.Dot(world - ray.origin, ray.direction);
        Near(world, ray.GetPoint(along), 1e-3f);
    }

    [Theory]
    [InlineData(0, 0, 10, 640, 360)]     // straight ahead: centre of the window
    [InlineData(0, 1, 10, 640, -1)]      // above: nearer the top (smaller y)
    [InlineData(1, 0, 10, -1, 360)]      // to the right: larger x
    public void Screen_points_use_window_pixels_from_the_top_left(float x, float y, float z, float expectX, float expectY)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        var s = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(10f, s.Z, 3);
        if (expectX >= 0) Assert.Equal(expectX, s.X, 2); else Assert.True(s.X > 640);
        if (expectY >= 0) Assert.Equal(expectY, s.Y, 2); else Assert.True(s.Y < 360);
    }

    [Fact]
    public void Points_at_the_field_of_view_edge_land_on_the_window_edge_and_depth_spans_clip_space()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        cam.fieldOfView = 90f; // half-angle 45: at depth 10 the top edge is 10 up
        var top = cam.WorldToScreenPoint(new Vector3(0, 10, 10));
        Assert.Equal(0f, top.Y, 2);
        var right = cam.WorldToScreenPoint(new Vector3(10 * 1280f / 720f, 0, 10));
        Assert.Equal(1280f, right.X, 1);

        var p = Camera.Perspective(60, 1.5f, 0.5f, 200f);
        var near = Vector4.Transform(new Vector4(0, 0, 0.5f, 1), p);
        var far = Vector4.Transform(new Vector4(0, 0, 200f, 1), p);
        Assert.Equal(-1f, near.Z / near.W, 4);
        Assert.Equal(1f, far.Z / far.W, 4);
    }

    [Fact]
    public void Behind_the_camera_reads_as_negative_depth()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 0, -5)).Z < 0);
    }

    [Fact]
    public void Cameras_draw_lowest_depth_first_and_main_prefers_the_tag()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: 2);
        var b = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: -1);
        var c = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: 2); // ties keep enabling order
        var d = MakeCamera(Vector3.Zero, Vector3.UnitZ, depth: 0, tag: Camera.MainCameraTag);
        Assert.Equal(new[] { b, d, a, c }, Camera.allCameras);
        Assert.Same(d, Camera.main);

        d.enabled = false;
        Assert.Same(b, Camera.main); // untagged: the first in drawing order
        b.gameObject.SetActive(false);
        a.depth = 5;
        Assert.Equal(new[] { c, a }, Camera.allCameras);

        GameObject.DestroyImmediate(c.gameObject);
        GameObject.DestroyImmediate(a.gameObject);
        Assert.Empty(Camera.allCameras);
        Assert.Null(Camera.main);
    }

    [Theory]
    [InlineData(0f, 0)]    // level: horizon across the middle
    [InlineData(20f, -1)]  // looking down: horizon moves up
    [InlineData(-20f, 1)]  // looking up: horizon moves down
    [InlineData(90f, -1)]  // straight down: horizon far above the window
    public void Horizon_row_follows_the_camera_pitch(float pitchDown, int side)
    {
        var go = new GameObject("cam");
        go.transform.rotation = Rotation.Euler(pitchDown, 30, 0);
        var cam = go.AddComponent<Camera>();
        float row = SceneRenderer.HorizonRow(cam, cam.worldToCameraMatrix, 0, 720);
        if (side == 0) Assert.Equal(360f, row, 2);
        else Assert.True(side < 0 ? row < 300f : row > 420f, $"{row}");
    }

    static void Near(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
