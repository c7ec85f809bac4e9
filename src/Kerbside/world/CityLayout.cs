namespace Kerbside.World;

/// <summary>
/// The one map that holds every level: a grid of two-way streets, an airfield to the east with hills
/// and a lake. All figures in metres, world axes +X east, +Z north. Traffic drives on the right.
/// </summary>
public static class CityLayout
{
    /// <summary>Street centre lines, the same along both axes: x = s for north-south streets, z = s for east-west.</summary>
    public static readonly float[] Streets = { -240f, -160f, -80f, 0f, 80f, 160f, 240f };
    /// <summary>The grid's four headings as steps between junctions, in the order N, E, S, W (heading h turns right to h + 1).</summary>
    public static readonly (int dx, int dz)[] Compass = { (0, 1), (1, 0), (0, -1), (-1, 0) };
    public const float BlockPitch = 80f;
    public const float LaneWidth = 3.5f;
    public const int LanesEachWay = 2;
    /// <summary>Centre line to kerb face.</summary>
    public const float RoadHalfWidth = LanesEachWay * LaneWidth + 0.5f;
    public const float KerbHeight = 0.18f;
    public const float PavementWidth = 4f;
    /// <summary>Inner edge of the city (road ends) and outer edge of the ring road.</summary>
    public const float CityMin = -240f - RoadHalfWidth, CityMax = 240f + RoadHalfWidth;

    /// <summary>Offset from a street's centre line of the middle of a lane on the right of the travel direction (lane 0 inner, 1 outer).</summary>
    public static float LaneOffset(int lane) => LaneWidth * (lane + 0.5f);

    /// <summary>Road surface height; markings sit a few millimetres above it.</summary>
    public const float RoadY = 0f;

    // ---- the airfield ------------------------------------------------------------------------
    /// <summary>Main runway: along Z at x = 600, from z = -300 to 300.</summary>
    public static readonly Vector3 MainRunwayCenter = new(600f, 0f, 0f);
    public static readonly Vector2 MainRunwaySize = new(45f, 620f);
    /// <summary>Cross runway: along X at z = -200, from x = 450 to 850.</summary>
    public static readonly Vector3 CrossRunwayCenter = new(650f, 0f, -200f);
    public static readonly Vector2 CrossRunwaySize = new(420f, 40f);
    /// <summary>The airfield's flat ground (the rest of the east is hills).</summary>
    public static readonly Vector2 AirfieldMin = new(400f, -380f), AirfieldMax = new(900f, 380f);
    /// <summary>Road from the city's east ring to the airfield, along z = 0.</summary>
    public const float AirfieldRoadZ = 0f;

    /// <summary>A lake north-west of the airfield, between it and the city.</summary>
    public static readonly Vector3 LakeCenter = new(430f, 0f, 330f);
    public const float LakeRadius = 110f;

    /// <summary>Is this point on a street's carriageway (not a pavement, not a block)?</summary>
    public static bool OnRoad(float x, float z)
    {
        bool inCity = x >= CityMin && x <= CityMax && z >= CityMin && z <= CityMax;
        if (!inCity) return false;
        foreach (var s in Streets)
            if (MathF.Abs(x - s) <= RoadHalfWidth || MathF.Abs(z - s) <= RoadHalfWidth) return true;
        return false;
    }
}

/// <summary>Physics layers the game uses; ray casts leave some out.</summary>
public static class Layers
{
    public const int Default = 0;
    public const int IgnoreRaycast = 2;
    /// <summary>The player's vehicle: its own wheels do not stand on it.</summary>
    public const int Player = 8;
    public const int Traffic = 9;

    public static int Mask(params int[] layers) { int m = 0; foreach (var l in layers) m |= 1 << l; return m; }
    public static int AllBut(params int[] layers) => ~Mask(layers);
}
