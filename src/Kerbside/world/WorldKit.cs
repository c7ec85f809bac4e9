using System.Collections.Concurrent;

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
/// street furniture added with <see cref="Add(Mesh, Matrix4x4)"/> learn where they lie in it, so that one
/// knocked loose can take itself out.
/// </summary>
internal sealed class Batch
{
    public readonly string name;
    public readonly Material material;
    public bool castShadows = true;
    readonly List<Piece> _pieces = new();
    readonly BuilderPool? _pool;
    MeshBuilder? _b;

    /// <summary>The builder the batch's parts go into (lent by the pool until the next <see cref="Flush"/>).</summary>
    public MeshBuilder b => _b ??= BuilderPool.Rent(_pool);

    /// <summary>A piece of furniture's share of the merged mesh; its object may be made after the mesh (on the build's thread).</summary>
    public sealed class Piece
    {
        public StreetFurniture? item;
        public int start, count;
    }

    public Batch(string name, Material material, BuilderPool? pool = null) { this.name = name; this.material = material; _pool = pool; }

    /// <summary>Adds a piece's own mesh at <paramref name="placement"/> and remembers its vertices for it.</summary>
    public Piece Add(Mesh mesh, Matrix4x4 placement)
    {
        int start = b.vertexCount;
        b.Add(mesh, placement);
        var piece = new Piece { start = start, count = b.vertexCount - start };
        _pieces.Add(piece);
        return piece;
    }

    /// <summary>
    /// Makes the mesh now and its object on the build's thread (nothing when the batch stayed empty), and
    /// starts the batch afresh.
    /// </summary>
    public void Flush(Transform parent, string? objectName = null)
    {
        if (_b == null || _b.vertexCount == 0) return;
        string name = objectName ?? this.name;
        var mesh = b.ToMesh(name);
        // A knocked piece is folded out of the merged mesh (and put back for the next level), so its arrays stay.
        mesh.keepReadable = _pieces.Count > 0;
        var pieces = _pieces.ToArray();
        var material = this.material;
        bool castShadows = this.castShadows;
        _pieces.Clear();
        BuilderPool.Return(_pool, _b);
        _b = null;
        WorldKit.OnBuildThread(() =>
        {
            var go = new GameObject(name, parent);
            var filter = go.AddComponent<MeshFilter>();
            filter.mesh = mesh;
            go.AddComponent<MeshRenderer>(r => { r.material = material; r.castShadows = castShadows; });
            foreach (var p in pieces)
            {
                p.item!.batch = filter;
                p.item.batchStart = p.start;
                p.item.batchCount = p.count;
            }
        });
    }
}

/// <summary>
/// Mesh builders shared by the parts of one build on all its threads: a builder handed back keeps its
/// lists' room for the next part, so the big merged meshes do not grow their lists afresh each time.
/// </summary>
internal sealed class BuilderPool
{
    readonly ConcurrentStack<MeshBuilder> _free = new();

    /// <summary>A cleared builder from <paramref name="pool"/>, or a new one when there is no pool or it is empty.</summary>
    public static MeshBuilder Rent(BuilderPool? pool) => pool != null && pool._free.TryPop(out var b) ? b : new MeshBuilder();

    /// <summary>Clears <paramref name="b"/> (parts, colour and placement) and hands it back; without a pool it is left to go.</summary>
    public static void Return(BuilderPool? pool, MeshBuilder b)
    {
        if (pool == null) return;
        b.Clear();
        b.color = Color.white;
        b.transform = Matrix4x4.Identity;
        pool._free.Push(b);
    }
}

/// <summary>Small building helpers shared by the world, the stops and the spawn points.</summary>
internal static class WorldKit
{
    // Engine objects are only ever made on the thread that runs the build. A part of the city whose
    // meshes are made on a worker records its objects here, in order, for that thread to make later.
    [ThreadStatic] static List<Action>? t_later;

    /// <summary>Makes engine objects now, or, inside <see cref="Record"/>, when the recording is played.</summary>
    public static void OnBuildThread(Action make)
    {
        if (t_later != null) t_later.Add(make);
        else make();
    }

    /// <summary>
    /// Runs <paramref name="build"/> (pure data on any thread) and returns the engine work it asked for, in
    /// order, with the exception that stopped it if one did.
    /// </summary>
    public static (List<Action> later, Exception? failure) Record(Action build)
    {
        var later = new List<Action>();
        var outer = t_later;
        t_later = later;
        try { build(); return (later, null); }
        catch (Exception e) { return (later, e); }
        finally { t_later = outer; }
    }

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
