namespace Kerbside.World;

/// <summary>
/// A waiting passenger: a low-poly figure about 1.75 m tall standing on its root (feet at the origin,
/// facing +Z) with a trigger box tagged "Passengers" and an <see cref="Animator"/> whose bool
/// "IsParked" makes it walk (the mission moves the root; the figure only swings and bobs).
/// </summary>
public static class Passenger
{
    public const float Height = 1.75f;

    /// <summary>Clothes, skin and hair for one figure.</summary>
    public readonly record struct Outfit(Color top, Color legs, Color skin, Color hair, bool skirt);

    static readonly Outfit[] Outfits =
    {
        new(Color.Hex(0xC8372D), Color.Hex(0x2F3D5C), Color.Hex(0xF1C9A5), Color.Hex(0x3B2A1E), false),
        new(Color.Hex(0x2E7D5B), Color.Hex(0x4A4A4A), Color.Hex(0xC68E63), Color.Hex(0x1E1A18), false),
        new(Color.Hex(0xF2C230), Color.Hex(0x30496E), Color.Hex(0x8D5A3B), Color.Hex(0x151210), true),
        new(Color.Hex(0x6C4FA3), Color.Hex(0x2B2B2B), Color.Hex(0xE8B894), Color.Hex(0xB0743C), true),
        new(Color.Hex(0x3C7EC4), Color.Hex(0x8A6E4B), Color.Hex(0xF4D2B8), Color.Hex(0x8C8C8C), false),
        new(Color.Hex(0xE67E5A), Color.Hex(0x39424E), Color.Hex(0xA8704A), Color.Hex(0x2A1C12), false),
    };

    public static int outfitCount => Outfits.Length;

    /// <summary>Makes a figure under <paramref name="parent"/>; <paramref name="outfit"/> picks its clothes (any number).</summary>
    public static GameObject Create(Transform parent, string name, int outfit, Material material)
    {
        var o = Outfits[((outfit % Outfits.Length) + Outfits.Length) % Outfits.Length];
        var root = new GameObject(name, parent) { tag = Tags.Passengers };
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, Height * 0.5f, 0); c.size = new Vector3(0.55f, Height, 0.4f); c.isTrigger = true; });
        var model = new GameObject("Model", root.transform);

        var body = new MeshBuilder();
        // Hips and torso, a neck and a head with hair on top.
        body.Box(new Vector3(0, 0.93f, 0), new Vector3(0.36f, 0.16f, 0.22f), o.legs);
        if (o.skirt) body.Prism(new Vector3(0, 0.78f, 0), new[] { new Vector2(-0.17f, -0.16f), new Vector2(0.17f, -0.16f), new Vector2(0.12f, 0.16f), new Vector2(-0.12f, 0.16f) }, 0.44f, o.legs);
        body.Box(new Vector3(0, 1.2f, 0), new Vector3(0.42f, 0.44f, 0.24f), o.top);
        body.Box(new Vector3(0, 1.39f, 0), new Vector3(0.46f, 0.08f, 0.26f), o.top * 0.9f);
        body.Box(new Vector3(0, 1.46f, 0), new Vector3(0.1f, 0.07f, 0.1f), o.skin);
        body.Box(new Vector3(0, 1.6f, 0.01f), new Vector3(0.22f, 0.24f, 0.23f), o.skin);
        body.Box(new Vector3(0, 1.72f, -0.01f), new Vector3(0.24f, 0.07f, 0.25f), o.hair);
        body.Box(new Vector3(0, 1.64f, -0.11f), new Vector3(0.24f, 0.16f, 0.05f), o.hair);
        Part(model.transform, "Body", Vector3.Zero, body, material);

        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            var arm = new MeshBuilder();
            arm.Box(new Vector3(0, -0.16f, 0), new Vector3(0.11f, 0.34f, 0.12f), o.top);
            arm.Box(new Vector3(0, -0.46f, 0), new Vector3(0.09f, 0.28f, 0.1f), o.skin);
            Part(model.transform, "Arm " + side, new Vector3(x * 0.27f, 1.38f, 0), arm, material);
            var leg = new MeshBuilder();
            leg.Box(new Vector3(0, -0.4f, 0), new Vector3(0.14f, 0.8f, 0.16f), o.skirt ? o.skin : o.legs);
            leg.Box(new Vector3(0, -0.83f, 0.04f), new Vector3(0.13f, 0.07f, 0.26f), Color.Hex(0x2A2522));
            Part(model.transform, "Leg " + side, new Vector3(x * 0.1f, 0.87f, 0), leg, material);
        }

        var anim = root.AddComponent<Animator>();
        anim.SetBool(Tags.IsParked, false);
        anim.motion = new WalkCycle(model.transform, outfit * 0.9f);
        return root;
    }

    static void Part(Transform parent, string name, Vector3 pivot, MeshBuilder b, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pivot;
        go.AddComponent<MeshFilter>().mesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>(r => r.material = material);
    }
}

/// <summary>
/// Procedural walk: while the animator's "IsParked" is true the arms and legs swing in opposition and
/// the body bobs twice a stride; otherwise the figure eases back to standing still.
/// </summary>
internal sealed class WalkCycle : IAnimatorMotion
{
    const float StridesPerSecond = 0.95f, Swing = 32f, Bob = 0.035f;
    readonly Transform _model;
    readonly Transform? _armL, _armR, _legL, _legR;
    float _phase, _amount;

    public WalkCycle(Transform model, float phase)
    {
        _model = model;
        _armL = model.Find("Arm L"); _armR = model.Find("Arm R");
        _legL = model.Find("Leg L"); _legR = model.Find("Leg R");
        _phase = phase;
    }

    /// <summary>How far into the walk the figure is, 0 standing to 1 striding.</summary>
    public float amount => _amount;

    public void Animate(Animator animator, float dt)
    {
        bool walking = animator.GetBool(Tags.IsParked);
        _amount = Mathf.MoveTowards(_amount, walking ? 1f : 0f, dt * 4f);
        if (walking) _phase += dt * MathF.Tau * StridesPerSecond;
        float s = MathF.Sin(_phase) * Swing * _amount;
        Set(_armL, s); Set(_armR, -s); Set(_legL, -s * 0.8f); Set(_legR, s * 0.8f);
        _model.localPosition = new Vector3(0, MathF.Abs(MathF.Sin(_phase)) * Bob * _amount, 0);
    }

    static void Set(Transform? t, float degrees) { if (t != null) t.localRotation = Rotation.Euler(degrees, 0, 0); }
}
