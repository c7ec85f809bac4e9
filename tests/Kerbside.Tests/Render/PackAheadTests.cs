using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

/// <summary>
/// Meshes packed for the GPU while the first scene builds: the upload takes exactly what was packed, a
/// mesh changed since is packed again, and nothing is packed when no window is coming.
/// </summary>
public class PackAheadTests : EngineTest
{
    static Mesh Box(float size)
    {
        var b = new MeshBuilder();
        b.Box(Vector3.Zero, new Vector3(size));
        return b.ToMesh("box");
    }

    /// <summary>The packed position of the first vertex: the first three floats of the first piece.</summary>
    static Vector3 FirstVertex(GpuMesh.Prepared p) =>
        new(BitConverter.ToSingle(p.pieces[0].vertices, 0), BitConverter.ToSingle(p.pieces[0].vertices, 4), BitConverter.ToSingle(p.pieces[0].vertices, 8));

    [Theory]
    [InlineData("no window coming", false, false, true)]
    [InlineData("packed ahead", true, false, true)]
    [InlineData("changed after packing", true, true, true)]
    [InlineData("broken mesh", true, false, false)]
    public void The_upload_takes_what_was_packed_ahead_only_while_it_still_fits(string name, bool windowComing, bool changeAfter, bool drawable)
    {
        _ = name;
        var mesh = Box(2f);
        if (!drawable) mesh.triangles = [0, 1, 99];
        MeshUploads.windowComing = windowComing;
        try
        {
            MeshUploads.PrepareAhead([mesh, mesh]);
            MeshUploads.FinishAhead();
        }
        finally { MeshUploads.windowComing = false; }
        var ahead = mesh.ahead;
        Assert.Equal(windowComing && drawable, ahead != null);
        if (!drawable) return;

        if (changeAfter) mesh.vertices = Box(6f).vertices;
        var p = GpuMesh.Prepare(mesh);
        Assert.Null(mesh.ahead); // handed over once, not kept beside the GPU's copy
        Assert.Equal(ahead != null && !changeAfter, ReferenceEquals(p, ahead));
        Assert.Equal(mesh.version, p.version);
        Assert.Equal(mesh.vertices[0], FirstVertex(p));
    }
}
