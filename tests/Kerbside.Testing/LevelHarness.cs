namespace Kerbside.Testing;

/// <summary>
/// One level of the real "Game Play" scene, as the game builds it: level N with bus M at graphics
/// level Q, seeded, run by a headless host. Tests open it inside an engine they have already reset (with
/// a store of their own); benchmarks use <see cref="OpenFresh"/>, which brings its own engine and store.
/// </summary>
public sealed class LevelHarness : IDisposable
{
    public readonly HeadlessHost host;
    public readonly int level, vehicle, quality;
    public GameManager gm { get; private set; } = null!;
    public HoodScript hud { get; private set; } = null!;
    public LevelInfo info { get; private set; } = null!;
    public GameContent content { get; private set; } = null!;
    /// <summary>The bus on bus levels; null on aircraft levels.</summary>
    public GameObject? bus => gm.Vehicle;
    /// <summary>The aircraft of an aircraft level; null on bus levels.</summary>
    public GameObject? aircraft => content.KindOf(level) switch
    {
        LevelKind.FirstAircraft => gm.jet,
        LevelKind.SecondAircraft => gm.jet2,
        _ => null,
    };
    public TrafficSpawner? traffic => GameObject.FindObjectOfType<TrafficSpawner>();

    string? _ownStore;

    LevelHarness(HeadlessHost host, int level, int vehicle, int quality)
    {
        this.host = host;
        this.level = level;
        this.vehicle = vehicle;
        this.quality = quality;
    }

    /// <summary>
    /// Loads the level in the current engine and store and steps its first frame. The intro card is still
    /// up (the clock waits) until <see cref="StartMission"/>.
    /// </summary>
    public static LevelHarness Open(HeadlessHost host, int level, int vehicle = 1, int quality = 2, int? seed = null, float frameTime = 1f / 30f)
    {
        var h = new LevelHarness(host, level, vehicle, quality);
        h.Load(seed ?? level, frameTime);
        return h;
    }

    /// <summary>Resets the engine, opens a store of its own in the temp folder and loads the level (benchmarks).</summary>
    public static LevelHarness OpenFresh(int level, int vehicle = 1, int quality = 2, int? seed = null, float frameTime = 1f / 60f)
    {
        GameLoop.Reset();
        Debug.Sink = _ => { };
        string store = Path.Combine(Path.GetTempPath(), $"kerbside-level-{Guid.NewGuid():N}.db");
        PlayerPrefs.Open(store);
        var h = new LevelHarness(new HeadlessHost(), level, vehicle, quality) { _ownStore = store };
        h.Load(seed ?? level, frameTime);
        return h;
    }

    void Load(int seed, float frameTime)
    {
        Application.dataPath = AppContext.BaseDirectory;
        content = GameContent.Load();
        info = content.levels[level - 1];
        SceneRegistry.RegisterAll();
        PlayerPrefs.SetInt(PrefKeys.Graphics, quality);
        PlayerPrefs.SetInt(PrefKeys.Shadow, quality > 0 ? 1 : 0);
        PlayerPrefs.SetInt(PrefKeys.Level, level);
        PlayerPrefs.SetInt(PrefKeys.Vehicle, vehicle);
        Random.InitState(seed);
        host.frameTime = frameTime;
        SceneManager.LoadScene(SceneNames.GamePlay);
        host.Step();
        gm = GameManager.instance!;
        hud = HoodScript.instance!;
    }

    /// <summary>Follows the level into the scene that replaced it (a restart from the pause menu).</summary>
    public void Rejoin()
    {
        gm = GameManager.instance!;
        hud = HoodScript.instance!;
    }

    /// <summary>Dismisses the intro card the way its START button does: the clock starts.</summary>
    public void StartMission()
    {
        switch (content.KindOf(level))
        {
            case LevelKind.FirstAircraft: gm.OnPlane(); break;
            case LevelKind.SecondAircraft: gm.OnPlaneOther(); break;
            default: gm.ONBus(); break;
        }
    }

