namespace Kerbside.Mission;

/// <summary>
/// The aircraft's crash: into the hills it breaks up, into the water it explodes; a touchdown too hard
/// or too fast for its gear breaks it up like the hills; flying out of the airspace ends the flight
/// with a message of its own. Any of them fails the level, and only the first one counts.
/// </summary>
public class OnBlast : Behaviour
{
    public Prefab? _object;
    public GameObject? emit_object;
    public GameObject? jetPlane;
    public GameObject? cam;
    float fors = 10f;
    public Prefab? blast;
    public AudioSource? blastclick;

    /// <summary>The aircraft has crashed: an aircraft meets the ground once, however many of its colliders touch.</summary>
    public bool crashed { get; private set; }

    /// <summary>The failed panel's note for each of the aircraft's failures.</summary>
    public const string TerrainNote = "The aircraft flew into the ground.";
    public const string WaterNote = "The aircraft came down in the lake.";
    public const string HardTouchdownNote = "You touched down too hard. The landing gear gave way.";
    public const string FastTouchdownNote = "You touched down too fast. Slow down before the runway.";
    public const string LeftAirspaceNote = "You flew out of the airspace. Stay over the map.";

    LandingGear? _gear;
    Airspace? _airspace;

    protected override void Start()
    {
        _gear = GetComponent<LandingGear>();
        if (_gear != null) _gear.hardTouchdown += HardTouchdown;
        _airspace = GetComponent<Airspace>();
        if (_airspace != null) _airspace.left += LeftAirspace;
    }

    protected override void OnDestroy()
    {
        if (_gear != null) _gear.hardTouchdown -= HardTouchdown;
        if (_airspace != null) _airspace.left -= LeftAirspace;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        bool terrain = collision.collider.CompareTag(Tags.Terrain);
        if (!terrain && !collision.collider.CompareTag(Tags.Water)) return;
        if (!FirstCrash()) return;
        if (terrain) HitTerrain(); else HitWater(collision);
    }

    /// <summary>First failure only: a wreck that bounces on does not break up twice. The hidden aircraft
    /// no longer answers the controls, nor flies on by itself.</summary>
    bool FirstCrash()
    {
        if (crashed) return false;
        crashed = true;
        foreach (var b in gameObject.GetComponentsInChildren<Behaviour>(true))
            if (b is IFlightControl) b.enabled = false;
        return true;
    }

    void HitTerrain()
    {
        Debug.Log("terrr");
        BreakUp();
        FailurePanel(TerrainNote);
    }

    void HitWater(Collision collision)
    {
        Debug.Log("Blast");
        Handheld.Vibrate(2200);
        StopFollowCamera();
        if (collision.collider is BoxCollider box) Destroy(box);
        blastclick?.Play();
        if (blast != null && collision.contactCount > 0)
        {
            var c = collision.GetContact(0);
            Instantiate(blast, c.point, Rotation.FromToRotation(Vector3.UnitY, c.normal));
        }
        FailurePanel(WaterNote);
    }

    /// <summary>The gear gave way: the aircraft breaks up on the runway as it would on a hill.</summary>
    void HardTouchdown(Touchdown td)
    {
        if (!FirstCrash()) return;
        Debug.Log($"Hard touchdown: sinking {td.sink:0.0} m/s at {td.speed * 3.6f:0} km/h");
        BreakUp();
        blastclick?.Play();
        if (blast != null) Instantiate(blast, transform.position, Quaternion.Identity);
        FailurePanel(td.hard ? HardTouchdownNote : FastTouchdownNote);
    }

    void LeftAirspace()
    {
        if (!FirstCrash()) return;
        Debug.Log("Left the airspace");
        StopFollowCamera();
        FailurePanel(LeftAirspaceNote);
    }

    void BreakUp()
    {
        Handheld.Vibrate(2200);
        StopFollowCamera();
        jetPlane?.SetActive(false);
        if (_object != null && emit_object != null)
        {
            var wreck = Instantiate(_object, emit_object.transform.position, emit_object.transform.rotation);
            var rb = wreck.GetComponent<Rigidbody>();
            rb?.AddForce(wreck.transform.forward * fors);
        }
    }

    void StopFollowCamera()
    {
        if (cam == null) return;
        foreach (var b in cam.GetComponentsInChildren<Behaviour>(true))
            if (b is IFollowCamera) b.enabled = false;
    }

    void FailurePanel(string note) => HoodScript.instance?.FailLevelAfter(MissionRules.CrashFailDelay, levelFail, note);

    public void levelFail()
    {
        var hud = HoodScript.instance;
        if (hud == null) return;
        hud.gameOver = true;
        hud.endPosition = false;
    }
}
