using System.Globalization;

namespace Kerbside.Mission;

/// <summary>
/// The in-level HUD and the referee of the mission: counts the clock down, shows it, warns in the
/// last seconds and ends the level — completed, crashed or out of time — handing the result to the
/// "Game Over" screen through the preference store.
/// </summary>
public class HoodScript : Behaviour
{
    public static HoodScript? instance;

    public Camera? mainCamera;
    public GameObject? water;
    public GameObject? savemeImage;
    public GameObject? pauseMenu;
    public GameObject? loadingtoGP, loadingtoVS;
    public GameObject? dollarSign, goodJob, gameComplete;
    public GameObject? noVideo;
    public GameObject? gameFailed;
    public GameObject? controls;
    public GameObject? passengermissed, passengerlost;
    public GameObject? TimeUpPanel;
    public Text? timeText;
    public Text? passengerDropTime;
    public Text? noInterNet;
    public Image? parkingImage, passengerpicPanel1, passengerpicPanel2, passengerdropPanel1, passengerdropPanel2;
    public AudioClip? buttonclick, dollarEffect, hornEffect;
    public float passengerTime;
    /// <summary>The HUD holds the level: the clock does not run and the end is not tested. Set at the start
    /// (until an intro card's button), by the pause menu, during transfers and once the level has ended.</summary>
    public bool isPause;
    /// <summary>A failure has been raised (obstacle, aircraft crash, passenger hit or lost, give-up); the
    /// next unpaused frame ends the level as a crash unless <see cref="endPosition"/> is also set.</summary>
    public bool gameOver;
    /// <summary>The mission is complete (last drop-off paid the target, or the aircraft landed); the next
    /// unpaused frame ends the level as completed unless <see cref="gameOver"/> is also set.</summary>
    public bool endPosition;
    /// <summary>Passengers are aboard (between boarding and drop-off).</summary>
    public bool picDone;
    /// <summary>A failure is showing its panel and waits for its delayed step: the level is lost, nothing drives.</summary>
    public bool failing { get; private set; }
    /// <summary>The player asked to leave (restart, home, level selection): the loading screen covers this level,
    /// which stays held, takes no input and cannot end.</summary>
    public bool leaving { get; private set; }
    /// <summary>
    /// The HUD holds the level: no key, button or pedal drives the bus or flies the aircraft. While it is
    /// paused (intro, pause menu, transfers), while a failure runs its course and once the player leaves.
    /// </summary>
    public bool holdsLevel => isPause || failing || leaving || gameOver || timingOut;
    /// <summary>The clock has run out: the "TIME UP" card shows over the held level until the result opens.</summary>
    public bool timingOut { get; private set; }
    /// <summary>The card of the time-up moment, shown while <see cref="timingOut"/>.</summary>
    public GameObject? timeUpCard;
    /// <summary>Seconds of unpaused real time the time-up moment has shown so far.</summary>
    float _timeUpShown;
    /// <summary>The failed panel's note, where each failure says what went wrong.</summary>
    public Text? gameFailedNote;
    public float mytime;
    TimeSpan remianingTime;
    GameManager? gameManagerObj;
    public AudioSource? timeWarning;
    public AudioSource? source;
    public int randomNum;
    public int[] missionTimes = Array.Empty<int>();
    public Text? pauseCoin, shopCoin;
    /// <summary>Base earning of level n at index n (entry 0 unused) for a completion with much, some or
    /// little time left; <see cref="MissionRules.CompletionBand"/> picks the table.</summary>
    public int[] hte = Array.Empty<int>(), mte = Array.Empty<int>(), lte = Array.Empty<int>();

    /// <summary>The last text the clock showed.</summary>
    public string clockText => timeText?.text ?? "";

    protected override void Awake()
    {
        instance = this;
        PlayerPrefs.SetInt(PrefKeys.Earning, 0);
        Screen.sleepTimeout = Screen.NeverSleep;
        isPause = true;
    }

