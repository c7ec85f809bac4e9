using System.Runtime;

namespace Kerbside.World;

/// <summary>
/// The one city map every level is played on: streets and blocks per <see cref="CityLayout"/>, the
/// airfield with its hills and lake to the east, and the sun. Static geometry is merged into one mesh
/// per block or per kind of thing; colliders stay separate boxes. What the game needs afterwards is
/// on the instance (<see cref="current"/> once a build has started).
/// </summary>
public sealed partial class CityWorld
{

    /// <summary>The world built last (set as soon as <see cref="Build(Transform, int, IReadOnlyList{LevelInfo}?)"/> is called).</summary>
    public static CityWorld? current { get; private set; }

    public readonly int quality;
    public readonly GameObject root;
    /// <summary>Parent of every crash obstacle; each child carries a static box collider tagged <see cref="Tags.Obstacle"/>.</summary>
    public readonly Transform obstacles;
    public readonly List<GameObject> obstacleList = new();
    /// <summary>Parent of the light street furniture: static triggers tagged <see cref="Tags.Furniture"/> until a vehicle knocks one loose.</summary>
    public readonly Transform furnitureRoot;
    public readonly List<StreetFurniture> furniture = new();
    /// <summary>Where knocked furniture thumps.</summary>
    public readonly AudioSource knockSound;
    /// <summary>Road, pavement and ground slabs the wheels stand on.</summary>
    public readonly Transform ground;
    /// <summary>Hill pieces, each with box colliders tagged "Terr" (the airfield's grass is "Terr" too).</summary>
    public readonly Transform terrain;
    /// <summary>The lake: a box collider tagged "water" whose top is at y = 0.1.</summary>
    public GameObject water { get; private set; } = null!;
    /// <summary>The sun (or moon): made once by the first <see cref="ApplyDaylight"/>.</summary>
    public Light? sun { get; private set; }
    /// <summary>Pools of lamp light on the streets and at the stops, shown at night only.</summary>
    public readonly List<GameObject> streetLights = new();
    /// <summary>The lamp heads' material: <see cref="ApplyDaylight"/> turns its glow up at night.</summary>
    public readonly Material lampMaterial = new(Color.Hex(0xF4EBD0), "Lamps");
    /// <summary>Windows that are lit at night.</summary>
    public readonly Material litWindowMaterial = new(Color.white, "LitWindows");

    internal readonly Material solid = new(Color.white, "World");
    /// <summary>Lamp light on the ground: drawn over the road, so its strength (alpha) also dims what lies under it.</summary>
    readonly Material _glow = new(new Color(1f, 0.86f, 0.6f, 0.5f), "LampGlow");
    readonly Material _waterMat = new(Color.white, "Water");
    // Two random sources: one lays out everything solid, the other only shades and trims details, so
    // the colliders come out the same whatever the quality level draws. Each step of the build (a block,
    // a range of hills...) draws both afresh from seeds of its own name, so what one district draws
    // never shifts another.
    const int SolidSeed = 20240611, DecoSeed = 77;
    // Per thread, since the parts are built on several at once; each part sets them before it draws.
    [ThreadStatic] static System.Random? t_rng, t_deco;
    static System.Random _rng => t_rng ??= new System.Random(SolidSeed);
    static System.Random _deco => t_deco ??= new System.Random(DecoSeed);
    readonly Func<string, int>? _salt;
    readonly List<(Vector3 origin, float yaw)> _stops;

    CityWorld(Transform? parent, int quality, IReadOnlyList<LevelInfo>? levels, Func<string, int>? salt)
    {
        _salt = salt;
        this.quality = Math.Clamp(quality, 0, 2);
        root = new GameObject("City World", parent);
        root.AddComponent<WorldRoot>(r => r.world = this);
        obstacles = new GameObject("Obstacles", root.transform).transform;
        furnitureRoot = new GameObject("Street Furniture", root.transform).transform;
        knockSound = new GameObject("Street Sounds", root.transform).AddComponent<AudioSource>(s => { s.playOnAwake = false; s.volume = 0.8f; });
        ground = new GameObject("Ground", root.transform).transform;
        terrain = new GameObject("Terrain", root.transform).transform;
        _stops = StopsOf(levels);
    }

