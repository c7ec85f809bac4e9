namespace Kerbside.Engine;

/// <summary>
/// Drives a <see cref="VehicleController"/> along a list of points on its own: steers at a point ahead
/// on the path, slows for bends, keeps back from anything solid in front and comes to rest on the last
/// point. The game uses it for its autopilot; a player drives through <see cref="VehicleInput"/>.
/// </summary>
public sealed class RouteDriver : Behaviour
{
    public VehicleController? vehicle;
    public readonly List<Vector3> points = new();
    public float cruiseKmh = 40f;
    public float cornerKmh = 16f;
    public float lookAhead = 7f;
    /// <summary>Within this of the last point, moving this slowly, the drive is over.</summary>
    public float arriveRadius = 0.6f;
    /// <summary>Ray-cast mask for obstacles ahead; 0 turns the check off.</summary>
    public int obstacleMask;
    /// <summary>When set, the driver stops at the stop line of a junction whose light is against it.</summary>
    public TrafficGraph? signals;
    /// <summary>From the vehicle's origin to its front; taken from its box collider when left at 0.</summary>
    public float noseLength;

    int _segment;
    public bool arrived { get; private set; }

    /// <summary>Distance along the rest of the path.</summary>
    public float remaining { get; private set; }

    protected override void Awake()
    {
        vehicle ??= GetComponent<VehicleController>();
        if (noseLength <= 0f && GetComponent<BoxCollider>() is { } box) noseLength = box.center.Z + box.size.Z * 0.5f;
    }

    public void SetRoute(IEnumerable<Vector3> route)
    {
        Release();
        points.Clear();
        points.AddRange(route);
        _segment = 0;
        arrived = false;
    }

    protected override void FixedUpdate()
    {
        if (vehicle == null || points.Count < 2 || arrived) { Hold(); return; }
        var pos = Flat(transform.position);

        // Move on to the segment we are alongside.
        while (_segment < points.Count - 2 && Progress(pos, _segment) >= 1f) _segment++;
        var end = Flat(points[^1]);
        remaining = PathLeft(pos);

        var aim = Steer(pos);
        var local = transform.InverseTransformDirection(aim - pos);

        // Speed: cruise, slow for the bend ahead, and come down gently to a stop on the last point.
        // Corner speed through the whole of a curve laid out in short pieces, and until the bus points the
        // way the path goes again, not only until the bend's end is near: a bus that takes a corner piece
        // by piece, or speeds up halfway round, runs wide into the kerb's posts. A long bus takes corners
        // slower still.
        float offHeading = OffHeading(pos);
        float bend = MathF.Max(BendAhead(pos, 25f, whole: true, out float radius), offHeading);
        float corner = cornerKmh * MathF.Min(1f, LongBus / MathF.Max(1f, noseLength * 2f));
        // A turn may be taken as fast as its radius allows at the side pull this bus holds its line at,
        // rather than at a crawl fit for the tightest corner. Not once the wheel is near its lock (pushed
        // off its line, or the line is tighter than laid out): only a slower bus turns tighter.
        if (MathF.Abs(vehicle.steer) < 0.85f && offHeading < 30f)
            corner = MathF.Max(corner, MathF.Min(cruiseKmh, MathF.Sqrt(SidePull() * radius) * 3.6f));
        float want = Mathf.Lerp(cruiseKmh, corner, Mathf.Clamp01(bend / 60f));
        // Come down at about 1.2 m/s² so the stop lands on the last point; creep the last metres.
        float stopping = remaining <= 0.2f ? 0f : MathF.Sqrt(2f * 1.2f * remaining) * 3.6f;
        want = MathF.Min(want, MathF.Max(stopping, remaining > 2f ? 5f : 0f));
        // Anything in front: from just behind the nose, so a long bus keeps the same gap as a short one.
        waitingFor = Wait.None;
        _ahead = float.PositiveInfinity;
        if (obstacleMask != 0) Limit(ref want, ObstacleLimit(pos), Wait.Obstacle);
        if (signals != null)
        {
            Limit(ref want, SignalLimit(), Wait.Light);
            Limit(ref want, CrossingLimit(), Wait.Crossing);
            Limit(ref want, MergeLimit(pos), Wait.Merge);
        }

        if (BackOff(waitingFor)) return;
        float v = vehicle.speedKmh;
        float err = want - v;
        vehicle.throttle = err > 1f ? Mathf.Clamp01(err / 8f) : 0f;
        vehicle.brake = want < 0.5f ? 1f : err < -1.5f ? Mathf.Clamp01(-err / 8f) : 0f;
        vehicle.handbrake = false;

        if (remaining < arriveRadius && MathF.Abs(v) < 1.5f) { arrived = true; Hold(); }
    }