    protected override void Start()
    {
        if (Application.isMobilePlatform) VehicleSettings.mobileController = true;
        AudioListener.volume = 1f;
        gameManagerObj = GameManager.instance ?? GameObject.FindObjectOfType<GameManager>();
        Time.timeScale = 1f;
        int k = PlayerPrefs.GetInt(PrefKeys.Level) - 1;
        mytime = k >= 0 && k < missionTimes.Length ? missionTimes[k] : 0f;
        // Every whole second the clock will show, formatted now rather than one string a second in play.
        _clockTable = new string[Math.Max(0, (int)MathF.Ceiling(mytime)) + 1];
        for (int w = 0; w < _clockTable.Length; w++) _clockTable[w] = FormatClock(TimeSpan.FromSeconds(w + 0.5));
        if (timeText != null) timeText.text = FormatClock(TimeSpan.FromSeconds(mytime)); // shown while the intro waits
    }

    protected override void Update()
    {
        int total = PlayerPrefs.GetInt(PrefKeys.TotalEarning);
        if (total != _shownCash || _cashText == null)
        {
            // Formatted only when it changes, so a steady frame makes no garbage.
            _shownCash = total;
            _cashText = Figures.CashLabel(total);
        }
        if (pauseCoin != null) pauseCoin.text = _cashText;
        if (shopCoin != null) shopCoin.text = _cashText;
        gameCalculation();
    }

    int _shownCash;
    string? _cashText;
    (long whole, bool negative, bool overMinute) _clockKey = (long.MinValue, false, false);
    string _clockText = "";
    string[] _clockTable = Array.Empty<string>();

    /// <summary>
    /// <see cref="FormatClock"/>, worked out again only when the text could change (a new whole second, or
    /// across the minute) and taken from the table made at the start wherever it holds that second.
    /// </summary>
    string ClockText(TimeSpan span)
    {
        (long whole, bool negative, bool overMinute) key = ((long)span.TotalSeconds, span.Ticks < 0, span.TotalSeconds > 60);
        if (key == _clockKey) return _clockText;
        _clockKey = key;
        bool inTable = !key.negative && key.whole < _clockTable.Length && key.overMinute == key.whole >= 60;
        _clockText = inTable ? _clockTable[key.whole] : FormatClock(span);
        return _clockText;
    }

    /// <summary>The clock as shown: " m:ss" above a minute, " ss Sec" at a minute or less.</summary>
    public static string FormatClock(TimeSpan span)
    {
        string s = span.ToString();
        if (span.TotalSeconds > 60) return " " + Slice(s, 4, 4);
        return " " + Slice(s, 6, 2) + " Sec";
    }

    static string Slice(string s, int start, int length) =>
        start >= s.Length ? "" : s.Substring(start, Math.Min(length, s.Length - start));

    public void gameCalculation()
    {
        if (isPause || leaving) return;
        if (timingOut)
        {
            // Only the pause menu (isPause above) holds the moment; whatever else is raised now comes too late.
            if (_timeUpShown >= MissionRules.TimeUpSeconds) return; // the result is on its way
            _timeUpShown += Time.unscaledDeltaTime;
            if (_timeUpShown >= MissionRules.TimeUpSeconds) SceneManager.LoadScene(SceneNames.GameOver);
            return;
        }
        mytime -= Time.deltaTime;
        // A failure already running its course keeps its own outcome; the clock just stops at zero.
        if (mytime <= 0f && failing) mytime = 0f;
        remianingTime = TimeSpan.FromSeconds(mytime);
        if (timeText != null) timeText.text = ClockText(remianingTime);

        if (mytime <= MissionRules.WarningSeconds && timeText != null)
        {
            var pulse = timeText.GetComponent<bubbleEffect>() ?? timeText.gameObject.AddComponent<bubbleEffect>();
            pulse.enabled = true;
            timeText.color = Color.red;
            timeWarning?.gameObject.SetActive(true);
        }

        if (mytime <= 0f && !endPosition && !gameOver && !failing)
        {
            TimeUp();
            return;
        }

        if (endPosition && !gameOver)
        {
            Complete();
            return;
        }

        if (gameOver && !endPosition)
        {
            Fail(Outcomes.Crash);
            isPause = true;
            AdsLoader.instance.MissionResultEventLog(PlayerPrefs.GetInt(PrefKeys.Earning), false);
        }
    }