    /// <summary>Every pick-up and drop-off of <paramref name="levels"/>, in level order.</summary>
    static List<(Vector3 origin, float yaw)> StopsOf(IReadOnlyList<LevelInfo>? levels)
    {
        var stops = new List<(Vector3 origin, float yaw)>();
        foreach (var l in levels ?? Array.Empty<LevelInfo>())
        {
            if (l.pickup is { } p) stops.Add((p.Position(), p.yaw));
            if (l.dropoff is { } d) stops.Add((d.Position(), d.yaw));
        }
        return stops;
    }

    /// <summary>
    /// Builds the world under <paramref name="parent"/>, yielding the fraction done (0..1). The stops of
    /// <paramref name="levels"/> (the shipped levels when null) are kept clear of street furniture.
    /// </summary>
    public static IEnumerable<float> Build(Transform parent, int quality, IReadOnlyList<LevelInfo>? levels = null) =>
        Build(parent, quality, levels, salt: null);

    /// <summary>As <see cref="Build(Transform, int, IReadOnlyList{LevelInfo}?)"/>, with <paramref name="salt"/> stirred
    /// into the seeds of the step it names (tests: change one district and see what else moves).</summary>
    internal static IEnumerable<float> Build(Transform parent, int quality, IReadOnlyList<LevelInfo>? levels, Func<string, int>? salt)
    {
        var w = new CityWorld(parent, quality, levels ?? ShippedLevels(), salt);
        current = w;
        return w.Run();
    }

    /// <summary>Forgets the world when its root goes (a scene change or an engine reset), so no stale city lingers.</summary>
    sealed class WorldRoot : Behaviour
    {
        public CityWorld? world;
        protected override void OnEnable() => world?.Tidy();
        protected override void OnDestroy()
        {
            if (current == world) current = null;
            if (_kept == world) _kept = null;
        }
    }

    static IReadOnlyList<LevelInfo>? ShippedLevels()
    {
        try { return GameContent.Load().levels; }
        catch (Exception e)
        {
            Debug.LogWarning("City: no level list, so no stops are kept clear: " + e.Message);
            return null;
        }
    }

