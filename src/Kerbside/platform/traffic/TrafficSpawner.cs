namespace Kerbside.Engine;

/// <summary>
/// Keeps a number of traffic cars on a graph. <see cref="totalCars"/> caps how many it will ever make,
/// <see cref="amount"/> is how many it wants on the road; both can change at run time and the road
/// follows a car at a time: new cars appear on street lanes out of the player's way and clear of every
/// other car, surplus cars go farthest from the player first. With a <see cref="focusRadius"/> the
/// cars are placed around the player, mostly ahead, and ones left far behind are taken away and brought
/// back near, so a small number of cars is met where the player drives rather than spread over the map.
/// Cars come from <see cref="templates"/> in turn; one that lacks a <see cref="TrafficCar"/> is given one.
/// </summary>
public sealed class TrafficSpawner : Behaviour
{
    public TrafficGraph? graph;
    public Prefab[] templates = Array.Empty<Prefab>();
    public int totalCars = 10;
    public int amount = 10;
    /// <summary>No car appears closer than this to the object tagged <see cref="playerTag"/>.</summary>
    public float minPlayerDistance = 40f;
    public string playerTag = "Player";
    /// <summary>New cars go within this distance of the player (0: anywhere on the graph).</summary>
    public float focusRadius;
    /// <summary>A car farther than this from the player is taken away to be placed near again (0: never).</summary>
    public float recycleRadius;
    /// <summary>Seconds between two cars added or removed.</summary>
    public float changeInterval = 0.25f;
    /// <summary>Layer given to every car, and the layers its obstacle rays see.</summary>
    public int carLayer;
    public int obstacleMask = Physics.AllLayers;
    /// <summary>Handed to each car: layers whose trigger boxes its rays stop for as for solid ones.</summary>
    public int triggerObstacleMask;
    /// <summary>Called on each new car before it drives (the game attaches its own components here).</summary>
    public Action<TrafficCar>? onCarCreated;

    readonly List<TrafficCar> _cars = new();
    float _wait;
    bool _filling;
    int _nextTemplate;
    Transform? _player;
    float _nextPlayerSearch = float.NegativeInfinity;

    /// <summary>Seconds between two searches for a player that is not there: a search walks every object of the scene.</summary>
    const float PlayerSearchInterval = 0.5f;

    public IReadOnlyList<TrafficCar> cars => _cars;
    public int wanted => Math.Max(0, Math.Min(amount, totalCars));

    protected override void Start()
    {
        graph?.Finish();
        // Fill the road at once when the level opens (anywhere, the player is not driving yet); later
        // changes go a car at a time, out of the player's sight.
        _filling = true;
        for (int tries = 0; _cars.Count < wanted && tries < wanted * 4; tries++) TrySpawn();
        _filling = false;
    }

    protected override void FixedUpdate()
    {
        if (graph == null) return;
        _wait -= Time.fixedDeltaTime;
        if (_wait > 0f) return;
        if (_cars.Count < wanted) { if (TrySpawn()) _wait = changeInterval; }
        else if (_cars.Count > wanted) { RemoveFarthest(); _wait = changeInterval; }
        else if (recycleRadius > 0f && PlayerPosition() is { } p && Farthest(p, out float d) is { } far && d > recycleRadius * recycleRadius
                 && (Vector3.Dot(far.transform.position - p, _player!.forward) < 0f || !InSight(p, far.transform.position)))
        {
            // The same car is placed again near the player: bringing traffic round makes no new objects.
            if (FindSpot(out var lane, out float s, out _)) far.Place(lane, s);
            _wait = changeInterval;
        }
    }

    Vector3? PlayerPosition()
    {
        if (_player != null && (_player.gameObject.destroyed || !_player.gameObject.activeInHierarchy)) _player = null;
        if (_player == null && Time.time >= _nextPlayerSearch)
        {
            _player = GameObject.FindWithTag(playerTag)?.transform;
            if (_player == null) _nextPlayerSearch = Time.time + PlayerSearchInterval;
        }
        return _player?.position;
    }

    /// <summary>One attempt at a few random spots; false if none was free.</summary>
    public bool TrySpawn()
    {
        if (templates.Length == 0 || !FindSpot(out var lane, out float s, out var at)) return false;
        Spawn(lane, s, at);
        return true;
    }

