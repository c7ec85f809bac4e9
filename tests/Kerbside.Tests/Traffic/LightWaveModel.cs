namespace Kerbside.Tests.Traffic;

/// <summary>
/// A model of what the city's lights cost a vehicle going through the grid: it leaves one lit junction
/// (having waited there for green if it came up on red or amber), drives a block at a steady speed, and
/// waits at the next junction until its own light turns green. The lights are the real junctions' cycle
/// (<see cref="TrafficJunction.GetLight(int, float)"/>); arrival at the first junction is spread evenly over
/// the cycle, so what shows is how each junction's offset sits against its neighbours'.
/// </summary>
sealed class LightWaveModel
{
    /// <summary>Block speeds, m/s, spread over what a bus and the cars manage between junctions.</summary>
    public static readonly float[] Speeds = { 8f, 9f, 10f, 11f };
    /// <summary>What a turn costs over the straight, and how hard a vehicle pulls away from the line.</summary>
    const float TurnSeconds = 2f, PullAway = 1.5f;
    /// <summary>Steps of the arrival time over the cycle, and of the search for the next green.</summary>
    const float Sample = 0.5f, Search = 0.1f;

    readonly TrafficJunction?[,] _grid;
    readonly int _n;
    readonly float _cycle;

    public LightWaveModel(TrafficGraph graph)
    {
        _n = CityLayout.Streets.Length;
        _grid = new TrafficJunction?[_n, _n];
        foreach (var j in graph.junctions)
            _grid[Index(j.position.X), Index(j.position.Z)] = j;
        _cycle = graph.junctions.First(j => j.hasLights).cycleLength;
    }

    static int Index(float v) => Array.FindIndex(CityLayout.Streets, s => MathF.Abs(s - v) < 1f);

    static int PhaseOf(int heading) => TrafficJunction.PhaseOf(Dir(heading));
    static Vector3 Dir(int h) => new(CityLayout.Compass[h].dx, 0f, CityLayout.Compass[h].dz);

    /// <summary>Seconds from <paramref name="t"/> to green for <paramref name="heading"/> at <paramref name="j"/>; amber counts as red.</summary>
    public static float Wait(TrafficJunction j, int heading, float t)
    {
        int phase = PhaseOf(heading);
        float w = 0f;
        while (j.GetLight(phase, t + w) != TrafficLight.Green) w += Search;
        return w;
    }

    /// <summary>A way through a junction, and on to the next one: the heading it arrives in and the one it leaves in.</summary>
    public readonly record struct Move(int headingIn, int headingOut)
    {
        static readonly string[] Names = { "north", "east", "south", "west" };
        public override string ToString() => headingIn == headingOut ? $"{Names[headingIn]} straight"
            : $"{Names[headingIn]} to {Names[headingOut]}";
    }

    /// <summary>What a move costs at the junction it leads to: the mean wait and the share of arrivals that meet red.</summary>
    public readonly record struct Cost(float meanWait, float redShare, int arrivals);

    /// <summary>Every move at every lit junction that leads to another lit junction, over the speeds and the cycle.</summary>
    public Dictionary<Move, Cost> MoveCosts()
    {
        var sums = new Dictionary<Move, (double wait, int red, int count)>();
        for (int i = 0; i < _n; i++)
        for (int k = 0; k < _n; k++)
        {
            if (_grid[i, k] is not { hasLights: true } a) continue;
            for (int hIn = 0; hIn < 4; hIn++)
            {
                // Only ways a vehicle can arrive by: a street behind.
                var (bx, bz) = (i - CityLayout.Compass[hIn].dx, k - CityLayout.Compass[hIn].dz);
                if (bx < 0 || bz < 0 || bx >= _n || bz >= _n) continue;
                foreach (int hOut in new[] { hIn, (hIn + 1) % 4, (hIn + 3) % 4 })
                {
                    var (nx, nz) = (i + CityLayout.Compass[hOut].dx, k + CityLayout.Compass[hOut].dz);
                    if (nx < 0 || nz < 0 || nx >= _n || nz >= _n || _grid[nx, nz] is not { hasLights: true } b) continue;
                    var move = new Move(hIn, hOut);
                    sums.TryGetValue(move, out var s);
                    foreach (float v in Speeds)
                    for (float t = 0f; t < _cycle; t += Sample)
                    {
                        float held = Wait(a, hIn, t);
                        float arrive = t + held + CityLayout.BlockPitch / v + (hIn != hOut ? TurnSeconds : 0f) + (held > 0f ? v / (2f * PullAway) : 0f);
                        float w = Wait(b, hOut, arrive);
                        s = (s.wait + w, s.red + (w > 0f ? 1 : 0), s.count + 1);
                    }
                    sums[move] = s;
                }
            }
        }
        return sums.ToDictionary(kv => kv.Key, kv => new Cost((float)(kv.Value.wait / kv.Value.count), kv.Value.red / (float)kv.Value.count, kv.Value.count));
    }

