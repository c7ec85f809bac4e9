namespace Kerbside.Scenes;

/// <summary>The game's screens, by the names the code loads them with.</summary>
public static class SceneNames
{
    public const string Splash = "Splash";
    public const string MainMenu = "Main Menu";
    public const string VehicleSelection = "Vehicle Selection";
    public const string LevelSelection = "Level Selection";
    public const string GamePlay = "Game Play";
    public const string GameOver = "Game Over";
    public const string Pause = "Pause";
    /// <summary>The quick-play screen for development: any level with any bus, and every screen by name.</summary>
    public const string Launcher = "Launcher";

    /// <summary>The scene the game opens with.</summary>
    public const string First = Splash;

    public static readonly string[] All = { Splash, MainMenu, VehicleSelection, LevelSelection, GamePlay, GameOver, Pause, Launcher };
}