    IEnumerable<float> Run()
    {
        // Each step is named; its name seeds its random draws.
        var steps = new List<(string name, Action build)>();
        steps.Add(("Ground", BuildGround));
        for (int i = 0; i < CityLayout.Streets.Length; i++) { int k = i; steps.Add(($"Street {k}", () => { BuildStreet(k, true); BuildStreet(k, false); })); }
        steps.Add(("Airfield Road", BuildAirfieldRoad));
        for (int i = 0; i < CityLayout.Streets.Length - 1; i++)
            for (int j = 0; j < CityLayout.Streets.Length - 1; j += 2)
            {
                // Two blocks a step, to keep the loading bar's steps even; each block seeds itself.
                int bi = i, bj = j;
                steps.Add(($"Blocks {bi},{bj}", () => { BuildBlock(bi, bj); if (bj + 1 < CityLayout.Streets.Length - 1) BuildBlock(bi, bj + 1); }));
            }
        steps.Add(("Signals", BuildSignals));
        steps.Add(("Stop Lights", BuildStopLights));
        steps.Add(("Outer Pavement", BuildOuterPavement));
        steps.Add(("City Edge", BuildCityEdge));
        steps.Add(("Runways", BuildRunways));
        steps.Add(("Airfield Buildings", BuildAirfieldBuildings));
        steps.Add(("Lake", BuildLake));
        for (int r = 0; r < HillRegions.Length; r++) { int k = r; steps.Add((HillRegions[k].name, () => BuildHills(k))); }
        steps.Add(("Stadium", BuildStadium));
        steps.Add(("Outskirts", BuildOutskirts));

        // The parts are pure data until their objects are made, and each draws from seeds of its own, so
        // they are built on workers at once, this thread joining in; their engine objects are then made
        // here, part by part in the order above, exactly as if each had been built in turn.
        _pool = new BuilderPool();
        var parts = new TaskCompletionSource<(List<Action> later, Exception? failure)>[steps.Count];
        for (int i = 0; i < parts.Length; i++) parts[i] = new(TaskCreationOptions.RunContinuationsAsynchronously);
        // The signals are the longest part by far: started first, they end with the blocks rather than after them.
        var order = Enumerable.Range(0, steps.Count).OrderBy(k => steps[k].name == "Signals" ? 0 : 1).ToArray();
        int next = -1;
        // Builds the next part nobody has started; false once all are taken.
        bool BuildNext()
        {
            int n = Interlocked.Increment(ref next);
            if (n >= steps.Count) return false;
            int k = order[n];
            var (name, build) = steps[k];
            parts[k].SetResult(WorldKit.Record(() => { Reseed(name); build(); }));
            return true;
        }
        bool quiet = HoldCollections();
        for (int w = 0; w < Workers; w++) Task.Run(() => { while (BuildNext()) { } });
        try
        {
            yield return 0f;
            for (int i = 0; i < steps.Count; i++)
            {
                // While the next part in order is still being built elsewhere, this thread builds later ones.
                while (!parts[i].Task.IsCompleted && BuildNext()) { }
                var (later, failure) = parts[i].Task.Result;
                try { foreach (var make in later) make(); }
                catch (Exception e) { failure ??= e; }
                if (failure != null) Debug.LogError("City: a part of the world failed to build: " + failure);
                if (i == steps.Count - 1)
                {
                    _pool = null; // its builders are only garbage once the world is built
                    if (quiet) { ReleaseCollections(); quiet = false; }
                }
                yield return (i + 1f) / steps.Count;
            }
        }
        finally
        {
            // A build left half way (its scene gone) lets the collector go again too.
            if (quiet) ReleaseCollections();
        }
    }

    /// <summary>
    /// Room for everything the build allocates, on every thread. Collections in the middle of the build
    /// stop all its threads, and each one copies the meshes made so far from generation to generation;
    /// without them the parts build three to four times as fast. What the build leaves behind is
    /// collected afterwards in one go, and the room is only taken up as it is used.
    /// </summary>
    const long BuildAllocationRoom = 128L << 20;

    /// <summary>Keeps the collector from running during the build, if the runtime allows; false when it did not.</summary>
    static bool HoldCollections()
    {
        try { return GC.TryStartNoGCRegion(BuildAllocationRoom); }
        catch (InvalidOperationException) { return false; } // another hold is in force
        catch (ArgumentOutOfRangeException) { return false; } // more room than this runtime gives
    }

    static void ReleaseCollections()
    {
        // A build that outgrew the room has already been let go by the runtime.
        if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
        try { GC.EndNoGCRegion(); }
        catch (InvalidOperationException) { }
    }

    /// <summary>
    /// Workers beside the build's own thread. A few suffice: past them the parts wait on each other's
    /// allocations, and the loading screen's other work wants cores too.
    /// </summary>
    static int Workers => workersOverride ?? Math.Clamp(Environment.ProcessorCount - 1, 0, 6);

    /// <summary>Sets how many workers join the build (tests: 0 builds every part on the build's own thread).</summary>
    internal static int? workersOverride;

    /// <summary>Fresh random sources for the part of the world named <paramref name="part"/>.</summary>
    void Reseed(string part)
    {
        uint key = StableHash(part) ^ (uint)(_salt?.Invoke(part) ?? 0) * 0x9E3779B9u;
        t_rng = new System.Random((int)Mix((uint)SolidSeed ^ key));
        t_deco = new System.Random((int)Mix((uint)DecoSeed ^ key * 0x85EBCA6Bu));
    }

