using Kerbside.Scenes;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Frontend;

/// <summary>
/// The game's real screens in the headless host: open one by name, find its pieces by path, press them
/// with the pointer or the keyboard, and read the store. Links are recorded, not opened.
/// </summary>
public abstract class MenuTest : EngineTest
{
    protected readonly List<string> opened = new();
    readonly Func<string, bool> _opener;

    protected MenuTest()
    {
        Application.dataPath = AppContext.BaseDirectory;
        _opener = Application.urlOpener;
        Application.urlOpener = url => { opened.Add(url); return true; };
        Application.forceOffline = false;
        Application.forceOnline = true;
        SceneRegistry.RegisterAll();
    }

    public override void Dispose()
    {
        Application.urlOpener = _opener;
        Application.forceOnline = false;
        Application.forceOffline = false;
        base.Dispose();
    }

    protected static int Today => LocalClock.today.DayNumber;

    /// <summary>Today's daily reward already taken, so the garage does not open its calendar by itself.</summary>
    protected static void DailyTaken()
    {
        PlayerPrefs.SetInt(PrefKeys.dailyClaimDate, Today);
        PlayerPrefs.SetInt(PrefKeys.dailyStreakDay, 1);
    }

    protected void Open(string scene)
    {
        SceneManager.LoadScene(scene);
        host.Step(2);
    }

    /// <summary>An object by its path of names from a root-level name down ("ShopPanel/Card/Close").</summary>
    protected static GameObject Obj(string path)
    {
        var parts = path.Split('/');
        var go = GameObject.Find(parts[0]) ?? throw new InvalidOperationException($"no object '{parts[0]}'");
        foreach (var p in parts.Skip(1))
            go = go.transform.FindDeep(p)?.gameObject ?? throw new InvalidOperationException($"no '{p}' under '{go.name}' ({path})");
        return go;
    }

    protected static Button B(string path) => Obj(path).GetComponent<Button>() ?? throw new InvalidOperationException($"'{path}' is not a button");
    protected static bool Shown(string path) => Obj(path).activeInHierarchy;
    protected static string TextOf(string path) => Obj(path).GetComponent<Text>()!.text;

    /// <summary>Clicks the middle of a control with the pointer, as a player would (it must be on top there).</summary>
    protected void Click(string path) => host.ClickAt(((RectTransform)Obj(path).transform).ScreenCenter());

    protected void Key(KeyCode k) => host.PressKey(k);

    /// <summary>Steps until the loading screen offers CONTINUE, presses it with the pointer, and steps into the next scene.</summary>
    protected void ContinueTo(string scene)
    {
        Assert.True(host.StepUntil(() => LoadingManager.instance?.LoadButton is { gameObject.activeInHierarchy: true }, 600), "CONTINUE never showed");
        host.ClickAt(((RectTransform)LoadingManager.instance!.LoadButton!.transform).ScreenCenter());
        Assert.True(host.StepUntil(() => SceneManager.activeScene.name == scene, 10), $"still in '{SceneManager.activeScene.name}', not '{scene}'");
        host.Step(2);
    }
}
