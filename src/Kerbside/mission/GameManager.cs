namespace Kerbside.Mission;

/// <summary>
/// Sets the level up: reads the level and vehicle, picks bus or aircraft, creates the bus at the
/// level's spawn point, types the mission text and opens the level's bus stop.
/// </summary>
public class GameManager : Behaviour
{
    public static GameManager? instance;

    public Image[] loadings = Array.Empty<Image>();
    public GameObject? parkingPoint;
    public string[] message = Array.Empty<string>();
    public Typing1? busText;
    public Typing1? planeText;
    public Typing1? planeText2;
    public GameObject? spawnPoint;
    public GameObject? busControl;
    public GameObject? PlaneControl;
    public GameObject? PlaneControl1;
    public GameObject? toturial;
    public GameObject? toturial2;
    public GameObject? busObject;
    public GameObject? planeObject;
    public GameObject? planeObject2;
    public GameObject? jet;
    public GameObject? jet2;
    public Prefab[] vehicles = Array.Empty<Prefab>();
    public GameObject? Vehicle;
    public List<GameObject> childPassengers = new();
    public int levelpref;
    public List<GameObject> parkingPoints = new();
    readonly List<GameObject> spawnPoints = new();
    public List<GameObject> doors = new();
    public GameObject? doorsHolder;
    public int[] missionAchivement = Array.Empty<int>();
    /// <summary>Kind of level n at index n − 1; a level outside the array is a bus level.</summary>
    public LevelKind[] levelKinds = Array.Empty<LevelKind>();
    /// <summary>Whether level n (index n − 1) is light-bound: the light button works there.</summary>
    public bool[] lightBoundLevels = Array.Empty<bool>();
    public Vector3 tempPosition;
    readonly Vector3[] positions = new Vector3[3];
    bool isDown;

    public bool lightBound => levelpref >= 1 && levelpref <= lightBoundLevels.Length && lightBoundLevels[levelpref - 1];
    public LevelKind kind => levelpref >= 1 && levelpref <= levelKinds.Length ? levelKinds[levelpref - 1] : LevelKind.Bus;
    internal IReadOnlyList<GameObject> SpawnPointsForTests => spawnPoints;

    protected override void Awake()
    {
        instance = this;
        levelpref = PlayerPrefs.GetInt(PrefKeys.Level);
        switch (kind)
        {
            case LevelKind.FirstAircraft:
                SetupAircraft(jet, PlaneControl, planeText);
                break;
            case LevelKind.SecondAircraft:
                SetupAircraft(jet2, PlaneControl1, planeText2);
                break;
            default:
                SetupBus();
                break;
        }
    }

    void SetupAircraft(GameObject? plane, GameObject? controls, Typing1? text)
    {
        SetFlightControls(plane, false);
        busControl?.SetActive(false);
        controls?.SetActive(true);
        text?.Typer(Message(levelpref), 0.1f);
        AdsLoader.instance.ShowBanner_TopLeft();
    }

    void SetupBus()
    {
        busControl?.SetActive(true);
        PlaneControl?.SetActive(false);
        PlaneControl1?.SetActive(false);
        busText?.Typer(Message(levelpref), 0.1f);
        if (spawnPoint != null)
            for (int i = 0; i < spawnPoint.transform.childCount; i++) spawnPoints.Add(spawnPoint.transform.GetChild(i).gameObject);

        int v = PlayerPrefs.GetInt(PrefKeys.Vehicle);
        int spawn = levelpref - 1;
        if (v >= 1 && v <= vehicles.Length && spawn >= 0 && spawn < spawnPoints.Count)
        {
            var at = spawnPoints[spawn].transform;
            Vehicle = Instantiate(vehicles[v - 1], at.position, at.rotation);
        }
        else Debug.Log($"GameManager: no bus for vehicle {v} at level {levelpref}");
        AdsLoader.instance.ShowBanner_Top();
    }

    string Message(int level) => level >= 1 && level <= message.Length ? message[level - 1] : "";

    protected override void Start() => RandomParkingFunction();

    protected override void Update()
    {
        if (!lightBound || Vehicle == null) return;
        // Looked up once per bus, not by walking its hierarchy every frame.
        if (_configOf != Vehicle) { _configOf = Vehicle; _config = Vehicle.GetComponentInChildren<BusCameraConfig>(true); }
        _config?.lights?.SetActive(isDown);
    }

