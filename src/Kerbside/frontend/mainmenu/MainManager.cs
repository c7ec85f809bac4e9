using System.Globalization;

namespace Kerbside.Frontend;

/// <summary>
/// The main menu: shows the cash, leads on to the garage through the loading screen and opens the
/// overlays (settings, privacy policy, shop with its free-cash panel, exit confirmation). The back key
/// closes the overlay on top, or asks whether to leave when none is open.
/// </summary>
public class MainManager : Behaviour
{
    /// <summary>The bounce a popup's card makes as it opens: how much it swells, and for how long.</summary>
    public static readonly Vector3 PunchAmount = new(1.5f, 1.5f, 0f);
    public const float PunchSeconds = 1f;

    public Text? totalCoin;
    public Text? shopCoin;
    public GameObject? settingPanel;
    public GameObject? privacyPolicyPanel;
    public GameObject? exitpanel;
    public GameObject? shopPanel;
    public GameObject? freeCashPanel;
    public GameObject? loading;
    public GameObject? hand;

    bool isExit, isSetting, isPrivacyPolicy, isShop, isFreeCash;

    int _shownCash = int.MinValue;

    /// <summary>Which overlays the menu counts as open, for tests and scripts.</summary>
    public (bool exit, bool setting, bool privacy, bool shop, bool freeCash) flags => (isExit, isSetting, isPrivacyPolicy, isShop, isFreeCash);

    bool _enabledOnce;

    protected override void OnEnable()
    {
        if (_enabledOnce) return;
        _enabledOnce = true;
        Time.timeScale = 1f;
    }

    protected override void Update()
    {
        int cash = PlayerPrefs.GetInt(PrefKeys.TotalEarning);
        if (cash != _shownCash && totalCoin != null)
        {
            // Written on change only: the menu makes no garbage while it sits there.
            _shownCash = cash;
            totalCoin.text = Figures.CashLabel(cash);
        }
        if (Input.backPressed) BackKey();
    }

    /// <summary>One press closes the overlay on top; with none open it asks whether to leave.</summary>
    void BackKey()
    {
        int open = (isExit ? 1 : 0) + (isSetting ? 1 : 0) + (isPrivacyPolicy ? 1 : 0) + (isShop ? 1 : 0) + (isFreeCash ? 1 : 0);
        if (open == 0) { isExit = true; exitpanel?.SetActive(true); }
        else if (open > 1) { } // two overlays counted open at once: wait for a close button to settle it
        else if (isExit) { isExit = false; exitpanel?.SetActive(false); }
        else if (isSetting) { isSetting = false; settingPanel?.SetActive(false); }
        else if (isPrivacyPolicy) { isPrivacyPolicy = false; privacyPolicyPanel?.SetActive(false); }
        else if (isShop) { isShop = false; shopPanel?.SetActive(false); }
        else if (isFreeCash) { isFreeCash = false; isShop = true; freeCashPanel?.SetActive(false); }
    }

    public void OnPlay()
    {
        loading?.SetActive(true);
        LoadingManager.instance?.LoadAsynchronously(SceneNames.VehicleSelection);
    }

    public void OnSetting() { isSetting = true; Open(settingPanel, punch: true); }
    public void OnSettingNo() { isSetting = false; settingPanel?.SetActive(false); }

    public void OnPrivacyPolicy() { isPrivacyPolicy = true; privacyPolicyPanel?.SetActive(true); }

    public void OnPrivacyPolicyAccept()
    {
        isPrivacyPolicy = false;
        privacyPolicyPanel?.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.FirstTime, 1);
    }

    public void OnShop() { isShop = true; shopPanel?.SetActive(true); }
    public void OnShopBack() { isShop = false; shopPanel?.SetActive(false); }

    public void OnFreeCashPanel() { isShop = false; isFreeCash = true; Open(freeCashPanel, punch: true); }

    /// <summary>Back to the shop underneath, which counts as open again.</summary>
    public void OnFreeCashBack() { isShop = true; isFreeCash = false; freeCashPanel?.SetActive(false); }

    /// <summary>The free-cash panel's video button: it closes the panel when a video could be asked for.</summary>
    public void OnWatchVideo()
    {
        if (Application.internetReachability != NetworkReachability.NotReachable) OnFreeCashBack();
    }

    public void OnExit() { isExit = true; Open(exitpanel, punch: true); }
    public void OnExitYes() => Application.Quit();
    public void OnExitNo() { isExit = false; exitpanel?.SetActive(false); }

    public void OnRateUs() => Application.OpenURL(Links.StorePage);
    public void OnMoreGame() => Application.OpenURL(Links.OtherApps);

    public void Onhand()
    {
        Debug.Log("Hand");
        hand?.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.OnHand, 1);
    }

    static void Open(GameObject? panel, bool punch)
    {
        if (panel == null) return;
        panel.SetActive(true);
        if (punch && panel.transform.childCount > 0) Punch(panel.transform.GetChild(0));
    }

    /// <summary>The card bounces as its popup opens.</summary>
    public static void Punch(Transform card)
    {
        card.DOKill(complete: true);
        card.localScale = Vector3.One;
        card.DOPunchScale(PunchAmount, PunchSeconds, vibrato: 6, elasticity: 0.3f).SetUpdate(true);
    }
}
