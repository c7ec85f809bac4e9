namespace Kerbside.World;

/// <summary>The city's colours, picked to read at a glance: grey asphalt, white kerbs, warm walls, green parks.</summary>
public static class WorldPalette
{
    public static readonly Color Asphalt = Color.Hex(0x474B52);
    public static readonly Color AsphaltDark = Color.Hex(0x3C4046);
    public static readonly Color Paint = Color.Hex(0xF2F0E6);
    public static readonly Color PaintYellow = Color.Hex(0xF2C230);
    public static readonly Color PaintBlue = Color.Hex(0x38A3E0);
    public static readonly Color Kerb = Color.Hex(0xE4E2DC);
    public static readonly Color Pavement = Color.Hex(0xBDB6A8);
    public static readonly Color PavementDark = Color.Hex(0xA9A294);
    public static readonly Color Grass = Color.Hex(0x6FA356);
    public static readonly Color GrassDark = Color.Hex(0x5E9148);
    public static readonly Color FieldGrass = Color.Hex(0x88AE62);
    public static readonly Color Path = Color.Hex(0xD8C9A3);
    public static readonly Color Water = Color.Hex(0x3E86C4);
    public static readonly Color Sand = Color.Hex(0xD9C58F);
    public static readonly Color Trunk = Color.Hex(0x7A5230);
    public static readonly Color Leaves = Color.Hex(0x3E8E41);
    public static readonly Color LeavesLight = Color.Hex(0x5BA84A);
    public static readonly Color Metal = Color.Hex(0x5A6068);
    public static readonly Color MetalLight = Color.Hex(0x9AA1A8);
    public static readonly Color Glass = Color.Hex(0x33465C);
    public static readonly Color GlassLit = Color.Hex(0x4A5A6E);
    public static readonly Color Roof = Color.Hex(0x6B4E3D);
    public static readonly Color RoofTile = Color.Hex(0xA8553A);
    public static readonly Color Concrete = Color.Hex(0xA7A7A2);
    public static readonly Color Runway = Color.Hex(0x55585E);

    /// <summary>Warm walls for houses and shops; cooler ones for the towers downtown.</summary>
    public static readonly uint[] WarmWalls = { 0xE8C39E, 0xC97B63, 0xF2E3C6, 0xD9A066, 0xB9674F, 0xE6D2A8, 0xD98F6F, 0xC4A484, 0xEBD9B4, 0xA9745B };
    public static readonly uint[] TowerWalls = { 0xB8C4CC, 0x9CB4CC, 0xCBC6BC, 0xA7B3A0, 0xD6CFC2, 0x8FA1B3 };
}

/// <summary>
/// One merged mesh being built: every part added to <see cref="b"/> ends up in one object. Pieces of
/// street furniture added with <see cref="Add(StreetFurniture, Mesh, Matrix4x4)"/> learn where they
/// lie in it, so that one knocked loose can take itself out.
/// </summary>
internal sealed class Batch
{
    public readonly MeshBuilder b = new();
    public readonly string name;
    public readonly Material material;
    public bool castShadows = true;
    readonly List<(StreetFurniture item, int start, int count)> _pieces = new();

    public Batch(string name, Material material) { this.name = name; this.material = material; }

    /// <summary>Adds a piece's own mesh at <paramref name="placement"/> and remembers its vertices for it.</summary>
    public void Add(StreetFurniture item, Mesh mesh, Matrix4x4 placement)
    {
        int start = b.vertexCount;
        b.Add(mesh, placement);
        _pieces.Add((item, start, b.vertexCount - start));
    }

    /// <summary>Makes the object (nothing when the batch stayed empty) and starts the batch afresh.</summary>
    public GameObject? Flush(Transform parent, string? objectName = null)
    {
        if (b.vertexCount == 0) return null;
        var go = new GameObject(objectName ?? name, parent);
        var filter = go.AddComponent<MeshFilter>();
        var mesh = b.ToMesh(objectName ?? name);
        // A knocked piece is folded out of the merged mesh (and put back for the next level), so its arrays stay.
        mesh.keepReadable = _pieces.Count > 0;
        filter.mesh = mesh;
        go.AddComponent<MeshRenderer>(r => { r.material = material; r.castShadows = castShadows; });
        foreach (var (item, start, count) in _pieces)
        {
            item.batch = filter;
            item.batchStart = start;
            item.batchCount = count;
        }
        _pieces.Clear();
        b.Clear();
        return go;
    }
}

