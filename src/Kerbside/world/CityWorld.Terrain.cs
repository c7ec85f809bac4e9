namespace Kerbside.World;

public sealed partial class CityWorld
{
    /// <summary>
    /// Where the hills stand round the airfield: an area, how many, how wide and tall, and the line of
    /// flight (a runway's extension) along which they stay low enough to climb over.
    /// </summary>
    readonly record struct HillRegion(string name, Vector2 min, Vector2 max, int count, float rMin, float rMax, float hMin, float hMax,
        bool corridorAlongZ, float corridorAt, float corridorHalf);

    static readonly HillRegion[] HillRegions =
    {
        new("West Hills", new(268, -372), new(394, 372), 16, 16, 32, 10, 30, false, -200f, 60f),
        new("North Hills", new(330, 392), new(1150, 800), 24, 32, 75, 18, 70, true, 600f, 90f),
        new("South Hills", new(330, -800), new(1150, -392), 24, 32, 75, 18, 70, true, 600f, 90f),
        new("East Hills", new(912, -392), new(1200, 392), 12, 30, 60, 15, 55, false, -200f, 80f),
    };

    void BuildHills(int index)
    {
        var reg = HillRegions[index];
        var m = NewBatch(reg.name);
        var placed = new List<(Vector2 p, float r)>();
        for (int tries = 0; placed.Count < reg.count && tries < reg.count * 40; tries++)
        {
            var p = new Vector2(Rand(reg.min.X, reg.max.X), Rand(reg.min.Y, reg.max.Y));
            float r = Rand(reg.rMin, reg.rMax);
            if (!HillFits(p, r) || placed.Any(o => Vector2.Distance(o.p, p) < (o.r + r) * 0.55f)) continue;
            float h = Rand(reg.hMin, reg.hMax);
            // Along a runway's line of flight the hills keep low, so an aircraft can climb out over them.
            // A hill counts as in the corridor when any of its foot reaches into it, not only its middle.
            float off = MathF.Max(0f, (reg.corridorAlongZ ? MathF.Abs(p.X - reg.corridorAt) : MathF.Abs(p.Y - reg.corridorAt)) - r);
            if (off < reg.corridorHalf) h = MathF.Min(h, 8f + off * 0.15f);
            Mound(m.b, new Vector3(p.X, 0, p.Y), r, h, terrain, reg.name);
            placed.Add((p, r));
        }
        m.Flush(terrain);
    }

    /// <summary>A hill may not reach onto the airfield, the lake, the airfield road or the city.</summary>
    static bool HillFits(Vector2 p, float r)
    {
        var lo = CityLayout.AirfieldMin; var hi = CityLayout.AirfieldMax;
        float dx = MathF.Max(MathF.Max(lo.X - p.X, p.X - hi.X), 0), dz = MathF.Max(MathF.Max(lo.Y - p.Y, p.Y - hi.Y), 0);
        if (MathF.Sqrt(dx * dx + dz * dz) < r * 0.9f + 6f) return false;
        var lake = new Vector2(CityLayout.LakeCenter.X, CityLayout.LakeCenter.Z);
        if (Vector2.Distance(p, lake) < CityLayout.LakeRadius + 14f + r * 0.9f) return false;
        if (MathF.Abs(p.Y - CityLayout.AirfieldRoadZ) < CityLayout.RoadHalfWidth + 12f + r * 0.9f && p.X < lo.X + r) return false;
        return p.X - r * 0.9f > FieldStartX + 8f || p.Y - r > CityLayout.CityMax + 40f || p.Y + r < CityLayout.CityMin - 40f;
    }

