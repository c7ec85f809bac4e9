using System.Globalization;

namespace Kerbside.Settings;

/// <summary>
/// The pause menu of a level: a compact settings panel whose every change takes effect at once (a
/// scheme selector that is not stored, left or right hand, steering sensitivity and sound volume, both
/// stored), free cash for a rewarded video, the shop, rate us, links and the privacy policy. At the
/// start of every level it puts sensitivity, side and shadows back to their first-run values.
/// </summary>
public sealed class PauseSettings : Behaviour
{
    public static PauseSettings? instance;

    /// <summary>The scheme selector's labels, by scheme (the ids of the texts shown).</summary>
    public static readonly string[] SchemeNames = { "BUTTON", "STEERING", "TILT" };
    public static readonly string[] SchemeKeys = { "pause.scheme.button", "pause.scheme.steering", "pause.scheme.tilt" };

    public const float SteerFloor = 0.2f, SteerArrowFloor = 0.3f, SteerArrowCheck = 0.4f;

    /// <summary>Marks of the current scheme (buttons, wheel, tilt); exactly one shows.</summary>
    public GameObject[] controlsButtons = Array.Empty<GameObject>();
    public GameObject? LeftSidePanel, RightSidePanel;
    public int controlsValue, controlsFinal_Values;
    public GameObject? LeftHandButton, RightHandButton;
    public GameObject? LeftHandOn, LeftHandOff, RightHandOn, RightHandOff;
    public TouchControls? MobileButtons;
    public SteeringWheel? leftSteering, RightSteering;
    public Button[] LeftSideButtons = Array.Empty<Button>(), RightSideButtons = Array.Empty<Button>();
    /// <summary>The level's sound; its volume follows the volume bar.</summary>
    public AudioSource? GameMusicSource;
    public Image? SteeringFill;
    public GameObject? SteerLeft, SteerRight;
    public Text? cntrlText;
    public float steerValue;
    public GameObject? PrivacyPolicy, ShopPanel;
    public Button? LeftControlButton, RightControlButton;
    public int ShadowValue;
    public bool isLeft, isRight, IsLeftSound, IsRightSound;
    public Button? leftSound, rightSound;
    public Image? soundFill;
    public float ClickSoundsValue;

    /// <summary>Closes the topmost panel over the menu; false when there is none (the back key then resumes).</summary>
    public Func<bool>? onBack;

    public bool Back() => onBack?.Invoke() ?? false;

    // A down arrow switched off under a held pointer keeps stepping until the pointer lets go.
    bool _leftPastSwitchOff;

