namespace Kerbside.Scenes.GamePlay;

/// <summary>
/// "Game Play": the city with every level's stops and spawn points, the bus templates, the two
/// aircraft, traffic, the HUD, the level set-up and the cameras. The level and vehicle come from the
/// preference store, so only what this level needs is switched on. The build reads as its phases;
/// each phase lives beside the others in a file of its own.
/// </summary>
public static partial class GamePlayScene
{
    /// <summary>What the phases make, for the phases after them.</summary>
    sealed class LevelBuild
    {
        public GameContent content = null!;
        public int level;
        public LevelKind kind;
        public int quality;
        public CityWorld world = null!;
        public AudioSource crash = null!;
        public GameObject parking = null!, spawns = null!;
        public HudParts hud = null!;
        public Prefab[] buses = Array.Empty<Prefab>();
        public GameObject jet = null!, jet2 = null!;
        public GameManager gm = null!;
        /// <summary>The city's lane graph: the traffic's on bus levels, the signals' own on aircraft levels.</summary>
        public TrafficGraph roads = null!;
        public GameObject rig = null!;
    }

    public static IEnumerable<float> Build()
    {
        var b = new LevelBuild { content = GameContent.Load(), level = PlayerPrefs.GetInt(PrefKeys.Level) };
        b.kind = b.content.KindOf(b.level);
        ApplyQuality(b);
        StartStreetPainting();
        yield return 0.02f;

        foreach (var p in CityWorld.BuildOrReuse(b.quality, b.content.levels)) yield return 0.02f + 0.6f * p;
        City(b);
        yield return 0.66f;

        StopsAndSpawns(b);
        yield return 0.7f;

        b.hud = GamePlayHud.Build(b.level, b.content);
        b.hud.hood.water = b.world.water;
        yield return 0.75f;

        Vehicles(b);
        yield return 0.8f;

        Traffic(b);
        yield return 0.85f;

        SetUp(b);
        // The chase camera comes after the set-up, so it finds the bus the set-up creates.
        Cameras(b);
        Guide(b);
        Mission(b);
        yield return 0.9f;

        // The meshes go to the GPU behind the loading bar, not when they first come into view.
        foreach (var p in MeshUploads.UploadPending()) yield return 0.9f + 0.1f * p;
        yield return 1f;
    }

    /// <summary>The player's graphics level and shadows, before anything is drawn.</summary>
    static void ApplyQuality(LevelBuild b)
    {
        b.quality = Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Graphics), 0, 2);
        QualitySettings.SetQualityLevel(b.quality);
        QualitySettings.shadows = PlayerPrefs.GetInt(PrefKeys.Shadow) == 1 ? ShadowQuality.All : ShadowQuality.Disable;
    }

    /// <summary>The city's light for the level, and every solid street object made a crash obstacle.</summary>
    static void City(LevelBuild b)
    {
        b.world = CityWorld.current!;
        // The level's night flag sets the look on every level; only a bus has lamps to work.
        CityWorld.ApplyDaylight(b.content.IsLightBound(b.level));
        var sfx = new GameObject("Sfx");
        b.crash = sfx.AddComponent<AudioSource>(s => { s.clip = Sounds.Crash; s.playOnAwake = false; });
        foreach (var o in b.world.obstacleList) Obstacle(o, b.crash);
    }

    /// <summary>Makes <paramref name="o"/> a crash obstacle; a kept city's obstacles already are, and only get this level's sound.</summary>
    static void Obstacle(GameObject o, AudioSource crash)
    {
        if (o.GetComponent<BlastScript>() is { } kept) { kept.blast = Explosion.Template; kept.blastclick = crash; return; }
        o.AddComponent<BlastScript>(s => { s.blast = Explosion.Template; s.blastclick = crash; });
    }

    static void StopsAndSpawns(LevelBuild b)
    {
        b.parking = new GameObject("ParkingPoints");
        StopGroups.Build(b.parking.transform, b.content.levels);
        // The stops' shelters are street objects like any other: hitting one is a crash (their signs are light furniture).
        foreach (var c in b.parking.GetComponentsInChildren<BoxCollider>(true))
            if (c.gameObject.CompareTag(Tags.Obstacle)) Obstacle(c.gameObject, b.crash);
        b.spawns = new GameObject("SpawnPoints");
        SpawnPoints.Build(b.spawns.transform, b.content.levels);
    }

    static void Vehicles(LevelBuild b)
    {
        var hud = b.hud;
        b.buses = b.content.buses.Select(info => new Prefab(info.name, _ => MakeBus(info, hud))).ToArray();
        b.jet = Aircraft(AircraftModel.BuildJet(), b.kind == LevelKind.FirstAircraft, b, hud.planeButtons);
        b.jet2 = Aircraft(AircraftModel.BuildProp(), b.kind == LevelKind.SecondAircraft, b, hud.planeButtons2);
    }

    /// <summary>Road traffic on bus levels, as many cars as the graphics level allows; every car is an obstacle.</summary>
    static void Traffic(LevelBuild b)
    {
        TrafficGraph? roads = null;
        if (b.kind == LevelKind.Bus)
        {
            int cars = b.quality switch { 0 => 10, 1 => 15, _ => 20 };
            var traffic = TrafficSetup.Create(cars, graph: b.world.LaneGraph());
            var crash = b.crash;
            traffic.onCarCreated = car => Obstacle(car.gameObject, crash);
            roads = traffic.graph;
        }
        // With no traffic the lights still cycle, so the city below an aircraft does not look switched off.
        b.roads = roads ?? b.world.LaneGraph();
        b.world.signals.Bind(b.roads);
    }

    /// <summary>The level set-up with its scene values, and the HUD's buttons and keys bound to it.</summary>
    static void SetUp(LevelBuild b)
    {
        var hud = b.hud;
        var content = b.content;
        var gm = b.gm = new GameObject("GameManager").AddComponent<GameManager>(g =>
        {
            g.parkingPoint = b.parking;
            g.spawnPoint = b.spawns;
            g.message = content.Messages;
            g.missionAchivement = content.CashTargets;
            g.levelKinds = content.Kinds;
            g.lightBoundLevels = content.LightBound;
            g.busText = hud.busText; g.planeText = hud.planeText; g.planeText2 = hud.planeText2;
            g.busControl = hud.busControl; g.PlaneControl = hud.planeControl; g.PlaneControl1 = hud.planeControl2;
            g.busObject = hud.busIntro; g.planeObject = hud.planeIntro; g.planeObject2 = hud.planeIntro2;
            g.jet = b.jet; g.jet2 = b.jet2;
            g.vehicles = b.buses;
        });
        hud.startBus.onClick.AddListener(gm.ONBus);
        hud.startPlane.onClick.AddListener(gm.OnPlane);
        hud.startPlane2.onClick.AddListener(gm.OnPlaneOther);
        hud.lightButton.onDown.AddListener(gm.OnDown);
        hud.lightButton.onUp.AddListener(gm.OnUp);
        // The level can play itself (the command line's --autoplay, the menus' attract mode).
        gm.gameObject.AddComponent<LevelAutopilot>().enabled = LevelAutopilot.requested;
        hud.hood.gameObject.AddComponent<HudKeys>(k =>
        {
            k.hud = hud.hood;
            k.manager = gm;
            k.lightButton = hud.lightButton.gameObject;
            k.intros = new[] { (hud.busIntro, hud.startBus), (hud.planeIntro, hud.startPlane), (hud.planeIntro2, hud.startPlane2) };
        });
        hud.hood.gameObject.AddComponent<HudFocus>(f => { f.hud = hud.hood; f.canvas = hud.canvas; });
    }
}