    /// <summary>FNV-1a of the name: the same on every run and every machine (string hashes are not).</summary>
    static uint StableHash(string s)
    {
        uint h = 2166136261u;
        foreach (char c in s) { h ^= c; h *= 16777619u; }
        return h;
    }

    /// <summary>A final avalanche, so names that differ by one letter give unrelated seeds.</summary>
    static uint Mix(uint x)
    {
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    // ---- shared bits -------------------------------------------------------------------------

    /// <summary>Builders lent out to the parts while the world builds, so their lists grow once rather than per part.</summary>
    BuilderPool? _pool;

    Batch NewBatch(string name, Material? material = null, bool shadows = true) =>
        new(name, material ?? solid, _pool) { castShadows = shadows };

    void Obstacle(string name, Vector3 center, Vector3 size, float yaw = 0f) =>
        WorldKit.OnBuildThread(() => obstacleList.Add(WorldKit.Solid(obstacles, name, center, size, yaw)));

    /// <summary>A static box the wheels or the aircraft meet, made on the build's thread.</summary>
    void Solid(Transform parent, string name, Vector3 center, Vector3 size, float yaw, string tag) =>
        WorldKit.OnBuildThread(() => WorldKit.Solid(parent, name, center, size, yaw, tag));

    /// <summary>A ground slab (see <see cref="WorldKit.Slab"/>), made on the build's thread.</summary>
    void Slab(string name, Vector2 min, Vector2 max, float top, float depth = 1f, string tag = "Untagged") =>
        WorldKit.OnBuildThread(() => WorldKit.Slab(ground, name, min, max, top, depth, tag));

    /// <summary>
    /// A piece of light street furniture: <paramref name="draw"/> makes its mesh about the middle of its
    /// box, facing +Z; the piece is drawn in <paramref name="batch"/> at <paramref name="center"/> turned by
    /// <paramref name="yaw"/>, and stands there as a trigger the size of its box.
    /// </summary>
    void Furniture(Batch batch, string name, Vector3 center, Vector3 size, float yaw, float mass, Action<MeshBuilder> draw)
    {
        var local = BuilderPool.Rent(_pool);
        draw(local);
        var mesh = local.ToMesh(name);
        BuilderPool.Return(_pool, local);
        var piece = batch.Add(mesh, Matrix4x4.CreateFromQuaternion(Rotation.Euler(0, yaw, 0)) * Matrix4x4.CreateTranslation(center));
        WorldKit.OnBuildThread(() =>
        {
            var go = WorldKit.Solid(furnitureRoot, name, center, size, yaw, Tags.Furniture);
            go.layer = Layers.IgnoreRaycast; // nothing should steer round it or stop for it
            go.GetComponent<BoxCollider>()!.isTrigger = true;
            var item = go.AddComponent<StreetFurniture>(f => { f.mass = mass; f.looseMesh = mesh; f.material = solid; });
            piece.item = item;
            furniture.Add(item);
        });
    }

    float Rand(float a, float b) => a + (float)_rng.NextDouble() * (b - a);
    int RandInt(int a, int b) => _rng.Next(a, b);
    bool Chance(float p) => _rng.NextDouble() < p;
    T Pick<T>(IReadOnlyList<T> list) => list[_rng.Next(list.Count)];
    float Deco(float a, float b) => a + (float)_deco.NextDouble() * (b - a);
    int DecoInt(int a, int b) => _deco.Next(a, b);
    bool DecoChance(float p) => _deco.NextDouble() < p;
    T DecoPick<T>(IReadOnlyList<T> list) => list[_deco.Next(list.Count)];

    /// <summary>Is this pavement spot taken by a bus stop (its bay's shelter, sign and waiting passengers)?</summary>
    bool NearStop(float x, float z)
    {
        foreach (var (o, yaw) in _stops)
        {
            var d = Vector3.Transform(new Vector3(x - o.X, 0, z - o.Z), Rotation.Euler(0, -yaw, 0));
            if (MathF.Abs(d.Z) < 11f && d.X > 0.5f && d.X < 8f) return true;
        }
        return false;
    }

    /// <summary>
    /// The light of each stop's shelter at night, on the pavement and over the bay, so that a driver sees
    /// where to pull in and the kerb to pull up to. No lamp post stands beside a bay.
    /// </summary>
    void BuildStopLights()
    {
        var pools = new LightPools(this);
        const float fromKerb = 0.4f;
        foreach (var (origin, yaw) in _stops)
        {
            var centre = WorldKit.Local(origin.WithY(0f), yaw, StopGroups.KerbOffset + fromKerb, 0f, -0.5f);
            pools.Add(centre, yaw - 90f, kerb: fromKerb, pavementY: K, along: 10f, outward: 5.5f, back: 4f, strength: 0.85f);
        }
        pools.Flush(root.transform, "Stop Lights");
    }

    // ---- day and night -----------------------------------------------------------------------

    /// <summary>Sets sun, ambient, fog and sky for a sunny day or a dusk-blue night, and the lamps to match.</summary>
    public static void ApplyDaylight(bool night)
    {
        var w = current;
        Light? light = w?.sun;
        if (light == null || light.destroyed)
        {
            var go = new GameObject("Sun", w != null && !w.root.destroyed ? w.root.transform : null);
            light = go.AddComponent<Light>();
            if (w != null) w.sun = light;
        }
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        if (!night)
        {
            light.transform.rotation = Rotation.Euler(52f, -38f, 0f);
            light.color = new Color(1f, 0.96f, 0.88f);
            light.intensity = 0.82f;
            light.shadowStrength = 0.8f;
            RenderSettings.ambientLight = new Color(0.47f, 0.49f, 0.55f);
            RenderSettings.skyboxTopColor = new Color(0.32f, 0.55f, 0.86f);
            RenderSettings.skyboxBottomColor = new Color(0.78f, 0.85f, 0.92f);
            RenderSettings.fogColor = new Color(0.76f, 0.83f, 0.90f);
            RenderSettings.fogStartDistance = 180f;
            RenderSettings.fogEndDistance = 850f;
        }
        else
        {
            // A low moon for shape, a night-blue sky and warm lamps doing most of the work. Enough moonlight
            // stays for the kerbs and house fronts to read between the lamps.
            light.transform.rotation = Rotation.Euler(28f, 140f, 0f);
            light.color = new Color(0.60f, 0.68f, 0.95f);
            light.intensity = 0.3f;
            light.shadowStrength = 0.55f;
            RenderSettings.ambientLight = new Color(0.15f, 0.17f, 0.27f);
            RenderSettings.skyboxTopColor = new Color(0.015f, 0.025f, 0.08f);
            RenderSettings.skyboxBottomColor = new Color(0.12f, 0.11f, 0.21f);
            RenderSettings.fogColor = new Color(0.08f, 0.085f, 0.15f);
            RenderSettings.fogStartDistance = 80f;
            RenderSettings.fogEndDistance = 480f;
        }
        // The fog closes in before the quality's draw distance, so the world fades out rather than ends.
        float reach = QualitySettings.drawDistance * 0.96f;
        if (RenderSettings.fogEndDistance > reach)
        {
            RenderSettings.fogEndDistance = reach;
            RenderSettings.fogStartDistance = MathF.Min(RenderSettings.fogStartDistance, reach * 0.45f);
        }
        if (w == null) return;
        w.lampMaterial.emission = night ? new Color(1f, 0.84f, 0.52f) : new Color(0.05f, 0.05f, 0.05f);
        w.litWindowMaterial.emission = night ? new Color(0.78f, 0.62f, 0.32f) : Color.black;
        w._glow.emission = night ? new Color(0.62f, 0.50f, 0.30f) : Color.black;
        foreach (var s in w.streetLights) if (!s.destroyed) s.SetActive(night);
    }
}
