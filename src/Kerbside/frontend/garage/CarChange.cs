using System.Globalization;

namespace Kerbside.Frontend;

/// <summary>
/// The garage: one bus at a time on the stand, its name typed out, four stat bars filling and four
/// figures counting up, and the buttons its status allows (buy with cash, unlock with a video, or
/// continue to the level selection). Browsing runs through the ten buses in order.
/// </summary>
public class CarChange : Behaviour
{
    /// <summary>Garage indices of the two buses a rewarded video unlocks (buses 4 and 8).</summary>
    public const int VideoBusA = 3, VideoBusB = 7;
    public const int VehicleCount = 10;

    bool isLocked;
    public int activeObjectIdx;
    public GameObject? buybtn;
    public GameObject? watchtoUnlock;
    public GameObject? playBtn;
    public GameObject? shopPanel, exitPanel, privacyPolicyPanel;
    public GameObject? lockimage;
    public Button? leftButton, rightButton;
    public GameObject[] carList = Array.Empty<GameObject>();
    public int[] vehiclesPrices = Array.Empty<int>();
    public Text? busPriceTXT;
    public GameObject? loading;
    public Text? totalCoin, shopCoin, settingCoin;
    public Image? speed, handling, acce, grip;
    public float[] spedFill = Array.Empty<float>(), handlingFill = Array.Empty<float>(), accFill = Array.Empty<float>(), gripFill = Array.Empty<float>();
    public Text? speedTXT, handlingTXT, acceTXT, gripTXT;
    public float[] speedValue = Array.Empty<float>(), handlingValue = Array.Empty<float>(), acceValue = Array.Empty<float>(), gripValue = Array.Empty<float>();
    public Typing1? busNamesTXT;
    public string[] busNameStrg = Array.Empty<string>();
    public Transform[] spawnPoint = Array.Empty<Transform>();
    public float multiplery = 1f;

    float temp, temp1, temp2, temp3;

    /// <summary>Whether the bus on the stand is one the player does not own (continuing is blocked).</summary>
    public bool locked => isLocked;

    /// <summary>The four figures as shown now: speed, handling, acceleration, grip.</summary>
    public (float speed, float handling, float acceleration, float grip) shownFigures => (temp, temp1, temp2, temp3);

