namespace Kerbside.World;

public sealed partial class CityWorld
{
    const float H = CityLayout.RoadHalfWidth;
    const float K = CityLayout.KerbHeight;
    const float PaintY = 0.012f;
    /// <summary>The airfield road runs from the east ring to the terminal's forecourt here.</summary>
    internal const float AirfieldRoadEnd = 410f;
    /// <summary>Where the city's untagged ground ends and the airfield's "Terr" grass begins.</summary>
    internal const float FieldStartX = 256f;

    static float[] S => CityLayout.Streets;

    /// <summary>Grass everywhere, one asphalt sheet under the whole city (the blocks stand on it) and the ground colliders.</summary>
    void BuildGround()
    {
        var g = NewBatch("Grass");
        g.castShadows = false;
        WorldKit.Flat(g.b, -2200, -2200, FieldStartX, 2200, -0.06f, WorldPalette.Grass);
        WorldKit.Flat(g.b, FieldStartX, -2200, 2200, 2200, -0.06f, WorldPalette.FieldGrass);
        WorldKit.Flat(g.b, CityLayout.CityMin, CityLayout.CityMin, CityLayout.CityMax, CityLayout.CityMax, 0f, WorldPalette.Asphalt);
        g.Flush(root.transform);

        // The wheels' floor: top at y = 0 for the city and its surroundings.
        Slab("Road", new Vector2(-2200, -2200), new Vector2(FieldStartX, 2200), 0f, 2f);
        // East of the city the grass counts as terrain (an aircraft off the runway has crashed); it sits a
        // touch lower so the runways' and roads' own slabs are what a wheel ray meets first on them.
        Slab("Field", new Vector2(FieldStartX, -2200), new Vector2(2200, 2200), -0.02f, 2f, Tags.Terrain);
    }

    /// <summary>Lane lines, centre lines, stop lines and zebra crossings of one street, junction to junction.</summary>
    void BuildStreet(int index, bool alongZ)
    {
        var m = NewBatch(alongZ ? $"Street NS {index}" : $"Street EW {index}");
        m.castShadows = false;
        float s = S[index];
        for (int j = 0; j + 1 < S.Length; j++)
        {
            float a = S[j] + H, b = S[j + 1] - H;
            var start = alongZ ? new Vector3(s, 0, a) : new Vector3(a, 0, s);
            PaintSegment(m.b, start, alongZ ? 0f : 90f, b - a, true, true);
        }
        m.Flush(root.transform);
    }

    /// <summary>
    /// Paints a two-way street segment from <paramref name="start"/> along <paramref name="yaw"/> for
    /// <paramref name="length"/> metres; crossings and stop lines where it meets a junction.
    /// </summary>
    void PaintSegment(MeshBuilder b, Vector3 start, float yaw, float length, bool junctionAtStart, bool junctionAtEnd)
    {
        var white = WorldPalette.Paint;
        void Rect(float v0, float v1, float u0, float u1, Color c) =>
            b.Plane(WorldKit.Local(start, yaw, (v0 + v1) * 0.5f, PaintY, (u0 + u1) * 0.5f), new Vector2(v1 - v0, u1 - u0), c, yaw);

        float lineStart = junctionAtStart ? 6.2f : 0f, lineEnd = junctionAtEnd ? length - 6.2f : length;
        if (junctionAtStart)
        {
            for (float v = -6.6f; v <= 6.7f; v += 1.1f) Rect(v - 0.28f, v + 0.28f, 0.8f, 4.6f, white);
            Rect(-7.2f, -0.3f, 5.3f, 5.75f, white);   // stop line for traffic heading back to the start
        }
        if (junctionAtEnd)
        {
            for (float v = -6.6f; v <= 6.7f; v += 1.1f) Rect(v - 0.28f, v + 0.28f, length - 4.6f, length - 0.8f, white);
            Rect(0.3f, 7.2f, length - 5.75f, length - 5.3f, white);
        }
        // Double centre line and edge lines, solid.
        Rect(-0.27f, -0.15f, lineStart, lineEnd, white);
        Rect(0.15f, 0.27f, lineStart, lineEnd, white);
        Rect(-7.15f, -7.0f, lineStart, lineEnd, white);
        Rect(7.0f, 7.15f, lineStart, lineEnd, white);
        // Dashed lines between the two lanes of each direction.
        float lane = CityLayout.LaneWidth;
        for (float u = lineStart + 1.5f; u + 3f <= lineEnd - 1f; u += 9f)
        {
            Rect(-lane - 0.07f, -lane + 0.07f, u, u + 3f, white);
            Rect(lane - 0.07f, lane + 0.07f, u, u + 3f, white);
        }
    }

