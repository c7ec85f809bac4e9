namespace Kerbside.World;

/// <summary>
/// Routes through the street grid for the autopilot: from a pose on a lane to a pose on a lane
/// (a stop bay), keeping right, turning at junctions, never turning back.
/// </summary>
public static class CityRoutes
{
    static readonly (int dx, int dz)[] Dirs = CityLayout.Compass;

    static int Heading(float yaw) => ((int)MathF.Round(yaw / 90f) % 4 + 4) % 4;
    static Vector3 Dir(int h) => new(Dirs[h].dx, 0, Dirs[h].dz);
    static Vector3 RightOf(int h) => Dir((h + 1) % 4);

    static int Nearest(float v)
    {
        int best = 0;
        for (int i = 1; i < CityLayout.Streets.Length; i++)
            if (MathF.Abs(CityLayout.Streets[i] - v) < MathF.Abs(CityLayout.Streets[best] - v)) best = i;
        return best;
    }

    /// <summary>The junction (ix, iz) a vehicle at <paramref name="p"/> heading <paramref name="h"/> meets next (or last passed, if <paramref name="behind"/>).</summary>
    static (int ix, int iz)? Junction(Vector3 p, int h, bool behind)
    {
        var s = CityLayout.Streets;
        bool northSouth = h % 2 == 0;
        int fixedIndex = Nearest(northSouth ? p.X : p.Z);
        float along = northSouth ? p.Z : p.X;
        int sign = (h == 0 || h == 1) ? 1 : -1;
        if (behind) sign = -sign;
        int found = -1;
        for (int k = 0; k < s.Length; k++)
        {
            float d = (s[k] - along) * sign;
            if (d > 0.5f && (found < 0 || d < (s[found] - along) * sign)) found = k;
        }
        if (found < 0) return null;
        return northSouth ? (fixedIndex, found) : (found, fixedIndex);
    }

    /// <summary>Buses longer than this turn wide: from and into the inner lane, moving over on the straights.</summary>
    public const float LongVehicle = 12.5f;

    /// <summary>
    /// The route for a vehicle of <paramref name="length"/> metres. A long one takes every turn from the
    /// inner lane and out into the inner lane (its front swings out over the kerb otherwise, and a right
    /// turn from the kerb lane is too tight for it); the driver holds the junction's other ways meanwhile.
    /// </summary>
    public static List<Vector3> Plan(Pose from, Pose to, float lane = 1.75f, float length = 11f)
    {
        bool wide = length > LongVehicle;
        var start = from.Position();
        var goal = to.Position();
        int h0 = Heading(from.yaw), hg = Heading(to.yaw);
        var route = new List<Vector3> { start };

        // Same street, same way, goal ahead before the next junction: straight there.
        var next = Junction(start, h0, false);
        var entry = Junction(goal, hg, true);
        if (h0 == hg && entry != null && next != null && next == Junction(goal, hg, false)
            && Vector3.Dot(goal - start, Dir(h0)) > 0 && entry != next)
        {
            Approach(route, start, goal, hg, length);
            return route;
        }
        if (next == null || entry == null) { route.Add(goal); return route; }

        // A long bus goes round by the left rather than turn right: its front would sweep over the cars
        // waiting at the crossing street's stop line.
        var path = (wide ? Search(next.Value, h0, entry.Value, hg, rightTurns: false) : null)
            ?? Search(next.Value, h0, entry.Value, hg) ?? new List<((int, int) j, int hIn, int hOut)>();
        // Leave the last junction already in the bay's lane, so the bus arrives straight.
        var e = entry.Value;
        float bayLane = hg % 2 == 0 ? MathF.Abs(goal.X - CityLayout.Streets[e.ix]) : MathF.Abs(goal.Z - CityLayout.Streets[e.iz]);
        float outer = CityLayout.LaneOffset(CityLayout.LanesEachWay - 1);
        for (int i = 0; i < path.Count; i++)
        {
            var (j, hIn, hOut) = path[i];
            // A right turn is taken from the outer lane, as the traffic takes it; swinging across from
            // the inner lane would cut off a car turning beside the bus.
            float laneIn = hOut == (hIn + 1) % 4 && !wide ? outer : lane;
            // Pulling out of a kerb bay just before a junction the route crosses straight: stay in the kerb
            // lane through it. Moving over in the few metres left leaves the bus standing askew across
            // both lanes at a red light, its tail in the way of the cars coming up the kerb lane.
            bool fromKerb = i == 0 && hIn == hOut && MathF.Abs(Across(start, hIn, j)) > (lane + outer) * 0.5f
                && Vector3.Dot(Centre(j) - start, Dir(hIn)) < StayInKerbLaneWithin;
            if (fromKerb) laneIn = outer;
            // Out of the last junction into the bay's lane only when the bay is close; otherwise into the
            // inner lane, moving over on the straight: a long bus that turns straight into the kerb lane
            // swings its front over the pavement.
            bool last = i == path.Count - 1;
            float run = Vector3.Dot(goal - Centre(j), Dir(hg));
            bool turning = hIn != hOut;
            // A long bus comes into a left turn square, up to the junction, and leaves it on a wider curve: its
            // nose keeps out of the oncoming lanes before the junction, and it comes out square in its lane.
            bool left = hOut == (hIn + 3) % 4;
            float reachIn = CityLayout.RoadHalfWidth + 3f;
            float reachOut = wide && left ? CityLayout.RoadHalfWidth + 9f : reachIn;
            Turn(route, j, hIn, hOut, laneIn, last && run < (wide && turning ? 30f : 55f) ? bayLane : fromKerb ? outer : lane, reachIn, reachOut);
        }
        Approach(route, route[^1], goal, hg, length);
        return route;
    }