    /// <summary>
    /// Speed that still stops the nose on the stop line ahead when its light is red, or amber with room
    /// to stop at an easy 3 m/s²; no limit on green, past the line or off the lanes.
    /// </summary>
    float SignalLimit()
    {
        var pos = transform.position;
        var lane = signals!.NearestStreetLane(pos, out _, out float offLane);
        if (lane == null || lane.nextLanes.Count == 0) return float.PositiveInfinity;
        var junction = lane.nextLanes[0].junction;
        if (junction is not { hasLights: true } || offLane > 2.5f || Vector3.Dot(lane.endDirection, transform.forward) < 0.7f)
            return float.PositiveInfinity;
        float toLine = Vector3.Dot(lane.end - pos, lane.endDirection) - noseLength;
        if (toLine < -0.5f) return float.PositiveInfinity;
        var light = junction.GetLight(lane.phase);
        float v = vehicle!.speed / 3.6f;
        if (light == TrafficLight.Green || (light == TrafficLight.Amber && toLine < v * v / (2f * 3f))) return float.PositiveInfinity;
        return StopAtLine(toLine);
    }

    /// <summary>Speed, km/h, that brings the bus to a stop at a line <paramref name="toLine"/> metres ahead, braking at 2.5 m/s².</summary>
    static float StopAtLine(float toLine) => toLine <= 0.3f ? 0f : MathF.Sqrt(2f * 2.5f * toLine) * 3.6f;

    /// <summary>Metres to the nearest thing in front, as the obstacle rays last saw it, and what it is.</summary>
    float _ahead = float.PositiveInfinity;
    Collider? _aheadCollider;

    void Nearest(Vector3 from, Vector3 dir, float reach, ref float best)
    {
        if (!Physics.Raycast(from, dir, out var hit, reach, obstacleMask, queryTriggers: false) || hit.distance >= best) return;
        best = hit.distance;
        _aheadCollider = hit.collider;
    }

    // ---- getting out of each other's way --------------------------------------------------------------

    /// <summary>Seconds we have stood nose to nose with a car that stands waiting for us, and seconds left of backing off.</summary>
    float _standOff, _backing;
    const float StandOffSeconds = 5f, QueuedStandOffSeconds = 12f, BackingSeconds = 2.5f;
    /// <summary>The wheel while backing off: straight, or turned to swing the nose away from a car beside it.</summary>
    float _backingSteer;
    /// <summary>The car that last kept the bus from moving over.</summary>
    TrafficCar? _mergeBlocker;

