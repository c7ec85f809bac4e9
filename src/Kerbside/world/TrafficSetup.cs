namespace Kerbside.World;

/// <summary>
/// The city's traffic: every street of the grid in both directions, both lanes, joined at every junction
/// (inner lanes go straight on or left, outer lanes straight on or right; at a corner both lanes take the
/// one way there is), and six kinds of car built from boxes and wheels.
/// </summary>
public static class TrafficSetup
{
    /// <summary>Stop lines stand this far back from the kerb line of the crossing street, so turns are not too tight.</summary>
    public const float StopLineSetback = 3f;

    /// <summary>Makes the traffic object with its spawner, driving <paramref name="graph"/> (a new one when null);
    /// the game sets <c>totalCars</c> and <c>amount</c> on it.</summary>
    public static TrafficSpawner Create(int cars = 10, Transform? parent = null, TrafficGraph? graph = null)
    {
        var go = new GameObject("Traffic", parent);
        graph ??= BuildGraph();
        var templates = CarTemplates();
        return go.AddComponent<TrafficSpawner>(s =>
        {
            s.graph = graph;
            s.templates = templates;
            s.totalCars = cars;
            s.amount = cars;
            // Two blocks around the bus, taken back from beyond three: the cars are met where the bus drives.
            s.focusRadius = 2f * CityLayout.BlockPitch + 10f;
            s.recycleRadius = 3f * CityLayout.BlockPitch;
            s.carLayer = Layers.Traffic;
            s.obstacleMask = Layers.AllBut(Layers.Traffic, Layers.IgnoreRaycast);
            // The bus lets its passengers walk through its body while they board: the cars stop for it all the same.
            s.triggerObstacleMask = Layers.Mask(Layers.Player);
        });
    }

    public static TrafficGraph BuildGraph()
    {
        var g = new TrafficGraph();
        var streets = CityLayout.Streets;
        int n = streets.Length;
        float back = CityLayout.RoadHalfWidth + StopLineSetback;
        var junctions = new TrafficJunction[n, n];
        for (int i = 0; i < n; i++)
        for (int k = 0; k < n; k++)
            junctions[i, k] = g.AddJunction(new Vector3(streets[i], CityLayout.RoadY, streets[k]));

        // Lanes arriving at and leaving each junction, by heading and lane (0 inner, 1 outer).
        var arriving = new Dictionary<(int, int, int, int), TrafficLane>();
        var leaving = new Dictionary<(int, int, int, int), TrafficLane>();
        for (int i = 0; i < n; i++)
        for (int k = 0; k + 1 < n; k++)
        for (int lane = 0; lane < CityLayout.LanesEachWay; lane++)
        {
            float off = CityLayout.LaneOffset(lane);
            float a = streets[k] + back, b = streets[k + 1] - back, y = CityLayout.RoadY;
            // North-south street x = streets[i], between junctions k and k+1.
            Street(g, arriving, leaving, new Vector3(streets[i] + off, y, a), new Vector3(streets[i] + off, y, b), (i, k), (i, k + 1), 0, lane);
            Street(g, arriving, leaving, new Vector3(streets[i] - off, y, b), new Vector3(streets[i] - off, y, a), (i, k + 1), (i, k), 2, lane);
            // East-west street z = streets[i], between junctions k and k+1 along x.
            Street(g, arriving, leaving, new Vector3(a, y, streets[i] - off), new Vector3(b, y, streets[i] - off), (k, i), (k + 1, i), 1, lane);
            Street(g, arriving, leaving, new Vector3(b, y, streets[i] + off), new Vector3(a, y, streets[i] + off), (k + 1, i), (k, i), 3, lane);
        }

        for (int i = 0; i < n; i++)
        for (int k = 0; k < n; k++)
        {
            var j = junctions[i, k];
            // Quarter-cycle offsets that differ from one junction to the next by a step that changes along
            // the street: a step the same everywhere would carry a red wave, one way on meeting red at every
            // junction while another sails through. These leave every way on through a junction waiting
            // about as long as the others, and less than lights at random would. Their mirror images and
            // shifts of the whole city's cycle are as fair; the level times are set for this one.
            j.offset = (3 * i + k + 2 * i * k + 3) % 4 * (j.cycleLength / 4f);
            for (int h = 0; h < 4; h++)
            {
                TrafficLane? Out(int heading, int lane) => leaving.GetValueOrDefault((i, k, heading, lane));
                int left = (h + 3) % 4, right = (h + 1) % 4;
                if (arriving.GetValueOrDefault((i, k, h, 0)) is { } inner)
                {
                    bool any = Join(g, j, inner, Out(h, 0), TrafficTurn.Straight) | Join(g, j, inner, Out(left, 0), TrafficTurn.Left);
                    if (!any) Join(g, j, inner, Out(right, 0), TrafficTurn.Right);
                }
                if (arriving.GetValueOrDefault((i, k, h, 1)) is { } outer)
                {
                    bool any = Join(g, j, outer, Out(h, 1), TrafficTurn.Straight) | Join(g, j, outer, Out(right, 1), TrafficTurn.Right);
                    if (!any) Join(g, j, outer, Out(left, 1), TrafficTurn.Left);
                }
            }
        }
        g.Finish();
        return g;
    }