/// <summary>Small building helpers shared by the world, the stops and the spawn points.</summary>
internal static class WorldKit
{

    /// <summary>A static box collider on its own object (centre, size, yaw in degrees).</summary>
    public static GameObject Solid(Transform parent, string name, Vector3 center, Vector3 size, float yaw = 0f, string tag = Tags.Obstacle)
    {
        var go = new GameObject(name, parent) { tag = tag };
        go.transform.localPosition = center;
        if (yaw != 0f) go.transform.localRotation = Rotation.Euler(0, yaw, 0);
        go.AddComponent<BoxCollider>(c => c.size = size);
        return go;
    }

    /// <summary>A box collider whose top is at <paramref name="top"/>, covering a rectangle on the ground.</summary>
    public static GameObject Slab(Transform parent, string name, Vector2 min, Vector2 max, float top, float depth = 1f, string tag = "Untagged")
    {
        var c = new Vector3((min.X + max.X) * 0.5f, top - depth * 0.5f, (min.Y + max.Y) * 0.5f);
        return Solid(parent, name, c, new Vector3(max.X - min.X, depth, max.Y - min.Y), 0f, tag);
    }

    /// <summary>A flat rectangle at height y from corner to corner (X/Z), facing up.</summary>
    public static void Flat(MeshBuilder b, float x0, float z0, float x1, float z1, float y, Color c) =>
        b.Plane(new Vector3((x0 + x1) * 0.5f, y, (z0 + z1) * 0.5f), new Vector2(MathF.Abs(x1 - x0), MathF.Abs(z1 - z0)), c);

    /// <summary>Point in a frame placed at <paramref name="origin"/> and turned by <paramref name="yaw"/>: x to the right, z forward.</summary>
    public static Vector3 Local(Vector3 origin, float yaw, float x, float y, float z) =>
        origin + Vector3.Transform(new Vector3(x, y, z), Rotation.Euler(0, yaw, 0));

    // ---- painted letters -----------------------------------------------------------------------

    // 3x5 pixel letters, rows top to bottom.
    static readonly Dictionary<char, string[]> Glyphs = new()
    {
        ['B'] = new[] { "##.", "#.#", "##.", "#.#", "##." },
        ['U'] = new[] { "#.#", "#.#", "#.#", "#.#", "###" },
        ['S'] = new[] { "###", "#..", "###", "..#", "###" },
        ['T'] = new[] { "###", ".#.", ".#.", ".#.", ".#." },
        ['O'] = new[] { "###", "#.#", "#.#", "#.#", "###" },
        ['P'] = new[] { "###", "#.#", "###", "#..", "#.." },
        ['0'] = new[] { "###", "#.#", "#.#", "#.#", "###" },
        ['1'] = new[] { ".#.", "##.", ".#.", ".#.", "###" },
        ['2'] = new[] { "###", "..#", "###", "#..", "###" },
        ['3'] = new[] { "###", "..#", "###", "..#", "###" },
        ['4'] = new[] { "#.#", "#.#", "###", "..#", "..#" },
        ['5'] = new[] { "###", "#..", "###", "..#", "###" },
        ['6'] = new[] { "###", "#..", "###", "#.#", "###" },
        ['7'] = new[] { "###", "..#", "..#", "..#", "..#" },
        ['8'] = new[] { "###", "#.#", "###", "#.#", "###" },
        ['9'] = new[] { "###", "#.#", "###", "..#", "###" },
    };

    /// <summary>
    /// Paints text flat on the ground, centred on <paramref name="center"/>, reading for someone who
    /// travels along <paramref name="yaw"/> (the letters' tops point that way).
    /// </summary>
    public static void PaintText(MeshBuilder b, string text, Vector3 center, float yaw, float height, Color c)
    {
        float px = height / 5f;
        float advance = px * 4f;
        float width = text.Length * advance - px;
        var q = Rotation.Euler(0, yaw, 0);
        for (int i = 0; i < text.Length; i++)
        {
            if (!Glyphs.TryGetValue(char.ToUpperInvariant(text[i]), out var rows)) continue;
            float left = -width * 0.5f + i * advance;
            for (int r = 0; r < 5; r++)
                for (int k = 0; k < 3; k++)
                {
                    if (rows[r][k] != '#') continue;
                    var local = new Vector3(left + (k + 0.5f) * px, 0, height * 0.5f - (r + 0.5f) * px);
                    b.Plane(center + Vector3.Transform(local, q), new Vector2(px * 1.02f, px * 1.02f), c, yaw);
                }
        }
    }
}
