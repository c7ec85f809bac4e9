using System.Globalization;

namespace Kerbside.Glue;

/// <summary>
/// The game playing itself from the title card on, through the same buttons a player presses: it looks
/// at the screen that is up, finds the button it wants among those a pointer can reach, and clicks it
/// with a pointer of its own (<see cref="Input.SetVirtualPointer"/>), so every press goes through the
/// UI as a mouse click does. Splash, menu PLAY, the garage (claim the day's reward, buy the cheapest bus
/// the cash covers, continue), the level selection's PLAY, the loading screen's CONTINUE, the level
/// (driven by <see cref="LevelAutopilot"/>), the result (collect, then NEXT, or RETRY after a failure;
/// GARAGE when a new bus has become affordable), and on until the last level is won. A popup in the way
/// is closed by its own button. In a window the pointer moves at a human pace and is drawn; headless it
/// clicks as soon as a button can take it.
/// </summary>
public sealed class AttractMode : Behaviour
{
    /// <summary>How the run ended, if it has.</summary>
    public enum Ending { Running, AllLevelsWon, Stuck }

    /// <summary>Headless: no human pauses (a new screen still gets a moment), no pointer drawn, and the run quits when it ends.</summary>
    public bool fast;
    public Ending ending { get; private set; }
    /// <summary>The line said when the run got stuck.</summary>
    public string? problem { get; private set; }
    /// <summary>Levels won in this run, in order.</summary>
    public readonly List<int> won = new();
    /// <summary>What was clicked, as "scene: button", for diagnostics and tests.</summary>
    public readonly List<string> clicks = new();

    /// <summary>The one running, if any.</summary>
    public static AttractMode? current { get; private set; }

    /// <summary>Seconds of looking for a button on a menu screen before the run counts as stuck.</summary>
    public float patience = 30f;
    /// <summary>Seconds a wait that is expected (a scene loading, an ad counting down, a level being driven) may last.</summary>
    public float longWait = 20 * 60f;
    /// <summary>Tries at one level before the run gives up on it.</summary>
    public int triesPerLevel = 3;

    // A person's pace in a window: a look at the screen, the pointer's travel, the press itself.
    float Glance => fast ? 0f : 0.8f;
    float Travel => fast ? 0f : 0.45f;
    float Hold => fast ? 0f : 0.12f;
    /// <summary>
    /// Seconds a new screen is given before the first click, even headless: what offers itself on arrival
    /// (the daily reward, a promotion) shows by then, and is dealt with as a player would.
    /// </summary>
    float Settle => fast ? 0.8f : 1.2f;

    /// <summary>In a window the mission's text gets time to type out before PLAY; a level is the autopilot's from the start.</summary>
    float SettleOn(string scene) => scene switch
    {
        SceneNames.GamePlay => 0f,
        SceneNames.LevelSelection when !fast => 4f,
        _ => Settle,
    };

    /// <summary>Makes the attract player; it lives across scene loads.</summary>
    public static AttractMode Begin(bool fast)
    {
        var go = new GameObject("AttractMode");
        GameObject.DontDestroyOnLoad(go);
        var a = go.AddComponent<AttractMode>(m => m.fast = fast);
        current = a;
        return a;
    }

    // ---- the pointer ---------------------------------------------------------------------------

    enum Stroke { Idle, Moving, Down, Up }

    Stroke _stroke;
    Vector2 _from, _to, _at;
    float _strokeFor;
    Button? _aimed;
    string _aimedName = "";
    RectTransform? _marker;

    /// <summary>
    /// One click, over a few frames: travel to the point, press, release. The press lands only if the
    /// button is still the one under the point when the pointer gets there.
    /// </summary>
    void Press(Vector2 at, Button? button, string name)
    {
        _from = _at;
        _to = at;
        _aimed = button;
        _aimedName = name;
        _strokeFor = 0f;
        _stroke = Stroke.Moving;
    }

    void StepStroke(float dt)
    {
        _strokeFor += dt;
        switch (_stroke)
        {
            case Stroke.Moving:
                float k = Travel <= 0f ? 1f : Mathf.Clamp01(_strokeFor / Travel);
                _at = Vector2.Lerp(_from, _to, k * k * (3f - 2f * k));
                Input.SetVirtualPointer(_at, false);
                if (k < 1f) return;
                if (_aimed != null && !UiReach.Reachable(_aimed)) { _stroke = Stroke.Idle; return; } // it went, or was covered
                Input.SetVirtualPointer(_at, true);
                clicks.Add(SceneManager.activeScene.name + ": " + _aimedName);
                _stroke = Stroke.Down;
                _strokeFor = 0f;
                return;
            case Stroke.Down:
                // Down for at least one frame the UI sees, longer in a window so the press shows.
                if (_strokeFor < Hold || _downFrames++ < 1) return;
                _downFrames = 0;
                Input.SetVirtualPointer(_at, false);
                _stroke = Stroke.Up;
                _strokeFor = 0f;
                return;
            case Stroke.Up:
                // The release reaches the UI on the next frame; let the click take effect before looking again.
                _stroke = Stroke.Idle;
                _looking = 0f;
                _glanced = 0f;
                return;
        }
    }

