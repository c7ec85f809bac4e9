using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

public class MeshTests : EngineTest
{
    public static TheoryData<string, int, int> Solids => new()
    {
        // part, vertices, triangles: flat shading gives every face its own vertices
        { "box", 24, 12 },
        { "cylinder8", 8 * 4 + 8 + 8, 8 * 2 + 6 + 6 },
        { "cone6", 6 * 3 + 6, 6 + 4 },
        { "wedge", 3 * 4 + 3 + 3, 3 * 2 + 1 + 1 },
        { "prism5", 5 * 4 + 5 + 5, 5 * 2 + 3 + 3 },
        { "turned box", 24, 12 },
        { "mirrored box", 24, 12 },
        { "wheel10", 10 * 6 + 10 * 2, 10 * 2 + 8 * 2 + 8 * 2 },
    };

    static MeshBuilder Build(string part)
    {
        var b = new MeshBuilder();
        switch (part)
        {
            case "box": b.Box(new Vector3(1, 2, 3), new Vector3(2, 1, 4)); break;
            case "cylinder8": b.Cylinder(Vector3.Zero, 1f, 2f, 8); break;
            case "cone6": b.Cone(Vector3.Zero, 1f, 2f, 6); break;
            case "wedge": b.Wedge(Vector3.Zero, new Vector3(2, 1, 3)); break;
            case "prism5":
                // given clockwise here; the builder must turn it round itself
                b.Prism(Vector3.Zero, new[] { new Vector2(0, 1), new Vector2(1, 0.3f), new Vector2(0.6f, -1), new Vector2(-0.6f, -1), new Vector2(-1, 0.3f) }, 2f);
                break;
            case "turned box": b.Box(Vector3.Zero, new Vector3(3, 1, 2), rotation: Rotation.Euler(20, 45, 10)); break;
            case "mirrored box":
                b.transform = Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(4, 0, 0);
                b.Box(Vector3.Zero, new Vector3(3, 1, 2));
                break;
            case "wheel10": b.Wheel(Vector3.Zero, 0.5f, 0.3f, 10); break;
        }
        return b;
    }

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_flat_shaded_with_outward_faces_wound_clockwise(string part, int vertices, int triangles)
    {
        var mesh = Build(part).ToMesh(part);
        Assert.Equal(vertices, mesh.vertexCount);
        Assert.Equal(triangles, mesh.triangleCount);
        Assert.Null(mesh.Problem());
        var centre = mesh.vertices.Aggregate(Vector3.Zero, (a, x) => a + x) / mesh.vertexCount; // inside any convex solid
        var v = mesh.vertices; var t = mesh.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.Length() > 1e-6f, $"{part}: degenerate triangle {i / 3}");
            face = Vector3.Normalize(face);
            for (int k = 0; k < 3; k++)
                Assert.True(Vector3.Distance(face, mesh.normals[t[i + k]]) < 1e-4f, $"{part}: normal differs from the winding at triangle {i / 3}");
            var mid = (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f;
            // Every part here is convex (the wheel's hubs stand proud of its faces): faces look away from the middle.
            Assert.True(Vector3.Dot(face, mid - centre) > 0, $"{part}: triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void Merged_parts_keep_their_colours_and_placement()
    {
        var part = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Color.red).ToMesh();
        var b = new MeshBuilder();
        b.Plane(Vector3.Zero, new Vector2(4, 4), Color.green);
        b.Add(part, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(0, 3, 0), tint: new Color(1, 1, 1, 0.5f));
        var mesh = b.ToMesh();
        Assert.Equal(4 + 24, mesh.vertexCount);
        // Colours are kept in eight bits a channel, as the GPU takes them.
        Assert.All(mesh.colors32!.Take(4), c => Assert.Equal(Color32.From(Color.green), c));
        Assert.All(mesh.colors32!.Skip(4), c => Assert.Equal(Color32.From(new Color(1, 0, 0, 0.5f)), c));
        Assert.Equal(new Vector3(0, 3, 0), Bounds.FromMinMax(mesh.vertices.Skip(4).Aggregate(Vector3.Min), mesh.vertices.Skip(4).Aggregate(Vector3.Max)).center);
        // The mirrored copy still faces out: normals agree with the winding.
        var v = mesh.vertices; var t = mesh.triangles;
        for (int i = 6; i < t.Length; i += 3)
        {
            var face = Vector3.Normalize(Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]));
            Assert.True(Vector3.Dot(face, mesh.normals[t[i]]) > 0.999f);
            Assert.True(Vector3.Dot(face, (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - new Vector3(0, 3, 0)) > 0);
        }
    }

