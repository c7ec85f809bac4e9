namespace Kerbside.World;

public sealed partial class CityWorld
{
    /// <summary>Height of the guard rail round the city: above a bus's bumper, below its windows.</summary>
    const float RailHeight = 1.1f;

    /// <summary>
    /// A red-and-white guard rail along the outer edge of the ring road's pavement, closed across the road
    /// to the airfield: the city ends there for a bus. The rail is solid but no crash obstacle — it stops
    /// a bus that runs into it, it does not fail the level.
    /// </summary>
    void BuildCityEdge()
    {
        float lo = CityLayout.CityMin - CityLayout.PavementWidth + 0.3f;
        float hi = CityLayout.CityMax + CityLayout.PavementWidth - 0.3f;
        var m = NewBatch("City Edge");
        Rail(m.b, new Vector3(lo, 0, lo), new Vector3(hi, 0, lo));
        Rail(m.b, new Vector3(hi, 0, hi), new Vector3(lo, 0, hi));
        Rail(m.b, new Vector3(lo, 0, hi), new Vector3(lo, 0, lo));
        Rail(m.b, new Vector3(hi, 0, lo), new Vector3(hi, 0, hi));
        m.Flush(root.transform);
    }

    void Rail(MeshBuilder b, Vector3 from, Vector3 to)
    {
        var along = to - from;
        float length = along.Length();
        var dir = along / length;
        float yaw = MathF.Atan2(dir.X, dir.Z) * (180f / MathF.PI);
        var rot = Rotation.Euler(0, yaw, 0);
        var white = WorldPalette.Paint;
        var red = Color.Hex(0xD9493A);
        for (float s = 0f; s <= length; s += 4f)
        {
            var p = from + dir * s;
            b.Box(p + new Vector3(0, RailHeight * 0.5f + K * 0.5f, 0), new Vector3(0.16f, RailHeight - K, 0.16f), WorldPalette.MetalLight, rot);
        }
        // Two bands in red and white blocks, so the edge reads from far off and at night.
        for (float s = 0f; s < length; s += 2f)
        {
            float l = MathF.Min(2f, length - s);
            var mid = from + dir * (s + l * 0.5f);
            var c = (int)(s / 2f) % 2 == 0 ? red : white;
            b.Box(mid + new Vector3(0, 0.62f, 0), new Vector3(0.08f, 0.22f, l), c, rot);
            b.Box(mid + new Vector3(0, 0.98f, 0), new Vector3(0.08f, 0.22f, l), c, rot);
        }
        var centre = (from + to) * 0.5f;
        Solid(ground, "City Edge", centre + new Vector3(0, RailHeight * 0.5f + K, 0), new Vector3(0.4f, RailHeight, length), yaw, "Untagged");
    }
}
