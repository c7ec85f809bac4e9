namespace Kerbside.Tests.Render;

/// <summary>The builder's storage grows in chunks and is reused after a clear: what comes out must not depend on either.</summary>
public class MeshBuilderTests
{
    static MeshBuilder Boxes(MeshBuilder b, int count, int first = 0)
    {
        for (int k = first; k < first + count; k++)
            b.Box(new Vector3(k * 3f, k % 5, -k), new Vector3(1f + k % 3, 2f, 1f), new Color(k % 7 / 7f, 0.5f, 1f - k % 4 / 4f));
        return b;
    }

    static void Same(Mesh expected, Mesh actual)
    {
        Assert.Equal(expected.vertices, actual.vertices);
        Assert.Equal(expected.normals, actual.normals);
        Assert.Equal(expected.colors32, actual.colors32);
        Assert.Equal(expected.triangles, actual.triangles);
    }

    // 24 vertices a box: past the first chunk's doublings, across one chunk boundary and across several.
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(171)]
    [InlineData(400)]
    [InlineData(1100)]
    public void A_builder_cleared_after_a_bigger_mesh_builds_what_a_fresh_one_does(int boxes)
    {
        var fresh = Boxes(new MeshBuilder(), boxes).ToMesh();
        var reused = Boxes(new MeshBuilder(), boxes + 700, first: 50);
        reused.Clear();
        Same(fresh, Boxes(reused, boxes).ToMesh());

        Assert.Equal(boxes * 24, fresh.vertexCount);
        // Every box keeps its own 24 vertices, in its own colour, round its own centre.
        var verts = fresh.vertices;
        var cols = fresh.colors32!;
        for (int k = 0; k < boxes; k++)
        {
            var centre = new Vector3(k * 3f, k % 5, -k);
            var colour = Color32.From(new Color(k % 7 / 7f, 0.5f, 1f - k % 4 / 4f));
            for (int i = k * 24; i < k * 24 + 24; i++)
            {
                Assert.True(Vector3.Distance(verts[i], centre) < 2.5f, $"vertex {i} of box {k} at {verts[i]}");
                Assert.Equal(colour, cols[i]);
            }
        }
        Assert.All(fresh.triangles, i => Assert.InRange(i, 0, fresh.vertexCount - 1));
    }

    [Theory]
    [InlineData(2, 3)]
    [InlineData(170, 2)]
    [InlineData(300, 500)]
    public void Adding_a_builder_joins_its_parts_after_one_s_own(int first, int second)
    {
        var whole = Boxes(Boxes(new MeshBuilder(), first), second, first).ToMesh();
        var joined = Boxes(new MeshBuilder(), first).Add(Boxes(new MeshBuilder(), second, first)).ToMesh();
        Same(whole, joined);
    }

    [Fact]
    public void Vertices_added_one_by_one_keep_their_normals_and_colours_and_ignore_the_placement()
    {
        var b = new MeshBuilder { transform = Matrix4x4.CreateTranslation(10, 0, 0) };
        int a = b.AddVertex(new Vector3(0, 0, 0), Vector3.UnitY, new Color(1f, 1f, 1f, 0.25f));
        int c = b.AddVertex(new Vector3(0, 0, 1), Vector3.UnitY, Color.white);
        int d = b.AddVertex(new Vector3(1, 0, 1), Vector3.UnitY, Color.white);
        b.AddTriangle(a, c, d);
        var mesh = b.ToMesh();
        Assert.Equal(new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 1), new Vector3(1, 0, 1) }, mesh.vertices);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.triangles);
        Assert.Equal(Color32.From(new Color(1f, 1f, 1f, 0.25f)), mesh.colors32![0]);
    }
}