    /// <summary>The mean wait of arriving at random, with nothing before it: what the lights cost with no pattern at all.</summary>
    public float RandomArrivalWait()
    {
        var j = _grid.Cast<TrafficJunction?>().First(x => x is { hasLights: true })!;
        double sum = 0; int count = 0;
        for (float t = 0f; t < _cycle; t += Sample / 4f) { sum += Wait(j, 0, t); count++; }
        return (float)(sum / count);
    }

    /// <summary>
    /// The lit junctions a route goes through, in order: where it meets each one's stop line (metres along
    /// the route), the heading it comes in on and whether it turns there.
    /// </summary>
    public List<(TrafficJunction junction, float along, int headingIn, bool turns)> Passes(IReadOnlyList<Vector3> route)
    {
        var passes = new List<(TrafficJunction, float, int, bool)>();
        float along = 0f;
        (TrafficJunction j, float at, int h)? inside = null;
        for (int p = 1; p < route.Count; p++)
        {
            var a = route[p - 1] with { Y = 0f };
            var b = route[p] with { Y = 0f };
            float len = Vector3.Distance(a, b);
            int steps = Math.Max(1, (int)MathF.Ceiling(len));
            for (int s = 1; s <= steps; s++)
            {
                var q = Vector3.Lerp(a, b, s / (float)steps);
                var here = JunctionAt(q);
                if (inside is { } cur && here != cur.j)
                {
                    int hOut = HeadingOf(b - a);
                    if (cur.j.hasLights) passes.Add((cur.j, cur.at, cur.h, hOut != cur.h));
                    inside = null;
                }
                if (here != null && inside == null) inside = (here, along + len * s / steps, HeadingOf(b - a));
            }
            along += len;
        }
        return passes;
    }

    /// <summary>Mean seconds a route spends at red lights, over the speeds and a start anywhere in the cycle.</summary>
    public float RouteWait(IReadOnlyList<Vector3> route)
    {
        var passes = Passes(route);
        double sum = 0; int count = 0;
        foreach (float v in Speeds)
        for (float t0 = 0f; t0 < _cycle; t0 += Sample)
        {
            float t = t0, at = 0f, waited = 0f, held = 0f;
            bool turned = false;
            foreach (var (j, along, h, turns) in passes)
            {
                t += (along - at) / v + (turned ? TurnSeconds : 0f) + (held > 0f ? v / (2f * PullAway) : 0f);
                held = Wait(j, h, t);
                t += held;
                waited += held;
                at = along;
                turned = turns;
            }
            sum += waited; count++;
        }
        return (float)(sum / count);
    }

    TrafficJunction? JunctionAt(Vector3 q)
    {
        for (int i = 0; i < _n; i++)
        for (int k = 0; k < _n; k++)
            if (MathF.Abs(q.X - CityLayout.Streets[i]) < CityLayout.RoadHalfWidth && MathF.Abs(q.Z - CityLayout.Streets[k]) < CityLayout.RoadHalfWidth)
                return _grid[i, k];
        return null;
    }

    static int HeadingOf(Vector3 d) =>
        MathF.Abs(d.Z) >= MathF.Abs(d.X) ? (d.Z > 0 ? 0 : 2) : (d.X > 0 ? 1 : 3);
}