    int _downFrames;
    Button? _watched;
    Vector2 _watchedAt;
    float _stillFor;
    /// <summary>How long a button must have held still before it is pressed (a bouncing card can pause for a frame).</summary>
    const float StillFor = 0.1f;

    // ---- each frame ----------------------------------------------------------------------------

    string _scene = "";
    float _onScreen, _looking, _glanced;
    bool _splashClicked, _resultSeen;
    int _lastFailedLevel, _failures;
    int _bus = -1;

    protected override void Start()
    {
        _at = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        if (!fast) _marker = MakeMarker();
    }

    protected override void Update()
    {
        if (ending != Ending.Running) return;
        float dt = Time.unscaledDeltaTime;
        string scene = SceneManager.activeScene.name;
        if (scene != _scene) Arrive(scene);
        if (scene == SceneNames.GamePlay) LeaveStartToThePointer();
        _onScreen += dt;
        ShowMarker();

        if (_stroke != Stroke.Idle) { StepStroke(dt); return; }
        if (_onScreen < SettleOn(scene)) return;

        var (aim, wanted, expected) = Decide(scene);
        if (ending != Ending.Running) return;
        if (aim is not { } a)
        {
            _looking += dt;
            _glanced = 0f;
            float limit = expected ? longWait : patience;
            if (_looking >= limit || (!expected && _onScreen >= patience * 6f)) Stuck(scene, wanted);
            return;
        }
        // A moment to look at the screen before heading for the button, and a button that holds still:
        // one on a popup still bouncing open would slip away from under the press.
        _glanced += dt;
        if (a.button != null && a.button == _watched && Vector2.Distance(a.at, _watchedAt) < 0.5f) _stillFor += dt;
        else _stillFor = 0f;
        _watched = a.button;
        _watchedAt = a.at;
        if (_glanced < Glance || (a.button != null && _stillFor < StillFor)) return;
        if (scene == SceneNames.Splash) _splashClicked = true;
        Press(a.at, a.button, a.name);
    }

    void Arrive(string scene)
    {
        _scene = scene;
        _onScreen = 0f;
        _looking = 0f;
        _glanced = 0f;
        _splashClicked = false;
        _resultSeen = false;
        _newStopTaken = false;
        _bus = -1;
    }

    readonly record struct Aim(Vector2 at, Button? button, string name);

    static Aim At(Button b) => new(((RectTransform)b.transform).ScreenCenter(), b, Label(b));

    /// <summary>A button by its name and the screen part it sits in ("ShopPanel/Close"), as a player would point it out.</summary>
    static string Label(Button b)
    {
        var top = b.transform;
        while (top.parent is { } p && p.parent != null) top = p;
        // A button straight on a canvas of its own (an ad's card) is named with the canvas.
        if (top == b.transform && top.parent is { name: not "Canvas" } root) top = root;
        return top == b.transform ? b.name : top.name + "/" + b.name;
    }

    /// <summary>
    /// What to press on this screen now, if anything: the aim, what the player is looking for (for the
    /// stuck line), and whether having nothing to press is expected for a while.
    /// </summary>
    (Aim? aim, string wanted, bool expected) Decide(string scene)
    {
        // A house ad over everything: its own close (or continue, once a video has paid) when it allows.
        if (AdCard.current is { } ad)
        {
            if (ad.continueButton is { } go && UiReach.Reachable(go)) return (At(go), "the ad's CONTINUE", true);
            return (UiReach.Reachable(ad.closeButton) ? At(ad.closeButton) : null, "the ad's close button", true);
        }
        // Behind the loading screen: wait while the scene builds, then CONTINUE.
        if (LoadingManager.instance is { operation: { isDone: false, superseded: false } } loading)
        {
            var go = loading.LoadButton;
            return (go != null && UiReach.Reachable(go) ? At(go) : null, "the loading screen's CONTINUE", true);
        }
        switch (scene)
        {
            case SceneNames.Splash:
                // A click anywhere skips the title card, once.
                if (_splashClicked) return (null, "the title card to go", true);
                return (new Aim(new Vector2(Screen.width * 0.5f, Screen.height * 0.5f), null, "the title card"), "", true);
            case SceneNames.MainMenu:
                return Want("PLAY", "Play");
            case SceneNames.VehicleSelection or SceneNames.Pause:
                return Garage();
            case SceneNames.LevelSelection:
                return Want("PLAY", "Play");
            case SceneNames.GamePlay:
                return InLevel();
            case SceneNames.GameOver:
                return Result();
            default:
                return (null, "a screen it knows", false);
        }
    }

