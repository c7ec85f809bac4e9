namespace Kerbside.Mission;

/// <summary>An obstacle the bus must not hit: a collision explodes, slides in the failed panel and fails the level.</summary>
public class BlastScript : Behaviour
{
    public Prefab? blast;
    public AudioSource? blastclick;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.gameObject.CompareTag(Tags.Player)) return;
        Debug.Log("Blast");
        var own = GetComponent<BoxCollider>();
        if (own != null) own.isTrigger = true; // the bus passes through from now on
        blastclick?.Play();
        if (collision.contactCount > 0 && blast != null)
        {
            var c = collision.GetContact(0);
            Instantiate(blast, c.point, Rotation.FromToRotation(Vector3.UnitY, c.normal));
        }
        var failed = HoodScript.instance?.gameFailed;
        if (failed != null) PanelSlides.In(failed.transform);
        DOVirtual.DelayedCall(2f, levelFail, ignoreTimeScale: true);
    }

    public void levelFail()
    {
        if (HoodScript.instance != null) HoodScript.instance.gameOver = true;
    }
}
