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

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.collider.CompareTag(Tags.Terrain)) HitTerrain();
        else if (collision.collider.CompareTag(Tags.Water)) HitWater(collision);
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
        FailurePanel();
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
        FailurePanel();
    }

    void StopFollowCamera()
    {
        if (cam == null) return;
        foreach (var b in cam.GetComponentsInChildren<Behaviour>(true))
            if (b is IFollowCamera) b.enabled = false;
    }

    void FailurePanel()
    {
        var failed = HoodScript.instance?.gameFailed;
        if (failed != null) PanelSlides.In(failed.transform);
        DOVirtual.DelayedCall(2f, levelFail, ignoreTimeScale: true);
    }

    public void levelFail()
    {
        var hud = HoodScript.instance;
        if (hud == null) return;
        hud.gameOver = true;
        hud.endPosition = false;
    }
}
