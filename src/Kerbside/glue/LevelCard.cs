namespace Kerbside.Glue;

/// <summary>
/// The level selection's side card follows the pick: its number, whether it is a bus route or a flight,
/// the band's colour and the mission time.
/// </summary>
public sealed class LevelCard : Behaviour
{
    public LevelSelection? selection;
    public Text? title, kind, time;
    public Image? band, kindIcon;
    public LevelInfo[] levels = Array.Empty<LevelInfo>();

    int _shown = -1;

    protected override void Update()
    {
        if (selection == null) return;
        int n = selection.levelNumber;
        if (n == _shown || n < 1 || n > levels.Length) return;
        _shown = n;
        var info = levels[n - 1];
        bool flight = info.Kind != LevelKind.Bus;
        if (title != null) title.text = $"LEVEL {n}";
        if (kind != null) kind.text = flight ? "FLIGHT" : info.night ? "EVENING ROUTE" : "BUS ROUTE";
        if (kindIcon != null) kindIcon.sprite = flight ? Icons.Plane : Icons.Bus;
        if (band != null) band.color = flight ? Palette.Sky : Palette.Orange;
        if (time != null) time.text = $"{info.missionTime / 60}:{info.missionTime % 60:00} on the clock";
    }
}
