namespace Kerbside.Glue;

/// <summary>Leaves the splash for the first menu a moment after it is shown.</summary>
public sealed class SplashTimer : Behaviour
{
    protected override void Start() => Invoke(nameof(Next), 1.5f);
    void Next() => SceneManager.LoadSceneAsync(SceneNames.MainMenu);
}
