namespace Kerbside.Scenes.GamePlay;

/// <summary>
/// "Game Play": the city with every level's stops and spawn points, the bus templates, the two
/// aircraft, traffic, the HUD, the level set-up and the cameras. The level and vehicle come from the
/// preference store, so only what this level needs is switched on.
/// </summary>
public static class GamePlayScene
{
    public static IEnumerable<float> Build()
    {
        var content = GameContent.Load();
        int level = PlayerPrefs.GetInt(PrefKeys.Level);
        var kind = content.KindOf(level);
        bool night = kind == LevelKind.Bus && content.IsLightBound(level);
        int quality = Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Graphics), 0, 2);
        QualitySettings.SetQualityLevel(quality);
        QualitySettings.shadows = PlayerPrefs.GetInt(PrefKeys.Shadow) == 1 ? ShadowQuality.All : ShadowQuality.Disable;
        yield return 0.02f;

        foreach (var p in CityWorld.Build(null!, quality, content.levels)) yield return 0.02f + 0.6f * p;
        var world = CityWorld.current!;
        CityWorld.ApplyDaylight(night);

        var sfx = new GameObject("Sfx");
        var crash = sfx.AddComponent<AudioSource>(s => { s.clip = Sounds.Crash; s.playOnAwake = false; });
        foreach (var o in world.obstacleList)
            o.AddComponent<BlastScript>(b => { b.blast = Explosion.Template; b.blastclick = crash; });
        yield return 0.66f;

        var parking = new GameObject("ParkingPoints");
        StopGroups.Build(parking.transform, content.levels);
        var spawns = new GameObject("SpawnPoints");
        SpawnPoints.Build(spawns.transform, content.levels);
        yield return 0.7f;

        var hud = GamePlayHud.Build(level, content);
        hud.hood.water = world.water;
        yield return 0.75f;

        var buses = content.buses.Select(info => new Prefab(info.name, _ => MakeBus(info, hud))).ToArray();
        var jet = Aircraft(AircraftModel.BuildJet(), kind == LevelKind.FirstAircraft, level, content, crash, hud.planeButtons);
        var jet2 = Aircraft(AircraftModel.BuildProp(), kind == LevelKind.SecondAircraft, level, content, crash, hud.planeButtons2);
        yield return 0.8f;

        TrafficGraph? roads = null;
        if (kind == LevelKind.Bus)
        {
            int cars = quality switch { 0 => 10, 1 => 15, _ => 20 };
            var traffic = TrafficSetup.Create(cars);
            traffic.onCarCreated = car => car.gameObject.AddComponent<BlastScript>(b => { b.blast = Explosion.Template; b.blastclick = crash; });
            roads = traffic.graph;
        }
        // With no traffic the lights still cycle, so the city below an aircraft does not look switched off.
        world.signals.Bind(roads ?? TrafficSetup.BuildGraph());
        yield return 0.85f;

        var gm = new GameObject("GameManager").AddComponent<GameManager>(g =>
        {
            g.parkingPoint = parking;
            g.spawnPoint = spawns;
            g.message = content.Messages;
            g.missionAchivement = content.CashTargets;
            g.levelKinds = content.Kinds;
            g.lightBoundLevels = content.LightBound;
            g.busText = hud.busText; g.planeText = hud.planeText; g.planeText2 = hud.planeText2;
            g.busControl = hud.busControl; g.PlaneControl = hud.planeControl; g.PlaneControl1 = hud.planeControl2;
            g.busObject = hud.busIntro; g.planeObject = hud.planeIntro; g.planeObject2 = hud.planeIntro2;
            g.jet = jet; g.jet2 = jet2;
            g.vehicles = buses;
        });
        hud.startBus.onClick.AddListener(gm.ONBus);
        hud.startPlane.onClick.AddListener(gm.OnPlane);
        hud.startPlane2.onClick.AddListener(gm.OnPlaneOther);
        hud.lightButton.onDown.AddListener(gm.OnDown);
        hud.lightButton.onUp.AddListener(gm.OnUp);
        hud.hood.gameObject.AddComponent<HudKeys>(k =>
        {
            k.hud = hud.hood;
            k.manager = gm;
            k.lightButton = hud.lightButton.gameObject;
            k.intros = new[] { (hud.busIntro, hud.startBus), (hud.planeIntro, hud.startPlane), (hud.planeIntro2, hud.startPlane2) };
        });

        // The chase camera comes after the set-up, so it finds the bus the set-up creates.
        var rig = new GameObject("CameraRig");
        rig.AddComponent<SmoothFollowCSharp1>();
        if (level >= 1 && level <= content.levels.Count)
        {
            // Start where the chase will settle, so the first frames do not swoop up from the ground.
            var spawn = content.levels[level - 1].spawn;
            var info = content.buses[Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Vehicle), 1, content.buses.Count) - 1];
            var (distance, height) = CameraConfig.Fit(new Vector3(info.width, info.height, info.length));
            rig.transform.position = spawn.Position(height) - spawn.Rotation.Rotate(Vector3.UnitZ) * distance;
            rig.transform.LookAt(spawn.Position());
        }
        var camGo = new GameObject("Main Camera", rig.transform) { tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>(c => { c.fieldOfView = 58f; c.farClipPlane = QualitySettings.drawDistance; });
        camGo.AddComponent<CameraShaker>();
        hud.hood.mainCamera = cam;
        rig.SetActive(kind == LevelKind.Bus);

        var arrowParent = kind == LevelKind.Bus ? camGo.transform
            : (kind == LevelKind.FirstAircraft ? jet : jet2).transform.FindDeep("Camera") ?? camGo.transform;
        // Over the bus's roof; over an aircraft it rides higher, clear of the fuselage and under the clock.
        NavigationArrow(arrowParent, RouteTarget(parking, level), kind == LevelKind.Bus ? 1.0f : 2.5f);
        yield return 1f;
    }

    static GameObject MakeBus(BusInfo info, HudParts hud)
    {
        var bus = BusModel.Build(info);
        var t = bus.transform;
        var gate = t.FindDeep("Door")?.gameObject;
        if (gate != null) gate.AddComponent<HorizontalRotation>(r => r.value = 80f).enabled = false;
        bus.AddComponent<BusCameraConfig>(c =>
        {
            c.gate = gate;
            c.lights = t.FindDeep("Lights")?.gameObject;
            c.sideCamera = t.FindDeep("SideCamera")?.gameObject;
        });
        t.FindDeep("Lights")?.gameObject.SetActive(false);
        bus.AddComponent<VehicleInput>(i => i.touch = hud.touch);
        bus.AddComponent<EngineSound>();
        bus.AddComponent<HoldWhilePaused>();
        return bus;
    }

    static GameObject Aircraft(GameObject plane, bool used, int level, GameContent content, AudioSource crash, FlightButtons buttons)
    {
        if (used && level >= 1 && level <= content.levels.Count)
        {
            var spawn = content.levels[level - 1].spawn;
            plane.transform.position = spawn.Position(plane.transform.position.Y);
            plane.transform.rotation = spawn.Rotation;
        }
        var cam = plane.transform.FindDeep("Camera")?.gameObject;
        plane.AddComponent<OnBlast>(o =>
        {
            o.jetPlane = plane.transform.FindDeep("Body")?.gameObject ?? plane;
            o.cam = cam;
            o.emit_object = plane;
            o._object = Wreck;
            o.blast = Explosion.Template;
            o.blastclick = crash;
        });
        var hands = plane.GetComponent<FlightUserControl>();
        if (hands != null) BindFlightButtons(hands, buttons);
        buttons.readout.controller = plane.GetComponent<FlightController>();
        cam?.SetActive(used);
        plane.SetActive(used);
        return plane;
    }

    /// <summary>The on-screen stick and throttle act while held, like the keys.</summary>
    static void BindFlightButtons(FlightUserControl hands, FlightButtons b)
    {
        void Hold(Button button, Action<bool> set)
        {
            button.onDown.AddListener(() => set(true));
            button.onUp.AddListener(() => set(false));
        }
        Hold(b.up, on => hands.pitchButton = on ? -1f : 0f);   // stick forward: nose down
        Hold(b.down, on => hands.pitchButton = on ? 1f : 0f);
        Hold(b.left, on => hands.rollButton = on ? -1f : 0f);
        Hold(b.right, on => hands.rollButton = on ? 1f : 0f);
        Hold(b.faster, on => hands.throttleUpButton = on);
        Hold(b.slower, on => hands.throttleDownButton = on);
    }

    static readonly Prefab Wreck = new("Wreck", _ =>
    {
        var w = new GameObject("Wreck");
        var b = new MeshBuilder();
        b.Box(new Vector3(0, 0.6f, 0), new Vector3(3, 1.2f, 7), Color.Hex(0x3A3A3A));
        b.Box(new Vector3(0, 0.5f, 0.5f), new Vector3(9, 0.3f, 2), Color.Hex(0x2B2B2B), Rotation.Euler(0, 0, 12));
        w.AddComponent<MeshFilter>().mesh = b.ToMesh("Wreck");
        w.AddComponent<MeshRenderer>();
        w.AddComponent<BoxCollider>(c => { c.size = new Vector3(3, 1.2f, 7); c.center = new Vector3(0, 0.6f, 0); });
        w.AddComponent<Rigidbody>(r => r.mass = 3000f);
        w.AddComponent<Explosion>();
        return w;
    });

    /// <summary>Where the arrow points first: the level's pick-up place, or the landing place.</summary>
    static Transform? RouteTarget(GameObject parking, int level)
    {
        int k = level - 1;
        if (k < 0 || k >= parking.transform.childCount) return null;
        return parking.transform.GetChild(k).GetChild(0);
    }

    static void NavigationArrow(Transform parent, Transform? target, float height)
    {
        var arrow = new GameObject("NavigationArrow", parent);
        arrow.transform.localPosition = new Vector3(0, height, 9f);
        arrow.AddComponent<LookAtTransformScript>(l => l.target = target);
        var body = new GameObject("Shape", arrow.transform);
        body.transform.localRotation = Rotation.Euler(-35f, 0f, 0f); // nose up, so the chase camera sees its face
        var yellow = Color.Hex(0xFFC53D);
        body.AddComponent<MeshFilter>().mesh = ArrowMesh();
        body.AddComponent<MeshRenderer>(r => { r.material = new Material(yellow) { emission = Color.Hex(0x6B4A00) }; r.castShadows = false; });
    }

    static Mesh ArrowMesh()
    {
        var b = new MeshBuilder();
        var c = Color.white;
        b.Box(new Vector3(0, 0, -0.45f), new Vector3(0.5f, 0.36f, 1.1f), c);
        // head: a thick triangle pointing +Z
        var tip = new Vector3(0, 0, 1.0f);
        var l = new Vector3(-0.75f, 0, 0.1f);
        var r = new Vector3(0.75f, 0, 0.1f);
        var up = new Vector3(0, 0.18f, 0);
        b.Triangle(l + up, tip + up, r + up, c);
        b.Triangle(l - up, r - up, tip - up, c);
        b.Quad(l - up, l + up, r + up, r - up, c);
        b.Quad(r - up, r + up, tip + up, tip - up, c);
        b.Quad(tip - up, tip + up, l + up, l - up, c);
        return b.ToMesh("Arrow");
    }


}