    void Complete()
    {
        int m = (int)mytime;
        var (table, min, max) = MissionRules.CompletionBand(m);
        int[] earnings = table switch { EarningTable.High => hte, EarningTable.Middle => mte, _ => lte };
        int level = gameManagerObj?.levelpref ?? PlayerPrefs.GetInt(PrefKeys.Level);
        PlayerPrefs.SetInt(PrefKeys.Earning, level >= 0 && level < earnings.Length ? earnings[level] : 0);
        PlayerPrefs.SetInt(PrefKeys.Time, Random.Range(min, max));
        PlayerPrefs.SetInt(PrefKeys.TimeForStar, m);
        PlayerPrefs.SetString(PrefKeys.GameOver, Outcomes.LevelComplete);
        int pay = GameOver.StarBonus * GameOver.StarsFor(m) + 2 * PlayerPrefs.GetInt(PrefKeys.Time) + PlayerPrefs.GetInt(PrefKeys.Earning);
        MissionScores.LevelFinished(won: true, pay);
        SceneManager.LoadSceneAsync(SceneNames.GameOver);
        isPause = true;
        AdsLoader.instance.MissionResultEventLog(PlayerPrefs.GetInt(PrefKeys.Earning), true);
    }

    void Fail(string outcome)
    {
        HandOverFailure(outcome);
        SceneManager.LoadScene(SceneNames.GameOver);
    }

    void HandOverFailure(string outcome)
    {
        PlayerPrefs.SetInt(PrefKeys.Earning, 0);
        PlayerPrefs.SetInt(PrefKeys.Time, Random.Range(MissionRules.ConsolationMin, MissionRules.ConsolationMax));
        PlayerPrefs.SetInt(PrefKeys.TimeForStar, (int)mytime);
        PlayerPrefs.SetString(PrefKeys.GameOver, outcome);
        MissionScores.LevelFinished(won: false, 0);
    }

    /// <summary>
    /// The clock ran out: the outcome is settled and handed over now, but the player first sees it in the
    /// level — the clock at zero, the "TIME UP" card, the vehicle held — before the result opens.
    /// </summary>
    void TimeUp()
    {
        mytime = 0f;
        if (timeText != null) timeText.text = ClockText(TimeSpan.Zero);
        HandOverFailure(Outcomes.TimeUp);
        timingOut = true;
        _timeUpShown = 0f;
        timeUpCard?.SetActive(true);
        timeWarning?.gameObject.SetActive(false);
    }

    /// <summary>
    /// How every failure ends: the failed panel slides in saying <paramref name="note"/>, and
    /// <paramref name="delay"/> seconds of real time later <paramref name="then"/> runs. The delayed step
    /// belongs to this level: it dies with this HUD, so a restart inside the delay cannot fail the fresh level.
    /// </summary>
    public void FailLevelAfter(float delay, Action then, string? note = null)
    {
        if (timingOut) return; // the clock has already ended this level
        failing = true;
        if (note != null && gameFailedNote != null) gameFailedNote.text = note;
        if (gameFailed != null) PanelSlides.In(gameFailed.transform);
        DOVirtual.DelayedCall(delay, then, ignoreTimeScale: true).SetTarget(this);
    }

    /// <summary>
    /// The loading screen goes up over this level, which stays held until the next scene replaces it. Behind
    /// the panel the level sleeps: nothing drives or draws unseen, and the city is free at once for the next
    /// level (a restart wakes the same city instead of building a second one beside this).
    /// </summary>
    void Leave(GameObject? panel, string scene)
    {
        leaving = true;
        isPause = true;
        if (panel != null)
        {
            panel.SetActive(true);
            SceneManager.HoldActiveScene();
        }
        LoadingManager.instance?.LoadLevel(scene);
    }

    // ---- buttons -------------------------------------------------------------------------------

    /// <summary>Whether the HUD held the level before the pause menu opened (intro card, transfer): resuming
    /// goes back to that, so the clock does not start under an intro card or during a cut-scene.</summary>
    bool _heldBeforePause;

    public void pauseFunction()
    {
        ClickFun();
        if (pauseMenu is not { activeSelf: true }) _heldBeforePause = isPause;
        Time.timeScale = MissionRules.PausedTimeScale;
        isPause = true;
        pauseMenu?.SetActive(true);
        AudioListener.volume = 0f;
        AdsLoader.instance.PauseMenuAds();
        AdsLoader.instance.PauseEventLog();
        AdsLoader.instance.HideBanner();
    }

    public void OnResumeFun()
    {
        ClickFun();
        Time.timeScale = 1f;
        AudioListener.volume = 1f;
        pauseMenu?.SetActive(false);
        AdsLoader.instance.ShowBanner();
        isPause = _heldBeforePause;
        _heldBeforePause = false;
    }