    /// <summary>
    /// Where a route's gates go: on the street the route takes out of each junction it goes through, a
    /// little past the junction, in route order. The level data's checkpoint chains are made with this.
    /// </summary>
    public static List<Vector3> GatePoints(Pose from, Pose to, float past = 14f)
    {
        var gates = new List<Vector3>();
        var start = from.Position();
        int h0 = Heading(from.yaw), hg = Heading(to.yaw);
        var next = Junction(start, h0, false);
        var entry = Junction(to.Position(), hg, true);
        if (next == null || entry == null) return gates;
        bool straightThere = h0 == hg && next == Junction(to.Position(), hg, false) && Vector3.Dot(to.Position() - start, Dir(h0)) > 0 && entry != next;
        if (straightThere) return gates;
        foreach (var (j, _, hOut) in Search(next.Value, h0, entry.Value, hg) ?? new())
            gates.Add(Centre(j) + Dir(hOut) * past);
        return gates;
    }

    /// <summary>Breadth-first over (junction, heading): fewest blocks, then fewest turns.</summary>
    static List<((int, int) j, int hIn, int hOut)>? Search((int ix, int iz) start, int hIn, (int ix, int iz) goal, int hOut, bool rightTurns = true)
    {
        int n = CityLayout.Streets.Length;
        var prev = new Dictionary<(int, int, int), (int, int, int)>();
        var q = new Queue<(int, int, int)>();
        var first = (start.ix, start.iz, hIn);
        q.Enqueue(first);
        prev[first] = first;
        while (q.Count > 0)
        {
            var (x, z, h) = q.Dequeue();
            if ((x, z) == goal && h != (hOut + 2) % 4 && (rightTurns || hOut != (h + 1) % 4))
            {
                var steps = new List<((int, int), int, int)> { ((x, z), h, hOut) };
                var cur = (x, z, h);
                while (prev[cur] != cur)
                {
                    var p = prev[cur];
                    steps.Add(((p.Item1, p.Item2), p.Item3, cur.Item3));
                    cur = p;
                }
                steps.Reverse();
                return steps;
            }
            // Straight on first, so ties favour fewer turns.
            foreach (int nh in new[] { h, (h + 1) % 4, (h + 3) % 4 })
            {
                if (!rightTurns && nh == (h + 1) % 4) continue;
                int nx = x + Dirs[nh].dx, nz = z + Dirs[nh].dz;
                if (nx < 0 || nz < 0 || nx >= n || nz >= n) continue;
                var st = (nx, nz, nh);
                if (prev.ContainsKey(st)) continue;
                prev[st] = (x, z, h);
                q.Enqueue(st);
            }
        }
        return null;
    }

    /// <summary>Within this of a junction's middle, a bus pulling out of a kerb bay keeps to the kerb lane through it.</summary>
    const float StayInKerbLaneWithin = 60f;

    /// <summary>The middle of a junction.</summary>
    static Vector3 Centre((int ix, int iz) j) => new(CityLayout.Streets[j.ix], 0, CityLayout.Streets[j.iz]);

    /// <summary>How far right of the street's middle <paramref name="p"/> is, for a vehicle heading <paramref name="h"/> towards junction <paramref name="j"/>.</summary>
    static float Across(Vector3 p, int h, (int ix, int iz) j) => Vector3.Dot(p - Centre(j), RightOf(h));

    /// <summary>Through a junction from heading <paramref name="hIn"/> to <paramref name="hOut"/>, on the right-hand lane.</summary>
    static void Turn(List<Vector3> route, (int ix, int iz) j, int hIn, int hOut, float laneIn, float laneOut, float rIn, float rOut)
    {
        var c = Centre(j);
        var enter = c - Dir(hIn) * rIn + RightOf(hIn) * laneIn;
        var exit = c + Dir(hOut) * rOut + RightOf(hOut) * laneOut;
        if (hIn == hOut) { route.Add(enter); route.Add(exit); return; }
        var corner = c + RightOf(hIn) * laneIn + RightOf(hOut) * laneOut; // where the two lane lines cross
        route.Add(enter);
        for (int i = 1; i <= 5; i++)
        {
            float t = i / 6f;
            route.Add((1 - t) * (1 - t) * enter + 2 * (1 - t) * t * corner + t * t * exit);
        }
        route.Add(exit);
    }

    /// <summary>Metres of the bay's own line a bus comes in along when the street gives it no room for more.</summary>
    const float ShortLineUp = 6f;

    /// <summary>Along the last street: move over to the bay's lane well before it and stop on its middle.</summary>
    static void Approach(List<Vector3> route, Vector3 from, Vector3 goal, int h, float length)
    {
        var d = Dir(h);
        float run = Vector3.Dot(goal - from, d);
        // A longer bus needs a longer straight behind the bay to stand square in it.
        float lineUp = 22f + 2.5f * MathF.Max(0f, length - 10.5f);
        if (run > lineUp + 23f) route.Add(from + d * 10f);  // still in the driving lane
        if (run > lineUp + 8f) route.Add(goal - d * lineUp); // lined up with the bay
        // Too short a run to line up in full (a bay just past a corner): still come in along the bay for
        // the last few metres, or the bus stops on it askew and has to roll on to straighten up.
        else if (run > ShortLineUp * 2f) route.Add(goal - d * ShortLineUp);
        route.Add(goal);
    }
}