    static void Street(TrafficGraph g, Dictionary<(int, int, int, int), TrafficLane> arriving, Dictionary<(int, int, int, int), TrafficLane> leaving,
        Vector3 from, Vector3 to, (int, int) fromJunction, (int, int) toJunction, int heading, int lane)
    {
        var l = g.AddLane(from, to);
        leaving[(fromJunction.Item1, fromJunction.Item2, heading, lane)] = l;
        arriving[(toJunction.Item1, toJunction.Item2, heading, lane)] = l;
    }

    static bool Join(TrafficGraph g, TrafficJunction j, TrafficLane from, TrafficLane? to, TrafficTurn turn)
    {
        if (to == null) return false;
        g.Connect(from, to, turn, j);
        return true;
    }

    // ---- the cars --------------------------------------------------------------------------------

    enum Kind { Hatchback, Sedan, Taxi, Van, Pickup, Police }

    static readonly Color Glass = Color.Hex(0x2B3A4A), Tyre = Color.Hex(0x1E1E20), Chrome = Color.Hex(0xB8BCC2);
    static readonly Color HeadLamp = Color.Hex(0xFFF6D8), TailLamp = Color.Hex(0xD01818), Trim = Color.Hex(0x2A2A2E);

    /// <summary>Car templates in a mixed order, each kind in a few strong colours (the taxi always yellow).</summary>
    public static Prefab[] CarTemplates()
    {
        var list = new List<Prefab>();
        (Kind kind, uint[] colours)[] kinds =
        {
            (Kind.Hatchback, new[] { 0xD7263Du, 0x1B98E0u, 0x8AC926u }),
            (Kind.Sedan, new[] { 0x2E4057u, 0xF46036u, 0x6A4C93u }),
            (Kind.Taxi, new[] { 0xF6C90Eu }),
            (Kind.Van, new[] { 0xF1F1F1u, 0x00A6A6u }),
            (Kind.Pickup, new[] { 0xC1292Eu, 0x235789u }),
            (Kind.Police, new[] { 0xF4F4F8u }),
        };
        for (int round = 0; round < 3; round++)
            foreach (var (kind, colours) in kinds)
                if (round < colours.Length) list.Add(Template(kind, Color.Hex(colours[round])));
        return list.ToArray();
    }

