namespace Kerbside.World;

public sealed partial class CityWorld
{
    /// <summary>The stadium north of the ring road, its gate facing the ring.</summary>
    internal static readonly Vector3 StadiumCentre = new(-120f, 0f, 338f);
    const float StadiumRx = 58f, StadiumRz = 42f, StandDepth = 15f, StandHeight = 14f;

    static bool NearStadium(Vector3 p, float margin)
    {
        float dx = (p.X - StadiumCentre.X) / (StadiumRx + margin), dz = (p.Z - StadiumCentre.Z) / (StadiumRz + margin);
        return dx * dx + dz * dz < 1f;
    }

    /// <summary>An oval bowl of stands round a striped pitch, with a roof and floodlights; boxes round the ring collide.</summary>
    void BuildStadium()
    {
        var m = NewBatch("Stadium");
        var c = StadiumCentre;
        int n = quality == 0 ? 16 : 24;
        Vector3 P(int i, float inset, float y)
        {
            float a = MathF.Tau * (i % n) / n;
            return c + new Vector3(MathF.Sin(a) * (StadiumRx - inset), y, MathF.Cos(a) * (StadiumRz - inset));
        }
        var concrete = Color.Hex(0xC9C4BA);
        var seats = new[] { Color.Hex(0xB8322C), Color.Hex(0x2F5F9E) };
        for (int i = 0; i < n; i++)
        {
            // Outer wall, raked seating facing the pitch, the low wall round the pitch.
            m.b.Quad(P(i + 1, 0, 0), P(i + 1, 0, StandHeight), P(i, 0, StandHeight), P(i, 0, 0), concrete * (i % 2 == 0 ? 1f : 0.95f));
            m.b.Quad(P(i, 0, StandHeight), P(i + 1, 0, StandHeight), P(i + 1, StandDepth, 1.2f), P(i, StandDepth, 1.2f), seats[(i / 2) % 2]);
            m.b.Quad(P(i, StandDepth, 0), P(i, StandDepth, 1.2f), P(i + 1, StandDepth, 1.2f), P(i + 1, StandDepth, 0), concrete);
            if (quality > 0)
            {
                // A roof over the upper rows, on posts at the back.
                m.b.Quad(P(i, -0.5f, 18f), P(i + 1, -0.5f, 18f), P(i + 1, 8f, 17.2f), P(i, 8f, 17.2f), Color.Hex(0xE8E8E4));
                m.b.Quad(P(i, 8f, 17.2f), P(i + 1, 8f, 17.2f), P(i + 1, -0.5f, 18f), P(i, -0.5f, 18f), Color.Hex(0x8F8F8A));
                if (i % 2 == 0) m.b.Cylinder(P(i, 0.6f, (StandHeight + 17.6f) * 0.5f), 0.25f, 17.6f - StandHeight, 5, WorldPalette.MetalLight);
            }
        }
        // The pitch: stripes of two greens, touch lines and a centre circle.
        float px = (StadiumRx - StandDepth) * 0.72f, pz = (StadiumRz - StandDepth) * 0.8f;
        m.b.Disc(c + new Vector3(0, 0.02f, 0), 1f, n, WorldPalette.GrassDark); // under the pitch's stripes only
        for (int k = 0; k < 8; k++)
        {
            float x0 = -px + k * px / 4f;
            WorldKit.Flat(m.b, c.X + x0, c.Z - pz, c.X + x0 + px / 4f, c.Z + pz, 0.04f, k % 2 == 0 ? WorldPalette.Grass : WorldPalette.GrassDark);
        }
        var white = WorldPalette.Paint;
        WorldKit.Flat(m.b, c.X - px, c.Z - pz, c.X + px, c.Z - pz + 0.2f, 0.05f, white);
        WorldKit.Flat(m.b, c.X - px, c.Z + pz - 0.2f, c.X + px, c.Z + pz, 0.05f, white);
        WorldKit.Flat(m.b, c.X - px, c.Z - pz, c.X - px + 0.2f, c.Z + pz, 0.05f, white);
        WorldKit.Flat(m.b, c.X + px - 0.2f, c.Z - pz, c.X + px, c.Z + pz, 0.05f, white);
        WorldKit.Flat(m.b, c.X - 0.1f, c.Z - pz, c.X + 0.1f, c.Z + pz, 0.05f, white);
        // Between the stands and the pitch, a running track.
        for (int i = 0; i < n; i++)
            m.b.Quad(P(i, StandDepth, 0.03f), P(i + 1, StandDepth, 0.03f), P(i + 1, StandDepth + 4f, 0.03f), P(i, StandDepth + 4f, 0.03f), Color.Hex(0xB5563E));

        // The gate towards the ring road, a paved walk to it, and the stands' colliders as chords round the oval.
        var gate = c + new Vector3(0, 0, -StadiumRz - 1.5f);
        WorldKit.Flat(m.b, gate.X - 8f, CityLayout.CityMax + CityLayout.PavementWidth, gate.X + 8f, gate.Z + 2f, 0.01f, WorldPalette.Pavement);
        m.b.BoxMinMax(gate + new Vector3(-9f, 0, -1.5f), gate + new Vector3(-6f, 11f, 1.5f), concrete * 0.9f);
        m.b.BoxMinMax(gate + new Vector3(6f, 0, -1.5f), gate + new Vector3(9f, 11f, 1.5f), concrete * 0.9f);
        m.b.BoxMinMax(gate + new Vector3(-9f, 11f, -1.5f), gate + new Vector3(9f, 14f, 1.5f), Color.Hex(0x2F5F9E));
        Obstacle("Stadium Gate", gate + new Vector3(0, 7f, 0), new Vector3(18f, 14f, 3f));
        const int chords = 16;
        for (int k = 0; k < chords; k++)
        {
            float a0 = MathF.Tau * k / chords, a1 = MathF.Tau * (k + 1) / chords, am = (a0 + a1) * 0.5f;
            Vector3 E(float a, float inset) => c + new Vector3(MathF.Sin(a) * (StadiumRx - inset), 0, MathF.Cos(a) * (StadiumRz - inset));
            var mid = (E(a0, StandDepth * 0.5f) + E(a1, StandDepth * 0.5f)) * 0.5f;
            var along = E(a1, StandDepth * 0.5f) - E(a0, StandDepth * 0.5f);
            float yaw = MathF.Atan2(along.X, along.Z) * Mathf.Rad2Deg;
            Obstacle("Stadium Stand", mid + new Vector3(0, StandHeight * 0.5f, 0), new Vector3(StandDepth, StandHeight, along.Length() + 2f), yaw);
        }

        // Floodlights on the four diagonals, their lamps in the lamp material so they blaze at night.
        var heads = NewBatch("Stadium Floodlights", lampMaterial, shadows: false);
        foreach (float a in new[] { 45f, 135f, 225f, 315f })
        {
            float r = a * Mathf.Deg2Rad;
            var foot = c + new Vector3(MathF.Sin(r) * (StadiumRx + 4f), 0, MathF.Cos(r) * (StadiumRz + 4f));
            m.b.Cylinder(foot + new Vector3(0, 15f, 0), 0.5f, 30f, 6, WorldPalette.MetalLight);
            var face = Rotation.LookRotation((c - foot).WithY(0));
            m.b.Box(foot + new Vector3(0, 30.5f, 0), new Vector3(5f, 3f, 0.5f), WorldPalette.Metal, face);
            heads.b.Box(foot + new Vector3(0, 30.5f, 0) + Vector3.Transform(new Vector3(0, 0, 0.3f), face), new Vector3(4.6f, 2.6f, 0.1f), null, face);
            Obstacle("Floodlight", foot + new Vector3(0, 15f, 0), new Vector3(1.2f, 30f, 1.2f));
        }
        m.Flush(root.transform);
        heads.Flush(root.transform);
    }
}
