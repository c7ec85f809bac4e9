namespace Kerbside.World;

/// <summary>
/// A waiting passenger: a low-poly person standing on its root (feet at the origin, facing +Z), each one
/// different — height, build, clothes, hair, a bag or a case — with a solid box tagged "Passengers" on a
/// kinematic rigid body (a bus that drives into them meets them; the transfers switch the box off while
/// they walk, moving the body along their paths) and an <see cref="Animator"/> whose bool "IsParked"
/// makes them walk. The figure only swings and bobs; whoever walks them moves the root.
/// </summary>
public static class Passenger
{
    /// <summary>Height of an average figure; each one is a little taller or shorter.</summary>
    public const float Height = 1.75f;

    public enum Clothes { Trousers, Skirt, Coat, Dress }
    public enum Hair { Short, Long, Bun, Bald, Cap, Hat }
    public enum Carry { None, Backpack, ShoulderBag, Briefcase }

    /// <summary>What one figure looks like.</summary>
    public readonly record struct Figure(Color top, Color legs, Color skin, Color hair, Color shoes, Clothes clothes, Hair style,
        Carry carry, Color bag, float height, float build);

    static readonly Color[] Tops =
    {
        Color.Hex(0xC8372D), Color.Hex(0x2E7D5B), Color.Hex(0xF2C230), Color.Hex(0x6C4FA3), Color.Hex(0x3C7EC4),
        Color.Hex(0xE67E5A), Color.Hex(0xEDEAE0), Color.Hex(0x2B8C9E), Color.Hex(0xD9507F), Color.Hex(0x8A9A3B),
    };
    static readonly Color[] Legs = { Color.Hex(0x2F3D5C), Color.Hex(0x4A4A4A), Color.Hex(0x30496E), Color.Hex(0x2B2B2B), Color.Hex(0x8A6E4B), Color.Hex(0x39424E), Color.Hex(0x5B4636) };
    static readonly Color[] Skins = { Color.Hex(0xF1C9A5), Color.Hex(0xC68E63), Color.Hex(0x8D5A3B), Color.Hex(0xE8B894), Color.Hex(0xF4D2B8), Color.Hex(0xA8704A), Color.Hex(0x6B4328) };
    static readonly Color[] Hairs = { Color.Hex(0x3B2A1E), Color.Hex(0x1E1A18), Color.Hex(0x151210), Color.Hex(0xB0743C), Color.Hex(0x8C8C8C), Color.Hex(0x2A1C12), Color.Hex(0xD9B26A) };
    static readonly Color[] Bags = { Color.Hex(0x3D2B1F), Color.Hex(0x1F2F4F), Color.Hex(0x7A1F2B), Color.Hex(0x2E4A2E), Color.Hex(0x101010) };

    /// <summary>How many clearly different figures there are before the looks repeat.</summary>
    public const int outfitCount = 60;

    /// <summary>The look of figure number <paramref name="outfit"/> (any number; the same number, the same person).</summary>
    public static Figure FigureOf(int outfit)
    {
        int n = ((outfit % outfitCount) + outfitCount) % outfitCount;
        // Spread neighbours apart: consecutive numbers (the three at one stop) share no colour or cut.
        var clothes = (Clothes)(n % 4);
        var style = (Hair)((n * 5 + 1) % 6);
        if (clothes is Clothes.Skirt or Clothes.Dress && style == Hair.Bald) style = Hair.Long;
        var carry = (Carry)((n * 3 + n / 4) % 4);
        float height = 1.62f + (n * 7 % 11) / 10f * 0.26f;
        float build = 0.9f + (n * 3 % 5) * 0.06f;
        return new Figure(Tops[(n * 3) % Tops.Length], Legs[(n * 2 + 1) % Legs.Length], Skins[(n * 5 + 2) % Skins.Length],
            Hairs[(n * 3 + 1) % Hairs.Length], Color.Hex(0x2A2522), clothes, style, carry, Bags[n % Bags.Length], height, build);
    }