    /// <summary>
    /// Hands the bus to the route-following autopilot (keyboard and touch input off), keeping back from
    /// cars ahead and stopping at red lights. Bus levels only.
    /// </summary>
    public RouteDriver Autopilot()
    {
        var b = bus ?? throw new InvalidOperationException($"level {level} has no bus");
        b.GetComponent<VehicleInput>()!.enabled = false;
        var roads = traffic?.graph;
        return b.AddComponent<RouteDriver>(d => { d.obstacleMask = 1 << Layers.Traffic; d.signals = roads; });
    }

    /// <summary>
    /// One block of level 1, right turns round from the spawn, each corner in its own lane: the lap the
    /// benchmarks and window tests drive. It starts and ends mid-block, so starting it again never drops
    /// the bus's hold on a junction it is turning through.
    /// </summary>
    public static readonly Pose[] Level1Block =
    {
        new(81.75f, -195f, 0f), new(120f, -161.75f, 90f), new(158.25f, -200f, 180f), new(120f, -238.25f, 270f),
    };

    readonly List<Vector3> _lap = new();
    RouteDriver? _lapDriver;

    /// <summary>Hands the bus to the autopilot (as <see cref="Autopilot"/>) on laps through <paramref name="corners"/>.</summary>
    public RouteDriver DriveLaps(IReadOnlyList<Pose> corners)
    {
        _lapDriver = Autopilot();
        // As the level's own autopilot plans: a long bus takes its turns wide.
        float busLength = bus!.GetComponent<BoxCollider>() is { } box ? box.size.Z : 11f;
        _lap.Clear();
        for (int i = 0; i < corners.Count; i++)
        {
            var leg = CityRoutes.Plan(corners[i], corners[(i + 1) % corners.Count], length: busLength);
            _lap.AddRange(_lap.Count == 0 ? leg : leg.Skip(1));
        }
        _lapDriver.SetRoute(_lap);
        return _lapDriver;
    }

    /// <summary>Starts the lap again before the bus would stop at its end; call every frame.</summary>
    public void KeepLapping()
    {
        if (_lapDriver != null && _lapDriver.remaining < 25f) _lapDriver.SetRoute(_lap);
    }

    /// <summary><see cref="KeepLapping"/>, and the clock never runs out; call every frame.</summary>
    public void KeepGoing()
    {
        KeepLapping();
        // Back to the level's own mission time, no further: the clock's texts are made for that range.
        if (hud.mytime < 30f) hud.mytime = info.missionTime;
    }

    /// <summary>Lets the level play itself, as <c>--autoplay</c> does: the intro is dismissed by the autopilot.</summary>
    public LevelAutopilot PlayItself()
    {
        var pilot = gm.GetComponent<LevelAutopilot>()!;
        pilot.enabled = true;
        return pilot;
    }

    /// <summary>
    /// Hands the aircraft to the flight autopilot, bound for the level's landing place: once the mission
    /// starts it takes off, flies the circuit, lands and stops on the place. Aircraft levels only.
    /// </summary>
    public FlightAutopilot FlightAutopilot()
    {
        var plane = aircraft ?? throw new InvalidOperationException($"level {level} has no aircraft");
        var place = info.landing ?? throw new InvalidOperationException($"level {level} has no landing place");
        return plane.AddComponent<FlightAutopilot>(a =>
        {
            a.landingPoint = place.Position();
            a.landingYaw = place.yaw;
            a.airspace = plane.GetComponent<Airspace>();
        });
    }

    /// <summary>Managed bytes this thread allocates over <paramref name="frames"/> frames.</summary>
    public long AllocatedOver(int frames, Action? eachFrame = null)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) { eachFrame?.Invoke(); host.Step(); }
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    public void Dispose()
    {
        if (_ownStore == null) return;
        GameLoop.Reset();
        PlayerPrefs.Close();
        foreach (var f in Directory.GetFiles(Path.GetTempPath(), Path.GetFileName(_ownStore) + "*")) File.Delete(f);
        _ownStore = null;
    }
}
