using Kerbside.Scenes;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Frontend;

/// <summary>The launcher's quick play: its pickers choose what "Game Play" starts with.</summary>
public class LauncherTests : EngineTest
{
    void Press(string name) => GameObject.Find(name)!.GetComponent<Button>()!.onClick.Invoke();
    string Shown(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;

    [Fact]
    public void The_pickers_step_and_wrap_through_the_levels_and_buses_and_store_the_choice()
    {
        Application.dataPath = AppContext.BaseDirectory;
        SceneRegistry.RegisterAll();
        PlayerPrefs.SetInt(PrefKeys.Level, 14);
        SceneManager.LoadScene(SceneNames.Launcher);
        host.Step();
        Assert.Equal("Level 14 · jet", Shown("Level"));

        Press("LevelNext");
        Assert.Equal(15, PlayerPrefs.GetInt(PrefKeys.Level));
        Press("LevelNext");
        Assert.Equal((1, "Level 1 · bus"), (PlayerPrefs.GetInt(PrefKeys.Level), Shown("Level")));
        Press("LevelPrevious");
        Assert.Equal(15, PlayerPrefs.GetInt(PrefKeys.Level));

        Press("BusPrevious"); // from an empty store's bus 1 back round to the last
        Assert.Equal(10, PlayerPrefs.GetInt(PrefKeys.Vehicle));
        Assert.Equal(GameContent.Load().buses[9].name, Shown("Bus"));
    }
}