    /// <summary>
    /// A car that stops because our nose is in its way while we stop for it would wait for ever: after a
    /// few seconds of that we back off a little (if nothing is close behind), and it goes first.
    /// </summary>
    bool BackOff(Wait why)
    {
        if (_backing > 0f)
        {
            _backing -= Time.fixedDeltaTime;
            bool clearBehind = !Physics.Raycast(transform.position + Vector3.UnitY * 0.8f - transform.forward * (noseLength - 0.5f),
                -transform.forward, _backingSteer != 0f ? 2f : 3f, obstacleMask | 1, queryTriggers: false);
            vehicle!.steer = _backingSteer;
            vehicle.throttle = clearBehind && _backing > 0f ? -0.35f : 0f;
            vehicle.brake = clearBehind && _backing > 0f ? 0f : 1f;
            return true;
        }
        bool still = MathF.Abs(vehicle!.speedKmh) < 1f;
        var ahead = why == Wait.Obstacle && still ? _aheadCollider?.GetComponent<TrafficCar>() : null;
        bool blocked = ahead is { waiting: TrafficWait.Obstacle, speed: < 0.3f };
        // A car facing us by our nose in the other lane, queued behind one that waits for the junction our
        // tail still stands in (a turn taken wide), waits as long as we do too, only less plainly: after
        // a longer while we back off as well, the wheel turned so the nose swings away from it.
        // Not one queued ahead of us in our own lane: that one goes on with the lights.
        bool queuedBlocked = !blocked && ahead is { speed: < 0.3f } && Vector3.Dot(ahead.transform.forward, transform.forward) < 0.5f;
        // Moving over with the front already across the line, a car beside it that stands for our nose in
        // its lane waits as long as we wait for it: we back off too, the wheel turned so the nose swings
        // out of its lane, and it goes by.
        bool besideBlocked = why == Wait.Merge && still && _mergeBlocker is { waiting: TrafficWait.Obstacle, speed: < 0.3f };
        _standOff = blocked || besideBlocked || queuedBlocked ? _standOff + Time.fixedDeltaTime : 0f;
        if (_standOff < (queuedBlocked ? QueuedStandOffSeconds : StandOffSeconds)) return false;
        _standOff = 0f;
        _backing = BackingSeconds;
        var from = besideBlocked ? _mergeBlocker : queuedBlocked ? ahead : null;
        float side = from != null ? transform.InverseTransformPoint(from.transform.position).X : 0f;
        _backingSteer = MathF.Abs(side) > 0.5f ? MathF.Sign(side) * 0.6f : 0f;
        return true;
    }

    /// <summary>Pieces the rays ahead are laid along the path in, and how far each reaches.</summary>
    const int RayPieces = 5, CornerPieces = 4;
    const float RayPiece = 4f;
    /// <summary>The path ahead turning more than this (degrees) off the bus's heading is a turn, not a move over.</summary>
    const float TurnNotMoveOver = 30f;

    /// <summary>
    /// Speed that keeps a gap to anything in front: rays from the middle and both corners of the nose
    /// along the path the bus will drive (a lane being moved into, a bend), so a long bus keeps the same
    /// gap as a short one.
    /// </summary>
    float ObstacleLimit(Vector3 pos)
    {
        var t = transform;
        // Asked once: each ask turns the world rotation into a direction again.
        var forward = t.forward;
        float nose = MathF.Max(1f, noseLength - 0.5f);
        // Low enough to meet a pick-up truck's bed, not only its cab.
        var lift = Vector3.UnitY * (t.position.Y + 0.8f);
        var front = t.position + Vector3.UnitY * 0.8f + forward * nose;
        float half = HalfWidth() - 0.2f;
        var right = t.right * half;
        // The rays go where the bus will: along the path ahead of the nose, a few metres a piece, the
        // corners' rays that far either side of it. Through a turn a car standing beside the turning
        // path (one waiting across a T-junction for the bus to go) is not in the way; straight on, the
        // pieces make one line ahead.
        Span<Vector3> mid = stackalloc Vector3[RayPieces + 1];
        Span<Vector3> left = stackalloc Vector3[CornerPieces + 1];
        Span<Vector3> rightSide = stackalloc Vector3[CornerPieces + 1];
        mid[0] = front;
        rightSide[0] = front + right;
        left[0] = front - right;
        var before = Flat(front);
        for (int i = 1; i <= RayPieces; i++)
        {
            var q = PointAhead(pos, nose + i * RayPiece);
            var dir = (q - before).SafeNormalize();
            if (dir.LengthSquared() < 0.5f) dir = forward with { Y = 0f };
            mid[i] = q + lift;
            if (i <= CornerPieces)
            {
                var side = new Vector3(-dir.Z, 0f, dir.X) * half;
                rightSide[i] = q + lift + side;
                left[i] = q + lift - side;
            }
            before = q;
        }
        var pathWay = (Flat(mid[RayPieces]) - Flat(mid[RayPieces - 1])).SafeNormalize();
        bool turning = Vector3.Dot(Flat(mid[1]) - Flat(front), forward) < 0.995f * Vector3.Distance(Flat(mid[1]), Flat(front));
        // Pulling out of a bay or moving over, the corner on the side left behind still sweeps the lane the
        // bus is leaving: a car standing close ahead in it is met by short rays straight on from the
        // corners. Not through a junction's turn, where the bus's sweep is the path's.
        bool movingOver = turning && Vector3.Dot(pathWay, Vector3.Normalize(forward with { Y = 0f })) > MathF.Cos(TurnNotMoveOver * Mathf.Deg2Rad);
        float best = float.PositiveInfinity;
        _aheadCollider = null;
        _ahead = best;
        // Most of the time nothing stands in the box the rays sweep: one look at the bounds there spares them.
        Span<Vector3> sweep = stackalloc Vector3[RayPieces + 2 * CornerPieces + 5];
        int n = 0;
        foreach (var p in mid) sweep[n++] = p;
        foreach (var p in left) sweep[n++] = p;
        foreach (var p in rightSide) sweep[n++] = p;
        sweep[n++] = movingOver ? front + right + forward * 8f : front;
        sweep[n++] = movingOver ? front - right + forward * 8f : front;
        if (!Physics.AnyBoundsAround(sweep[..n], obstacleMask, queryTriggers: false)) return best;
        Along(mid, ref best);
        Along(rightSide, ref best);
        Along(left, ref best);
        if (movingOver)
        {
            Nearest(front + right, forward, 8f, ref best);
            Nearest(front - right, forward, 8f, ref best);
        }
        _ahead = best;
        return float.IsPositiveInfinity(best) ? best : MathF.Max(0f, (best - 4f) * 2.5f);
    }