    protected override void Awake() => instance = this;

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        // The first-run values are written only on a first run: storing 0 here at every level would
        // put a returning player's side, sensitivity and shadows back to the first-run ones each time.
        TotalCheckSettings();
        // Before any settings screen has stored a volume the key is absent: the first-run level, not silence.
        ClickSoundsValue = AudioLevels.clicks;
        if (soundFill != null) soundFill.fillAmount = ClickSoundsValue;
        if (GameMusicSource != null) GameMusicSource.volume = ClickSoundsValue;
    }

    /// <summary>The menu's settings check, once per level at its start.</summary>
    public void TotalCheckSettings()
    {
        if (PlayerPrefs.GetInt(PrefKeys.FirstRunSet) == 0)
        {
            Debug.Log(steerValue.ToString(CultureInfo.InvariantCulture));
            steerValue = 0.2f;
            VehicleSettings.gyroSensitivity = steerValue * 5f;
            PlayerPrefs.SetFloat(PrefKeys.SteerSens, steerValue * 5f);
            PlayerPrefs.SetInt(PrefKeys.ControlDirection, 0);
            PlayerPrefs.SetInt(PrefKeys.Shadow, 1);
        }
        Debug.Log("2");
        controlsValue = controlsFinal_Values = PlayerPrefs.GetInt(PrefKeys.Controls);
        ShadowValue = PlayerPrefs.GetInt(PrefKeys.Shadow);

        HideMarks();
        if (controlsValue is >= 0 and <= 2) ShowScheme(controlsValue);

        float sens = PlayerPrefs.GetFloat(PrefKeys.SteerSens);
        Debug.Log("steer sense " + sens.ToString(CultureInfo.InvariantCulture));
        steerValue = sens;
        VehicleSettings.gyroSensitivity = sens;
        if (SteeringFill != null)
        {
            SteeringFill.fillAmount = sens / 5f;
            if (SteeringFill.fillAmount < 1f) Interactable(SteerRight, true);
            if (SteeringFill.fillAmount > SteerArrowCheck) Interactable(SteerLeft, true);
        }

        int side = PlayerPrefs.GetInt(PrefKeys.ControlDirection);
        if (side == 0) SelectLeft(store: false);
        else if (side == 1) SelectRight(store: false);

        PlayerPrefs.SetInt(PrefKeys.FirstRunSet, 1);
    }

    // ---- scheme selector (applied, not stored) -------------------------------------------------

    public void SetControlRight() => MoveScheme(+1);
    public void SetControlLeft() => MoveScheme(-1);

    void MoveScheme(int by)
    {
        HideMarks();
        controlsFinal_Values += by;
        if (controlsFinal_Values is >= 0 and <= 2) ShowScheme(controlsFinal_Values);
        controlsValue = controlsFinal_Values;
    }

    void ShowScheme(int scheme)
    {
        cntrlText?.Localize(SchemeKeys[scheme]);
        VehicleSettings.controllerKind = SettingsScreen.KindOf(scheme);
        if (scheme < controlsButtons.Length) controlsButtons[scheme].SetActive(true);
    }

    void HideMarks()
    {
        foreach (var m in controlsButtons) m.SetActive(false);
    }

    /// <summary>The scheme arrows for the selector's position: each is usable unless the position is at its end.</summary>
    public void SetLeftRightButtonsOfControl(int number, int min, int max)
    {
        if (number > min && number < max) { Usable(LeftControlButton, true); Usable(RightControlButton, true); }
        else if (number == min) { Usable(LeftControlButton, false); Usable(RightControlButton, true); }
        else if (number == max) { Usable(LeftControlButton, true); Usable(RightControlButton, false); }
    }

    static void Usable(Button? b, bool on)
    {
        if (b == null) return;
        b.interactable = on;
        if (b.transform.childCount > 0) b.transform.GetChild(0).gameObject.SetActive(on);
    }

    // ---- side ----------------------------------------------------------------------------------

    public void LeftSideSelect() => SelectLeft(store: true);
    public void RightSideSelect() => SelectRight(store: true);

    void SelectLeft(bool store)
    {
        ChoiceChild(LeftHandButton, true);
        ChoiceChild(RightHandButton, false);
        LeftHandOn?.SetActive(true); RightHandOff?.SetActive(true);
        LeftHandOff?.SetActive(false); RightHandOn?.SetActive(false);
        LeftSidePanel?.SetActive(true);
        RightSidePanel?.SetActive(false);
        SetLeftButtons();
        if (store) PlayerPrefs.SetInt(PrefKeys.ControlDirection, 0);
    }

    void SelectRight(bool store)
    {
        ChoiceChild(RightHandButton, true);
        ChoiceChild(LeftHandButton, false);
        RightHandOn?.SetActive(true); LeftHandOff?.SetActive(true);
        RightHandOff?.SetActive(false); LeftHandOn?.SetActive(false);
        RightSidePanel?.SetActive(true);
        LeftSidePanel?.SetActive(false);
        SetRightButtons();
        if (store) PlayerPrefs.SetInt(PrefKeys.ControlDirection, 1);
    }

    static void ChoiceChild(GameObject? button, bool on)
    {
        if (button != null && button.transform.childCount > 0) button.transform.GetChild(0).gameObject.SetActive(on);
    }

    public void SetLeftButtons() => TouchAssignment.Assign(MobileButtons, LeftSideButtons, leftSteering);
    public void SetRightButtons() => TouchAssignment.Assign(MobileButtons, RightSideButtons, RightSteering);

    // ---- sensitivity (stored at once) ----------------------------------------------------------

    public void SteerSensitivityLeftButton()
    {
        if (SteeringFill == null || !(SteeringFill.fillAmount > SteerFloor)) return;
        SteeringFill.fillAmount -= SettingsScreen.Step;
        steerValue = SteeringFill.fillAmount;
        if (steerValue <= SteerArrowFloor) Interactable(SteerLeft, false);
        Interactable(SteerRight, true);
        StoreSensitivity(SteeringFill.fillAmount);
    }

    public void SteerSensitivityRightButton()
    {
        if (SteeringFill == null || !(SteeringFill.fillAmount < 1f)) return;
        SteeringFill.fillAmount += SettingsScreen.Step;
        steerValue = SteeringFill.fillAmount;
        if (SteeringFill.fillAmount == 1f) Interactable(SteerRight, false);
        Interactable(SteerLeft, true);
        StoreSensitivity(SteeringFill.fillAmount);
    }

    static void StoreSensitivity(float fill)
    {
        VehicleSettings.gyroSensitivity = fill * 5f;
        PlayerPrefs.SetFloat(PrefKeys.SteerSens, fill * 5f);
    }

    static void Interactable(GameObject? arrow, bool on)
    {
        if (arrow?.GetComponent<Button>() is { } b) b.interactable = on;
    }

    public void SteerLeftDown() { isLeft = true; _leftPastSwitchOff = false; }

    public void SteerLeftUp()
    {
        // Switching the arrow off ends its press in the engine; the player's hand has not let go yet.
        if (SteerLeft?.GetComponent<Button>() is { interactable: false } && Input.GetMouseButton(0)) { _leftPastSwitchOff = true; return; }
        isLeft = false;
    }

    public void SteerRightDown() => isRight = true;
    public void SteerRightUp() => isRight = false;

    // ---- volume (stored at once) ---------------------------------------------------------------

    public void OnSoundLeft() => StepVolume(-SettingsScreen.Step);
    public void OnSoundRight() => StepVolume(SettingsScreen.Step);

    void StepVolume(float by)
    {
        if (soundFill == null) return;
        soundFill.fillAmount += by;
        ClickSoundsValue = soundFill.fillAmount;
        if (GameMusicSource != null) GameMusicSource.volume = ClickSoundsValue;
        PlayerPrefs.SetFloat(PrefKeys.ClickSound, ClickSoundsValue);
        var (self, opposite) = by < 0f ? (leftSound, rightSound) : (rightSound, leftSound);
        if (by < 0f ? soundFill.fillAmount == 0f : soundFill.fillAmount == 1f) VolumeArrow(self, false);
        VolumeArrow(opposite, true);
    }

    static void VolumeArrow(Button? b, bool on)
    {
        if (b == null) return;
        b.interactable = on;
        if (b.transform.childCount > 1) b.transform.GetChild(1).gameObject.SetActive(on);
    }

    public void OnLeftSoundDown() => IsLeftSound = true;
    public void OnLeftSoundUp() => IsLeftSound = false;
    public void OnRightSoundDown() => IsRightSound = true;
    public void OnRightSoundUp() => IsRightSound = false;

    /// <summary>Once a frame, whatever the time scale: held steps and the scheme arrows.</summary>
    protected override void Update()
    {
        if (_leftPastSwitchOff && !Input.GetMouseButton(0)) { _leftPastSwitchOff = false; isLeft = false; }
        if (isLeft) SteerSensitivityLeftButton();
        if (isRight) SteerSensitivityRightButton();
        SetLeftRightButtonsOfControl(controlsFinal_Values, 0, 2);
        if (IsLeftSound) OnSoundLeft();
        if (IsRightSound) OnSoundRight();
    }

    // ---- free cash -----------------------------------------------------------------------------

    public const string NoInternet = "No Internet";

    public void FreeCashAd()
    {
        if (Offline()) return;
        PlayerPrefs.SetInt(PrefKeys.GamePlayReward, 0);
        PlayerPrefs.SetInt(PrefKeys.Earn1000, 1);
        AdsLoader.instance.FreeCash();
    }

    public void FreeCashAdCompleteThousand()
    {
        if (Offline()) return;
        PlayerPrefs.SetInt(PrefKeys.DoubleDailyReward, 0);
        PlayerPrefs.SetInt(PrefKeys.Earn1000, 1);
        PlayerPrefs.SetInt(PrefKeys.GamePlayReward, 0);
        AdsLoader.instance.FreeCash();
    }

    public void FreeCashAdComplete()
    {
        if (Offline()) return;
        PlayerPrefs.SetInt(PrefKeys.DoubleDailyReward, 0);
        PlayerPrefs.SetInt(PrefKeys.Earn1000, 0);
        PlayerPrefs.SetInt(PrefKeys.GamePlayReward, 0);
        AdsLoader.instance.FreeCash();
    }

    static bool Offline()
    {
        if (Application.internetReachability != NetworkReachability.NotReachable) return false;
        Toast.Show(NoInternet);
        return true;
    }

    // ---- shop, rating, links, privacy ----------------------------------------------------------

    public void ShopShow() => ShopPanel?.SetActive(true);
    public void ShopClose() => ShopPanel?.SetActive(false);

    public void RateUsDialoge()
    {
        RateUs.instance?.OpenRateUs();
        Application.OpenURL(Links.StorePage);
    }

    public void MoreApp() => Application.OpenURL(Links.OtherApps);
    public void OnMoreGame() => Application.OpenURL(Links.OtherApps);

    public void VisitWeb()
    {
        Application.OpenURL(Links.PrivacyPolicy);
        PlayerPrefs.SetInt(PrefKeys.Privacy, 1);
    }

    public void PrivacyPolicyOpen() => PrivacyPolicy?.SetActive(true);

    public void AcceptFunc()
    {
        PrivacyPolicy?.SetActive(false);
        PlayerPrefs.SetInt(PrefKeys.Privacy, 1);
    }

    public void PrivacyPolicyOpenLink(string id)
    {
        PrivacyPolicy?.SetActive(false);
        Application.OpenURL(id);
    }

    /// <summary>The games service's screens are not there yet: the buttons are in place and do nothing.</summary>
    /// <summary>The games service's screens, over the pause menu (signing in first when signed out).</summary>
    public void ShowLeaderBoard() => LeaderBoard.instance.OnShowLeaderBoardUI();
    public void ShowAchievement() => LeaderBoard.instance.OnShowAchievementsUI();
}
