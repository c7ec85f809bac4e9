namespace Kerbside.Scenes;

/// <summary>A screen that is not built yet: it shows its name.</summary>
public static class PlaceholderScene
{
    public static IEnumerable<float> Build(string name)
    {
        new GameObject(name);
        yield return 1f;
    }
}
