namespace Kerbside.World;

public sealed partial class CityWorld
{
    /// <summary>
    /// Street lights of one stretch: poles (with their colliders), glowing heads in the lamp material and,
    /// from medium quality up, pools of light on the road that only show at night.
    /// </summary>
    sealed class LampSet
    {
        readonly CityWorld _w;
        readonly string _name;
        readonly Batch _poles, _heads;

        public LampSet(CityWorld w, string name)
        {
            _w = w; _name = name;
            _poles = w.NewBatch(name + " Lamp Posts");
            _heads = new Batch(name + " Lamp Heads", w.lampMaterial) { castShadows = false };
        }

        /// <summary>A lamp whose foot is at <paramref name="foot"/>, its arm reaching out along <paramref name="faceRoad"/>.</summary>
        public void Add(Vector3 foot, float faceRoad)
        {
            const float height = 6.6f, reach = 1.9f;
            var b = _poles.b;
            b.Cylinder(foot + new Vector3(0, 0.3f, 0), 0.16f, 0.6f, 6, WorldPalette.Metal);
            b.Cylinder(foot + new Vector3(0, height * 0.5f, 0), 0.08f, height, _w.quality == 0 ? 5 : 7, WorldPalette.Metal);
            var q = Rotation.Euler(0, faceRoad, 0);
            b.Box(WorldKit.Local(foot, faceRoad, 0, height - 0.05f, reach * 0.5f), new Vector3(0.1f, 0.1f, reach + 0.1f), WorldPalette.Metal, q);
            var head = WorldKit.Local(foot, faceRoad, 0, height - 0.18f, reach);
            b.Box(head + new Vector3(0, 0.06f, 0), new Vector3(0.42f, 0.1f, 0.7f), WorldPalette.Metal, q);
            _heads.b.Box(head - new Vector3(0, 0.04f, 0), new Vector3(0.34f, 0.08f, 0.6f), null, q);
            if (_w.quality > 0) Pool(new Vector3(head.X, 0.03f, head.Z), 5f, _w.quality > 1 ? 16 : 10);
            _w.Obstacle("Lamp Post", foot + new Vector3(0, height * 0.5f, 0), new Vector3(0.3f, height, 0.3f));
        }

        /// <summary>A disc of light on the ground, full in the middle and fading to nothing at the rim.</summary>
        void Pool(Vector3 c, float radius, int segments)
        {
            int start = _pv.Count;
            _pv.Add(c); _pc.Add(Color.white);
            for (int i = 0; i < segments; i++)
            {
                float a = MathF.Tau * i / segments;
                _pv.Add(c + new Vector3(MathF.Sin(a) * radius, 0, MathF.Cos(a) * radius));
                _pc.Add(Color.white.WithAlpha(0f));
            }
            for (int i = 0; i < segments; i++)
            {
                // Increasing angle runs clockwise seen from above, so (centre, i, i + 1) faces up.
                _pt.Add(start); _pt.Add(start + 1 + i); _pt.Add(start + 1 + (i + 1) % segments);
            }
        }

        readonly List<Vector3> _pv = new();
        readonly List<Color> _pc = new();
        readonly List<int> _pt = new();

        public void Flush(Transform parent)
        {
            _poles.Flush(parent);
            _heads.Flush(parent);
            if (_pv.Count == 0) return;
            var normals = Enumerable.Repeat(Vector3.UnitY, _pv.Count).ToArray();
            var pools = new GameObject(_name + " Lamp Light", parent);
            pools.AddComponent<MeshFilter>().mesh = new Mesh(_name + " Lamp Light", _pv.ToArray(), normals, _pt.ToArray(), _pc.ToArray());
            pools.AddComponent<MeshRenderer>(r => { r.material = _w._glow; r.castShadows = false; r.receiveShadows = false; });
            pools.SetActive(false);
            _w.streetLights.Add(pools);
        }
    }

    // ---- trees -------------------------------------------------------------------------------

    /// <summary>A round-crowned tree with a trunk collider.</summary>
    void StreetTree(MeshBuilder b, Vector3 foot, float scale, bool solidTrunk = true)
    {
        RoundTree(b, foot, scale);
        if (solidTrunk) Obstacle("Tree", foot + new Vector3(0, 2f * scale, 0), new Vector3(0.6f, 4f * scale, 0.6f));
    }

    void RoundTree(MeshBuilder b, Vector3 foot, float scale)
    {
        float trunk = 2.3f * scale;
        b.Cylinder(foot + new Vector3(0, trunk * 0.5f, 0), 0.17f * scale, trunk, 6, WorldPalette.Trunk);
        var leaves = DecoChance(0.5f) ? WorldPalette.Leaves : WorldPalette.LeavesLight;
        int segs = quality switch { 0 => 5, 1 => 7, _ => 8 };
        int rings = quality == 0 ? 2 : 3;
        float r = Deco(1.5f, 2.1f) * scale;
        LowSphere(b, foot + new Vector3(0, trunk + r * 0.75f, 0), new Vector3(r, r * 0.95f, r), rings, segs, leaves);
        if (quality == 2)
            LowSphere(b, foot + new Vector3(r * 0.35f, trunk + r * 1.35f, -r * 0.2f), new Vector3(r, r, r) * 0.6f, 2, 6, leaves * 1.1f);
    }

