using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

/// <summary>Walls hide what is wholly behind them, and nothing that shows past or in front of them.</summary>
public class OcclusionTests : EngineTest
{
    /// <summary>A camera at the origin looking along +Z, and a 20 m wide, 12 m high wall 30 m ahead.</summary>
    static void Scene()
    {
        var go = new GameObject("cam");
        go.transform.position = new Vector3(0, 2, 0);
        var cam = go.AddComponent<Camera>(c => c.fieldOfView = 60f);
        var viewProj = cam.worldToCameraMatrix * Camera.Perspective(60f, cam.aspect, cam.nearClipPlane, 1000f);
        Occlusion.Begin(viewProj, go.transform.position, cam.nearClipPlane);
        var wall = new GameObject("wall");
        var mesh = new MeshBuilder().Quad(new(-10, 0, 30), new(-10, 12, 30), new(10, 12, 30), new(10, 0, 30)).ToMesh();
        wall.AddComponent<MeshFilter>().mesh = mesh;
        var r = wall.AddComponent<MeshRenderer>();
        Occlusion.AddWalls(r, GpuMesh.ForWalls(OccluderSet.Find(mesh)));
        Occlusion.Finish();
    }

    [Theory]
    // box centre and size -> hidden
    [InlineData(0, 3, 50, 4, 4, 4, true)]      // straight behind the wall
    [InlineData(0, 3, 200, 30, 6, 30, true)]   // far behind: looks small, still behind
    [InlineData(0, 3, 20, 4, 4, 4, false)]     // in front of the wall
    [InlineData(0, 3, 31, 4, 4, 4, false)]     // reaching through the wall
    [InlineData(14, 3, 50, 4, 4, 4, false)]    // past its end: seen beside it
    [InlineData(0, 25, 50, 4, 4, 4, false)]    // seen over its top
    [InlineData(0, 3, 50, 40, 4, 4, false)]    // wider than the wall covers from here
    [InlineData(0, 2, -10, 4, 4, 4, false)]    // behind the camera: not the walls' business
    public void A_box_is_hidden_only_when_the_wall_covers_all_of_it_and_stands_nearer(float x, float y, float z, float w, float h, float d, bool hidden)
    {
        Scene();
        Assert.Equal(hidden, Occlusion.Hidden(new Bounds(new Vector3(x, y, z), new Vector3(w, h, d))));
    }

    [Fact]
    public void Only_big_flat_four_cornered_faces_that_stand_up_are_walls()
    {
        var b = new MeshBuilder();
        b.Quad(new(0, 0, 0), new(0, 8, 0), new(8, 8, 0), new(8, 0, 0));          // a wall
        b.Quad(new(0, 0, 5), new(0, 1, 5), new(1, 1, 5), new(1, 0, 5));          // a window pane: too small
        b.Plane(new Vector3(0, 0, 20), new Vector2(30, 30));                      // a floor: lies flat
        b.Quad(new(20, 0, 0), new(20, 8, 4), new(28, 8, 0), new(28, 0, 4));      // bent: not flat
        var walls = OccluderSet.Find(b.ToMesh());
        Assert.Equal(4, walls.Length);
        Assert.All(walls, p => Assert.Equal(0f, p.Z));
    }
}
