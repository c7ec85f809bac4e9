namespace Kerbside.Settings;

/// <summary>
/// The settings screen inside a bus level. Besides the settings it moves the level's on-screen driving
/// controls to the chosen side (and routes the touch input to that side's buttons and wheel), and sets
/// how much road traffic there is for the graphics level: 10, 15 or 20 cars.
/// </summary>
public sealed class PauseSettingComplete : SettingsScreen
{
    public static PauseSettingComplete? instance;

    /// <summary>Traffic cars for graphics levels 0, 1 and 2.</summary>
    public static readonly int[] TrafficByLevel = { 10, 15, 20 };

    public GameObject? LeftSidePanel, RightSidePanel;
    public TouchControls? MobileButtons;
    public SteeringWheel? leftSteering, RightSteering;
    /// <summary>Gas, brake, steer left, steer right of each layout.</summary>
    public Button[] LeftSideButtons = Array.Empty<Button>(), RightSideButtons = Array.Empty<Button>();
    public TrafficSpawner? spawnerTraffic;

    protected override void Awake() { instance ??= this; }

    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void ApplySide(int direction)
    {
        if (direction is not (0 or 1)) return;
        ShowLayouts(direction);
        ShowPanels(direction);
        // The input follows the panels shown; otherwise a Cancel after the side switch would leave the
        // touch input on the hidden side's buttons and the bus could not be driven from the screen.
        if (direction == 1) SetRightButtons(); else SetLeftButtons();
    }

    public override void OnFlipControl()
    {
        base.OnFlipControl();
        ShowPanels(flipValue);
        if (flipValue == 1) SetRightButtons(); else SetLeftButtons();
    }

    void ShowPanels(int direction)
    {
        LeftSidePanel?.SetActive(direction == 0);
        RightSidePanel?.SetActive(direction == 1);
    }

    protected override void OnGraphicsLevel(int level)
    {
        // The level makes its traffic after its HUD, so the spawner is found when first needed.
        if (spawnerTraffic is null or { destroyed: true }) spawnerTraffic = GameObject.FindObjectOfType<TrafficSpawner>();
        if (spawnerTraffic == null || level is < 0 or > 2) return;
        spawnerTraffic.totalCars = TrafficByLevel[level];
        spawnerTraffic.amount = TrafficByLevel[level];
    }

    public void SetLeftButtons() => Assign(LeftSideButtons, leftSteering);
    public void SetRightButtons() => Assign(RightSideButtons, RightSteering);

    void Assign(Button[] set, SteeringWheel? wheel) => TouchAssignment.Assign(MobileButtons, set, wheel);
}
