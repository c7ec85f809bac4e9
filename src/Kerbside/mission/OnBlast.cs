namespace Kerbside.Mission;

/// <summary>The aircraft's crash: into the hills it breaks up, into the water it explodes; either fails the level.</summary>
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

    public const string TerrainNote = "The aircraft flew into the ground.";
    public const string WaterNote = "The aircraft came down in the lake.";

    protected override void OnCollisionEnter(Collision collision)
    {
        if (crashed) return;
        bool terrain = collision.collider.CompareTag(Tags.Terrain);
        if (!terrain && !collision.collider.CompareTag(Tags.Water)) return;
        crashed = true;
        StopFlying();
        if (terrain) HitTerrain(); else HitWater(collision);
    }

    /// <summary>The hidden aircraft no longer answers the controls, nor flies on by itself.</summary>
    void StopFlying()
    {
        foreach (var b in gameObject.GetComponentsInChildren<Behaviour>(true))
            if (b is IFlightControl) b.enabled = false;
    }

    void HitTerrain()
    {
        Debug.Log("terrr");
        Handheld.Vibrate(2200);
        StopFollowCamera();
        jetPlane?.SetActive(false);
        if (_object != null && emit_object != null)
        {
            var wreck = Instantiate(_object, emit_object.transform.position, emit_object.transform.rotation);
            var rb = wreck.GetComponent<Rigidbody>();
            rb?.AddForce(wreck.transform.forward * fors);
        }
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
