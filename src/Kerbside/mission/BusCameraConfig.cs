namespace Kerbside.Mission;

/// <summary>
/// The bus's camera configuration, with what the mission adds: the passengers' walking paths, the side
/// camera, the door and the lights, and the failure when the bus runs a passenger over.
/// </summary>
public class BusCameraConfig : CameraConfig
{
    public static BusCameraConfig? instance;

    public GameObject? splinesHolder;
    public GameObject? sideCamera;
    public GameObject? gate;
    public GameObject? lights;

    protected override void Awake()
    {
        base.Awake();
        instance = this;
    }

    protected override void Start()
    {
        // Frame this bus with the level's chase camera.
        var chase = GameObject.FindObjectOfType<SmoothFollowCSharp1>();
        if (chase != null) { chase.distance = distance; chase.height = height; }
    }

    /// <summary>What the failed panel says after a passenger is run over.</summary>
    public const string PassengerHitNote = "You Killed Soldier";

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.collider.CompareTag(Tags.Passengers)) return;
        var hud = HoodScript.instance;
        Time.timeScale = MissionRules.PassengerHitTimeScale;
        var group = hud?.controls?.GetComponent<CanvasGroup>();
        if (group != null) { group.alpha = 0f; group.blocksRaycasts = false; }
        hud?.FailLevelAfter(MissionRules.PassengerHitFailDelay, GameFailedWithPassengerKilled, PassengerHitNote);
    }

    public void GameFailedWithPassengerKilled()
    {
        var hud = HoodScript.instance;
        if (hud?.gameFailed != null)
            hud.gameFailed.transform.DOLocalMove(PanelSlides.OffScreen, 0.5f).SetEase(Ease.Spring).SetUpdate(true);
        Time.timeScale = 1f;
        if (hud != null) hud.gameOver = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