    /// <summary>Rays along a line of points, the distance to a hit counted along the whole line.</summary>
    void Along(ReadOnlySpan<Vector3> line, ref float best)
    {
        float run = 0f;
        for (int i = 1; i < line.Length && run < best; i++)
        {
            var d = line[i] - line[i - 1];
            float len = d.Length();
            if (len < 1e-3f) continue;
            if (Physics.Raycast(line[i - 1], d / len, out var hit, len, obstacleMask, queryTriggers: false) && run + hit.distance < best)
            {
                best = run + hit.distance;
                _aheadCollider = hit.collider;
                return;
            }
            run += len;
        }
    }

    /// <summary>Steers the vehicle's middle towards a point a little ahead on the path; returns that point.</summary>
    Vector3 Steer(Vector3 pos)
    {
        // A longer bus turns more slowly for the same wheel: it looks further ahead, or it weaves.
        float reach = MathF.Max(lookAhead, noseLength * 1.6f) + vehicle!.speed / 3.6f * 0.35f;
        var aim = PointAhead(pos, reach);
        var local = transform.InverseTransformDirection(aim - pos);
        float heading = MathF.Atan2(local.X, MathF.Max(0.01f, local.Z)) * Mathf.Rad2Deg;
        vehicle.steer = Mathf.Clamp(heading / MathF.Max(10f, vehicle.maxSteerAngle * 0.8f), -1f, 1f);
        return aim;
    }

    // ---- moving over beside the traffic ---------------------------------------------------------------

    /// <summary>
    /// While the path leads to one side (pulling out of a bay, changing lanes), no moving over while a car
    /// is alongside on that side or closing on it from behind: wait for it to go by.
    /// </summary>
    /// <summary>Seconds already spent waiting to move over; after a while a car that stands beside us is
    /// taken to be waiting for us, and we go.</summary>
    float _mergeWait;
    /// <summary>Whether the last step found something in the way of moving over, and whether it was moving over at all.</summary>
    bool _mergeBlocked, _movingOver;

