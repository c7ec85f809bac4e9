using System.Collections;
using System.Globalization;

namespace Kerbside.Mission.Result;

/// <summary>
/// The result screen of "Game Over". It reads what the level handed over, shows the completed, time-up
/// or crash panel, rates a completed mission with one to three stars, counts the pay up one figure after
/// another, credits it to the balance and unlocks the next level; it offers a video to double the pay
/// or, after a failure, to skip the mission; and its buttons lead on, each with its ad placement.
/// A completion pays 150 a star, twice the time amount and the level's base earning, credited when the
/// player collects or doubles; a failure pays its consolation amount as soon as it has counted.
/// </summary>
public class GameOver : Behaviour
{
    public GameObject? crash, timeUp, levelComplete;
    public GameObject? skipMissionTXT;
    public GameObject? restartButton, mainMenuButton, nextButton;
    public GameObject? loading;
    public GameObject? doubleRewardPanel;
    public GameObject? skipMission;
    /// <summary>Star bonus; time bonus (a failure's consolation pay); level total; balance; the balance as it is now.</summary>
    public Text? earningTxt, timeTxt, totalNet, HtotalNet, shoptotalNet;
    public GameObject? LevelCompleteThings;
    public GameObject? rateUsPanel;
    public GameObject? coinAnim;
    public AudioSource? ClickSound, gameplaySounds;
    public static GameOver? instance;

    float TimeReward;
    float mytimeEarn;
    int counterCoin;
    int totalStarsCollected;
    int CoinsCalculate;
    int TotalEarnCalculate;
    int LevelEarn;
    float EndEarnLast, EndEarnNew;
    float currentDisplayScore, currentDisplayTime, TotalEarningInLevel;
    int timerew;
    float tempearnspeed = 2500f;

    /// <summary>The stars of the scene.</summary>
    public StarDisplay? starDisplay;
    /// <summary>The rows of the figures block: the level's fares (its base earning), the star bonus row, the
    /// time row's label (it reads as consolation pay on a failure), and the block itself.</summary>
    public Text? fareTxt, timeLabel;
    public GameObject? starRow, fareRow, figures;
    /// <summary>The leaving buttons, shown once the pay is in the balance.</summary>
    public GameObject? buttons;
    /// <summary>The double-reward offer's two amounts.</summary>
    public Text? collectTxt, doubleTxt;
    public AudioClip? clickClip;

    public const int StarBonus = 150;
    public const float StarRate = 500f, TimeRate = 800f, ConsolationRate = 100f;
    public const float DoubleOfferDelay = 0.7f, RatePromptDelay = 2f;
    public const int LastLevel = 15;

    /// <summary>Stars for the whole seconds left: three from 31, two from 21 to 29, one otherwise (30 exactly too).</summary>
    public static int StarsFor(int secondsLeft) => secondsLeft >= 31 ? 3 : secondsLeft is >= 21 and <= 29 ? 2 : 1;

    /// <summary>The outcome this screen shows.</summary>
    public string outcome { get; private set; } = "";
    public int stars => totalStarsCollected;
    /// <summary>What the level pays before any double: stars, twice the time amount, the fares.</summary>
    public int levelTotal { get; private set; }
    /// <summary>The pay is in the balance and the leaving buttons are up.</summary>
    public bool settled { get; private set; }

    bool _setUp;
    int _shownCash = int.MinValue;

    static int I(string key) => PlayerPrefs.GetInt(key);
    /// <summary>A figure as the card shows it: whole cash, held to what a coin box can show (the store keeps what it holds).</summary>
    static string Number(float v) =>
        Figures.Cash((int)Math.Clamp(Math.Round(v, MidpointRounding.ToEven), int.MinValue, int.MaxValue)).ToString(CultureInfo.InvariantCulture);

    protected override void Awake()
    {
        if (instance is not { destroyed: false }) instance = this;
    }

    protected override void OnEnable()
    {
        // Made once, when the scene goes live; the count sequences need the component enabled.
        if (_setUp) return;
        _setUp = true;
        outcome = PlayerPrefs.GetString(PrefKeys.GameOver);
        if (outcome == Outcomes.LevelComplete) CompletionSetUp();
        AdsLoader.instance.HideBanner();
    }

    protected override void Start()
    {
        if (outcome is Outcomes.TimeUp or Outcomes.Crash) FailureSetUp();
        else if (outcome != Outcomes.LevelComplete) Settle(); // nothing to pay: just the way on
        if (ClickSound != null) ClickSound.enabled = I(PrefKeys.ClickSound) != 1;
        if (gameplaySounds != null) gameplaySounds.enabled = I(PrefKeys.GameSound) != 1;
    }

