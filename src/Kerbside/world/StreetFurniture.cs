namespace Kerbside.World;

/// <summary>
/// A light piece of street furniture (a bin, a bench, a hydrant, a stop sign). It fails nothing: a bus or
/// a car that runs into it knocks it aside with a thump. Until then it costs no draw call and no physics
/// step: it is drawn inside its part of the city's merged mesh and stands as a static trigger. When
/// something drives into it, it leaves the merged mesh, shows its own, turns solid and takes a rigid body
/// flung the way it was hit.
/// </summary>
public sealed class StreetFurniture : Behaviour
{
    /// <summary>Share of the hitting vehicle's speed the item leaves with: it is light, so it flies ahead of the bumper.</summary>
    const float FollowThrough = 1.15f;
    /// <summary>Push away from the vehicle's middle, per m/s of its speed, so the item goes aside rather than under the wheels.</summary>
    const float SideKick = 0.35f;
    /// <summary>Upward speed of the knock: a little always, more the faster the hit.</summary>
    const float Lift = 0.6f, LiftPerSpeed = 0.18f;
    /// <summary>Spin about the axis across the direction of the hit, per m/s: it tips over forwards.</summary>
    const float TipPerSpeed = 0.9f;

    public float mass = 30f;
    /// <summary>The item's own mesh in its own space, shown once it is knocked loose.</summary>
    public Mesh? looseMesh;
    public Material? material;

    /// <summary>Where the item sits in a merged mesh (none when it draws itself).</summary>
    internal MeshFilter? batch;
    internal int batchStart, batchCount;

    public bool knocked { get; private set; }

    // Where the item was built and what the merged mesh held for it, so a kept city can be tidied for the next level.
    Vector3 _homePosition;
    Quaternion _homeRotation;
    MeshFilter? _homeBatch;
    Vector3[]? _folded;

    protected override void Awake()
    {
        _homePosition = transform.localPosition;
        _homeRotation = transform.localRotation;
        _homeBatch = batch;
    }

    /// <summary>Puts a knocked item back as it was built: in its place, drawn in its merged mesh, a static trigger again.</summary>
    internal void Restore()
    {
        if (!knocked) return;
        knocked = false;
        if (GetComponent<Rigidbody>() is { } rb) GameObject.DestroyImmediate(rb);
        // Its own mesh stays on it, hidden, so the GPU keeps its copy for the next knock.
        if (_homeBatch != null && GetComponent<MeshRenderer>() is { } r) r.enabled = false;
        transform.localPosition = _homePosition;
        transform.localRotation = _homeRotation;
        if (GetComponent<BoxCollider>() is { } box) box.isTrigger = true;
        batch = _homeBatch;
        var mesh = batch != null && !batch.destroyed ? batch.mesh : null;
        if (mesh != null && _folded != null && mesh.isReadable && batchStart + _folded.Length <= mesh.vertexCount)
        {
            _folded.CopyTo(mesh.vertices, batchStart);
            mesh.MarkChanged();
        }
        _folded = null;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (knocked || other.isTrigger) return;
        var body = other.attachedRigidbody;
        if (body == null) return;
        var go = body.gameObject;
        if (!go.CompareTag(Tags.Player) && go.layer != Layers.Traffic) return;
        KnockAside(body);
    }

    /// <summary>Turns the item into a loose body, moving the way <paramref name="by"/> hit it.</summary>
    public void KnockAside(Rigidbody by)
    {
        if (knocked) return;
        knocked = true;
        var here = transform.position;
        var hit = by.GetPointVelocity(here).WithY(0);
        float speed = hit.Length();

        LeaveBatch();
        if (GetComponent<MeshRenderer>() is { enabled: false } hidden) hidden.enabled = true;
        else if (GetComponent<MeshRenderer>() == null && looseMesh != null)
        {
            gameObject.AddComponent<MeshFilter>().mesh = looseMesh;
            gameObject.AddComponent<MeshRenderer>(r => { if (material != null) r.material = material; });
        }
        var box = GetComponent<BoxCollider>();
        if (box != null) box.isTrigger = false;
        var rb = gameObject.AddComponent<Rigidbody>(r => { r.mass = mass; r.drag = 0.2f; r.angularDrag = 0.8f; });

        var away = (here - by.worldCenterOfMass).WithY(0).SafeNormalize();
        var along = speed > 0.01f ? hit / speed : away;
        rb.velocity = hit * FollowThrough + away * (SideKick * speed) + Vector3.UnitY * (Lift + LiftPerSpeed * speed);
        rb.angularVelocity = Vector3.Cross(Vector3.UnitY, along) * (TipPerSpeed * speed);

        var sound = CityWorld.current?.knockSound;
        if (sound != null && sound.isActiveAndEnabled) sound.PlayOneShot(Sounds.Knock, Mathf.Clamp01(0.35f + speed / 12f));
    }

    /// <summary>Folds the item's vertices in the merged mesh to a point, so it no longer shows there.</summary>
    void LeaveBatch()
    {
        var mesh = batch != null && !batch.destroyed ? batch.mesh : null;
        batch = null;
        if (mesh == null || batchCount <= 0 || batchStart + batchCount > mesh.vertexCount) return;
        var v = mesh.vertices;
        if (batchStart + batchCount > v.Length) return; // the GPU took the arrays: nothing to fold here
        _folded = v[batchStart..(batchStart + batchCount)];
        var p = v[batchStart];
        for (int i = batchStart; i < batchStart + batchCount; i++) v[i] = p;
        mesh.MarkChanged();
    }
}
