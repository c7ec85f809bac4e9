using Kerbside.Scenes;

namespace Kerbside.Tests.Frontend;

/// <summary>A new player's way from the splash to a running level, without a command-line switch.</summary>
public class FlowTests : MenuTest
{
    void Arrive(string scene) =>
        Assert.True(host.StepUntil(() => SceneManager.activeScene.name == scene, 900), $"still in '{SceneManager.activeScene.name}', not '{scene}'");

    [Fact]
    public void Splash_to_a_level_with_the_pointer_carries_the_chosen_bus_and_level()
    {
        PlayerPrefs.SetInt(PrefKeys.OwnedVehicle(3), 1);
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 3);
        SceneManager.LoadScene(SceneNames.First);
        host.Step();
        Assert.Equal(SceneNames.Splash, SceneManager.activeScene.name);
        Arrive(SceneNames.MainMenu); // by itself, after the title

        host.Run(0.6f); // the menu's cover clears
        Click("Canvas/Play");
        ContinueTo(SceneNames.VehicleSelection);

        host.Run(1f);
        Click("Canvas/DailyPanel/Close"); // the day's reward offered itself
        Click("Canvas/Right");
        Click("Canvas/Right");
        Click("Canvas/Continue");
        ContinueTo(SceneNames.LevelSelection);

        Click("Canvas/Map/Level3");
        host.Run(0.4f);
        Click("Canvas/LevelCard/Play");
        ContinueTo(SceneNames.GamePlay);

        Assert.Equal((3, 3), (PlayerPrefs.GetInt(PrefKeys.Vehicle), PlayerPrefs.GetInt(PrefKeys.Level)));
        Assert.Equal(3, GameManager.instance!.levelpref);
        Assert.Equal(GameContent.Load().buses[2].name + "(Clone)", GameManager.instance.Vehicle!.name);
    }

    [Fact]
    public void Splash_to_a_level_and_its_pause_menu_with_the_keyboard_alone()
    {
        SceneManager.LoadScene(SceneNames.First);
        host.Step(2);
        Key(KeyCode.Return); // skips the title
        Arrive(SceneNames.MainMenu);
        host.Step(2);

        Key(KeyCode.Return); // PLAY, the menu's default
        Enter(SceneNames.VehicleSelection);

        host.Run(1f);
        Key(KeyCode.Return); // CLAIM, the calendar's default
        Assert.Equal(DailyRewardCalendar.Rewards[0], PlayerPrefs.GetInt(PrefKeys.TotalEarning));
        Key(KeyCode.Escape); // closes the calendar
        Key(KeyCode.Return); // CONTINUE with the starter bus
        Enter(SceneNames.LevelSelection);

        Key(KeyCode.Return); // PLAY on the newest level
        Enter(SceneNames.GamePlay);
        Assert.Equal((1, 1), (PlayerPrefs.GetInt(PrefKeys.Vehicle), PlayerPrefs.GetInt(PrefKeys.Level)));

        var hud = HoodScript.instance!;
        Assert.True(hud.isPause);
        Key(KeyCode.Return); // START on the intro card
        Assert.False(hud.isPause);
        host.SetKey(KeyCode.RightArrow, true); // steering, not the HUD's buttons
        host.Step(10);
        host.SetKey(KeyCode.RightArrow, false);
        host.Step();
        Assert.False(UiFocus.visible);

        Key(KeyCode.Escape);
        Assert.True(hud.pauseMenu!.activeSelf);
        Key(KeyCode.DownArrow);
        Assert.True(UiFocus.visible);
        Assert.Same(hud.pauseMenu, Ancestor(UiFocus.current!.transform, hud.pauseMenu.transform));
    }

    [Fact]
    public void The_result_screen_works_with_the_keyboard_alone_and_leads_on_to_the_next_level()
    {
        PlayerPrefs.SetString(PrefKeys.GameOver, Outcomes.LevelComplete);
        PlayerPrefs.SetInt(PrefKeys.Level, 1);
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 1);
        PlayerPrefs.SetInt(PrefKeys.TimeForStar, 40);
        PlayerPrefs.SetInt(PrefKeys.Time, 200);
        PlayerPrefs.SetInt(PrefKeys.Earning, 550);
        Open(SceneNames.GameOver);
        var result = GameObject.FindObjectOfType<GameOver>()!;
        Assert.True(host.StepUntil(() => result.doubleRewardPanel!.activeSelf, 3000), "the double-reward offer");
        TabTo("Collect");
        Key(KeyCode.Return);
        Assert.True(host.StepUntil(() => result.settled, 3000), "the balance count");
        TabTo("Next");
        Key(KeyCode.Return);
        Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.Level));
        Enter(SceneNames.GamePlay);
        Assert.Equal(2, GameManager.instance!.levelpref);
    }

    [Theory]
    [InlineData(Outcomes.LevelComplete, 2)]   // on to the next level
    [InlineData(Outcomes.TimeUp, 1)]          // the same level again
    public void Once_paid_a_bare_Enter_goes_on_from_the_result_screen(string outcome, int levelAfter)
    {
        PlayerPrefs.SetString(PrefKeys.GameOver, outcome);
        PlayerPrefs.SetInt(PrefKeys.Level, 1);
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 1);
        PlayerPrefs.SetInt(PrefKeys.TimeForStar, 40);
        PlayerPrefs.SetInt(PrefKeys.Time, 200);
        Open(SceneNames.GameOver);
        var result = GameObject.FindObjectOfType<GameOver>()!;
        if (outcome == Outcomes.LevelComplete)
        {
            Assert.True(host.StepUntil(() => result.doubleRewardPanel!.activeSelf, 3000), "the double-reward offer");
            result.FinalCounter();
        }
        Assert.True(host.StepUntil(() => result.settled, 3000), "the balance count");
        host.Step(5);
        Key(KeyCode.Return);
        Enter(SceneNames.GamePlay);
        Assert.Equal(levelAfter, GameManager.instance!.levelpref);
    }

    /// <summary>Tabs round the screen's controls until the named one has the focus.</summary>
    void TabTo(string name)
    {
        for (int i = 0; i < 30 && UiFocus.current?.name != name; i++) Key(KeyCode.Tab);
        Assert.Equal(name, UiFocus.current?.name);
    }

    static GameObject? Ancestor(Transform t, Transform of)
    {
        for (Transform? p = t; p != null; p = p.parent) if (p == of) return of.gameObject;
        return null;
    }

    /// <summary>Waits for the loading screen's CONTINUE and presses it with Enter.</summary>
    void Enter(string scene)
    {
        Assert.True(host.StepUntil(() => LoadingManager.instance?.LoadButton is { gameObject.activeInHierarchy: true }, 900), "CONTINUE never showed");
        Key(KeyCode.Return);
        Arrive(scene);
        host.Step(2);
    }
}
