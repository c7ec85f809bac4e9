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

    /// <summary>The failed panel's note for each of the aircraft's own failures.</summary>
    public const string HardTouchdownNote = "You touched down too hard. The landing gear gave way.";
    public const string FastTouchdownNote = "You touched down too fast. Slow down before the runway.";
    public const string LeftAirspaceNote = "You flew out of the airspace. Stay over the map.";

    bool _crashed;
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
        if (collision.collider.CompareTag(Tags.Terrain)) HitTerrain();
        else if (collision.collider.CompareTag(Tags.Water)) HitWater(collision);
    }

    /// <summary>First failure only: a wreck that bounces on does not break up twice.</summary>
    bool FirstCrash()
    {
        if (_crashed) return false;
        _crashed = true;
        return true;
    }

    void HitTerrain()
    {
        if (!FirstCrash()) return;
        Debug.Log("terrr");
        BreakUp();
        FailurePanel(null);
    }

    void HitWater(Collision collision)
    {
        if (!FirstCrash()) return;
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
        FailurePanel(null);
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

    /// <summary>The failed panel slides in, with its note saying why when there is more to say than a crash.</summary>
    void FailurePanel(string? note)
    {
        var failed = HoodScript.instance?.gameFailed;
        if (failed != null)
        {
            if (note != null && failed.transform.FindDeep("Note")?.GetComponent<Text>() is { } text) text.text = note;
            PanelSlides.In(failed.transform);
        }
        DOVirtual.DelayedCall(MissionRules.CrashFailDelay, levelFail, ignoreTimeScale: true);
    }

    public void levelFail()
    {
        var hud = HoodScript.instance;
        if (hud == null) return;
        hud.gameOver = true;
        hud.endPosition = false;
    }
}