    static Prefab Template(Kind kind, Color paint)
    {
        var (mesh, size) = CarMesh(kind, paint);
        float cruise = kind switch { Kind.Van => 9.5f, Kind.Pickup => 10f, Kind.Police => 12f, _ => 11f };
        return new Prefab($"Car{kind}", parent =>
        {
            var go = new GameObject($"Car{kind}", parent) { tag = "Traffic" };
            go.AddComponent<MeshFilter>().mesh = mesh;
            go.AddComponent<MeshRenderer>();
            go.AddComponent<BoxCollider>(b => { b.size = size; b.center = new Vector3(0, size.Y * 0.5f, 0); });
            go.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; r.mass = 1200f; });
            go.AddComponent<TrafficCar>(c => c.cruiseSpeed = cruise);
            return go;
        });
    }

    /// <summary>A car standing on its origin, nose to +Z; returns the mesh and the size of its collision box.</summary>
    static (Mesh, Vector3) CarMesh(Kind kind, Color paint)
    {
        var b = new MeshBuilder();
        (float len, float wid, float bodyTop, float roof, float wheel) = kind switch
        {
            Kind.Hatchback => (3.9f, 1.72f, 0.95f, 1.48f, 0.31f),
            Kind.Van => (5.0f, 2.0f, 1.1f, 2.25f, 0.36f),
            Kind.Pickup => (5.2f, 1.95f, 1.1f, 1.85f, 0.38f),
            _ => (4.6f, 1.8f, 0.92f, 1.44f, 0.32f),
        };
        float baseY = wheel * 0.75f;
        // Lower body, with a dark sill strip.
        b.Box(new Vector3(0, (baseY + bodyTop) * 0.5f, 0), new Vector3(wid, bodyTop - baseY, len), paint);
        b.Box(new Vector3(0, baseY + 0.06f, 0), new Vector3(wid + 0.02f, 0.12f, len - 0.3f), Trim);

        // Cabin: glass house with a painted roof; where it sits differs by kind.
        float cabLen, cabZ;
        switch (kind)
        {
            case Kind.Hatchback: cabLen = 2.3f; cabZ = -0.35f; break;
            case Kind.Van: cabLen = 4.2f; cabZ = -0.35f; break;
            case Kind.Pickup: cabLen = 1.7f; cabZ = 0.55f; break;
            default: cabLen = 2.2f; cabZ = -0.2f; break;
        }
        float cabH = roof - bodyTop;
        b.Box(new Vector3(0, bodyTop + cabH * 0.45f, cabZ), new Vector3(wid - 0.16f, cabH * 0.9f, cabLen), Glass);
        b.Box(new Vector3(0, roof - 0.05f, cabZ), new Vector3(wid - 0.12f, 0.1f, cabLen + 0.04f), paint);
        // Pillars between the windows, so the glass reads as windows.
        b.Box(new Vector3(0, bodyTop + cabH * 0.45f, cabZ), new Vector3(wid - 0.12f, cabH * 0.9f, 0.12f), paint);
        if (kind == Kind.Van)
            b.Box(new Vector3(0, bodyTop + cabH * 0.45f, cabZ - 0.8f), new Vector3(wid - 0.1f, cabH * 0.9f, 2.3f), paint); // panel sides
        if (kind == Kind.Pickup)
        {
            // The open bed behind the cab.
            float bedZ = -len * 0.5f + 1.3f;
            b.Box(new Vector3(wid * 0.5f - 0.05f, bodyTop + 0.2f, bedZ), new Vector3(0.1f, 0.4f, 2.4f), paint);
            b.Box(new Vector3(-wid * 0.5f + 0.05f, bodyTop + 0.2f, bedZ), new Vector3(0.1f, 0.4f, 2.4f), paint);
            b.Box(new Vector3(0, bodyTop + 0.2f, -len * 0.5f + 0.06f), new Vector3(wid, 0.4f, 0.12f), paint);
            b.Box(new Vector3(0, bodyTop + 0.01f, bedZ), new Vector3(wid - 0.2f, 0.02f, 2.4f), Trim);
        }
        if (kind == Kind.Taxi)
        {
            b.Box(new Vector3(0, roof + 0.12f, cabZ), new Vector3(0.7f, 0.22f, 0.3f), Color.Hex(0xFFFFFF));
            b.Box(new Vector3(0, bodyTop - 0.12f, 0), new Vector3(wid + 0.02f, 0.1f, len * 0.6f), Color.Hex(0x111111)); // the chequer line
        }
        if (kind == Kind.Police)
        {
            b.Box(new Vector3(0, (baseY + bodyTop) * 0.5f + 0.05f, 0), new Vector3(wid + 0.02f, 0.28f, len * 0.7f), Color.Hex(0x1D3E9E));
            b.Box(new Vector3(-0.3f, roof + 0.09f, cabZ), new Vector3(0.55f, 0.16f, 0.3f), Color.Hex(0xE0162B));
            b.Box(new Vector3(0.3f, roof + 0.09f, cabZ), new Vector3(0.55f, 0.16f, 0.3f), Color.Hex(0x1560F0));
            b.Box(new Vector3(0, roof + 0.05f, cabZ), new Vector3(1.2f, 0.06f, 0.34f), Trim);
        }

        // Lamps, bumpers.
        float fz = len * 0.5f, lampY = bodyTop - 0.18f;
        b.Box(new Vector3(wid * 0.32f, lampY, fz), new Vector3(0.34f, 0.14f, 0.04f), HeadLamp);
        b.Box(new Vector3(-wid * 0.32f, lampY, fz), new Vector3(0.34f, 0.14f, 0.04f), HeadLamp);
        b.Box(new Vector3(wid * 0.36f, lampY, -fz), new Vector3(0.28f, 0.14f, 0.04f), TailLamp);
        b.Box(new Vector3(-wid * 0.36f, lampY, -fz), new Vector3(0.28f, 0.14f, 0.04f), TailLamp);
        b.Box(new Vector3(0, baseY + 0.12f, fz + 0.03f), new Vector3(wid - 0.1f, 0.18f, 0.08f), Chrome);
        b.Box(new Vector3(0, baseY + 0.12f, -fz - 0.03f), new Vector3(wid - 0.1f, 0.18f, 0.08f), Chrome);

        // Wheels, slightly tucked in under the body.
        float wz = len * 0.5f - wheel - 0.45f, wx = wid * 0.5f - 0.12f;
        foreach (var sx in new[] { -1f, 1f })
        foreach (var sz in new[] { -1f, 1f })
            b.Wheel(new Vector3(sx * wx, wheel, sz * wz), wheel, 0.24f, 14, Tyre, Chrome);

        return (b.ToMesh($"Car{kind}"), new Vector3(wid, roof, len));
    }
}
