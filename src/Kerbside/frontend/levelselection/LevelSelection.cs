using System.Globalization;

namespace Kerbside.Frontend;

/// <summary>
/// The level selection: a button per level marked completed, newest or locked, the picked level
/// highlighted and pulsing with its mission typed out, and play, back, shop, privacy and free cash.
/// Levels up to "UnlockedLevel" can be played; those below it count as completed.
/// </summary>
public class LevelSelection : Behaviour
{
    /// <summary>Children of a level button, by index: the marks this screen switches on and off.</summary>
    public const int NewestMark = 2, CompletedMark = 3, FirstStar = 4, LockMark = 7, Highlight = 8;

    public static LevelSelection? instance;

    public GameObject? loading;
    public GameObject? shopPanel;
    public GameObject? privacyPolicyPanel;
    public Button[] levelsHolder = Array.Empty<Button>();
    public string[] message = Array.Empty<string>();
    public Typing1? description;
    public int unlockLevelNum;
    public int levelNumber;
    public Text? totalCoin, shopCoin, settingCoin;

    bool _enabledOnce;
    int _shownCash = int.MinValue;

    /// <summary>Whether every level has been completed (the last one won: "UnlockedLevel" is one past it).</summary>
    public bool allCompleted => levelsHolder.Length > 0 && unlockLevelNum > levelsHolder.Length;

    protected override void Awake()
    {
        AdsLoader.instance.HideBanner();
        Screen.sleepTimeout = Screen.NeverSleep;
        instance = this;
        if (PlayerPrefs.GetInt(PrefKeys.UnlockedLevel) == 0) PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 1);
        unlockLevelNum = PlayerPrefs.GetInt(PrefKeys.UnlockedLevel);
    }

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        unlockLevels(unlockLevelNum);
        Time.timeScale = 1f;
        // Once the last level is won there is no newer one: the last stays picked, and playable.
        levelNumber = Math.Min(unlockLevelNum, levelsHolder.Length);
        Invoke(nameof(OnType), 2f);
    }

    protected override void Update()
    {
        int cash = PlayerPrefs.GetInt(PrefKeys.TotalEarning);
        if (cash != _shownCash)
        {
            _shownCash = cash;
            string s = Figures.CashLabel(cash);
            if (totalCoin != null) totalCoin.text = s;
            if (settingCoin != null) settingCoin.text = s;
            if (shopCoin != null) shopCoin.text = s;
        }
        if (!Input.backPressed) return;
        // An overlay open on top goes first; the screen's back button after.
        if (shopPanel is { activeSelf: true }) OnShopBack();
        else if (privacyPolicyPanel is { activeSelf: true }) OnPrivacyAccept();
        else BackButton();
    }

    /// <summary>Marks the buttons for <paramref name="num"/> unlocked levels: those below the newest as completed.</summary>
    public void unlockLevels(int num)
    {
        int n = levelsHolder.Length;
        for (int k = 1; k <= Math.Min(num, n); k++)
        {
            var b = levelsHolder[k - 1];
            b.enabled = true;
            Mark(b, LockMark, false);
            Mark(b, CompletedMark, false);
            Mark(b, NewestMark, true);
            Stars(b, false);
        }
        if (num >= 1 && num <= n) Select(levelsHolder[num - 1], true);
        for (int k = 1; k <= Math.Min(unlockLevelNum - 1, n); k++)
        {
            var b = levelsHolder[k - 1];
            b.enabled = true;
            Mark(b, LockMark, false);
            Mark(b, CompletedMark, true);
            Mark(b, NewestMark, false);
            Stars(b, true);
        }
        if (num > n && n > 0) Select(levelsHolder[n - 1], true); // all completed: the last one is the pick
    }

    public void OnType()
    {
        CancelInvoke(nameof(OnType));
        if (levelNumber >= 1 && levelNumber <= message.Length) description?.Typer(message[levelNumber - 1], 0.1f);
    }

    /// <summary>A level button: picks that level (1-based).</summary>
    public void LoadLevel(int levelNum)
    {
        description?.gameObject.SetActive(true);
        levelNumber = levelNum;
        foreach (var b in levelsHolder) Select(b, false);
        if (levelNumber >= 1 && levelNumber <= levelsHolder.Length) Select(levelsHolder[levelNumber - 1], true);
        if (levelNumber >= 1 && levelNumber <= message.Length) description?.Typer(message[levelNumber - 1], 0.1f);
    }

    public void OnPlay()
    {
        if (unlockLevelNum >= levelNumber && levelNumber >= 1 && levelNumber <= levelsHolder.Length)
            PlayerPrefs.SetInt(PrefKeys.Level, levelNumber);
        loading?.SetActive(true);
        LoadingManager.instance?.LoadAsynchronously(SceneNames.GamePlay);
    }

    public void BackButton()
    {
        loading?.SetActive(true);
        LoadingManager.instance?.LoadAsynchronously(SceneNames.VehicleSelection);
    }

    public void OnShop()
    {
        shopPanel?.SetActive(true);
        AdsLoader.instance.OpenShopEventLog();
    }

    public void OnShopBack() => shopPanel?.SetActive(false);

    public void OnWatchVideo()
    {
        if (Application.internetReachability != NetworkReachability.NotReachable) AdsLoader.instance.FreeCash();
        else Toast.Show("No Internet Connection");
    }

    public void OnPrivacy() => privacyPolicyPanel?.SetActive(true);
    public void OnPrivacyAccept() => privacyPolicyPanel?.SetActive(false);

    /// <summary>The address is set on the button in the scene.</summary>
    public void OnPrivacyLink(string id) => Application.OpenURL(id);
    public void OnMoreGame(string id) => Application.OpenURL(id);

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    static void Select(Button b, bool on)
    {
        if (b.GetComponent<BubbleFast>() is { } pulse) pulse.enabled = on;
        Mark(b, Highlight, on);
    }

    static void Stars(Button b, bool filled)
    {
        for (int s = FirstStar; s < FirstStar + 3; s++)
            if (s < b.transform.childCount && b.transform.GetChild(s).childCount > 0)
                b.transform.GetChild(s).GetChild(0).gameObject.SetActive(filled);
    }

    static void Mark(Button b, int child, bool on)
    {
        if (child < b.transform.childCount) b.transform.GetChild(child).gameObject.SetActive(on);
    }
}