    /// <summary>Makes a figure under <paramref name="parent"/>; <paramref name="outfit"/> picks who it is.</summary>
    public static GameObject Create(Transform parent, string name, int outfit, Material material)
    {
        var f = FigureOf(outfit);
        float s = f.height / Height, w = f.build;
        var root = new GameObject(name, parent) { tag = Tags.Passengers };
        root.AddComponent<BoxCollider>(c => { c.center = new Vector3(0, f.height * 0.5f, -0.02f); c.size = new Vector3(0.56f * w, f.height, 0.44f); });
        root.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; r.mass = 70f; });
        var model = new GameObject("Model", root.transform);

        // Torso, hips and what they wear below the waist; the head is its own part, so it can look round.
        var body = new MeshBuilder();
        float hip = 0.92f * s, chest = 1.44f * s;
        body.Box(new Vector3(0, hip, 0), new Vector3(0.34f * w, 0.16f * s, 0.22f), f.legs);
        body.Box(new Vector3(0, (hip + chest) * 0.5f + 0.03f, 0), new Vector3(0.40f * w, chest - hip - 0.02f, 0.24f * w), f.top);
        body.Box(new Vector3(0, chest - 0.02f, 0), new Vector3(0.47f * w, 0.09f, 0.26f * w), f.top * 0.9f);
        body.Box(new Vector3(0, chest + 0.04f * s, 0), new Vector3(0.1f, 0.08f, 0.1f), f.skin);
        switch (f.clothes)
        {
            case Clothes.Skirt:
                body.Prism(new Vector3(0, hip - 0.16f * s, 0), new[] { new Vector2(-0.17f, -0.2f * s), new Vector2(0.17f, -0.2f * s), new Vector2(0.12f, 0.12f * s), new Vector2(-0.12f, 0.12f * s) }, 0.42f * w, f.legs);
                break;
            case Clothes.Dress:
                body.Prism(new Vector3(0, hip - 0.12f * s, 0), new[] { new Vector2(-0.2f, -0.3f * s), new Vector2(0.2f, -0.3f * s), new Vector2(0.13f, 0.2f * s), new Vector2(-0.13f, 0.2f * s) }, 0.46f * w, f.top);
                break;
            case Clothes.Coat:
                // A long coat, open a little at the front, over the hips to the knee.
                body.Box(new Vector3(0, hip - 0.12f * s, -0.01f), new Vector3(0.44f * w, 0.42f * s, 0.27f * w), f.top * 0.85f);
                body.Box(new Vector3(0, hip + 0.2f * s, 0.125f * w), new Vector3(0.05f, 0.5f * s, 0.01f), f.top * 0.6f);
                break;
        }
        switch (f.carry)
        {
            case Carry.Backpack:
                body.Box(new Vector3(0, chest - 0.22f * s, -0.2f * w), new Vector3(0.32f * w, 0.4f * s, 0.16f), f.bag);
                body.Box(new Vector3(0, chest - 0.12f * s, -0.29f * w), new Vector3(0.2f * w, 0.14f * s, 0.03f), f.bag * 0.8f);
                break;
            case Carry.ShoulderBag:
                body.Box(new Vector3(-0.26f * w, hip + 0.02f, 0.02f), new Vector3(0.08f, 0.24f, 0.3f), f.bag);
                // The strap across the chest.
                body.Box(new Vector3(0, (hip + chest) * 0.5f + 0.1f, 0.125f * w), new Vector3(0.05f, 0.62f * s, 0.012f), f.bag * 0.8f, Rotation.Euler(0, 0, 38f));
                break;
        }
        Part(model.transform, "Body", Vector3.Zero, body, material);

        var head = new MeshBuilder();
        float hy = 0.14f * s;
        head.Box(new Vector3(0, hy, 0.01f), new Vector3(0.22f, 0.25f * s, 0.23f), f.skin);
        head.Box(new Vector3(-0.05f, hy + 0.02f, 0.125f), new Vector3(0.035f, 0.03f, 0.01f), Color.Hex(0x1A1A1A));
        head.Box(new Vector3(0.05f, hy + 0.02f, 0.125f), new Vector3(0.035f, 0.03f, 0.01f), Color.Hex(0x1A1A1A));
        float crown = hy + 0.125f * s;
        switch (f.style)
        {
            case Hair.Short:
                head.Box(new Vector3(0, crown, -0.01f), new Vector3(0.24f, 0.06f, 0.25f), f.hair);
                head.Box(new Vector3(0, crown - 0.07f, -0.11f), new Vector3(0.24f, 0.14f, 0.05f), f.hair);
                break;
            case Hair.Long:
                head.Box(new Vector3(0, crown, -0.01f), new Vector3(0.25f, 0.07f, 0.26f), f.hair);
                head.Box(new Vector3(0, crown - 0.2f * s, -0.1f), new Vector3(0.26f, 0.36f * s, 0.08f), f.hair);
                break;
            case Hair.Bun:
                head.Box(new Vector3(0, crown, -0.01f), new Vector3(0.24f, 0.06f, 0.25f), f.hair);
                head.Box(new Vector3(0, crown + 0.03f, -0.12f), new Vector3(0.12f, 0.11f, 0.11f), f.hair);
                break;
            case Hair.Cap:
                head.Box(new Vector3(0, crown + 0.01f, -0.01f), new Vector3(0.25f, 0.08f, 0.26f), f.bag);
                head.Box(new Vector3(0, crown - 0.02f, 0.16f), new Vector3(0.2f, 0.02f, 0.12f), f.bag);
                break;
            case Hair.Hat:
                head.Box(new Vector3(0, crown - 0.01f, 0), new Vector3(0.36f, 0.02f, 0.36f), f.hair * 0.6f);
                head.Box(new Vector3(0, crown + 0.06f, 0), new Vector3(0.22f, 0.13f, 0.22f), f.hair * 0.6f);
                break;
            case Hair.Bald:
                head.Box(new Vector3(0, crown - 0.08f, -0.1f), new Vector3(0.245f, 0.08f, 0.06f), f.hair);
                break;
        }
        Part(model.transform, "Head", new Vector3(0, chest + 0.05f * s, 0), head, material);

        foreach (var (side, x) in new[] { ("L", -1f), ("R", 1f) })
        {
            // Arms hang from the shoulder and bend at the elbow.
            var upper = new MeshBuilder();
            upper.Box(new Vector3(0, -0.15f * s, 0), new Vector3(0.11f, 0.32f * s, 0.12f), f.clothes == Clothes.Dress ? f.skin : f.top);
            var arm = Part(model.transform, "Arm " + side, new Vector3(x * 0.27f * w, chest - 0.02f, 0), upper, material);
            var lower = new MeshBuilder();
            lower.Box(new Vector3(0, -0.13f * s, 0), new Vector3(0.095f, 0.26f * s, 0.1f), f.clothes == Clothes.Coat ? f.top * 0.85f : f.skin);
            lower.Box(new Vector3(0, -0.29f * s, 0.01f), new Vector3(0.085f, 0.09f, 0.09f), f.skin);
            if (f.carry == Carry.Briefcase && x > 0)
                lower.Box(new Vector3(0, -0.42f * s, 0.02f), new Vector3(0.09f, 0.28f, 0.38f), f.bag);
            Part(arm.transform, "Forearm", new Vector3(0, -0.3f * s, 0), lower, material);

            // Legs swing from the hip and bend at the knee.
            var thigh = new MeshBuilder();
            Color thighColor = f.clothes is Clothes.Skirt or Clothes.Dress ? f.skin : f.legs;
            thigh.Box(new Vector3(0, -0.22f * s, 0), new Vector3(0.14f * w, 0.46f * s, 0.16f), thighColor);
            var leg = Part(model.transform, "Leg " + side, new Vector3(x * 0.095f * w, hip - 0.04f * s, 0), thigh, material);
            var shin = new MeshBuilder();
            float knee = hip - 0.04f * s - 0.44f * s; // height of the knee above the soles
            shin.Box(new Vector3(0, -(knee - 0.05f) * 0.5f, 0), new Vector3(0.125f * w, knee - 0.05f, 0.14f), f.clothes == Clothes.Trousers || f.clothes == Clothes.Coat ? f.legs : f.skin);
            shin.Box(new Vector3(0, -knee + 0.035f, 0.04f), new Vector3(0.13f, 0.07f, 0.27f), f.shoes);
            Part(leg.transform, "Shin", new Vector3(0, -0.44f * s, 0), shin, material);
        }

        var anim = root.AddComponent<Animator>();
        anim.SetBool(Tags.IsParked, false);
        anim.motion = new WalkCycle(model.transform, outfit * 0.9f);
        return root;
    }

    static GameObject Part(Transform parent, string name, Vector3 pivot, MeshBuilder b, Material material)
    {
        var go = new GameObject(name, parent);
        go.transform.localPosition = pivot;
        go.AddComponent<MeshFilter>().mesh = b.ToMesh(name);
        go.AddComponent<MeshRenderer>(r => r.material = material);
        return go;
    }
}