    float MergeLimit(Vector3 pos)
    {
        _movingOver = false;
        float limit = MergeCheck(pos, _mergeWait > 4f);
        // The wait runs on until the move over is done: once a car standing by our back half counts as
        // waiting for us, it keeps counting so, and we go; a wait that started again with every step we
        // went in would leave us creeping beside it for ever.
        _mergeBlocked = limit < 1f;
        _mergeWait = !_movingOver ? 0f : _mergeBlocked ? _mergeWait + Time.fixedDeltaTime : _mergeWait;
        return limit;
    }

    float MergeCheck(Vector3 pos, bool standersYield)
    {
        var t = transform;
        // Where the path will have the bus a little way on: off to one side means moving over.
        float side = t.InverseTransformPoint(PointAhead(pos, noseLength + 12f) + Vector3.UnitY * t.position.Y).X;
        // A turn through a junction is not moving over: the junction's own rules hold there.
        if (InJunction(pos)) return float.PositiveInfinity;
        // The last part of a move over leaves little to one side ahead, but the bus is still astride two
        // lanes: a car coming up beside it in the lane it is moving into is still to be let by, or the
        // bus swings into its flank.
        if (MathF.Abs(side) < 0.6f && (MathF.Abs(side) < 0.05f || !Astride(t.position))) return float.PositiveInfinity;
        _movingOver = true;
        float half = HalfWidth();
        var lanes = signals!.streetList;
        var forward = t.forward;
        for (int l = 0; l < lanes.Count; l++)
        {
            var lane = lanes[l];
            var cars = lane.cars;
            // Only traffic going our way: the oncoming lanes are no place to move over to.
            if (cars.Count == 0 || Vector3.Dot(lane.endDirection, forward) < 0.5f) continue;
            for (int i = 0; i < cars.Count; i++)
            {
                var car = cars[i];
                var rel = t.InverseTransformPoint(car.transform.position);
                // On the side we are moving to, within two lanes of our flank...
                float beside = MathF.Sign(side) * rel.X - half - car.width * 0.5f;
                if (beside < -0.3f || beside > 4.5f) continue;
                // ...and level with us, or behind and coming up faster than we go.
                float behindTail = -rel.Z - (noseLength + car.length * 0.5f);
                float aheadNose = rel.Z - (noseLength + car.length * 0.5f);
                if (aheadNose > 2f) continue;
                if (behindTail > 2f + car.speed * 1.5f) continue;
                // One standing behind our tail is waiting for us, not about to pass; after a long wait so is one
                // standing by our back half: we draw ahead of it as we move over.
                if (car.speed < 1f && (behindTail > -1f || standersYield && rel.Z + car.length * 0.5f < 0f)) continue;
                _mergeBlocker = car;
                return 0f;
            }
        }
        return float.PositiveInfinity;
    }

    /// <summary>Off the middle of the nearest lane by more than drifting takes: between two lanes.</summary>
    bool Astride(Vector3 at) => signals!.NearestStreetLane(at, out _, out float off) != null && off > 0.5f;

    /// <summary>Inside a junction's box: no street lane runs here.</summary>
    bool InJunction(Vector3 pos)
    {
        var junctions = signals!.junctionList;
        for (int i = 0; i < junctions.Count; i++)
        {
            var d = pos - Flat(junctions[i].position);
            if (MathF.Abs(d.X) < CityRoadHalfWidth && MathF.Abs(d.Z) < CityRoadHalfWidth) return true;
        }
        return false;
    }

    float HalfWidth() => GetComponent<BoxCollider>() is { } box ? box.size.X * 0.5f : 1.25f;

    // ---- taking a way across a junction among the traffic --------------------------------------------

    /// <summary>The junction way the bus has claimed: the traffic holds back from every way that crosses it.</summary>
    TrafficLane? _claimed;

    /// <summary>How close to the stop line the bus claims its way across (the traffic waits from then on).</summary>
    const float ClaimWithin = 14f;