    public void RestartFun()
    {
        ClickFun();
        Time.timeScale = 1f;
        AdsLoader.instance.Pause_RestartAds();
        Leave(loadingtoGP, SceneNames.GamePlay);
        AdsLoader.instance.HideBanner();
    }

    public void MenuFun()
    {
        ClickFun();
        Time.timeScale = 1f;
        Leave(loadingtoVS, SceneNames.VehicleSelection);
        AdsLoader.instance.Pause_HomeAds();
        AdsLoader.instance.HideBanner();
        AdsLoader.instance.BackToMenuFromPauseEventLog();
    }

    public void levelSelection()
    {
        Time.timeScale = 1f;
        AdsLoader.instance.GameOver_HomeAds();
        AdsLoader.instance.HideBanner();
        AdsLoader.instance.BackToMenuFromPauseEventLog();
        Leave(loadingtoVS, SceneNames.LevelSelection);
    }

    public void Yes()
    {
        ClickFun();
        Leave(loadingtoVS, SceneNames.VehicleSelection);
    }

    public void Zero() => Time.timeScale = 0f;
    public void One() => Time.timeScale = 1f;

    public void GameOverFun()
    {
        gameOver = true;
        CancelInvoke(nameof(GameOverFun));
    }

    public void Wait() => gameOver = true;
    public void WatchNotNow() => gameOver = true;

    public void Goaway()
    {
        CancelInvoke(nameof(Goaway));
        if (passengermissed != null) PanelSlides.Out(passengermissed.transform);
    }

    public void Goaway1()
    {
        if (passengerlost != null) PanelSlides.Out(passengerlost.transform);
        TimeUpPanel?.SetActive(true);
        isPause = true;
        CancelInvoke(nameof(Goaway1));
    }

    public void OnWatchVideo()
    {
        if (!Online()) return;
        picDone = true;
        isPause = false;
        passengerTime = MissionRules.PassengerTimeCap;
        if (passengerDropTime != null) passengerDropTime.color = Color.white;
        TimeUpPanel?.SetActive(false);
        AdsLoader.instance.FreeCash();
    }

    public void StartRewind() { if (Online()) AdsLoader.instance.FreeCash(); }
    public void OnWatchVideoToAds() { if (Online()) AdsLoader.instance.FreeCash(); }

    static bool Online()
    {
        if (Application.internetReachability != NetworkReachability.NotReachable) return true;
        Toast.Show("No Internet Connection");
        return false;
    }

    public void noInternet()
    {
        noInterNet?.gameObject.SetActive(false);
        CancelInvoke(nameof(noInternet));
    }

    public void WaitNONet() => noVideo?.SetActive(false);

    public void MakeDecionOnPassengerMissed()
    {
        gameManagerObj?.RandomParkingFunction();
        if (passengerDropTime == null) return;
        var pulse = passengerDropTime.GetComponent<bubbleEffect>();
        if (pulse != null) pulse.enabled = false;
        passengerDropTime.color = Color.white;
        passengerDropTime.text = "00:00 sec";
        if (bubbleEffect.instance != null) DOTween.Kill(bubbleEffect.instance.id);
    }

    public void ResetPassengerTimeText()
    {
        if (passengerDropTime == null) return;
        passengerDropTime.color = Color.white;
        passengerDropTime.transform.localScale = Vector3.One;
        passengerDropTime.transform.DOKill();
    }

    public void DisableCurrentChild()
    {
        var gm = gameManagerObj ?? GameManager.instance;
        int k = PlayerPrefs.GetInt(PrefKeys.Level) - 1;
        if (gm != null && k >= 0 && k < gm.childPassengers.Count) gm.childPassengers[k].SetActive(true);
    }

    public void ClickFun() => PlayOnce(buttonclick);
    public void HornFun() => PlayOnce(hornEffect);
    public void DollarFun() => PlayOnce(dollarEffect);

    void PlayOnce(AudioClip? clip)
    {
        if (clip != null) source?.PlayOneShot(clip, 1f);
    }

    public void OnMoreGame(string address) => Application.OpenURL(address);
    public void OnPrivacyLink(string address) => Application.OpenURL(address);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        // The pause menu's silence and slow motion belong to this level, not to the screens after it.
        AudioListener.volume = 1f;
        Time.timeScale = 1f;
    }
}
