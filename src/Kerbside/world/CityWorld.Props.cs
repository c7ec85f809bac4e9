namespace Kerbside.World;

public sealed partial class CityWorld
{
    /// <summary>
    /// Street lights of one stretch: poles (with their colliders), glowing heads in the lamp material and
    /// pools of light on the road and the pavement that only show at night.
    /// </summary>
    sealed class LampSet
    {
        const float Height = 6.6f, Reach = 1.9f;
        /// <summary>A lamp's foot stands this far back from the kerb (or the road's edge).</summary>
        const float FootFromKerb = 0.6f;

        readonly CityWorld _w;
        readonly string _name;
        readonly Batch _poles, _heads;
        readonly LightPools _pools;

        public LampSet(CityWorld w, string name)
        {
            _w = w; _name = name;
            _poles = w.NewBatch(name + " Lamp Posts");
            _heads = w.NewBatch(name + " Lamp Heads", w.lampMaterial, shadows: false);
            _pools = new LightPools(w);
        }

        /// <summary>A lamp whose foot is at <paramref name="foot"/>, its arm reaching out along <paramref name="faceRoad"/>.</summary>
        public void Add(Vector3 foot, float faceRoad)
        {
            var b = _poles.b;
            b.Cylinder(foot + new Vector3(0, 0.3f, 0), 0.16f, 0.6f, 6, WorldPalette.Metal);
            b.Cylinder(foot + new Vector3(0, Height * 0.5f, 0), 0.08f, Height, _w.quality == 0 ? 5 : 7, WorldPalette.Metal);
            var q = Rotation.Euler(0, faceRoad, 0);
            b.Box(WorldKit.Local(foot, faceRoad, 0, Height - 0.05f, Reach * 0.5f), new Vector3(0.1f, 0.1f, Reach + 0.1f), WorldPalette.Metal, q);
            var head = WorldKit.Local(foot, faceRoad, 0, Height - 0.18f, Reach);
            b.Box(head + new Vector3(0, 0.06f, 0), new Vector3(0.42f, 0.1f, 0.7f), WorldPalette.Metal, q);
            _heads.b.Box(head - new Vector3(0, 0.04f, 0), new Vector3(0.34f, 0.08f, 0.6f), null, q);
            // Long along the street, out over the road and back across the pavement to the house fronts.
            _pools.Add(head.WithY(0f), faceRoad, kerb: FootFromKerb - Reach, pavementY: foot.Y,
                along: 8f, outward: 6.5f, back: Reach - FootFromKerb + CityLayout.PavementWidth, strength: 1f);
            _w.Obstacle("Lamp Post", foot + new Vector3(0, Height * 0.5f, 0), new Vector3(0.3f, Height, 0.3f));
        }

        public void Flush(Transform parent)
        {
            _poles.Flush(parent);
            _heads.Flush(parent);
            _pools.Flush(parent, _name + " Lamp Light");
        }
    }

    /// <summary>
    /// Pools of light on the ground, merged into one mesh that shows at night only: bright in the middle,
    /// fading to nothing at the rim. A pool that crosses a kerb lies in two parts, one on the road and one
    /// on the raised pavement, split along the kerb line; in one piece it would sink out of sight under the
    /// paving.
    /// </summary>
    sealed class LightPools
    {
        /// <summary>How far above the surface a pool floats: over the road paint, under anything standing.</summary>
        const float Lift = 0.03f;

        readonly CityWorld _w;
        MeshBuilder? _b;
        /// <summary>The strength of each vertex of the part being laid, to leave out cells that would show nothing.</summary>
        readonly List<float> _alpha = new();

        public LightPools(CityWorld w) => _w = w;

        /// <summary>
        /// A pool centred on <paramref name="centre"/> (on the ground), its across axis pointing to the road
        /// along <paramref name="faceRoad"/>. The kerb runs along the street <paramref name="kerb"/> metres
        /// out from the centre (negative: behind it); the road side lies at y = 0, the pavement side at
        /// <paramref name="pavementY"/>. The pool reaches <paramref name="along"/> each way along the street,
        /// <paramref name="outward"/> towards the road and <paramref name="back"/> behind its centre.
        /// </summary>
        public void Add(Vector3 centre, float faceRoad, float kerb, float pavementY, float along, float outward, float back, float strength)
        {
            var q = Rotation.Euler(0, faceRoad, 0);
            var across = q.Rotate(Vector3.UnitZ);
            var right = q.Rotate(Vector3.UnitX);
            float cell = _w.quality switch { 0 => 2.2f, 1 => 1.7f, _ => 1.3f };
            int cols = Math.Max(2, (int)MathF.Ceiling(2f * along / cell));
            bool raised = pavementY - CityLayout.RoadY > 0.05f && kerb > -back && kerb < outward;
            // Rows across the street, on the pavement and then on the road, each part ending at the kerb.
            var parts = raised
                ? new[] { (from: -back, to: kerb, y: pavementY), (from: kerb, to: outward, y: CityLayout.RoadY) }
                : new[] { (from: -back, to: outward, y: pavementY > 0.05f ? pavementY : CityLayout.RoadY) };
            var b = _b ??= BuilderPool.Rent(_w._pool);
            foreach (var (from, to, y) in parts)
            {
                int rows = Math.Max(1, (int)MathF.Ceiling((to - from) / cell));
                int start = b.vertexCount;
                _alpha.Clear();
                for (int r = 0; r <= rows; r++)
                {
                    float v = from + (to - from) * r / rows;
                    for (int k = 0; k <= cols; k++)
                    {
                        float u = -along + 2f * along * k / cols;
                        // Round in the plan (the far side reaches as far as the near one), smooth to its rim.
                        float d = MathF.Sqrt(u * u / (along * along) + v * v / (outward * outward));
                        float a = d >= 1f ? 0f : (1f - d * d) * (1f - d * d);
                        var c = Color.white.WithAlpha(a * strength);
                        b.AddVertex((centre + right * u + across * v).WithY(y + Lift), Vector3.UnitY, c);
                        _alpha.Add(c.a);
                    }
                }
                for (int r = 0; r < rows; r++)
                    for (int k = 0; k < cols; k++)
                    {
                        int p00 = r * (cols + 1) + k, p10 = p00 + 1, p01 = p00 + cols + 1, p11 = p01 + 1;
                        if (_alpha[p00] + _alpha[p10] + _alpha[p01] + _alpha[p11] < 0.004f) continue;
                        // Across then along is clockwise seen from above: these face up.
                        b.AddTriangle(start + p00, start + p01, start + p11);
                        b.AddTriangle(start + p00, start + p11, start + p10);
                    }
            }
        }

        /// <summary>Makes the pools' object (hidden until night) and starts afresh.</summary>
        public void Flush(Transform parent, string name)
        {
            if (_b == null) return;
            var mesh = _b.triangleCount == 0 ? null : _b.ToMesh(name);
            BuilderPool.Return(_w._pool, _b);
            _b = null;
            if (mesh == null) return;
            var w = _w;
            WorldKit.OnBuildThread(() =>
            {
                var go = new GameObject(name, parent);
                go.AddComponent<MeshFilter>().mesh = mesh;
                go.AddComponent<MeshRenderer>(r => { r.material = w._glow; r.castShadows = false; r.receiveShadows = false; });
                go.SetActive(false);
                w.streetLights.Add(go);
            });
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