    [Theory]
    [InlineData(10, 64)]          // a small limit: many pieces
    [InlineData(3000, 65535)]     // a real city block: 72,000 vertices
    public void Big_meshes_split_into_16_bit_pieces_with_every_triangle_whole(int boxes, int limit)
    {
        var b = new MeshBuilder();
        for (int i = 0; i < boxes; i++) b.Box(new Vector3(i * 2, 0, 0), Vector3.One, new Color(i % 7 / 7f, 0, 0));
        var mesh = b.ToMesh();
        var chunks = MeshSplitter.Split(mesh, limit);
        Assert.Equal((mesh.vertexCount + limit - 1) / limit, chunks.Count); // boxes share nothing: pieces fill up

        // Triangles stay in order, so the pieces' indices read back as the whole mesh's list.
        int seen = 0;
        foreach (var c in chunks)
        {
            Assert.True(c.vertices.Length <= limit);
            Assert.Equal(c.vertices.Length, c.colors!.Length);
            for (int i = 0; i < c.indices.Length; i++)
            {
                int src = mesh.triangles[seen + i];
                Assert.Equal(mesh.vertices[src], c.vertices[c.indices[i]]);
                Assert.Equal(mesh.colors32![src], c.colors[c.indices[i]]);
            }
            seen += c.indices.Length;
        }
        Assert.Equal(mesh.triangles.Length, seen);
    }

    [Fact]
    public void A_wide_mesh_splits_by_place_facing_and_size_with_every_triangle_in_exactly_one_piece()
    {
        // A street of houses over 300 m: walls and roofs along the axes, window panes, and slanted roofs.
        var b = new MeshBuilder();
        for (int i = 0; i < 40; i++)
        {
            var at = new Vector3(i * 7.5f, 0, (i % 3) * 40f);
            b.Box(at + new Vector3(0, 4, 0), new Vector3(6, 8, 6), Color.Hex(0xC8A080));
            b.Quad(at + new Vector3(-0.6f, 3, -3.01f), at + new Vector3(-0.6f, 4.4f, -3.01f), at + new Vector3(0.6f, 4.4f, -3.01f), at + new Vector3(0.6f, 3, -3.01f));
            b.Wedge(at + new Vector3(0, 9, 0), new Vector3(6, 2, 6), rotation: Rotation.Euler(0, 30 * i, 0));
        }
        var mesh = b.ToMesh();
        var pieces = MeshSplitter.Split(mesh, 500, cellSize: 100f, byFacing: true, minGroup: 1);
        // Groups too small to pay for a draw of their own go in with the mixed ones.
        Assert.All(MeshSplitter.Split(mesh, cellSize: 100f, byFacing: true).Where(c => c.facing != Facing.Mixed),
            c => Assert.True(c.indices.Length / 3 >= MeshSplitter.MinGroupTriangles));

        string Key(Vector3 p, Vector3 q, Vector3 r) => $"{p}{q}{r}";
        var wanted = new Dictionary<string, int>();
        for (int t = 0; t < mesh.triangles.Length; t += 3)
        {
            var k = Key(mesh.vertices[mesh.triangles[t]], mesh.vertices[mesh.triangles[t + 1]], mesh.vertices[mesh.triangles[t + 2]]);
            wanted[k] = wanted.GetValueOrDefault(k) + 1;
        }
        Assert.Contains(pieces, c => c.facing != Facing.Mixed);
        Assert.Contains(pieces, c => c.detail);
        foreach (var c in pieces)
        {
            Assert.True(c.vertices.Length <= 500);
            Assert.All(c.vertices, v => Assert.True(c.bounds.Contains(v)));
            for (int i = 0; i < c.indices.Length; i += 3)
            {
                Vector3 p = c.vertices[c.indices[i]], q = c.vertices[c.indices[i + 1]], r = c.vertices[c.indices[i + 2]];
                var k = Key(p, q, r);
                Assert.True(wanted.GetValueOrDefault(k) > 0, "a triangle came out twice or out of nowhere");
                wanted[k]--;
                if (c.facing != Facing.Mixed) Assert.Equal(c.facing, MeshSplitter.FacingOf(p, q, r));
                if (c.detail) Assert.True(MeshSplitter.IsDetail(p, q, r));
            }
        }
        Assert.All(wanted.Values, left => Assert.Equal(0, left));
    }