    /// <summary>A free place for a car on a street lane, by the rules above; false if a few random tries found none.</summary>
    bool FindSpot(out TrafficLane lane, out float s, out Vector3 at)
    {
        lane = null!; s = 0f; at = default;
        if (graph == null || graph.streetLanes.Count == 0) return false;
        var player = PlayerPosition();
        var ahead = player != null ? _player!.forward : Vector3.Zero;
        bool near = focusRadius > 0f && player != null;
        // Around the player first; the last tries take any free spot so the road still fills.
        int attempts = near ? 36 : 12;
        for (int attempt = 0; attempt < attempts; attempt++)
        {
            lane = graph.streetLanes[Random.Range(0, graph.streetLanes.Count)];
            if (lane.length < 14f) continue;
            s = Random.Range(6f, lane.length - 8f);
            at = lane.PointAt(s);
            if (player is { } p)
            {
                var flat = new Vector3(at.X - p.X, 0f, at.Z - p.Z);
                float d = flat.Length();
                if (d < minPlayerDistance) continue;
                if (near && attempt < attempts - 6)
                {
                    if (d > focusRadius) continue;
                    // Mostly ahead, where the player will meet them; some behind for the mirrors.
                    if (Vector3.Dot(flat, ahead) < 0f && Random.value < 0.7f) continue;
                }
                // A car must not pop up in plain view: round a corner, or far down the street.
                if (!_filling && d < SightDistance && InSight(p, at)) continue;
            }
            if (!Clear(at, lane)) continue;
            return true;
        }
        return false;
    }

    /// <summary>Beyond this a new car is small and hazy enough to appear in view.</summary>
    const float SightDistance = 150f;

    /// <summary>Whether nothing solid (a building) stands between the player's eye and the spot.</summary>
    bool InSight(Vector3 player, Vector3 at)
    {
        var eye = player + new Vector3(0f, 2.5f, 0f);
        var to = at + new Vector3(0f, 1f, 0f) - eye;
        float length = to.Length();
        return length < 1e-3f || !Physics.Raycast(eye, to / length, out _, length, obstacleMask & ~(1 << _player!.gameObject.layer));
    }

    bool Clear(Vector3 at, TrafficLane lane)
    {
        foreach (var c in _cars)
            if (Vector3.DistanceSquared(c.transform.position, at) < 12f * 12f) return false;
        // Nothing solid standing there (a parked bus, a crate): the check runs only while cars are added.
        var dir = lane.DirectionAt(0f);
        return !Physics.CheckBox(at + new Vector3(0, 1f, 0), new Vector3(1.2f, 0.9f, 3f), Rotation.LookRotation(dir), obstacleMask, false);
    }

    void Spawn(TrafficLane lane, float s, Vector3 at)
    {
        var template = templates[_nextTemplate++ % templates.Length];
        var go = GameObject.Instantiate(template, at, Rotation.LookRotation(lane.DirectionAt(s)), transform);
        go.layer = carLayer;
        var car = go.GetComponent<TrafficCar>() ?? go.AddComponent<TrafficCar>();
        car.obstacleMask = obstacleMask;
        car.triggerObstacleMask = triggerObstacleMask;
        car.Place(lane, s);
        _cars.Add(car);
        try { onCarCreated?.Invoke(car); }
        catch (Exception e) { Debug.LogError($"TrafficSpawner: new car set-up failed: {e}"); }
    }

    void RemoveFarthest()
    {
        if (Farthest(PlayerPosition() ?? transform.position, out _) is { } far) Remove(far);
    }

    TrafficCar? Farthest(Vector3 from, out float distanceSquared)
    {
        TrafficCar? far = null;
        distanceSquared = -1f;
        foreach (var c in _cars)
        {
            float d = Vector3.DistanceSquared(c.transform.position, from);
            if (d > distanceSquared) { distanceSquared = d; far = c; }
        }
        return far;
    }

    void Remove(TrafficCar car)
    {
        _cars.Remove(car);
        car.Leave();
        Destroy(car.gameObject);
    }

    protected override void OnDestroy() => _cars.Clear();
}
