namespace Kerbside.Engine;

/// <summary>
/// Keeps a number of traffic cars on a graph. <see cref="totalCars"/> caps how many it will ever make,
/// <see cref="amount"/> is how many it wants on the road; both can change at run time and the road
/// follows a car at a time: new cars appear on street lanes out of the player's way and clear of every
/// other car, surplus cars go farthest from the player first. Cars come from <see cref="templates"/> in
/// turn; one that lacks a <see cref="TrafficCar"/> is given one.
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
    /// <summary>Seconds between two cars added or removed.</summary>
    public float changeInterval = 0.25f;
    /// <summary>Layer given to every car, and the layers its obstacle rays see.</summary>
    public int carLayer;
    public int obstacleMask = Physics.AllLayers;
    /// <summary>Called on each new car before it drives (the game attaches its own components here).</summary>
    public Action<TrafficCar>? onCarCreated;

    readonly List<TrafficCar> _cars = new();
    float _wait;
    int _nextTemplate;
    Transform? _player;

    public IReadOnlyList<TrafficCar> cars => _cars;
    public int wanted => Math.Max(0, Math.Min(amount, totalCars));

    protected override void Start()
    {
        graph?.Finish();
        // Fill the road at once when the level opens; later changes go a car at a time.
        for (int tries = 0; _cars.Count < wanted && tries < wanted * 4; tries++) TrySpawn();
    }

    protected override void FixedUpdate()
    {
        if (graph == null) return;
        _wait -= Time.fixedDeltaTime;
        if (_wait > 0f) return;
        if (_cars.Count < wanted) { if (TrySpawn()) _wait = changeInterval; }
        else if (_cars.Count > wanted) { RemoveFarthest(); _wait = changeInterval; }
    }

    Vector3? PlayerPosition()
    {
        if (_player == null || _player.gameObject.destroyed || !_player.gameObject.activeInHierarchy)
            _player = GameObject.FindWithTag(playerTag)?.transform;
        return _player?.position;
    }

    /// <summary>One attempt at a few random spots; false if none was free.</summary>
    public bool TrySpawn()
    {
        if (graph == null || templates.Length == 0 || graph.streetLanes.Count == 0) return false;
        var player = PlayerPosition();
        for (int attempt = 0; attempt < 12; attempt++)
        {
            var lane = graph.streetLanes[Random.Range(0, graph.streetLanes.Count)];
            if (lane.length < 14f) continue;
            float s = Random.Range(6f, lane.length - 8f);
            var at = lane.PointAt(s);
            if (player is { } p && Vector3.Distance(new Vector3(p.X, at.Y, p.Z), at) < minPlayerDistance) continue;
            if (!Clear(at, lane)) continue;
            Spawn(lane, s, at);
            return true;
        }
        return false;
    }

    bool Clear(Vector3 at, TrafficLane lane)
    {
        foreach (var c in _cars)
            if (Vector3.DistanceSquared(c.transform.position, at) < 12f * 12f) return false;
        // Nothing solid standing there (a parked bus, a crate): the check runs only while cars are added.
        var dir = lane.DirectionAt(0f);
        var hits = Physics.OverlapBox(at + new Vector3(0, 1f, 0), new Vector3(1.2f, 0.9f, 3f), Rotation.LookRotation(dir), obstacleMask, false);
        return hits.Length == 0;
    }

    void Spawn(TrafficLane lane, float s, Vector3 at)
    {
        var template = templates[_nextTemplate++ % templates.Length];
        var go = GameObject.Instantiate(template, at, Rotation.LookRotation(lane.DirectionAt(s)), transform);
        go.layer = carLayer;
        var car = go.GetComponent<TrafficCar>() ?? go.AddComponent<TrafficCar>();
        car.obstacleMask = obstacleMask;
        car.Place(lane, s);
        _cars.Add(car);
        try { onCarCreated?.Invoke(car); }
        catch (Exception e) { Debug.LogError($"TrafficSpawner: new car set-up failed: {e}"); }
    }

    void RemoveFarthest()
    {
        var player = PlayerPosition() ?? transform.position;
        int far = -1; float best = -1f;
        for (int i = 0; i < _cars.Count; i++)
        {
            float d = Vector3.DistanceSquared(_cars[i].transform.position, player);
            if (d > best) { best = d; far = i; }
        }
        if (far < 0) return;
        var car = _cars[far];
        _cars.RemoveAt(far);
        car.Leave();
        Destroy(car.gameObject);
    }

    protected override void OnDestroy() => _cars.Clear();
}