    [Fact]
    public void Shared_vertices_are_copied_once_per_piece()
    {
        // A fan of triangles around one centre: the centre goes into every piece, and only once.
        int n = 100;
        var v = new Vector3[n + 1];
        var tris = new List<int>();
        for (int i = 0; i < n; i++) { v[i + 1] = new Vector3(MathF.Sin(i), 0, MathF.Cos(i)); if (i > 0) tris.AddRange(new[] { 0, i + 1, i }); }
        var mesh = new Mesh("fan", v, new Vector3[n + 1], tris.ToArray());
        var chunks = MeshSplitter.Split(mesh, 20);
        Assert.All(chunks, c => Assert.Equal(1, c.vertices.Count(p => p == Vector3.Zero)));
        Assert.Equal(mesh.triangles.Length, chunks.Sum(c => c.indices.Length));
        Assert.Single(MeshSplitter.Split(mesh, 200));
    }

    [Theory]
    [InlineData("short triangle list", "multiple of three")]
    [InlineData("index past the end", "out of range")]
    [InlineData("missing normals", "normals")]
    [InlineData("colour count", "colours")]
    public void Broken_meshes_are_refused_with_one_warning(string fault, string reason)
    {
        var v = new[] { Vector3.Zero, Vector3.UnitX, Vector3.UnitZ };
        var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var mesh = fault switch
        {
            "short triangle list" => new Mesh(fault, v, n, new[] { 0, 1 }),
            "index past the end" => new Mesh(fault, v, n, new[] { 0, 1, 3 }),
            "missing normals" => new Mesh(fault, v, new[] { Vector3.UnitY }, new[] { 0, 2, 1 }),
            _ => new Mesh(fault, v, n, new[] { 0, 2, 1 }, new[] { Color.white }),
        };
        Assert.False(mesh.CheckDrawable());
        Assert.False(mesh.CheckDrawable());
        var warning = Assert.Single(log);
        Assert.Contains(reason, warning);
    }

    [Fact]
    public void Filters_count_their_users_and_let_go_when_destroyed()
    {
        var mesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One).ToMesh();
        var a = new GameObject("a"); a.AddComponent<MeshFilter>().mesh = mesh;
        var b = new GameObject("b"); var fb = b.AddComponent<MeshFilter>(); fb.mesh = mesh;
        fb.mesh = mesh; // the same again is no new user
        Assert.Equal(2, mesh.users);
        GameObject.Destroy(a);
        host.Step();
        Assert.Equal(1, mesh.users);
        fb.mesh = null;
        Assert.Equal(0, mesh.users);
    }

    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn()
    {
        var parent = new GameObject("street");
        var rs = Enumerable.Range(0, 5).Select(i => new GameObject($"r{i}", parent.transform).AddComponent<MeshRenderer>()).ToArray();
        rs[1].enabled = false;
        GameObject.DestroyImmediate(rs[0].gameObject);
        rs[4].gameObject.SetActive(false);
        Assert.Equal(new[] { rs[2], rs[3] }, MeshRenderer.active.OrderBy(r => r.name));

        rs[1].enabled = true;
        rs[4].gameObject.SetActive(true);
        parent.SetActive(false);
        Assert.Empty(MeshRenderer.active);
        parent.SetActive(true);
        Assert.Equal(new[] { rs[1], rs[2], rs[3], rs[4] }, MeshRenderer.active.OrderBy(r => r.name));
    }
}