    /// <summary>Low hills round the city itself, far enough out to frame the view and not to be in the way.</summary>
    void BuildOutskirts()
    {
        var m = NewBatch("Far Hills");
        var centre = Vector2.Zero;
        for (int k = 0; k < 26; k++)
        {
            float a = MathF.Tau * k / 26f + Rand(-0.08f, 0.08f);
            var p = centre + new Vector2(MathF.Sin(a), MathF.Cos(a)) * Rand(560f, 780f);
            if (p.X > 200f) continue; // the airfield's own hills stand there
            Mound(m.b, new Vector3(p.X, 0, p.Y), Rand(60f, 110f), Rand(25f, 70f), terrain, "Far Hill");
        }
        // Farmland round the town: a patchwork of fields with grass margins between them, nothing solid,
        // so only drawn from medium quality up.
        if (quality > 0)
        {
            uint[] crops = { 0xCDBE78, 0x95B865, 0x9A7F5E, 0xAFC878, 0xC4AC6A, 0x7FA85A };
            const float cell = 70f;
            for (float x = -700f; x < 200f; x += cell)
                for (float z = -700f; z < 700f; z += cell)
                {
                    var p = new Vector3(x + cell / 2, 0.02f, z + cell / 2);
                    float d = new Vector2(p.X, p.Z).Length();
                    if (d < 330f || d > 600f || MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) < CityLayout.CityMax + 60f
                        || NearStadium(p, 50f) || DecoChance(0.3f)) continue;
                    m.b.Plane(p, new Vector2(cell - Deco(5f, 12f), cell - Deco(5f, 12f)), Color.Hex(DecoPick(crops)) * 0.95f);
                }
        }
        // A fringe of woodland between the ring and the far hills.
        for (int k = 0; k < 90; k++)
        {
            float a = Rand(0f, MathF.Tau), d = Rand(300f, 480f);
            var p = new Vector3(MathF.Sin(a) * d, 0, MathF.Cos(a) * d);
            if (p.X > 200f || MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Z)) < CityLayout.CityMax + 25f || NearStadium(p, 15f)) continue;
            if (Chance(0.6f)) Conifer(m.b, p, Rand(1.2f, 2f)); else RoundTree(m.b, p, Rand(1.2f, 1.8f));
            Obstacle("Tree", p + new Vector3(0, 2.5f, 0), new Vector3(0.8f, 5f, 0.8f));
        }
        m.Flush(terrain);
    }

    /// <summary>
    /// A faceted hill: a jittered rim on the ground, a shoulder and a summit, shaded by height; three
    /// stacked boxes tagged "Terr" follow its slopes for the colliders.
    /// </summary>
    void Mound(MeshBuilder b, Vector3 c, float r, float h, Transform parent, string name)
    {
        int n = quality == 0 ? 7 : quality == 1 ? 9 : 11;
        float twist = Rand(0f, MathF.Tau);
        var rim = new Vector3[n]; var mid = new Vector3[n]; var top = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            float a = twist + MathF.Tau * i / n;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            rim[i] = c + dir * r * Deco(0.85f, 1.12f) + new Vector3(0, -0.05f, 0);
            mid[i] = c + dir * r * Deco(0.48f, 0.62f) + new Vector3(0, h * Deco(0.45f, 0.6f), 0);
            top[i] = c + dir * r * Deco(0.12f, 0.22f) + new Vector3(0, h * Deco(0.88f, 1f), 0);
        }
        var peak = c + new Vector3(Deco(-0.05f, 0.05f) * r, h * 1.04f, Deco(-0.05f, 0.05f) * r);
        var low = Color.Hex(0x6E9A4E); var midC = Color.Hex(0x7E9450); var high = Color.Hex(0x9A9A7C);
        Color Shade(Color x) => x * Deco(0.9f, 1.06f);
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            // Around by increasing angle runs clockwise seen from above: (next low, next high, high) faces out.
            b.Triangle(rim[j], mid[j], mid[i], Shade(low));
            b.Triangle(rim[j], mid[i], rim[i], Shade(low));
            b.Triangle(mid[j], top[j], top[i], Shade(midC));
            b.Triangle(mid[j], top[i], mid[i], Shade(midC));
            b.Triangle(top[j], peak, top[i], Shade(h > 40f ? high : midC * 1.1f));
        }
        if (quality > 0)
        {
            // A few pines on the lower slopes: decoration only, the hill's own boxes are what an aircraft meets.
            int pines = quality * 3 + DecoInt(0, 3);
            for (int k = 0; k < pines; k++)
            {
                int i = DecoInt(0, n);
                float t = Deco(0.15f, 0.7f);
                var foot = Vector3.Lerp(rim[i], mid[i], t);
                Conifer(b, foot - new Vector3(0, 0.3f, 0), Deco(1.6f, 2.6f));
            }
        }
        float yaw = twist * Mathf.Rad2Deg;
        float[] tiers = { 0.34f, 0.67f, 1f };
        float[] halfs = { 0.74f, 0.46f, 0.2f };
        float y = 0f;
        for (int t = 0; t < 3; t++)
        {
            float y1 = h * tiers[t];
            Solid(parent, name, c + new Vector3(0, (y + y1) * 0.5f, 0), new Vector3(2f * r * halfs[t], y1 - y, 2f * r * halfs[t]), yaw, Tags.Terrain);
            y = y1;
        }
    }
}