/// <summary>
/// Procedural walk: while the animator's "IsParked" is true the legs stride from the hips with the knees
/// bending on the way through, the arms swing against them, and the body bobs twice a stride; otherwise
/// the figure eases back to standing, shifting its weight and looking up the road now and then.
/// </summary>
internal sealed class WalkCycle : IAnimatorMotion
{
    const float StridesPerSecond = 0.9f, LegSwing = 28f, ArmSwing = 24f, Knee = 38f, Elbow = 14f, Bob = 0.035f;
    readonly Transform _model;
    readonly Transform? _armL, _armR, _legL, _legR, _foreL, _foreR, _shinL, _shinR, _head;
    readonly float _idleSeed;
    float _phase, _amount, _idle;

    public WalkCycle(Transform model, float phase)
    {
        _model = model;
        _armL = model.Find("Arm L"); _armR = model.Find("Arm R");
        _legL = model.Find("Leg L"); _legR = model.Find("Leg R");
        _foreL = _armL?.Find("Forearm"); _foreR = _armR?.Find("Forearm");
        _shinL = _legL?.Find("Shin"); _shinR = _legR?.Find("Shin");
        _head = model.Find("Head");
        _phase = phase;
        _idleSeed = phase * 1.7f;
    }

    /// <summary>How far into the walk the figure is, 0 standing to 1 striding.</summary>
    public float amount => _amount;