    void Conifer(MeshBuilder b, Vector3 foot, float scale)
    {
        var c = WorldPalette.Leaves * 0.82f;
        b.Cylinder(foot + new Vector3(0, 0.8f * scale, 0), 0.16f * scale, 1.6f * scale, 5, WorldPalette.Trunk);
        int segs = quality == 0 ? 5 : 7;
        b.Cone(foot + new Vector3(0, 1.2f * scale, 0), 1.8f * scale, 3.4f * scale, segs, c);
        b.Cone(foot + new Vector3(0, 3.0f * scale, 0), 1.3f * scale, 3.0f * scale, segs, c * 1.08f);
    }

    /// <summary>A faceted ellipsoid: <paramref name="rings"/> bands from pole to pole, each face a slightly different shade.</summary>
    void LowSphere(MeshBuilder b, Vector3 c, Vector3 radius, int rings, int segs, Color color)
    {
        rings = Math.Max(2, rings);
        var pts = new Vector3[rings - 1, segs];
        float twist = Deco(0f, MathF.Tau);
        for (int r = 1; r < rings; r++)
        {
            float lat = -MathF.PI / 2f + MathF.PI * r / rings;
            for (int i = 0; i < segs; i++)
            {
                float a = MathF.Tau * i / segs + twist + r * 0.4f;
                float k = Deco(0.9f, 1.08f);
                pts[r - 1, i] = c + new Vector3(MathF.Sin(a) * MathF.Cos(lat) * radius.X * k, MathF.Sin(lat) * radius.Y, MathF.Cos(a) * MathF.Cos(lat) * radius.Z * k);
            }
        }
        var top = c + new Vector3(0, radius.Y, 0);
        var bottom = c - new Vector3(0, radius.Y * 0.8f, 0);
        Color Shade() => color * Deco(0.9f, 1.07f);
        for (int i = 0; i < segs; i++)
        {
            int n = (i + 1) % segs;
            b.Triangle(bottom, pts[0, n], pts[0, i], Shade() * 0.85f);
            for (int r = 0; r + 1 < rings - 1; r++)
            {
                var lo0 = pts[r, i]; var lo1 = pts[r, n]; var hi0 = pts[r + 1, i]; var hi1 = pts[r + 1, n];
                var sh = Shade();
                b.Triangle(lo1, hi1, hi0, sh);
                b.Triangle(lo1, hi0, lo0, sh);
            }
            b.Triangle(pts[rings - 2, n], top, pts[rings - 2, i], Shade() * 1.05f);
        }
    }

    // ---- street furniture --------------------------------------------------------------------
    // Light things a bus knocks aside; each is drawn about the middle of its box, facing +Z.

    /// <summary>A park bench facing <paramref name="yaw"/>.</summary>
    void Bench(Batch batch, Vector3 foot, float yaw)
    {
        var wood = Color.Hex(0x9C6B3F);
        Furniture(batch, "Bench", foot + new Vector3(0, 0.5f, 0), new Vector3(1.9f, 1f, 0.6f), yaw, 60f, b =>
        {
            var f = new Vector3(0, -0.5f, 0);
            b.Box(f + new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.07f, 0.5f), wood);
            b.Box(f + new Vector3(0, 0.78f, -0.24f), new Vector3(1.8f, 0.32f, 0.06f), wood);
            foreach (float x in new[] { -0.75f, 0.75f })
                b.Box(f + new Vector3(x, 0.22f, 0), new Vector3(0.08f, 0.45f, 0.46f), WorldPalette.Metal);
        });
    }

    void Bin(Batch batch, Vector3 foot)
    {
        Furniture(batch, "Bin", foot + new Vector3(0, 0.5f, 0), new Vector3(0.6f, 1f, 0.6f), 0f, 25f, b =>
        {
            var f = new Vector3(0, -0.5f, 0);
            b.Cylinder(f + new Vector3(0, 0.45f, 0), 0.28f, 0.9f, 8, Color.Hex(0x2F5D3A));
            b.Cylinder(f + new Vector3(0, 0.93f, 0), 0.31f, 0.06f, 8, Color.Hex(0x24452C));
        });
    }

    void Hydrant(Batch batch, Vector3 foot)
    {
        var red = Color.Hex(0xC8372D);
        Furniture(batch, "Hydrant", foot + new Vector3(0, 0.4f, 0), new Vector3(0.4f, 0.8f, 0.4f), 0f, 40f, b =>
        {
            var f = new Vector3(0, -0.4f, 0);
            b.Cylinder(f + new Vector3(0, 0.32f, 0), 0.13f, 0.64f, 8, red);
            b.Cylinder(f + new Vector3(0, 0.68f, 0), 0.1f, 0.1f, 8, red * 0.8f);
            b.Box(f + new Vector3(0, 0.42f, 0), new Vector3(0.42f, 0.09f, 0.09f), red * 0.9f);
        });
    }
}
