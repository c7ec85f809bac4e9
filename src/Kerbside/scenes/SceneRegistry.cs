namespace Kerbside.Scenes;

/// <summary>Registers every screen's builder under its name.</summary>
public static class SceneRegistry
{
    public static void RegisterAll()
    {
        SceneManager.Register(SceneNames.Splash, SplashScene.Build);
        SceneManager.Register(SceneNames.MainMenu, MainMenuScene.Build);
        SceneManager.Register(SceneNames.VehicleSelection, VehicleSelectionScene.Build);
        SceneManager.Register(SceneNames.LevelSelection, LevelSelectionScene.Build);
        SceneManager.Register(SceneNames.GamePlay, GamePlayScene.Build);
        SceneManager.Register(SceneNames.GameOver, GameOverScene.Build);
        // The smaller menu variant's play loads "Pause": it leads on to the garage, as the main menu's does.
        SceneManager.Register(SceneNames.Pause, VehicleSelectionScene.Build);
        SceneManager.Register(SceneNames.Launcher, LauncherScene.Build);
    }
}
