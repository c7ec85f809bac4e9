namespace Kerbside.Settings;

/// <summary>The main menu's settings panel: the settings screen as it is, shown and hidden by the menu.</summary>
public sealed class GameSettingsManager : SettingsScreen
{
    public static GameSettingsManager? instance;

    protected override void Awake() { instance ??= this; }

    protected override void OnDestroy() { if (instance == this) instance = null; }
}
