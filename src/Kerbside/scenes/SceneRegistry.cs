namespace Kerbside.Scenes;

/// <summary>Registers every screen's builder under its name.</summary>
public static class SceneRegistry
{
    public static void RegisterAll()
    {
        foreach (var name in SceneNames.All)
            SceneManager.Register(name, () => PlaceholderScene.Build(name));
    }
}
