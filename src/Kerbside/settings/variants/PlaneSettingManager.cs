using System.Globalization;

namespace Kerbside.Settings;

/// <summary>
/// The settings screen inside a plane level. The control scheme chooses among the plane's control sets
/// (stick buttons, yoke, tilt) instead of the bus controller's kind; the plane's controls stay on their
/// one panel, and the side switch only records the choice under "SideSelect", at once. The player's cash
/// shows at the top.
/// </summary>
public sealed class PlaneSettingManager : SettingsScreen
{
    public static PlaneSettingManager? instance;

    public GameObject? LeftSidePanel, RightSidePanel;
    /// <summary>The plane's control sets on each panel, one per scheme index.</summary>
    public GameObject[] leftButtonSteak = Array.Empty<GameObject>(), rightButtonSteak = Array.Empty<GameObject>();
    public Text? pauseSetting;

    int _shownCash = int.MinValue;

    protected override void Awake() { instance ??= this; }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void ApplySide(int direction)
    {
        leftsideControl?.SetActive(true);
        rightSideControl?.SetActive(false);
        LeftSidePanel?.SetActive(true);
        if (direction is 0 or 1) FlipChild()?.SetActive(direction == 1);
    }

    protected override void ApplyScheme(int scheme)
    {
        int side = PlayerPrefs.GetInt(PrefKeys.SideSelect);
        if (side is 0 or 1)
        {
            LeftSidePanel?.SetActive(true);
            OnLeftButonSteak();
            if (scheme < leftButtonSteak.Length) leftButtonSteak[scheme].SetActive(true);
        }
        ShowHighlight(scheme);
    }

    public override void OnFlipControl()
    {
        Click();
        flipValue = flipValue == 0 ? 1 : 0;
        leftsideControl?.SetActive(true);
        rightSideControl?.SetActive(false);
        LeftSidePanel?.SetActive(true);
        FlipChild()?.SetActive(flipValue == 1);
        PlayerPrefs.SetInt(PrefKeys.SideSelect, flipValue);
        PickScheme(controlsValue);
        flipValue_Final = flipValue;
    }

    public void OnLeftButonSteak()
    {
        foreach (var set in leftButtonSteak) set.SetActive(false);
    }

    public void OnRightButonSteak()
    {
        foreach (var set in rightButtonSteak) set.SetActive(false);
    }

    protected override void Update()
    {
        if (pauseSetting != null)
        {
            int cash = PlayerPrefs.GetInt(PrefKeys.TotalEarning);
            // Formatted only when it changes, so an open screen makes no garbage.
            if (cash != _shownCash) { _shownCash = cash; pauseSetting.text = Figures.CashLabel(cash); }
        }
        HeldSteps();
    }
}