    GameObject? _configOf;
    BusCameraConfig? _config;

    public void OnDown() => isDown = true;
    public void OnUp() => isDown = false;

    public void ONBus()
    {
        if (HoodScript.instance != null) HoodScript.instance.isPause = false;
        busObject?.SetActive(false);
    }

    public void OnPlane() => StartFlight(planeObject, jet);
    public void OnPlaneOther() => StartFlight(planeObject2, jet2);

    void StartFlight(GameObject? panel, GameObject? plane)
    {
        if (HoodScript.instance != null) HoodScript.instance.isPause = false;
        panel?.SetActive(false);
        SetFlightControls(plane, true);
    }

    static void SetFlightControls(GameObject? plane, bool on)
    {
        if (plane == null) return;
        foreach (var b in plane.GetComponentsInChildren<Behaviour>(true))
            if (b is IFlightControl) b.enabled = on;
    }

    public void OnToturial()
    {
        toturial?.SetActive(false);
        CancelInvoke(nameof(OnToturial));
    }

    public void OnToturialOther()
    {
        toturial2?.SetActive(false);
        CancelInvoke(nameof(OnToturialOther));
    }

    /// <summary>Opens the level's stop and records where its passengers stand.</summary>
    public void RandomParkingFunction()
    {
        if (parkingPoint == null) return;
        parkingPoints.Clear();
        for (int i = 0; i < parkingPoint.transform.childCount; i++)
        {
            var g = parkingPoint.transform.GetChild(i).gameObject;
            parkingPoints.Add(g);
            g.SetActive(false);
        }
        int k = levelpref - 1;
        if (k < 0 || k >= parkingPoints.Count) return;
        var group = parkingPoints[k].transform;
        group.gameObject.SetActive(true);
        group.GetChild(0).gameObject.SetActive(true);
        // Only the pick-up place is open: the drop-off opens once the passengers are aboard, so the bus
        // cannot finish the level by parking there first.
        if (group.childCount > 1) group.GetChild(1).gameObject.SetActive(false);
        if (group.childCount < 3) return;
        var passengers = group.GetChild(2);
        // Where they stand is recorded when the stop first opens. Opened again (after a drop-off, or after
        // the passengers were missed on the way) it has them waiting there once more: no walk left on them,
        // solid while they stand, and shown (boarding hid the group).
        if (!_recorded)
        {
            for (int i = 0; i < passengers.childCount && i < positions.Length; i++)
            {
                positions[i] = passengers.GetChild(i).localPosition;
                turns[i] = passengers.GetChild(i).localRotation;
            }
            tempPosition = passengers.localPosition;
            _recorded = true;
        }
        else ResetPassengersPositions();
        for (int i = 0; i < passengers.childCount && i < positions.Length; i++)
        {
            var p = passengers.GetChild(i).gameObject;
            if (p.GetComponent<SplineFollower>() is { } walk) { walk.enabled = false; Destroy(walk); }
            p.GetComponent<Animator>()?.SetBool(Tags.IsParked, false);
            if (p.GetComponent<BoxCollider>() is { } box) box.enabled = true;
        }
        passengers.gameObject.SetActive(kind == LevelKind.Bus);
    }

    bool _recorded;

    /// <summary>How the passengers stood, so a walk that turned them is undone too.</summary>
    readonly Quaternion[] turns = { Quaternion.Identity, Quaternion.Identity, Quaternion.Identity };

    /// <summary>Puts the passengers back where they stood when the stop opened.</summary>
    public void ResetPassengersPositions()
    {
        int k = levelpref - 1;
        if (parkingPoint == null || k < 0 || k >= parkingPoint.transform.childCount) return;
        var group = parkingPoint.transform.GetChild(k);
        if (group.childCount < 3) return;
        var passengers = group.GetChild(2);
        for (int i = 0; i < passengers.childCount && i < positions.Length; i++)
        {
            var p = passengers.GetChild(i);
            p.localPosition = positions[i];
            p.localRotation = turns[i];
        }
        passengers.localPosition = tempPosition;
    }

    public void MakeFadingLoadingsActive()
    {
        foreach (var img in loadings) if (img != null) img.color = new Color(1, 1, 1, 1);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
