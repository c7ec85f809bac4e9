namespace Kerbside.Mission;

/// <summary>An obstacle the bus must not hit: a collision explodes, slides in the failed panel and fails the level.</summary>
public class BlastScript : Behaviour
{
    public Prefab? blast;
    public AudioSource? blastclick;

    /// <summary>What the failed panel says after an obstacle crash.</summary>
    public const string CrashNote = "You crashed! The passengers will take the tram.";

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
        HoodScript.instance?.FailLevelAfter(MissionRules.CrashFailDelay, levelFail, CrashNote);
    }

    public void levelFail()
    {
        if (HoodScript.instance != null) HoodScript.instance.gameOver = true;
    }
}