    /// <summary>The first of these buttons that can be pressed; else a popup's own close button.</summary>
    (Aim? aim, string wanted, bool expected) Want(string what, params string[] names)
    {
        foreach (var n in names)
            if (UiReach.Find(n) is { } b) return (At(b), what, false);
        return (Dismiss() is { } d ? At(d) : null, what, false);
    }

    /// <summary>The buttons that close a popup without spending anything: stay, later, close, OK.</summary>
    static readonly string[] Dismissals = { "No", "Later", "Close", "Ok" };

    static Button? Dismiss()
    {
        foreach (var n in Dismissals)
            if (UiReach.Find(n) is { } b) return b;
        return null;
    }

    // ---- in a level ----------------------------------------------------------------------------

    bool _newStopTaken;
    LevelAutopilot? _pilot;

    /// <summary>The level's START is this pointer's to press; the autopilot drives from there.</summary>
    void LeaveStartToThePointer()
    {
        if (_pilot != null && !_pilot.destroyed) return;
        _pilot = GameObject.FindObjectOfType<LevelAutopilot>();
        if (_pilot != null) _pilot.pressStart = false;
    }

    /// <summary>
    /// The autopilot drives; the player only answers the passengers' time-out offer (a new stop the first
    /// time in a level, giving up and trying the level again after that) and leaves a pause menu. Videos
    /// are never asked for.
    /// </summary>
    (Aim? aim, string wanted, bool expected) InLevel()
    {
        if (UiReach.Find("Start") is { } start) return (At(start), "START", true);
        if (!_newStopTaken && UiReach.Find("NewPassengers") is { } fresh)
        {
            _newStopTaken = true;
            return (At(fresh), "NEW STOP", true);
        }
        if (UiReach.Find("GiveUp") is { } giveUp) return (At(giveUp), "GIVE UP", true);
        // The pause menu, should it come up (the back key, say): back to the road.
        if (UiReach.Find("Resume") is { } resume && HoodScript.instance?.pauseMenu is { activeInHierarchy: true }) return (At(resume), "RESUME", true);
        return (null, "the level's end", true);
    }

    // ---- the garage ----------------------------------------------------------------------------

    (Aim? aim, string wanted, bool expected) Garage()
    {
        // The day's reward first, as anyone would; then the calendar is closed like any popup.
        if (UiReach.Find("Claim") is { } claim) return (At(claim), "CLAIM", false);
        var garage = GameObject.FindObjectOfType<CarChange>();
        if (garage == null) return (null, "the garage", true);
        if (_bus < 0) _bus = ChooseBus(garage);
        int at = garage.activeObjectIdx;
        if (at < _bus) return Want("the right arrow to bus " + (_bus + 1), "Right");
        if (at > _bus) return Want("the left arrow to bus " + (_bus + 1), "Left");
        if (!CarChange.Owned(at)) return Want("BUY", "Buy");
        return Want("CONTINUE", "Continue");
    }

    /// <summary>
    /// The bus to drive: the cheapest the cash can buy now (a player spends on a better bus), else the one
    /// chosen last if it is still owned, else the first.
    /// </summary>
    static int ChooseBus(CarChange garage)
    {
        if (Affordable(garage.vehiclesPrices) is { } buy) return buy;
        int last = PlayerPrefs.GetInt(PrefKeys.Vehicle) - 1;
        return last >= 0 && last < garage.carList.Length && CarChange.Owned(last) ? last : 0;
    }

    /// <summary>The cheapest bus sold for cash that is not owned and that the cash covers, if any.</summary>
    static int? Affordable(IReadOnlyList<int> prices)
    {
        int cash = PlayerPrefs.GetInt(PrefKeys.TotalEarning);
        int? best = null;
        for (int i = 1; i < Math.Min(prices.Count, CarChange.VehicleCount); i++)
            if (!CarChange.Owned(i) && !CarChange.VideoClass(i) && prices[i] <= cash && (best == null || prices[i] < prices[best.Value]))
                best = i;
        return best;
    }

    // ---- the result ----------------------------------------------------------------------------

