namespace Kerbside.Scenes;

/// <summary>Registers every screen's builder under its name.</summary>
public static class SceneRegistry
{
    public static void RegisterAll()
    {
        SceneManager.Register(SceneNames.Splash, SplashScene.Build);
        SceneManager.Register(SceneNames.MainMenu, LauncherScene.Build);
        SceneManager.Register(SceneNames.GamePlay, GamePlayScene.Build);
        SceneManager.Register(SceneNames.GameOver, GameOverScene.Build);
        foreach (var name in new[] { SceneNames.VehicleSelection, SceneNames.LevelSelection, SceneNames.Pause })
            SceneManager.Register(name, () => PlaceholderScene.Build(name));
    }
}
