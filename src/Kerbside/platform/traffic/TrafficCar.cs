namespace Kerbside.Engine;

/// <summary>Why a car is holding back, for the world's eyes and for tests.</summary>
public enum TrafficWait { None, Car, Junction, Obstacle, Bend }

/// <summary>
/// A car that drives the traffic graph. Each fixed step it looks along its lane and the next two lanes for
/// the nearest car, for the stop line of a junction it may not enter yet, and (with a few short rays) for
/// anything solid that is not traffic, then sets a speed from which it can stop in time and moves there
/// with its kinematic body. It never moves past a car, a stop line or an obstacle, whatever the speed.
/// At a junction it claims its way across before it commits; a claim holds off every crossing way until
/// the car has left it. Its root needs a solid <see cref="BoxCollider"/>: its size is the car's size.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public float cruiseSpeed = 11f;
    public float acceleration = 2.2f;
    /// <summary>Comfortable braking the car plans with; it brakes harder only if something cuts in.</summary>
    public float braking = 3.5f;
    public float lateralAcceleration = 2.5f;
    /// <summary>Bumper to bumper when stopped behind something.</summary>
    public float minGap = 2.2f;
    /// <summary>Seconds of travel kept free ahead when moving.</summary>
    public float timeGap = 0.9f;
    /// <summary>Layers the obstacle rays see; traffic itself is better left out (cars track each other on the graph).</summary>
    public int obstacleMask = Physics.AllLayers;
    /// <summary>
    /// Layers whose trigger boxes the rays still stop for: a vehicle whose body lets people walk through
    /// while they board stands in the lane no less, and a car that drove into it would be inside it when
    /// it turns solid again.
    /// </summary>
    public int triggerObstacleMask;
    public float sensorHeight = 0.7f;

    TrafficLane? _lane, _next, _after;
    TrafficLane? _claimed;
    bool _committed, _leavingClaim;
    float _s, _speed;
    float _length = 4.4f, _width = 1.8f;
    Rigidbody? _body;

    public TrafficLane? lane => _lane;
    public TrafficLane? nextLane => _next;
    /// <summary>Distance of the car's middle along its lane.</summary>
    public float distance => _s;
    public float speed => _speed;
    public float length => _length;
    public float width => _width;
    public TrafficWait waiting { get; private set; }

    protected override void Awake()
    {
        if (GetComponent<BoxCollider>() is { } box)
        {
            var s = box.size * transform.lossyScale;
            _width = MathF.Abs(s.X); _length = MathF.Abs(s.Z);
        }
        else Debug.LogWarning($"TrafficCar '{name}' has no BoxCollider on its root: it is no obstacle to anything.");
        _body = GetComponent<Rigidbody>() ?? gameObject.AddComponent<Rigidbody>();
        _body.isKinematic = true;
        _body.useGravity = false;
    }

    /// <summary>Puts the car on a lane at a distance along it (its middle), standing still, and picks its way on.</summary>
    public void Place(TrafficLane lane, float distance, float startSpeed = 0f)
    {
        Leave();
        _lane = lane; _s = distance; _speed = MathF.Max(0f, startSpeed);
        lane.cars.Add(this);
        _next = Choose(lane);
        _after = _next != null ? Choose(_next) : null;
        _committed = false;
        if (lane.isConnector) Claim(lane);
        Pose(out var p, out var q);
        transform.SetPositionAndRotation(p, q);
        if (_body != null) _body.rotation = q;
    }

    /// <summary>Takes the car off the graph (it stays where it is).</summary>
    public void Leave()
    {
        Release();
        _lane?.cars.Remove(this);
        _lane = _next = _after = null;
        _speed = 0f;
        waiting = TrafficWait.None;
    }

    protected override void OnDisable() => Leave();

    static TrafficLane? Choose(TrafficLane lane) =>
        lane.next.Count == 0 ? null : lane.next.Count == 1 ? lane.next[0] : lane.next[Random.Range(0, lane.next.Count)];

    void Release()
    {
        if (_claimed != null) { _claimed.occupants--; _claimed = null; }
    }

    protected override void FixedUpdate()
    {
        if (_lane == null) return;
        float dt = Time.fixedDeltaTime;
        float half = _length * 0.5f;
        float front = _s + half;
        float toEnd = _lane.length - _s;

        // Room to the car ahead (bumper to bumper) and its speed.
        float room = float.PositiveInfinity, roomSpeed = 0f;
        float look = 25f + _speed * _speed / (2f * braking);
        LeaderOn(_lane, _s, ref room, ref roomSpeed);
        if (_next != null && toEnd < look)
        {
            LeaderOn(_next, -toEnd, ref room, ref roomSpeed);
            if (_after != null && toEnd + _next.length < look) LeaderOn(_after, -toEnd - _next.length, ref room, ref roomSpeed);
            // A car just gone another way out of the same lane is still in front of us for a few metres.
            if (!_lane.isConnector) Siblings(_lane, _next, -toEnd, ref room, ref roomSpeed);
        }
        if (_lane.isConnector && _lane.prev.Count == 1) Siblings(_lane.prev[0], _lane, _s, ref room, ref roomSpeed);

        // The stop line: wait there until the way across is ours. A lane that leads nowhere ends in one.
        float line = float.PositiveInfinity;
        if (_next == null) line = _lane.length - front;
        else if (_next.isConnector && !_lane.isConnector && !_committed)
        {
            float toLine = _lane.length - front;
            if (toLine < _speed * _speed / (2f * braking) + 8f)
            {
                if (MayEnter(_next, toLine)) { _committed = true; Claim(_next); }
                else line = toLine;
            }
        }

        float obstacle = obstacleMask != 0 ? Sense(front) : float.PositiveInfinity;

        // The fastest speed now from which the car still stops in time for each thing ahead.
        float target = MathF.Min(cruiseSpeed, BendSpeed(_lane));
        if (_next != null) target = MathF.Min(target, Approach(BendSpeed(_next), toEnd - half));
        float allowCar = Approach(roomSpeed, room - minGap - timeGap * MathF.Max(0f, _speed - roomSpeed));
        float allowLine = Approach(0f, line - 0.3f);
        float allowObstacle = Approach(0f, obstacle - minGap);
        var why = TrafficWait.Bend;
        if (allowCar < target) { target = allowCar; why = TrafficWait.Car; }
        if (allowLine < target) { target = allowLine; why = TrafficWait.Junction; }
        if (allowObstacle < target) { target = allowObstacle; why = TrafficWait.Obstacle; }

        // Smooth towards it: gentle near the top of the speed range, firm when braking.
        float v = _speed;
        if (target > v) v = MathF.Min(target, v + acceleration * (1f - 0.7f * (v / MathF.Max(cruiseSpeed, 0.1f))) * dt);
        else v = MathF.Max(target, v - 2.5f * braking * dt);

        // Never past what is ahead, whatever the speed said.
        float step = v * dt;
        float hard = MathF.Min(room - 0.4f, MathF.Min(line - 0.05f, obstacle - 0.4f));
        if (step > hard) { step = MathF.Max(0f, hard); v = step / dt; }
        _speed = v;
        waiting = v < 0.5f && why != TrafficWait.Bend ? why : TrafficWait.None;

        Advance(step);
        Pose(out var p, out var q);
        _body!.MovePosition(p);
        _body.MoveRotation(q);
    }

    /// <summary>Fastest speed now from which the car can brake to <paramref name="end"/> within <paramref name="gap"/> metres.</summary>
    float Approach(float end, float gap) => MathF.Sqrt(end * end + 2f * braking * MathF.Max(0f, gap));

    float BendSpeed(TrafficLane l) =>
        float.IsPositiveInfinity(l.minRadius) ? float.PositiveInfinity : MathF.Sqrt(lateralAcceleration * l.minRadius);

    /// <summary>Nearest car ahead on a lane; <paramref name="origin"/> is where our middle is in that lane's distances.</summary>
    void LeaderOn(TrafficLane l, float origin, ref float room, ref float roomSpeed)
    {
        var cars = l.cars;
        for (int i = 0; i < cars.Count; i++)
        {
            var c = cars[i];
            if (c == this || c._s <= origin) continue;
            float gap = c._s - c._length * 0.5f - (origin + _length * 0.5f);
            if (gap < room) { room = gap; roomSpeed = c._speed; }
        }
    }

    /// <summary>Cars on the other ways out of <paramref name="from"/> whose rear is still near its start, where the ways overlap.</summary>
    void Siblings(TrafficLane from, TrafficLane mine, float origin, ref float room, ref float roomSpeed)
    {
        for (int k = 0; k < from.next.Count; k++)
        {
            var l = from.next[k];
            if (l == mine) continue;
            var cars = l.cars;
            for (int i = 0; i < cars.Count; i++)
            {
                var c = cars[i];
                float rear = c._s - c._length * 0.5f;
                if (rear > 6f || c._s <= origin) continue;
                float gap = rear - (origin + _length * 0.5f);
                if (gap < room) { room = gap; roomSpeed = c._speed; }
            }
        }
    }

    /// <summary>May we take this way across now? Green (or too late to stop on amber), nothing crossing claimed,
    /// oncoming traffic clear for a left turn, and room on the far side so we do not stop inside the junction.</summary>
    bool MayEnter(TrafficLane way, float toLine)
    {
        var j = way.junction;
        var from = way.prev[0];
        if (j != null && j.hasLights)
        {
            var light = j.GetLight(from.phase);
            if (light == TrafficLight.Red) return false;
            if (light == TrafficLight.Amber && _speed * _speed / (2f * MathF.Max(toLine, 0.1f)) < braking) return false;
        }
        var cross = way.conflicts;
        for (int i = 0; i < cross.Length; i++) if (cross[i].occupants > 0) return false;
        var give = way.yieldTo;
        for (int i = 0; i < give.Length; i++)
        {
            var cars = give[i].prev[0].cars;
            for (int k = 0; k < cars.Count; k++)
            {
                var c = cars[k];
                if (c._next == give[i] && c._lane!.length - c._s < 45f) return false;
            }
        }
        return RoomAfter(way);
    }

    bool RoomAfter(TrafficLane way)
    {
        if (way.next.Count == 0) return true;
        var exit = way.next[0];
        float free = exit.length;
        var cars = exit.cars;
        for (int i = 0; i < cars.Count; i++) free = MathF.Min(free, cars[i]._s - cars[i]._length * 0.5f);
        for (int i = 0; i < exit.prev.Count; i++) free -= exit.prev[i].occupants * 7f;
        return free >= _length + minGap;
    }

    void Claim(TrafficLane way)
    {
        Release();
        _claimed = way;
        _leavingClaim = false;
        way.occupants++;
    }

    /// <summary>Nearest solid thing (not on the traffic layers) in front, from three short rays that follow the path.</summary>
    float Sense(float front)
    {
        float reach = 4f + _speed * _speed / (2f * braking);
        if (reach > 14f) reach = 14f;
        const float inset = 0.4f; // start inside our own box, which the ray then does not see
        var up = new Vector3(0f, sensorHeight, 0f);
        var a = PathPoint(front - inset) + up;
        var m = PathPoint(front + reach * 0.5f) + up;
        var b = PathPoint(front + reach) + up;
        float best = float.PositiveInfinity;

        // Most of the time the way ahead is empty road: one look at the bounding boxes there spares the rays.
        var d = m - a;
        float len = d.Length();
        var side = len > 1e-3f ? new Vector3(d.Z / len, 0f, -d.X / len) * (_width * 0.5f - 0.1f) : Vector3.Zero;
        ReadOnlySpan<Vector3> around = [a - side, a + side, m - side, m + side, b];
        Physics.AnyBoundsAround(around, obstacleMask, triggerObstacleMask, out bool solid, out bool open);
        if (!solid && !open) return best;

        if (len > 1e-3f)
        {
            d /= len;
            best = MathF.Min(Ray(a, d, len, solid, open), MathF.Min(Ray(a + side, d, len, solid, open), Ray(a - side, d, len, solid, open))) - inset;
        }
        if (best == float.PositiveInfinity)
        {
            var e = b - m;
            float l2 = e.Length();
            if (l2 > 1e-3f) best = len - inset + Ray(m, e / l2, l2, solid, open);
        }
        return best;
    }

    /// <summary>Distance to the first thing the ray meets: solid obstacles, and the trigger boxes that count as solid.</summary>
    float Ray(Vector3 from, Vector3 dir, float length, bool solid, bool open)
    {
        float best = float.PositiveInfinity;
        if (solid && Physics.Raycast(from, dir, out var hit, length, obstacleMask, false)) best = hit.distance;
        if (open && Physics.Raycast(from, dir, out var seen, length, triggerObstacleMask, true)) best = MathF.Min(best, seen.distance);
        return best;
    }

    /// <summary>A point on our way ahead: this lane, then the next two.</summary>
    Vector3 PathPoint(float along)
    {
        var l = _lane!;
        if (along <= l.length || _next == null) return l.PointAt(along);
        along -= l.length;
        if (along <= _next.length || _after == null) return _next.PointAt(along);
        return _after.PointAt(along - _next.length);
    }

    void Advance(float step)
    {
        _s += step;
        while (_lane != null && _s > _lane.length)
        {
            if (_next == null) { _s = _lane.length; _speed = 0f; break; }
            _s -= _lane.length;
            if (_lane == _claimed) _leavingClaim = true;
            _lane.cars.Remove(this);
            _lane = _next;
            _lane.cars.Add(this);
            _next = _after;
            _after = _next != null ? Choose(_next) : null;
            if (_lane.isConnector)
            {
                if (_claimed != _lane) Claim(_lane); // a way with no stop line before it
            }
            else _committed = false;
        }
        // The claim holds until our rear is clear of the junction.
        if (_leavingClaim && _s - _length * 0.5f > 0.5f) Release();
    }

    void Pose(out Vector3 position, out Quaternion rotation)
    {
        var l = _lane!;
        float axle = _length * 0.3f;
        position = l.PointAt(_s);
        var fwd = l.PointAt(_s + axle) - l.PointAt(_s - axle);
        rotation = fwd.LengthSquared() > 1e-8f ? Rotation.LookRotation(Vector3.Normalize(fwd)) : transform.rotation;
    }
}