    protected override void Update()
    {
        int cash = I(PrefKeys.TotalEarning);
        if (cash == _shownCash) return;
        _shownCash = cash;
        string text = Number(cash);
        if (shoptotalNet != null) shoptotalNet.text = text;
        // Once the counts are over the card's balance follows the real one too (a free-cash video, say).
        if (settled && HtotalNet != null) HtotalNet.text = text;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    // ---- completion ------------------------------------------------------------------------------

    void CompletionSetUp()
    {
        LevelCompleteThings?.SetActive(true);
        int level = I(PrefKeys.Level);
        if (I(PrefKeys.UnlockedLevel) == level) PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, level + 1);
        StartCoroutine(RatePrompt(level));
        levelComplete?.SetActive(true);
        SetNext(visible: level < LastLevel, usable: true);
        starRow?.SetActive(true);
        fareRow?.SetActive(true);
        if (timeLabel != null) timeLabel.text = "Time bonus";
        int n = StarsFor(I(PrefKeys.TimeForStar));
        starDisplay?.SetStars(n);
        CalculateEarning(n);
    }

    IEnumerator RatePrompt(int level)
    {
        yield return new WaitForSecondsRealtime(RatePromptDelay);
        if (I(PrefKeys.RateStatus) == 1 && level is 3 or 6 or 9 or 12 or 15) rateUsPanel?.SetActive(true);
    }

    void CalculateEarning(int starCount)
    {
        PlayerPrefs.SetInt(PrefKeys.LastStoredEar, I(PrefKeys.TotalEarning));
        if (HtotalNet != null) HtotalNet.text = Number(I(PrefKeys.LastStoredEar));
        mytimeEarn = I(PrefKeys.Time);
        totalStarsCollected = starCount;
        TimeReward = 2f * mytimeEarn;
        LevelEarn = I(PrefKeys.Earning);
        CalculateEarningMechanism();
        counterCoin = StarBonus * starCount;
        if (earningTxt != null) earningTxt.text = "0";
        if (timeTxt != null) timeTxt.text = "0";
        if (fareTxt != null) fareTxt.text = Number(LevelEarn);
        if (starCount > 0)
        {
            Tick(earningTxt, true);
            StartCoroutine(StarBonusCount());
        }
        else
        {
            Tick(totalNet, true);
            StartCoroutine(LevelTotalCount());
        }
    }

    void CalculateEarningMechanism()
    {
        timerew = (int)TimeReward;
        CoinsCalculate = StarBonus * totalStarsCollected;
        TotalEarnCalculate = StarBonus * totalStarsCollected + timerew + LevelEarn;
        levelTotal = TotalEarnCalculate;
        PlayerPrefs.SetInt(PrefKeys.TempTotalEarning, I(PrefKeys.TotalEarning) + TotalEarnCalculate);
        EndEarnLast = I(PrefKeys.LastStoredEar);
        EndEarnNew = I(PrefKeys.TempTotalEarning);
    }

    IEnumerator StarBonusCount()
    {
        yield return Count(() => currentDisplayScore, v => currentDisplayScore = v, counterCoin, StarRate, earningTxt);
        Tick(earningTxt, false);
        if (TimeReward > 0f)
        {
            Tick(timeTxt, true);
            yield return Count(() => currentDisplayTime, v => currentDisplayTime = v, TimeReward, TimeRate, timeTxt);
            Tick(timeTxt, false);
        }
        Tick(totalNet, true);
        yield return LevelTotalCount();
    }

    /// <summary>The level total counts up; then the double-reward offer, or after a double the balance.</summary>
    IEnumerator LevelTotalCount()
    {
        yield return Count(() => TotalEarningInLevel, v => TotalEarningInLevel = v, TotalEarnCalculate, tempearnspeed, totalNet);
        Tick(totalNet, false);
        if (I(PrefKeys.newFinal) == 1)
        {
            PlayerPrefs.SetInt(PrefKeys.newFinal, 0);
            yield return BalanceCount();
        }
        else Invoke(nameof(PanelForDouble), DoubleOfferDelay);
    }

    /// <summary>The balance counts from what it was to what it is now. The figures above keep what they paid.</summary>
    IEnumerator BalanceCount()
    {
        coinAnim?.SetActive(true);
        Tick(totalNet, true);
        yield return Count(() => EndEarnLast, v => EndEarnLast = v, EndEarnNew, tempearnspeed, HtotalNet);
        Tick(totalNet, false);
        coinAnim?.SetActive(false);
        Settle();
    }