    /// <summary>
    /// Speed that stops the nose on the stop line while the way across is not free: a car is on a way that
    /// crosses it, or (turning left) oncoming traffic is near. Once free, the way is claimed, so cars that
    /// would cross it wait for the bus as they wait for each other; the claim goes once the bus is across.
    /// </summary>
    float CrossingLimit()
    {
        var pos = transform.position;
        if (_claimed?.junction is { } j && Vector3.Dot(Flat(pos) - Flat(j.position), transform.forward) > CrossingRadius()) Release();
        var lane = signals!.NearestStreetLane(pos, out float along, out float offLane);
        if (lane == null || lane.nextLanes.Count == 0 || offLane > 2.5f || Vector3.Dot(lane.endDirection, transform.forward) < 0.7f)
            return float.PositiveInfinity;
        float toLine = Vector3.Dot(lane.end - pos, lane.endDirection) - noseLength;
        if (toLine < -0.5f || toLine > ClaimWithin) return float.PositiveInfinity;
        // Still waiting to move over into the lane the turn is taken from: no hold on the junction meanwhile,
        // and no further than the line. A car beside us in that lane would wait on our hold, and we on it,
        // for ever.
        if (_mergeBlocked && toLine > 0f)
        {
            if (_claimed != null && _claimed.junction == lane.nextLanes[0].junction) Release();
            return StopAtLine(toLine);
        }
        // Queued behind a car (on our lane, or the one we are moving into): it takes its turn first, and
        // following it keeps us back meanwhile.
        if (_ahead < ClaimWithin + 4f) return float.PositiveInfinity;
        var queue = lane.carsOnLane;
        for (int i = 0; i < queue.Count; i++) if (queue[i].distance > along) return float.PositiveInfinity;
        var way = WayAcross(lane);
        // Moving over on the approach puts the bus on another lane with other ways across: a claim on this
        // junction from the lane it left is given up first, or the bus would wait on its own hold for ever
        // (and so would the traffic it holds back).
        if (way != null && _claimed != null && way != _claimed && _claimed.junction == way.junction) Release();
        if (way == null || way == _claimed) return float.PositiveInfinity;
        var ways = holdsWholeArm ? way.junction?.connectorLanes : null;
        // The bus's own way must be free (and, for a long bus, the junction empty of other traffic); the
        // junction's other ways are only held from now on.
        if (WayFree(way) && (ways == null || JunctionEmpty(lane, way.junction!)))
        {
            Release();
            _claimed = way;
            _claimedArm = ways;
            way.occupants++;
            if (ways != null) foreach (var w in ways) if (w != way) w.occupants++;
            return float.PositiveInfinity;
        }
        return StopAtLine(toLine);
    }

    /// <summary>A long bus sweeps across more than its own way at a junction: it waits for the junction to be
    /// empty and holds all of it while it turns.</summary>
    bool holdsWholeArm => noseLength * 2f > LongBus;
    const float LongBus = 12.5f;
    /// <summary>Side acceleration, m/s², a long bus turns at: a firm but steady pull for those standing.</summary>
    const float LongBusSidePull = 2f;
    /// <summary>
    /// The side pull a bus of this length turns at: a short one follows a tight line at a brisk pace, a
    /// longer one needs more of its wheel for the same line and runs wide at that pace, over the kerb.
    /// </summary>
    float SidePull() => holdsWholeArm ? LongBusSidePull : Mathf.Lerp(ShortBusSidePull, LongBusSidePull + 1f, (noseLength * 2f - ShortBus) / (LongBus - ShortBus));
    const float ShortBusSidePull = 8f, ShortBus = 7f;

    IReadOnlyList<TrafficLane>? _claimedArm;

