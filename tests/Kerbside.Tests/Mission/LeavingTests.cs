using Kerbside.Scenes;

namespace Kerbside.Tests.Mission;

/// <summary>
/// A level that is being left (restart, home) or that has already failed: it holds still, takes no keys,
/// and nothing it started reaches the screen after it.
/// </summary>
public class LeavingTests : LevelTest
{
    /// <summary>One of the stop's passengers steps into the bus's lane and the bus, on the keys, runs them over.</summary>
    void RunOverAPassenger()
    {
        var passenger = Stop.GetChild(2).GetChild(0);
        passenger.position = run.info.spawn.Position() + new Vector3(0, 0, 22f);
        host.Step(20);
        host.SetKey(KeyCode.UpArrow, true);
        Assert.True(host.StepUntil(() => hud.failing, 60 * 15), "the bus never reached the passenger");
    }

    /// <summary>Drives the bus into the wall of a building beside the spawn.</summary>
    void HitAnObstacle()
    {
        var spawn = run.info.spawn;
        var wall = CityWorld.current!.obstacleList
            .Where(o => o.GetComponent<BoxCollider>() != null && o.name.StartsWith("Building"))
            .MinBy(o => Vector3.Distance(o.transform.position, spawn.Position()))!;
        var to = wall.transform.position with { Y = 0 };
        var from = to + Vector3.Normalize(spawn.Position() - to) * 25f;
        PlaceBus(from, MathF.Atan2(to.X - from.X, to.Z - from.Z) * Mathf.Rad2Deg);
        host.SetKey(KeyCode.UpArrow, true);
        Assert.True(host.StepUntil(() => hud.failing, 60 * 15), $"the bus never reached {wall.name}");
        Assert.Contains("Blast", log);
    }

    void PauseAndRestart()
    {
        hud.pauseFunction();
        hud.RestartFun();
    }

    /// <summary>Presses the loading screen's continue button once it shows, and returns the new level's HUD.</summary>
    HoodScript Continue()
    {
        var old = hud;
        var manager = LoadingManager.instance!;
        Assert.True(host.StepUntil(() => manager.LoadButton!.gameObject.activeInHierarchy, 600), "the loading screen never got ready");
        host.ClickAt(((RectTransform)manager.LoadButton!.transform).ScreenCenter());
        host.Step();
        Assert.NotSame(old, HoodScript.instance);
        return HoodScript.instance!;
    }

    [Theory]
    [InlineData("passenger")]
    [InlineData("obstacle")]
    public void A_failure_that_is_still_counting_down_dies_with_its_level(string what)
    {
        Open(1);
        run.StartMission();
        if (what == "passenger") RunOverAPassenger(); else HitAnObstacle();
        host.SetKey(KeyCode.UpArrow, false);
        PauseAndRestart();
        var fresh = Continue();
        GameManager.instance!.ONBus();
        host.Run(4f); // well past the old level's delayed fail
        Assert.False(fresh.gameOver || fresh.failing);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(SceneNames.GamePlay, SceneManager.activeScene.name);
    }

    [Fact]
    public void Under_the_loading_screen_the_level_takes_no_keys_runs_no_clock_and_cannot_end()
    {
        Open(4);
        run.StartMission();
        host.Step(30);
        var bus = run.bus!;
        PauseAndRestart();
        float clock = hud.mytime;
        var at = bus.transform.position;

        host.PressKey(KeyCode.Escape); // used to resume the level behind the loading screen
        host.SetKey(KeyCode.UpArrow, true);
        host.Run(2f);
        host.SetKey(KeyCode.UpArrow, false);
        Assert.False(hud.pauseMenu!.activeSelf && !hud.isPause);
        Assert.Equal(clock, hud.mytime);
        Assert.True(Vector3.Distance(at, bus.transform.position) < 0.3f, "the keys drove the bus under the loading screen");

        hud.mytime = 0.01f; // a time-up here would replace the scene the player asked for
        host.Step(5);
        Assert.False(ResultShown);
        Assert.Equal("", PlayerPrefs.GetString(PrefKeys.GameOver));
        Continue();
        Assert.Equal(SceneNames.GamePlay, SceneManager.activeScene.name);
    }

    [Fact]
    public void Esc_on_the_intro_card_opens_the_pause_menu_and_Esc_again_goes_back_to_the_card()
    {
        Open(3);
        host.PressKey(KeyCode.Escape);
        Assert.True(hud.pauseMenu!.activeSelf);
        Assert.NotNull(hud.pauseMenu.transform.FindDeep("Restart"));
        Assert.NotNull(hud.pauseMenu.transform.FindDeep("Home"));
        host.PressKey(KeyCode.Escape);
        Assert.False(hud.pauseMenu.activeSelf);
        Assert.True(hud.isPause, "resuming from the intro card started the clock");
        Assert.True(gm.busObject!.activeSelf);
        float clock = hud.mytime;
        host.Run(1f);
        Assert.Equal(clock, hud.mytime);
        host.PressKey(KeyCode.Return);
        Assert.False(hud.isPause);
    }

    [Fact]
    public void After_a_passenger_is_hit_the_keys_no_longer_drive_the_bus()
    {
        Open(1);
        run.StartMission();
        RunOverAPassenger();
        // Up is still held: the bus brakes instead.
        var v = run.bus!.GetComponent<VehicleController>()!;
        host.Step(10);
        Assert.False(v.controlsEnabled);
        Assert.Equal(0f, hud.controls!.GetComponent<CanvasGroup>()!.alpha);
    }

    [Fact]
    public void After_pause_and_home_the_next_screen_plays_at_full_volume()
    {
        PlayerPrefs.SetFloat(PrefKeys.GameSound, 1f); // the player's music level, full
        var music = new GameObject("Music");
        var source = music.AddComponent<AudioSource>(s => { s.clip = Sounds.Music; s.loop = true; s.playOnAwake = true; });
        music.AddComponent<AudioController>();
        Open(4);
        run.StartMission();
        hud.pauseFunction();
        Assert.Equal(0f, AudioListener.volume);
        hud.MenuFun();
        Continue();
        Assert.Equal(SceneNames.VehicleSelection, SceneManager.activeScene.name);
        host.Step(2);
        Assert.Equal(1f, AudioListener.volume);
        Assert.Equal(1f, source.volume);
        var block = new float[2048];
        AudioMixer.Current.Mix(block);
        Assert.True(block.Max(MathF.Abs) > 0.01f, "the music is silent on the next screen");
    }
}
