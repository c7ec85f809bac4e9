namespace Kerbside.Mission;

/// <summary>
/// Plays the level by itself, as a careful player would: starts it from the intro card, drives the bus
/// along the streets to the pick-up bay and parks squarely on it, waits out the boarding, drives on to the
/// drop-off, and goes round again until the level's cash target is reached; on an aircraft level it flies
/// to the landing place. Used by the tests, by <c>--autoplay</c> and by the menus' attract mode.
/// </summary>
public class LevelAutopilot : Behaviour
{
    /// <summary>Levels loaded from now on play themselves (the command line's <c>--autoplay</c>).</summary>
    public static bool requested;

    /// <summary>
    /// For a headless autoplay run: once the result screen has loaded, say how the level went and end the
    /// run.
    /// </summary>
    public static void QuitOnResult() => SceneManager.sceneLoaded += scene =>
    {
        if (scene.name != SceneNames.GameOver) return;
        Debug.Log($"Autoplay: level {PlayerPrefs.GetInt(PrefKeys.Level)} with bus {PlayerPrefs.GetInt(PrefKeys.Vehicle)}: " +
                  $"{PlayerPrefs.GetString(PrefKeys.GameOver)}, {PlayerPrefs.GetInt(PrefKeys.TimeForStar)} s left");
        Application.Quit();
    };

    /// <summary>Seconds the intro card stays up before the autopilot presses START.</summary>
    public float startDelay = 0.5f;

    /// <summary>
    /// Whether the autopilot presses START itself. The attract mode's pointer presses the card's button
    /// instead, like a player; the autopilot then takes over once the card has closed.
    /// </summary>
    public bool pressStart = true;

    /// <summary>What the autopilot is doing, for tests and diagnostics.</summary>
    public enum Phase { Intro, Driving, Transfer, Flying, Done }
    public Phase phase { get; private set; } = Phase.Intro;

    /// <summary>The bus's route follower, once driving.</summary>
    public RouteDriver? driver { get; private set; }

    /// <summary>Where the bus is heading: the pick-up or the drop-off place.</summary>
    public Transform? goal { get; private set; }

    float _introFor;
    Func<bool>? _flight;

    protected override void Update()
    {
        var hud = HoodScript.instance;
        var gm = GameManager.instance;
        if (hud == null || gm == null) return;
        if (hud.endPosition || hud.gameOver || hud.leaving) { phase = Phase.Done; return; }

        if (phase == Phase.Intro)
        {
            if (!pressStart)
            {
                if (!IntroUp(gm)) TakeOver(gm);
                return;
            }
            _introFor += Time.unscaledDeltaTime;
            if (_introFor < startDelay || hud.pauseMenu is { activeSelf: true }) return;
            Start(gm);
            return;
        }
        if (phase == Phase.Flying) { _flight?.Invoke(); return; }
        Drive(hud, gm);
    }

    void Start(GameManager gm)
    {
        switch (gm.kind)
        {
            case LevelKind.FirstAircraft: gm.OnPlane(); break;
            case LevelKind.SecondAircraft: gm.OnPlaneOther(); break;
            default: gm.ONBus(); break;
        }
        TakeOver(gm);
    }

    /// <summary>Whether the level's intro card is still waiting for its START.</summary>
    static bool IntroUp(GameManager gm) => gm.kind switch
    {
        LevelKind.FirstAircraft => gm.planeObject is { activeSelf: true },
        LevelKind.SecondAircraft => gm.planeObject2 is { activeSelf: true },
        _ => gm.busObject is { activeSelf: true },
    };

    void TakeOver(GameManager gm)
    {
        switch (gm.kind)
        {
            case LevelKind.FirstAircraft: FlyToLanding(gm.jet); break;
            case LevelKind.SecondAircraft: FlyToLanding(gm.jet2); break;
            default: TakeTheWheel(gm); break;
        }
    }

    void TakeTheWheel(GameManager gm)
    {
        var bus = gm.Vehicle;
        if (bus == null) { phase = Phase.Done; return; }
        if (bus.GetComponent<VehicleInput>() is { } input) input.external = true;
        var roads = GameObject.FindObjectOfType<TrafficSpawner>()?.graph;
        driver = bus.GetComponent<RouteDriver>() ?? bus.AddComponent<RouteDriver>(d =>
        {
            d.obstacleMask = 1 << Layers.Traffic;
            d.signals = roads;
        });
        phase = Phase.Driving;
    }