    /// <summary>
    /// No car inside the junction's box but those on our own lane, those that came off it ahead of us and
    /// those driving out of the box: none of them is in the way of our sweep. Waiting for the car ahead to
    /// be clear of the box as well would keep a long bus at the line through half its green.
    /// </summary>
    bool JunctionEmpty(TrafficLane ours, TrafficJunction j)
    {
        // Nor one committed to a way across: it comes through whatever we hold, and our sweep reaches
        // across ways that do not cross our own.
        var ways = j.connectorLanes;
        for (int w = 0; w < ways.Count; w++)
        {
            var way = ways[w];
            if (way.prev.Contains(ours)) continue;
            if (way.occupants > 0) return false;
            // A way that crosses no other (a corner's turns) is not held back by our hold at all: a car
            // coming up to it goes first.
            if (way.conflicts.Length > 0) continue;
            for (int p = 0; p < way.prev.Count; p++)
            {
                var cars = way.prev[p].carsOnLane;
                for (int i = 0; i < cars.Count; i++)
                    if (cars[i].nextLane == way && cars[i].lane!.length - cars[i].distance < ComingUp) return false;
            }
        }
        var centre = Flat(j.position);
        var lanes = signals!.lanes;
        for (int l = 0; l < lanes.Count; l++)
        {
            var lane = lanes[l];
            if (lane == ours || lane.isConnector && lane.prev.Contains(ours)) continue;
            bool leaving = !lane.isConnector && Vector3.DistanceSquared(Flat(lane.start), centre) < 30f * 30f
                && Vector3.Dot(Flat(lane.start) - centre, lane.startDirection) > 0f;
            var cars = lane.carsOnLane;
            for (int i = 0; i < cars.Count; i++)
            {
                if (leaving && cars[i].speed > 2f) continue;
                // A car in the junction itself (the ways it crosses are checked as for any bus).
                var d = Flat(cars[i].transform.position) - centre;
                float inBox = CityRoadHalfWidth + 1f;
                if (MathF.Abs(d.X) < inBox && MathF.Abs(d.Z) < inBox) return false;
            }
        }
        return true;
    }

    /// <summary>Metres before its stop line within which a car that our hold cannot stop counts as coming through.</summary>
    const float ComingUp = 50f;

    /// <summary>Half a street's width, as the city is laid out.</summary>
    const float CityRoadHalfWidth = 7.5f;

    /// <summary>Past the junction's middle by this much, the bus is clear of it: half the road, its own length and a margin.</summary>
    float CrossingRadius() => CrossingMargin + noseLength * 2f;
    const float CrossingMargin = 10f;

    /// <summary>The way across from this lane that the route takes: the one leaving closest to the route's heading beyond the junction.</summary>
    TrafficLane? WayAcross(TrafficLane lane)
    {
        var ahead = PointAhead(Flat(transform.position), 45f) - Flat(lane.end);
        if (ahead.LengthSquared() < 1f) return null;
        ahead = Vector3.Normalize(ahead);
        TrafficLane? best = null;
        float bestDot = -2f;
        var ways = lane.nextLanes;
        for (int i = 0; i < ways.Count; i++)
        {
            var way = ways[i];
            float d = Vector3.Dot(Flat(way.end) - Flat(lane.end), ahead) / MathF.Max(1f, Vector3.Distance(Flat(way.end), Flat(lane.end)));
            if (d > bestDot) { bestDot = d; best = way; }
        }
        return best;
    }

    static bool WayFree(TrafficLane way)
    {
        foreach (var other in way.conflicts) if (other.occupants > 0) return false;
        foreach (var give in way.yieldTo)
        {
            var cars = give.prev[0].carsOnLane;
            for (int i = 0; i < cars.Count; i++)
                if (cars[i].nextLane == give && cars[i].lane!.length - cars[i].distance < 45f) return false;
        }
        // Cars already on a crossing way, claimed or not (one that was placed there).
        foreach (var other in way.conflicts) if (other.carsOnLane.Count > 0) return false;
        return true;
    }

    void Release()
    {
        if (_claimed != null) _claimed.occupants = Math.Max(0, _claimed.occupants - 1);
        if (_claimedArm != null)
            foreach (var w in _claimedArm) if (w != _claimed) w.occupants = Math.Max(0, w.occupants - 1);
        _claimed = null;
        _claimedArm = null;
    }

    protected override void OnDisable() => Release();

    /// <summary>What holds the vehicle back below its cruising speed, if anything (for tests and diagnostics).</summary>
    public enum Wait { None, Obstacle, Light, Crossing, Merge }
    public Wait waitingFor { get; private set; }

    void Limit(ref float want, float limit, Wait why)
    {
        if (limit >= want) return;
        want = limit;
        if (limit < 1f) waitingFor = why;
    }