    bool _enabledOnce;
    int _shownCash = int.MinValue;
    readonly int[] _shownFigure = { int.MinValue, int.MinValue, int.MinValue, int.MinValue };

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        AdsLoader.instance.HideBanner();
        AudioListener.volume = 1f;
        Screen.sleepTimeout = Screen.NeverSleep;
        Time.timeScale = 1f;
        isLocked = false;
        PlayerPrefs.SetInt(PrefKeys.OwnedVehicle(1), 1);
        Select(browse: false);
    }

    protected override void Update()
    {
        int cash = PlayerPrefs.GetInt(PrefKeys.TotalEarning);
        if (cash != _shownCash)
        {
            _shownCash = cash;
            string s = Figures.CashLabel(cash);
            if (totalCoin != null) totalCoin.text = s;
            if (shopCoin != null) shopCoin.text = s;
            if (settingCoin != null) settingCoin.text = s;
        }
        setLeftRightButtons(activeObjectIdx, 0, carList.Length - 1);
        CheckStatusofVehicles();
        OnTextLerps();
    }

    // ---- browsing --------------------------------------------------------------------------------

    public void LeftFun() => Browse(-1);
    public void RightFun() => Browse(1);

    void Browse(int step)
    {
        int to = activeObjectIdx + step;
        if (to < 0 || to >= carList.Length) return; // the end buttons are off there; nothing to show beyond
        activeObjectIdx = to;
        Select(browse: true);
    }

    void Select(bool browse)
    {
        int i = activeObjectIdx;
        if (browse)
        {
            foreach (var car in carList) car?.SetActive(false);
            At(carList, i)?.SetActive(true);
        }
        if (At(carList, i) is { } model && At(spawnPoint, i) is { } spot)
            model.transform.SetPositionAndRotation(spot.position, spot.rotation);
        temp = temp1 = temp2 = temp3 = 0f;
        OnSetBusDetails(i);
        busNamesTXT?.Typer(At(busNameStrg, i) ?? "", 0.5f);
        if (browse && busPriceTXT != null && i < vehiclesPrices.Length)
            busPriceTXT.text = vehiclesPrices[i].ToString(CultureInfo.InvariantCulture);
    }

    public void OnSetBusDetails(int id)
    {
        Bar(speed, spedFill, id);
        Bar(handling, handlingFill, id);
        Bar(acce, accFill, id);
        Bar(grip, gripFill, id);
    }

    static void Bar(Image? bar, float[] fills, int id)
    {
        if (bar == null || id < 0 || id >= fills.Length) return;
        DOTween.Kill(bar); // a quick browse must not leave the last bus's fill running
        bar.DOFillAmount(fills[id], 1f);
    }

    /// <summary>One frame of the figures' count-up: each runs a share of the way to the bus's value.</summary>
    public void OnTextLerps()
    {
        int i = activeObjectIdx;
        float k = Time.deltaTime * multiplery;
        temp = Mathf.Lerp(temp, Value(speedValue, i), k);
        temp1 = Mathf.Lerp(temp1, Value(handlingValue, i), k);
        temp2 = Mathf.Lerp(temp2, Value(acceValue, i), k);
        temp3 = Mathf.Lerp(temp3, Value(gripValue, i), k);
        Show(speedTXT, temp, 0);
        Show(handlingTXT, temp1, 1);
        Show(acceTXT, temp2, 2);
        Show(gripTXT, temp3, 3);
    }

    static float Value(float[] values, int i) => i >= 0 && i < values.Length ? values[i] : 0f;

    // The text is rewritten only when its two decimals change, so a settled screen makes no garbage.
    void Show(Text? t, float v, int slot)
    {
        if (t == null) return;
        int hundredths = (int)MathF.Round(v * 100f);
        if (hundredths == _shownFigure[slot]) return;
        _shownFigure[slot] = hundredths;
        t.text = v.ToString("F2", CultureInfo.InvariantCulture);
    }

    public void setLeftRightButtons(int number, int min, int max)
    {
        if (leftButton == null || rightButton == null) return;
        if (number != min && number != max) { leftButton.interactable = true; rightButton.interactable = true; }
        if (number == min) { rightButton.interactable = true; leftButton.interactable = false; }
        if (number == max) { rightButton.interactable = false; leftButton.interactable = true; }
    }

    // ---- status --------------------------------------------------------------------------------

    // The ten ownership keys, made once: the status is read every frame.
    static readonly string[] OwnedKeys = Enumerable.Range(1, VehicleCount).Select(PrefKeys.OwnedVehicle).ToArray();

    /// <summary>Whether bus <paramref name="index"/> (garage order, from 0) is owned.</summary>
    public static bool Owned(int index) =>
        PlayerPrefs.GetInt(index >= 0 && index < VehicleCount ? OwnedKeys[index] : PrefKeys.OwnedVehicle(index + 1)) != 0;

    public static bool VideoClass(int index) => index is VideoBusA or VideoBusB;

    public void CheckStatusofVehicles()
    {
        int i = activeObjectIdx;
        if (i < 0 || i >= VehicleCount) return;
        if (Owned(i)) Status(locked: false, buy: false, video: false);
        else if (VideoClass(i)) Status(locked: true, buy: false, video: true);
        else Status(locked: true, buy: true, video: false);
    }

    void Status(bool locked, bool buy, bool video)
    {
        isLocked = locked;
        SetActive(buybtn, buy);
        SetActive(watchtoUnlock, video);
        SetActive(playBtn, !locked);
        SetActive(lockimage, locked);
    }

    static void SetActive(GameObject? go, bool on)
    {
        if (go != null && go.activeSelf != on) go.SetActive(on);
    }

    // ---- buying and unlocking ------------------------------------------------------------------

    public void UnlockBus()
    {
        int i = activeObjectIdx;
        if (i < 1 || i > 9 || i >= vehiclesPrices.Length || Owned(i)) return;
        int cash = PlayerPrefs.GetInt(PrefKeys.TotalEarning), price = vehiclesPrices[i];
        if (cash < price) return;
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, cash - price);
        PlayerPrefs.SetInt(OwnedKeys[i], 1);
    }

    public void OnWatchToUnlockBus()
    {
        if (!Online()) return;
        if (activeObjectIdx == VideoBusA) PlayerPrefs.SetInt(PrefKeys.bus2, 1);
        if (activeObjectIdx == VideoBusB) PlayerPrefs.SetInt(PrefKeys.bus6, 1);
        AdsLoader.instance.FreeCash();
    }

    public void NextBtnFun()
    {
        if (isLocked) return;
        AdsLoader.instance.MainMenu_Ads();
        loading?.SetActive(true);
        LoadingManager.instance?.LoadLevel(SceneNames.LevelSelection);
        PlayerPrefs.SetInt(PrefKeys.Vehicle, activeObjectIdx + 1);
    }

    // ---- rewarded videos -----------------------------------------------------------------------

    public void OnWatchVideo()
    {
        if (Online()) AdsLoader.instance.FreeCash();
    }

    public void OnDoubleReward()
    {
        if (!Online()) return;
        PlayerPrefs.SetInt(PrefKeys.DoubleDailyReward, 1);
        AdsLoader.instance.FreeCash();
    }

    static bool Online()
    {
        if (Application.internetReachability != NetworkReachability.NotReachable) return true;
        Toast.Show("No Internet Connection");
        return false;
    }

    // ---- overlays ------------------------------------------------------------------------------

    public void OnShop()
    {
        shopPanel?.SetActive(true);
        AdsLoader.instance.OpenShopEventLog();
    }

    public void OnShopBack() => shopPanel?.SetActive(false);
    public void onExit() => exitPanel?.SetActive(true);
    public void OnExitOFF() => exitPanel?.SetActive(false);
    public void OnQuit() => Application.Quit();
    public void OnPrivacy() => privacyPolicyPanel?.SetActive(true);
    public void OnPrivacyAccept() => privacyPolicyPanel?.SetActive(false);

    /// <summary>The address is set on the button in the scene.</summary>
    public void OnPrivacyLink(string id) => Application.OpenURL(id);
    public void OnMoreGame(string id) => Application.OpenURL(id);

    static T? At<T>(T[] a, int i) where T : class => i >= 0 && i < a.Length ? a[i] : null;
}
