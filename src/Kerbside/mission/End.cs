namespace Kerbside.Mission;

/// <summary>A zone no passenger may walk into (the carriageway beside a stop): one who does fails the level.</summary>
public class End : Behaviour
{
    /// <summary>What the failed panel says.</summary>
    public const string Note = "A passenger walked into the traffic.";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.Passengers)) return;
        var hud = HoodScript.instance;
        if (hud?.gameFailed != null)
        {
            if (hud.gameFailedNote != null) hud.gameFailedNote.text = Note;
            PanelSlides.In(hud.gameFailed.transform);
        }
        Invoke(nameof(gameover), MissionRules.PassengerHitFailDelay);
    }

    public void gameover()
    {
        if (HoodScript.instance != null) HoodScript.instance.gameOver = true;
        CancelInvoke(nameof(gameover));
    }
}