    public void Animate(Animator animator, float dt)
    {
        bool walking = animator.GetBool(Tags.IsParked);
        _amount = Mathf.MoveTowards(_amount, walking ? 1f : 0f, dt * 4f);
        if (walking) _phase += dt * MathF.Tau * StridesPerSecond;
        _idle += dt;
        float a = _amount, sin = MathF.Sin(_phase);
        float legL = -sin * LegSwing * a, legR = sin * LegSwing * a;
        Set(_legL, legL); Set(_legR, legR);
        // A knee bends as its leg swings through behind the body, then straightens to reach forward.
        Set(_shinL, Knee * a * Bend(_phase + MathF.PI)); Set(_shinR, Knee * a * Bend(_phase));
        Set(_armL, sin * ArmSwing * a); Set(_armR, -sin * ArmSwing * a);
        // Elbows bend a little more as the arm swings forward.
        Set(_foreL, -Elbow * a * (1f + MathF.Max(0f, -sin))); Set(_foreR, -Elbow * a * (1f + MathF.Max(0f, sin)));
        _model.localPosition = new Vector3(0, MathF.Abs(MathF.Cos(_phase)) * Bob * a, 0);

        // Standing: a slow sway of the weight and a look along the road every few seconds.
        float still = 1f - a;
        _model.localRotation = Rotation.Euler(0, 0, MathF.Sin(_idle * 0.7f + _idleSeed) * 1.5f * still);
        if (_head != null)
        {
            float look = MathF.Sin(_idle * 0.45f + _idleSeed);
            float turn = look > 0.6f ? (look - 0.6f) / 0.4f : 0f;
            _head.localRotation = Rotation.Euler(0, -35f * turn * still, 0);
        }
    }

    /// <summary>0..1: how bent the knee of a leg at this point of its stride is.</summary>
    static float Bend(float phase)
    {
        float s = MathF.Sin(phase);
        return s > 0f ? s : 0f;
    }

    static void Set(Transform? t, float degrees) { if (t != null) t.localRotation = Rotation.Euler(degrees, 0, 0); }
}
