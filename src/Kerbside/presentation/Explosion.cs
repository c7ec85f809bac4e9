namespace Kerbside.Presentation;

/// <summary>A burst of fire and smoke that swells, darkens and goes, in real time.</summary>
public class Explosion : Behaviour
{
    public float life = 1.6f;
    float _age;
    readonly List<(Transform t, Vector3 dir, MeshRenderer r)> _puffs = new();

    static Mesh? _puffMesh;

    /// <summary>The template the crash components create at a contact point.</summary>
    public static Prefab Template { get; } = new("Blast", _ =>
    {
        var root = new GameObject("Blast");
        root.AddComponent<Explosion>();
        return root;
    });

    protected override void Awake()
    {
        _puffMesh ??= new MeshBuilder().Box(Vector3.Zero, Vector3.One).ToMesh("Puff");
        var rng = new System.Random(_puffs.GetHashCode());
        for (int i = 0; i < 14; i++)
        {
            var go = new GameObject("Puff", transform);
            var dir = Vector3.Normalize(new Vector3((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() * 0.9f + 0.1f, (float)rng.NextDouble() - 0.5f));
            go.transform.localRotation = Rotation.Euler(rng.Next(360), rng.Next(360), rng.Next(360));
            go.AddComponent<MeshFilter>().mesh = _puffMesh;
            var r = go.AddComponent<MeshRenderer>();
            r.material = new Material(Color.Hex(0xFFB627)) { emission = Color.Hex(0xFF7A00) };
            r.castShadows = false;
            _puffs.Add((go.transform, dir, r));
        }
        Update();
    }

    protected override void Update()
    {
        _age += Time.unscaledDeltaTime;
        float t = Mathf.Clamp01(_age / life);
        foreach (var (p, dir, r) in _puffs)
        {
            p.localPosition = dir * (1f + 5f * MathF.Sqrt(t));
            p.localScale = Vector3.One * (0.6f + 2.6f * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.4f)));
            r.material.color = Color.Lerp(Color.Hex(0xFFD23F), Color.Hex(0x3A3A3A), t * 1.6f);
            r.material.emission = Color.Lerp(Color.Hex(0xFF7A00), Color.black, t * 2.5f);
        }
        if (t >= 1f) Destroy(gameObject);
    }
}