    (Aim? aim, string wanted, bool expected) Result()
    {
        int level = PlayerPrefs.GetInt(PrefKeys.Level);
        bool success = PlayerPrefs.GetString(PrefKeys.GameOver) == Outcomes.LevelComplete;
        if (!_resultSeen)
        {
            _resultSeen = true;
            Debug.Log($"Attract mode: level {level} with bus {PlayerPrefs.GetInt(PrefKeys.Vehicle)}: " +
                      $"{PlayerPrefs.GetString(PrefKeys.GameOver)}, {PlayerPrefs.GetInt(PrefKeys.TimeForStar)} s left");
            if (success) won.Add(level);
            else if (!Failed(level)) return (null, "", false);
        }
        if (UiReach.Find("Later") is { } later) return (At(later), "LATER on the rating prompt", false);
        if (UiReach.Find("Collect") is { } collect) return (At(collect), "COLLECT", false);
        if (!success) return Counting("RETRY", "Restart");
        if (level >= GameOver.LastLevel)
        {
            // The last level's pay is collected and counted into the balance before the run ends.
            if (GameOver.instance is { settled: false }) return (null, "the balance to count up", true);
            Finish();
            return (null, "", false);
        }
        // A bus the cash now buys is worth the detour through the garage; the newest level waits there.
        if (Affordable(GameContent.Load().buses.Select(b => b.price).ToArray()) != null) return Counting("GARAGE", "Home");
        return Counting("NEXT", "Next");
    }

    /// <summary>The way on once the figures have counted up; waiting for them is expected.</summary>
    (Aim? aim, string wanted, bool expected) Counting(string what, string name)
    {
        var r = Want(what, name);
        bool counting = GameOver.instance is { settled: false };
        return (r.aim, r.wanted, counting || r.aim == null && GameOver.instance == null);
    }

    /// <summary>Counts a failed try; false once the level has had all its tries (the run is stuck then).</summary>
    bool Failed(int level)
    {
        _failures = level == _lastFailedLevel ? _failures + 1 : 1;
        _lastFailedLevel = level;
        if (_failures < triesPerLevel) return true;
        Stop(Ending.Stuck, $"Attract mode stuck on \"{SceneNames.GameOver}\": gave up on level {level} after {_failures} failed {(_failures == 1 ? "try" : "tries")}.");
        return false;
    }

    // ---- the end -------------------------------------------------------------------------------

    void Finish() => Stop(Ending.AllLevelsWon, $"Attract mode: every level won ({won.Count} in this run).");

    void Stuck(string scene, string wanted)
    {
        var reachable = UiReach.Buttons().Select(b => b.name).Distinct().ToList();
        string could = reachable.Count == 0 ? "nothing could be pressed" : "could press " + string.Join(", ", reachable);
        Stop(Ending.Stuck, $"Attract mode stuck on \"{scene}\": looked for {wanted} for {_looking.ToString("0", CultureInfo.InvariantCulture)} s; {could}.");
    }

    /// <summary>Says how the run ended; headless it quits, in a window the player gets the mouse back.</summary>
    void Stop(Ending how, string line)
    {
        ending = how;
        problem = how == Ending.Stuck ? line : null;
        Debug.Log(line);
        Input.ReleaseVirtualPointer();
        if (_marker != null) _marker.gameObject.SetActive(false);
        if (fast) Application.Quit();
    }

    /// <summary>A run that got stuck ends the program with a failing status.</summary>
    public static bool failed => current is { ending: Ending.Stuck };

    protected override void OnDestroy()
    {
        if (current == this) current = null;
        Input.ReleaseVirtualPointer();
    }

    // ---- the pointer drawn in a window ---------------------------------------------------------

    RectTransform MakeMarker()
    {
        // Over everything, ads included, and never in the way of a click.
        var canvas = Ui.Root("AttractPointer", AdCard.SortingOrder + 1);
        GameObject.DontDestroyOnLoad(canvas.gameObject);
        var holder = Ui.Group(canvas.transform, "Pointer", Anchor.Center, Vector2.Zero, new Vector2(120, 120));
        holder.pivot = new Vector2(0.5f, 1f); // the fingertip is the point
        holder.localRotation = Rotation.Euler(0, 0, 20f);
        // A dark copy under the hand, a little down and right, so it reads on light and dark screens alike.
        Ui.Picture(holder, "Shadow", Icons.Hand, Anchor.Center, new Vector2(7, -7), new Vector2(120, 120), Palette.Ink.WithAlpha(0.85f)).raycastTarget = false;
        Ui.Picture(holder, "Hand", Icons.Hand, Anchor.Center, Vector2.Zero, new Vector2(120, 120), Palette.Cream).raycastTarget = false;
        return holder;
    }

    void ShowMarker()
    {
        if (_marker == null || _marker.parent is not RectTransform root) return;
        // On the road the hand would sit over the readouts: it shows only while it clicks something.
        bool shown = _scene != SceneNames.GamePlay || _stroke != Stroke.Idle;
        if (_marker.gameObject.activeSelf != shown) _marker.gameObject.SetActive(shown);
        if (root.ScreenToLocal(_at, out var local)) _marker.anchoredPosition = local;
    }
}
