using Kerbside.Scenes;

namespace Kerbside.Tests.Monkey;

/// <summary>
/// What "a way on" means on one screen, for a player with only a mouse and for one with only a keyboard:
/// which buttons they would try first, which keys, and when they have got somewhere. A screen without
/// a row of its own gets <see cref="Default"/>: any visible button, Enter and Esc, and another scene
/// is a way on.
/// </summary>
public sealed record WayOn(string scene)
{
    /// <summary>Buttons (object names) a mouse player tries first, in this order; every other visible button comes after.</summary>
    public string[] buttons { get; init; } = [];

    /// <summary>Keys a keyboard player tries, in turn.</summary>
    public KeyCode[] keys { get; init; } = [KeyCode.Return, KeyCode.Escape];

    /// <summary>Buttons no probe presses because they do not lead on (quitting the game ends the run instead).</summary>
    public string[] notOn { get; init; } = ["Quit"];

    /// <summary>
    /// Whether the player has got somewhere from a probe that began on <paramref name="from"/>. By
    /// default: another scene is showing.
    /// </summary>
    public Func<string, bool> movedOn { get; init; } = from => SceneManager.activeScene.name != from;

    /// <summary>The screen leaves by itself (a title card): waiting is its way on.</summary>
    public bool movesOnItsOwn { get; init; }

    /// <summary>
    /// Set while the screen has no keyboard way on yet, saying why. The probe still runs: it fails when
    /// the keyboard does get a way on, so the row is mended rather than left to lie.
    /// </summary>
    public string? keyboardGap { get; init; }

    /// <summary>
    /// The screen takes long to build (a whole city): once the monkey has reached it a few times from
    /// another screen, further loads of it are cut short so the time goes to the screen under test.
    /// </summary>
    public bool slowToBuild { get; init; }

    public static WayOn Default(string scene) => new(scene);

    /// <summary>In a level the way on is the level itself: once the clock runs the mission goes on to its end.</summary>
    static bool InPlay() => HoodScript.instance is { isPause: false, gameOver: false, endPosition: false } hud && hud.pauseMenu is not { activeInHierarchy: true };

    /// <summary>The table. Add a row when a screen's way on is more than "a button or Enter/Esc reaches another scene".</summary>
    public static readonly WayOn[] Rows =
    [
        new(SceneNames.Splash) { movesOnItsOwn = true },
        new(SceneNames.MainMenu) { buttons = ["Play", "Continue"] },
        // The garage opens with the daily reward over it when one waits: close it, browse back to a bus
        // the player owns (bus 1 always is), then go on.
        new(SceneNames.VehicleSelection) { buttons = ["Close", "Continue", "Left"] },
        new(SceneNames.Pause) { buttons = ["Close", "Continue", "Left"] },
        new(SceneNames.LevelSelection) { buttons = ["Play", "Continue"] },
        new(SceneNames.Launcher) { buttons = ["PlayLevel", "Continue"] },
        // The pause menu's settings cover its buttons: their Close leads back to Resume.
        new(SceneNames.GamePlay)
        {
            buttons = ["Start", "Ok", "Resume", "Continue", "Close"],
            movedOn = from => SceneManager.activeScene.name != from || InPlay(),
            slowToBuild = true,
        },
        new(SceneNames.GameOver) { buttons = ["Collect", "Next", "Restart", "Continue"] },
    ];

    /// <summary>The game's own builders only: stand-in scenes other tests registered are dropped.</summary>
    public static void Register()
    {
        SceneManager.ClearRegistry();
        SceneRegistry.RegisterAll();
    }

    public static WayOn For(string scene) => Rows.FirstOrDefault(r => r.scene == scene) ?? Default(scene);

    /// <summary>Every scene the game has: the named ones and any other builder the game registers.</summary>
    public static IReadOnlyList<string> All()
    {
        Register();
        return SceneNames.All.Concat(SceneManager.sceneNames).Distinct().ToList();
    }
}