    void Hold()
    {
        if (vehicle == null) return;
        vehicle.throttle = 0f; vehicle.steer = 0f; vehicle.brake = 1f;
    }

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    float Progress(Vector3 p, int seg)
    {
        var a = Flat(points[seg]); var b = Flat(points[seg + 1]);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        return len2 < 1e-6f ? 1f : Vector3.Dot(p - a, ab) / len2;
    }

    float PathLeft(Vector3 p)
    {
        var a = Flat(points[_segment]); var b = Flat(points[_segment + 1]);
        float t = Mathf.Clamp01(Progress(p, _segment));
        float d = Vector3.Distance(Vector3.Lerp(a, b, t), b);
        for (int i = _segment + 1; i < points.Count - 1; i++) d += Vector3.Distance(Flat(points[i]), Flat(points[i + 1]));
        // Past the end along the last segment counts as negative distance left.
        if (_segment == points.Count - 2 && Progress(p, _segment) > 1f) d = -Vector3.Distance(p, b);
        return d;
    }

    Vector3 PointAhead(Vector3 p, float ahead)
    {
        var a = Flat(points[_segment]); var b = Flat(points[_segment + 1]);
        float t = Mathf.Clamp01(Progress(p, _segment));
        var at = Vector3.Lerp(a, b, t);
        for (int i = _segment; i < points.Count - 1; i++)
        {
            var to = Flat(points[i + 1]);
            float left = Vector3.Distance(at, to);
            if (left >= ahead) return at + Vector3.Normalize(to - at) * ahead;
            ahead -= left;
            at = to;
        }
        // Beyond the end: keep aiming straight on along the last segment.
        var last = Flat(points[^1]) - Flat(points[^2]);
        return at + last.SafeNormalize() * ahead;
    }

    /// <summary>Degrees between the vehicle's heading and the path's a few metres ahead.</summary>
    float OffHeading(Vector3 pos)
    {
        var way = PointAhead(pos, 6f) - PointAhead(pos, 3f);
        if (way.LengthSquared() < 1e-4f) return 0f;
        var fwd = transform.forward with { Y = 0f };
        if (fwd.LengthSquared() < 1e-4f) return 0f;
        float cos = Vector3.Dot(Vector3.Normalize(way), Vector3.Normalize(fwd));
        return MathF.Acos(Mathf.Clamp(cos, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// How far the path turns within the next <paramref name="within"/> metres, degrees: its sharpest
    /// piece, or (<paramref name="whole"/>, for a long bus that runs wide otherwise) the whole of a curve
    /// laid out in short pieces, so a corner is taken at corner speed; a move over to the next lane,
    /// turning one way and back, hardly counts.
    /// </summary>
    float BendAhead(Vector3 p, float within, bool whole, out float radius)
    {
        float worst = 0f, net = 0f, run = Vector3.Distance(p, Flat(points[_segment + 1]));
        radius = float.PositiveInfinity;
        for (int i = _segment; i + 2 < points.Count && run < within; i++)
        {
            var d1 = Flat(points[i + 1]) - Flat(points[i]);
            var d2 = Flat(points[i + 2]) - Flat(points[i + 1]);
            if (d1.LengthSquared() > 1e-4f && d2.LengthSquared() > 1e-4f)
            {
                float cos = Vector3.Dot(Vector3.Normalize(d1), Vector3.Normalize(d2));
                float turn = MathF.Acos(Mathf.Clamp(cos, -1f, 1f)) * Mathf.Rad2Deg;
                net += d1.X * d2.Z - d1.Z * d2.X > 0f ? turn : -turn;
                worst = MathF.Max(worst, whole ? MathF.Abs(net) : turn);
                // The bend's radius at this point: the pieces' mean length over the angle between them.
                if (turn > 0.5f) radius = MathF.Min(radius, 0.5f * (d1.Length() + d2.Length()) / (turn * Mathf.Deg2Rad));
            }
            run += d2.Length();
        }
        return worst;
    }
}
