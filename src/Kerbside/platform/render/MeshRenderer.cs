namespace Kerbside.Engine;

/// <summary>
/// How a surface looks: a colour that multiplies the mesh's vertex colours, and an emission that
/// glows regardless of light (lamps, lit windows). A colour with alpha below one is see-through
/// and drawn after the solid things, farthest first (below one half it casts no shadow). Shared by reference: two renderers given the
/// same material change together.
/// </summary>
public sealed class Material
{
    public string name;
    public Color color = Color.white;
    public Color emission = Color.black;

    public Material(string name = "Material") => this.name = name;

    public Material(Color color, string name = "Material") : this(name) => this.color = color;

    public Material(Material other) : this(other.name)
    {
        color = other.color;
        emission = other.emission;
    }

    internal bool transparent => color.a < 0.999f;
}

/// <summary>Holds the mesh an object shows; the <see cref="MeshRenderer"/> beside it draws it.</summary>
public sealed class MeshFilter : Component
{
    Mesh? _mesh;

    public Mesh? mesh
    {
        get => _mesh;
        set
        {
            if (ReferenceEquals(_mesh, value)) return;
            if (_mesh != null) SceneRenderer.Release(_mesh);
            _mesh = value;
            if (_mesh != null) _mesh.users++;
        }
    }

    public Mesh? sharedMesh { get => mesh; set => mesh = value; }

    internal override void OnRemoved() => mesh = null;
}

/// <summary>Draws the object's <see cref="MeshFilter"/> mesh at its world matrix.</summary>
public sealed class MeshRenderer : Behaviour
{
    internal static readonly List<MeshRenderer> active = new();

    MeshFilter? _filter;
    int _boundsVersion = -1;
    Mesh? _boundsMesh;
    int _boundsMeshVersion;
    Bounds _worldBounds;

    public Material material = new();
    public bool castShadows = true;
    public bool receiveShadows = true;

    public Material sharedMaterial { get => material; set => material = value; }

    int _slot = -1;

    protected override void OnEnable()
    {
        _slot = active.Count;
        active.Add(this);
    }

    // Swap-remove: unloading a scene of thousands of renderers must not cost a search each.
    protected override void OnDisable()
    {
        if (_slot < 0) return;
        var last = active[^1];
        active[_slot] = last;
        last._slot = _slot;
        active.RemoveAt(active.Count - 1);
        _slot = -1;
    }

    internal Mesh? mesh
    {
        get
        {
            if (_filter == null || _filter.destroyed) _filter = GetComponent<MeshFilter>();
            return _filter?.mesh;
        }
    }

    /// <summary>The mesh's box in world space (empty at the object's position when there is no mesh).</summary>
    public Bounds bounds
    {
        get
        {
            var m = mesh;
            var t = transform;
            if (_boundsVersion != t.version || !ReferenceEquals(_boundsMesh, m) || (m != null && _boundsMeshVersion != m.version))
            {
                _worldBounds = m == null ? new Bounds(t.position, Vector3.Zero) : m.bounds.Transformed(t.localToWorldMatrix);
                _boundsVersion = t.version;
                _boundsMesh = m;
                _boundsMeshVersion = m?.version ?? 0;
            }
            return _worldBounds;
        }
    }
}