    /// <summary>The two-lane road from the east ring to the airfield, along <see cref="CityLayout.AirfieldRoadZ"/>.</summary>
    void BuildAirfieldRoad()
    {
        float z = CityLayout.AirfieldRoadZ, x0 = CityLayout.CityMax, x1 = AirfieldRoadEnd;
        var m = NewBatch("Airfield Road");
        m.castShadows = false;
        WorldKit.Flat(m.b, x0, z - H - 1f, x1, z + H + 1f, 0f, WorldPalette.PavementDark);
        WorldKit.Flat(m.b, x0, z - H, x1, z + H, 0.004f, WorldPalette.Asphalt);
        PaintSegment(m.b, new Vector3(x0, 0, z), 90f, x1 - x0, true, false);
        m.Flush(root.transform);
        Slab("Airfield Road", new Vector2(x0 - 1f, z - H - 1f), new Vector2(x1, z + H + 1f), 0f);

        // Lamps on both verges, alternating sides.
        var lamps = new LampSet(this, "Airfield Road");
        bool north = false;
        for (float x = x0 + 18f; x < x1 - 5f; x += 26f, north = !north)
            lamps.Add(new Vector3(x, 0f, north ? z + H + 0.6f : z - H - 0.6f), north ? 180f : 0f);
        lamps.Flush(root.transform);
    }

    /// <summary>Pavement and kerb round the outside of the ring road, open where the airfield road leaves.</summary>
    void BuildOuterPavement()
    {
        float lo = CityLayout.CityMin, hi = CityLayout.CityMax, w = CityLayout.PavementWidth;
        float gap0 = CityLayout.AirfieldRoadZ - H, gap1 = CityLayout.AirfieldRoadZ + H;
        var pieces = new (float x0, float z0, float x1, float z1)[]
        {
            (lo - w, lo - w, hi + w, lo),      // south
            (lo - w, hi, hi + w, hi + w),      // north
            (lo - w, lo, lo, hi),              // west
            (hi, lo, hi + w, gap0),            // east, south of the airfield road
            (hi, gap1, hi + w, hi),            // east, north of it
        };
        var m = NewBatch("Outer Pavement");
        foreach (var p in pieces)
        {
            PavementSlab(m.b, p.x0, p.z0, p.x1, p.z1);
            Slab("Outer Pavement", new Vector2(p.x0, p.z0), new Vector2(p.x1, p.z1), K);
        }
        m.Flush(root.transform);

        // Lamps and a few trees along the outer pavement, facing the ring.
        var lamps = new LampSet(this, "Outer Pavement");
        var props = NewBatch("Outer Props");
        for (float t = lo + 20f; t < hi - 10f; t += 40f)
        {
            OuterSpot(lamps, props, new Vector3(t, 0, lo - 0.6f), 0f);
            OuterSpot(lamps, props, new Vector3(t, 0, hi + 0.6f), 180f);
            OuterSpot(lamps, props, new Vector3(lo - 0.6f, 0, t), 90f);
            if (MathF.Abs(t - CityLayout.AirfieldRoadZ) > H + 6f) OuterSpot(lamps, props, new Vector3(hi + 0.6f, 0, t), 270f);
        }
        lamps.Flush(root.transform);
        props.Flush(root.transform);
    }

    void OuterSpot(LampSet lamps, Batch props, Vector3 at, float faceRoad)
    {
        if (NearStop(at.X, at.Z)) return;
        at.Y = K;
        lamps.Add(at, faceRoad);
        var back = WorldKit.Local(at, faceRoad, 0, 0, -2.4f);
        var side = WorldKit.Local(back, faceRoad, 20f, 0, 0);
        if (!NearStop(side.X, side.Z)) StreetTree(props.b, side with { Y = K }, 1f);
    }

    /// <summary>A raised pavement slab: kerb stones on the rim, paving inside, with its side faces.</summary>
    internal static void PavementSlab(MeshBuilder b, float x0, float z0, float x1, float z1, float kerb = 0.3f)
    {
        SlabSides(b, x0, z0, x1, z1, -0.02f, K, WorldPalette.Kerb);
        Ring(b, x0, z0, x1, z1, kerb, K, WorldPalette.Kerb);
        WorldKit.Flat(b, x0 + kerb, z0 + kerb, x1 - kerb, z1 - kerb, K, WorldPalette.Pavement);
    }

    /// <summary>Four non-overlapping strips of width <paramref name="w"/> round the inside of a rectangle.</summary>
    internal static void Ring(MeshBuilder b, float x0, float z0, float x1, float z1, float w, float y, Color c)
    {
        WorldKit.Flat(b, x0, z0, x1, z0 + w, y, c);
        WorldKit.Flat(b, x0, z1 - w, x1, z1, y, c);
        WorldKit.Flat(b, x0, z0 + w, x0 + w, z1 - w, y, c);
        WorldKit.Flat(b, x1 - w, z0 + w, x1, z1 - w, y, c);
    }

    /// <summary>The four outward faces of a box, without top or bottom.</summary>
    internal static void SlabSides(MeshBuilder b, float x0, float z0, float x1, float z1, float y0, float y1, Color c)
    {
        b.Quad(new(x0, y0, z0), new(x0, y1, z0), new(x1, y1, z0), new(x1, y0, z0), c);
        b.Quad(new(x1, y0, z1), new(x1, y1, z1), new(x0, y1, z1), new(x0, y0, z1), c);
        b.Quad(new(x0, y0, z1), new(x0, y1, z1), new(x0, y1, z0), new(x0, y0, z0), c);
        b.Quad(new(x1, y0, z0), new(x1, y1, z0), new(x1, y1, z1), new(x1, y0, z1), c);
    }
}
