namespace Kerbside.Mission;

/// <summary>
/// The first level's hints for a new driver, one at a time in a small card: how to drive (with the keys
/// in force), where the stop is, how to park, and what the parking meter means. Each hint moves on by
/// itself once the player has done what it says, or at "GOT IT"; "HIDE HINTS" ends them all. They show
/// only while the level runs (not under the intro card, the pause menu, a transfer or a failure), and
/// once seen to the end or dismissed they are remembered in the store and never shown again.
/// </summary>
public sealed class DrivingTutorial : Behaviour
{
    public enum Step { Drive, FindStop, Park, Meter, Done }

    /// <summary>The level the hints belong to.</summary>
    public const int HintLevel = 1;
    /// <summary>Seconds of driving at <see cref="DrivingSpeed"/> before the driving hint counts as learnt.</summary>
    public const float DrivenSeconds = 2.5f;
    public const float DrivingSpeed = 2f;
    /// <summary>Metres from the bay at which the way-finding hint gives way to the parking one.</summary>
    public const float NearStop = 35f;

    public GameObject? card;
    public Text? title, body;
    /// <summary>Texts of each step, composed when shown so they carry the keys and language in force.</summary>
    public Func<Step, (string title, string body)>? texts;

    public Step step { get; private set; } = Step.Drive;
    /// <summary>Whether a hint is on the screen now.</summary>
    public bool showing => card is { activeSelf: true };

    float _driven;
    Step _shown = Step.Done;

    /// <summary>Whether a level should get the hints: the first level, until they were seen once.</summary>
    public static bool Wanted(int level) => level == HintLevel && PlayerPrefs.GetInt(PrefKeys.TutorialDone) != 1;

    protected override void Start()
    {
        if (!Wanted(PlayerPrefs.GetInt(PrefKeys.Level))) { step = Step.Done; Show(false); enabled = false; }
        else Show(false);
    }

    protected override void Update()
    {
        var hud = HoodScript.instance;
        bool running = hud != null && !hud.holdsLevel;
        if (running) Learn();
        if (step == Step.Done) { Finish(); return; }
        Show(running);
        if (running && _shown != step) Refresh();
    }

    /// <summary>Moves on once the player has done what the hint asks.</summary>
    void Learn()
    {
        var bus = GameManager.instance?.Vehicle;
        switch (step)
        {
            case Step.Drive:
                var rb = bus?.GetComponent<Rigidbody>();
                if (rb != null && rb.velocity.Length() > DrivingSpeed) _driven += Time.deltaTime;
                if (_driven >= DrivenSeconds) step = Step.FindStop;
                break;
            case Step.FindStop:
                if (bus != null && Bay() is { } bay && Vector3.Distance(bus.transform.position, bay.position) < NearStop) step = Step.Park;
                break;
            case Step.Park:
                if (RayCastControllerScript.instance?.markerBelow != null) step = Step.Meter;
                break;
            case Step.Meter:
                if (HoodScript.instance is { picDone: true }) step = Step.Done;
                break;
        }
    }

    /// <summary>The pick-up bay of the level's stop, while it is open.</summary>
    static Transform? Bay()
    {
        var gm = GameManager.instance;
        int k = (gm?.levelpref ?? 0) - 1;
        if (gm == null || k < 0 || k >= gm.parkingPoints.Count) return null;
        var group = gm.parkingPoints[k].transform;
        return group.childCount > 0 && group.GetChild(0).gameObject.activeInHierarchy ? group.GetChild(0) : null;
    }

    /// <summary>"GOT IT": the next hint.</summary>
    public void Next()
    {
        if (step == Step.Done) return;
        step = step + 1;
    }

    /// <summary>"HIDE HINTS": no more hints, now or in any later run.</summary>
    public void Dismiss() => step = Step.Done;

    void Finish()
    {
        Show(false);
        if (PlayerPrefs.GetInt(PrefKeys.TutorialDone) != 1)
        {
            PlayerPrefs.SetInt(PrefKeys.TutorialDone, 1);
            PlayerPrefs.Save();
        }
        enabled = false;
    }

    void Refresh()
    {
        _shown = step;
        if (texts == null) return;
        // Bound, not written: a change of language in the pause menu shows at once.
        title?.Localize(() => texts(_shown).title);
        body?.Localize(() => texts(_shown).body);
    }

    void Show(bool on)
    {
        if (card != null && card.activeSelf != on) card.SetActive(on);
    }
}