    public void PanelForDouble()
    {
        CancelInvoke(nameof(PanelForDouble));
        if (collectTxt != null) collectTxt.text = Number(TotalEarnCalculate);
        if (doubleTxt != null) doubleTxt.text = Number(2f * TotalEarnCalculate);
        doubleRewardPanel?.SetActive(true);
    }

    /// <summary>Collect without doubling.</summary>
    public void FinalCounter()
    {
        Click();
        PlayerPrefs.SetInt(PrefKeys.DoubleRewardOnGameOver, 0);
        // The offer goes with the choice, so the pay cannot be collected twice or collected and doubled.
        doubleRewardPanel?.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, I(PrefKeys.TotalEarning) + TotalEarnCalculate);
        StartCoroutine(BalanceCount());
    }

    public void OnDoubelRewardToAD()
    {
        Click();
        if (!Online()) return;
        PlayerPrefs.SetInt(PrefKeys.DoubleRewardOnGameOver, 1);
        AdsLoader.instance.FreeCash();
    }

    /// <summary>After the double-reward video: twice the level total goes into the balance, and both count up to it.</summary>
    public void DoubleFinalCounter()
    {
        doubleRewardPanel?.SetActive(false);
        int before = I(PrefKeys.TotalEarning);
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, before + 2 * TotalEarnCalculate);
        // The total row counts on from the single total to the doubled one, and the balance to what it
        // really is now (not to the single total it was going to get).
        TotalEarningInLevel = TotalEarnCalculate;
        TotalEarnCalculate *= 2;
        EndEarnLast = before;
        EndEarnNew = I(PrefKeys.TotalEarning);
        Tick(totalNet, true);
        StartCoroutine(LevelTotalCount());
    }

    // ---- failure ---------------------------------------------------------------------------------

    void FailureSetUp()
    {
        Time.timeScale = 1f;
        Screen.sleepTimeout = Screen.NeverSleep;
        bool timeOut = outcome == Outcomes.TimeUp;
        timeUp?.SetActive(timeOut);
        crash?.SetActive(!timeOut);
        levelComplete?.SetActive(false);
        // After a crash the next level is shown but locked until a skip; after a time-up it waits hidden.
        SetNext(visible: !timeOut, usable: false);
        starRow?.SetActive(false);
        fareRow?.SetActive(false);
        if (timeLabel != null) timeLabel.text = "Consolation pay";
        if (HtotalNet != null) HtotalNet.text = Number(I(PrefKeys.TotalEarning));
        counterCoin = I(PrefKeys.Time);
        StartCoroutine(FailureCounts());
    }

    IEnumerator FailureCounts()
    {
        // The consolation count.
        PlayerPrefs.SetInt(PrefKeys.LastStoredEar, I(PrefKeys.TotalEarning));
        Tick(timeTxt, true);
        yield return Count(() => currentDisplayScore, v => currentDisplayScore = v, counterCoin, ConsolationRate, timeTxt);

        // The failure total count: the consolation pay goes into the balance as it starts.
        TotalEarnCalculate = counterCoin;
        levelTotal = counterCoin;
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, I(PrefKeys.TotalEarning) + TotalEarnCalculate);
        EndEarnLast = I(PrefKeys.LastStoredEar);
        EndEarnNew = I(PrefKeys.TotalEarning);
        yield return Count(() => TotalEarningInLevel, v => TotalEarningInLevel = v, TotalEarnCalculate, tempearnspeed, totalNet);
        Tick(timeTxt, false);
        Tick(totalNet, true);

        // The failure balance count.
        coinAnim?.SetActive(true);
        yield return Count(() => EndEarnLast, v => EndEarnLast = v, EndEarnNew, tempearnspeed, HtotalNet);
        coinAnim?.SetActive(false);
        Tick(totalNet, false);
        skipMission?.SetActive(true);
        Settle();
    }

    public void OnSkipToAD()
    {
        Click();
        if (!Online()) return;
        PlayerPrefs.SetInt(PrefKeys.SkipMissionOnGameOver, 1);
        AdsLoader.instance.FreeCash();
    }

    /// <summary>After the skip-mission video (the next level is already unlocked): the way on opens.</summary>
    public void OnNextInterable()
    {
        LevelCompleteThings?.SetActive(true);
        starDisplay?.SetStars(1);
        skipMissionTXT?.SetActive(true);
        crash?.SetActive(false);
        timeUp?.SetActive(false);
        skipMission?.SetActive(false);
        figures?.SetActive(false);
        SetNext(visible: I(PrefKeys.Level) < LastLevel, usable: true);
    }

    public void FreeCashAdComplete()
    {
        Click();
        if (Online()) AdsLoader.instance.FreeCash();
    }

    // ---- leaving ---------------------------------------------------------------------------------

    /// <summary>
    /// The leaving buttons' first step: after a double-reward or skip video the player has seen an ad,
    /// so the request is cleared and none is shown; otherwise the button's placement and event run.
    /// </summary>
    void Leave(Action adAndEvent)
    {
        if (I(PrefKeys.DoubleRewardOnGameOver) == 1 || I(PrefKeys.SkipMissionOnGameOver) == 1)
        {
            PlayerPrefs.SetInt(PrefKeys.DoubleRewardOnGameOver, 0);
            PlayerPrefs.SetInt(PrefKeys.SkipMissionOnGameOver, 0);
            return;
        }
        adAndEvent();
    }

    public void NextButton()
    {
        Click();
        Leave(() => { AdsLoader.instance.GameOver_NextAds(); AdsLoader.instance.NextFromMissionResultEventLog(); });
        AudioListener.volume = 0f;
        int level = I(PrefKeys.Level);
        if (level >= LastLevel) return;
        PlayerPrefs.SetInt(PrefKeys.Level, level + 1);
        Load(SceneNames.GamePlay);
    }

    public void Restart()
    {
        Click();
        Leave(() => AdsLoader.instance.GameOver_RestartAds());
        AudioListener.volume = 0f;
        Load(SceneNames.GamePlay);
    }

    public void MainMenu()
    {
        Click();
        Leave(() => { AdsLoader.instance.GameOver_HomeAds(); AdsLoader.instance.BackToMenuFromMissionResultEventLog(); });
        AudioListener.volume = 0f;
        Load(SceneNames.VehicleSelection);
    }

    public void levelSelection()
    {
        Click();
        AudioListener.volume = 0f;
        Leave(() => AdsLoader.instance.GameOver_HomeAds());
        Load(SceneNames.LevelSelection);
    }

    void Load(string scene)
    {
        loading?.SetActive(true);
        LoadingManager.instance?.LoadLevel(scene);
    }

    // ---- rating and links ------------------------------------------------------------------------

    public void RateUsNow()
    {
        Click();
        PlayerPrefs.SetInt(PrefKeys.RateStatus, 1);
        rateUsPanel?.SetActive(false);
        Application.OpenURL(GameSettings.Current.storePageUrl);
    }

    public void RateLater()
    {
        Click();
        PlayerPrefs.SetInt(PrefKeys.RateStatus, 0);
        rateUsPanel?.SetActive(false);
    }

    public void OnMoreGame(string address) => Application.OpenURL(address);

    // ---- helpers ---------------------------------------------------------------------------------

    /// <summary>
    /// Runs a value up to its target at <paramref name="rate"/> a second of game time, a step a frame,
    /// writing it rounded into <paramref name="text"/>; it ends one frame after the target.
    /// </summary>
    static IEnumerator Count(Func<float> get, Action<float> set, float target, float rate, Text? text)
    {
        while (true)
        {
            float v = MathF.Min(get() + rate * Time.deltaTime, target);
            set(v);
            if (text != null) text.text = Number(v);
            yield return null;
            if (v >= target) yield break;
        }
    }

    /// <summary>Switches the ticking sound that rides on a figure's text.</summary>
    static void Tick(Text? text, bool on)
    {
        var s = text?.GetComponent<AudioSource>();
        if (s != null) s.enabled = on;
    }

    void SetNext(bool visible, bool usable)
    {
        if (nextButton == null) return;
        nextButton.SetActive(visible);
        if (nextButton.GetComponent<Button>() is { } b) { b.interactable = usable; b.defaultFocus = visible && usable; }
        if (nextButton.GetComponent<ShineEffect>() is { } shine) shine.enabled = visible && usable;
        // A bare Enter goes on to the next level when there is one, and tries again when there is not.
        if (restartButton?.GetComponent<Button>() is { } retry) retry.defaultFocus = !(visible && usable);
    }

    void Settle()
    {
        settled = true;
        buttons?.SetActive(true);
    }

    void Click()
    {
        if (ClickSound is { isActiveAndEnabled: true } && clickClip != null) ClickSound.PlayOneShot(clickClip);
    }

    static bool Online()
    {
        if (Reachability.online) return true;
        Toast.Show("No Internet");
        return false;
    }
}
