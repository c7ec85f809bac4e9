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
            if (_mesh == null) return;
            _mesh.users++;
            SceneRenderer.Hold(_mesh);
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

    /// <summary>Draw calls the renderer took in its last pass (diagnostics).</summary>
    internal int drawCalls;

    // Where the object stood when shadows first took it: one that has moved since is drawn into the
    // moving layer of the map every time, the rest into the still layer, which is kept far longer.
    int _firstTransformVersion = -1, _firstMeshVersion;
    Matrix4x4 _firstMatrix;

    /// <summary>Whether the object has moved (or changed its mesh) since shadows first took it; once it has, it stays a mover.</summary>
    internal bool movesInShadow { get; private set; }

    /// <summary>Looks whether the object moved by more than <paramref name="still"/> since shadows first took it.</summary>
    internal bool CheckMoving(float still)
    {
        if (movesInShadow) return true;
        var t = transform;
        int meshVersion = mesh?.version ?? 0;
        if (_firstTransformVersion < 0)
        {
            _firstTransformVersion = t.version;
            _firstMeshVersion = meshVersion;
            _firstMatrix = t.localToWorldMatrix;
            return false;
        }
        if (meshVersion != _firstMeshVersion) return movesInShadow = true;
        if (t.version == _firstTransformVersion) return false;
        bool moved = !SamePlace(t.localToWorldMatrix, _firstMatrix, still);
        if (!moved) _firstTransformVersion = t.version; // touched but not moved: nothing to look at next time
        return movesInShadow = moved;
    }

    // What the shadow map was last drawn with, so an unchanged scene keeps the map.
    int _shadowStamp = -1, _shadowTransformVersion, _shadowMeshVersion;
    Matrix4x4 _shadowMatrix;

    internal void RememberShadow(int stamp, in Matrix4x4 world)
    {
        _shadowStamp = stamp;
        _shadowMatrix = world;
        _shadowTransformVersion = transform.version;
        _shadowMeshVersion = mesh?.version ?? 0;
    }

    /// <summary>
    /// Whether the object is as the shadow map drew it: in the map drawn with <paramref name="stamp"/>, the
    /// same mesh, and moved no more than <paramref name="still"/> (turned or scaled no more than a hair).
    /// </summary>
    internal bool ShadowUnchanged(int stamp, float still)
    {
        if (_shadowStamp != stamp || (mesh?.version ?? 0) != _shadowMeshVersion) return false;
        var t = transform;
        if (t.version == _shadowTransformVersion) return true;
        return SamePlace(t.localToWorldMatrix, _shadowMatrix, still);
    }

    /// <summary>Moved no more than <paramref name="still"/>, and turned or scaled no more than a hair.</summary>
    static bool SamePlace(in Matrix4x4 m, in Matrix4x4 a, float still)
    {
        if (Vector3.DistanceSquared(m.Translation, a.Translation) > still * still) return false;
        const float Hair = 1e-3f;
        return MathF.Abs(m.M11 - a.M11) < Hair && MathF.Abs(m.M12 - a.M12) < Hair && MathF.Abs(m.M13 - a.M13) < Hair &&
               MathF.Abs(m.M21 - a.M21) < Hair && MathF.Abs(m.M22 - a.M22) < Hair && MathF.Abs(m.M23 - a.M23) < Hair &&
               MathF.Abs(m.M31 - a.M31) < Hair && MathF.Abs(m.M32 - a.M32) < Hair && MathF.Abs(m.M33 - a.M33) < Hair;
    }

    Bounds[] _partBounds = Array.Empty<Bounds>();
    readonly Vector3[] _facingNormals = new Vector3[6];
    GpuMesh? _partBoundsOf;
    int _partBoundsVersion = -1;

    /// <summary>The world boxes of a GPU mesh's pieces at this object's place, redone only when it moves.</summary>
    internal Bounds[] PartBounds(GpuMesh gpu)
    {
        var t = transform;
        if (ReferenceEquals(gpu, _partBoundsOf) && t.version == _partBoundsVersion) return _partBounds;
        if (_partBounds.Length != gpu.parts.Length) _partBounds = new Bounds[gpu.parts.Length];
        var world = t.localToWorldMatrix;
        for (int i = 0; i < gpu.parts.Length; i++) _partBounds[i] = gpu.parts[i].bounds.Transformed(world);
        // Normals go by the inverse transpose, so a stretched or mirrored object keeps its faces' directions right.
        var normalMatrix = Matrix4x4.Invert(world, out var inv) ? Matrix4x4.Transpose(inv) : world;
        for (int f = 0; f < 6; f++) _facingNormals[f] = Vector3.TransformNormal(MeshSplitter.FacingNormals[f], normalMatrix).SafeNormalize();
        _partBoundsOf = gpu;
        _partBoundsVersion = t.version;
        return _partBounds;
    }

    Vector3[] _worldOccluders = Array.Empty<Vector3>();
    GpuMesh? _occludersOf;
    int _occludersVersion = -1;

    /// <summary>Makes room for the per-piece caches now (at load), so the first sight of the object allocates nothing.</summary>
    internal void MakeRoom(GpuMesh gpu)
    {
        if (_partBounds.Length != gpu.parts.Length) _partBounds = new Bounds[gpu.parts.Length];
        if (_worldOccluders.Length != gpu.occluders.Length) _worldOccluders = new Vector3[gpu.occluders.Length];
    }

    /// <summary>The mesh's walls at this object's place, redone only when it moves.</summary>
    internal Vector3[] WorldOccluders(GpuMesh gpu)
    {
        var t = transform;
        if (ReferenceEquals(gpu, _occludersOf) && t.version == _occludersVersion) return _worldOccluders;
        var local = gpu.occluders;
        if (_worldOccluders.Length != local.Length) _worldOccluders = new Vector3[local.Length];
        var world = t.localToWorldMatrix;
        for (int i = 0; i < local.Length; i++) _worldOccluders[i] = Vector3.Transform(local[i], world);
        _occludersOf = gpu;
        _occludersVersion = t.version;
        return _worldOccluders;
    }

    /// <summary>The world direction of a facing, as of the last <see cref="PartBounds"/>.</summary>
    internal Vector3 FacingNormal(Facing f) => _facingNormals[(int)f];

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