    /// <summary>
    /// Each frame while driving: sit still through a transfer (the bus is frozen and the HUD holds the
    /// level), and otherwise head for the place that is open — the drop-off once the passengers are aboard,
    /// else the pick-up — planning a new route whenever the goal changes.
    /// </summary>
    void Drive(HoodScript hud, GameManager gm)
    {
        var bus = gm.Vehicle;
        if (bus == null || driver == null) return;
        // Out of passenger time, the offer holds the level: back to the stop for new passengers, as a
        // player who will not watch a video does. Left alone it would hold the level for ever.
        if (hud.TimeUpPanel is { activeSelf: true } offer)
        {
            foreach (var b in offer.GetComponentsInChildren<Button>())
                if (b.gameObject.name == NewStopButton && b.interactable) { b.onClick.Invoke(); break; }
            return;
        }
        bool frozen = bus.GetComponent<Rigidbody>() is { constraints: not RigidbodyConstraints.None };
        if (frozen || hud.isPause)
        {
            phase = Phase.Transfer;
            return;
        }
        phase = Phase.Driving;
        var next = OpenPlace(gm, hud.picDone);
        if (next == null) return;
        var t = bus.transform;
        if (next != goal)
        {
            goal = next;
            _tries = 0;
            PlanTo(bus, next);
            return;
        }
        // Stopped on the bay but not square enough for the meter: roll on along it, straightening up. Off
        // square by the meter's own measure there is nothing to wait for; square, the meter gets its time.
        if (!driver.arrived) { _standing = 0f; return; }
        _standing += Time.deltaTime;
        bool square = MathF.Abs(Mathf.DeltaAngle(t.eulerAngles.Y, goal.eulerAngles.Y)) < RayCastControllerScript.AlignedBelow - 0.5f;
        if (square && _standing < SettleSeconds) return;
        _standing = 0f;
        _tries++;
        var along = goal.forward with { Y = 0f };
        var onBay = goal.position + along * Vector3.Dot(t.position - goal.position, along);
        if (_tries <= 2 && Vector3.Dot(t.position - goal.position, along) < 2f)
            driver.SetRoute(new[] { t.position, onBay + along * 3f, goal.position + along * 5f });
        else
        {
            // Once round the block and in again.
            _tries = 0;
            PlanTo(bus, goal);
        }
    }

    /// <summary>The passenger-time offer's button that sends the bus back to the stop.</summary>
    const string NewStopButton = "NewPassengers";

    /// <summary>Seconds the bus stands on its bay before the autopilot decides it is not square.</summary>
    const float SettleSeconds = 1.5f;
    float _standing;
    int _tries;

    void PlanTo(GameObject bus, Transform place)
    {
        var t = bus.transform;
        var from = new Pose(t.position.X, t.position.Z, t.eulerAngles.Y);
        var to = new Pose(place.position.X, place.position.Z, place.eulerAngles.Y);
        driver!.SetRoute(CityRoutes.Plan(from, to, length: BusLength(bus)));
    }

    static float BusLength(GameObject bus) => bus.GetComponent<BoxCollider>() is { } box ? box.size.Z : 11f;

    /// <summary>The pick-up or drop-off place of the level's stop, when it is open.</summary>
    static Transform? OpenPlace(GameManager gm, bool aboard)
    {
        int k = gm.levelpref - 1;
        if (k < 0 || k >= gm.parkingPoints.Count) return null;
        var stop = gm.parkingPoints[k].transform;
        int child = aboard ? 1 : 0;
        if (stop.childCount <= child) return null;
        var place = stop.GetChild(child);
        return place.gameObject.activeInHierarchy ? place : null;
    }

    /// <summary>
    /// The flying part: hands the aircraft to a pilot that takes off, flies to the level's landing place,
    /// lands on it and stops there.
    /// </summary>
    void FlyToLanding(GameObject? plane)
    {
        phase = Phase.Flying;
        _flight = null;
        if (plane == null || LandingPlace() is not { } place) return;
        pilot = plane.GetComponent<FlightAutopilot>() ?? plane.AddComponent<FlightAutopilot>(a => a.airspace = plane.GetComponent<Airspace>());
        pilot.Land(place.position, place.eulerAngles.Y);
    }

    /// <summary>The aircraft's pilot, once flying.</summary>
    public FlightAutopilot? pilot { get; private set; }

    Transform? LandingPlace()
    {
        var gm = GameManager.instance;
        int k = (gm?.levelpref ?? 0) - 1;
        if (gm == null || k < 0 || k >= gm.parkingPoints.Count) return null;
        return gm.parkingPoints[k].transform.GetChild(0);
    }
}
