using Kerbside.Scenes;

namespace Kerbside.Tests.Frontend;

/// <summary>The two smaller menu controllers a menu scene may use instead of the main one.</summary>
public class MenuVariantTests : MenuTest
{
    MainMenuScript Variant(out GameObject exitPanel, out GameObject loading)
    {
        var canvas = Ui.Root("Variant");
        var exit = Ui.Group(canvas.transform, "Exit", Anchor.Stretch, Vector2.Zero, Vector2.Zero).gameObject;
        var load = Ui.Group(canvas.transform, "Loading", Anchor.Stretch, Vector2.Zero, Vector2.Zero).gameObject;
        exit.SetActive(false); load.SetActive(false);
        var m = canvas.gameObject.AddComponent<MainMenuScript>(s => { s.exitPanel = exit; s.loading = load; });
        host.Step();
        exitPanel = exit; loading = load;
        return m;
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(1, 0f)]
    [InlineData(2, 0.4f)] // a value the game never writes: the volume stays as it was
    public void The_second_menu_applies_the_stored_mute_switch_and_keeps_the_screen_on(int sound, float volume)
    {
        AudioListener.volume = 0.4f;
        PlayerPrefs.SetInt(PrefKeys.Sound, sound);
        Variant(out _, out _);
        Assert.Equal(volume, AudioListener.volume);
        Assert.Equal(Screen.NeverSleep, Screen.sleepTimeout);
    }

    [Fact]
    public void The_second_menu_s_back_key_opens_and_closes_the_exit_question_and_play_loads_the_garage()
    {
        var m = Variant(out var exit, out var loading);
        Key(KeyCode.Escape);
        Assert.True(exit.activeSelf);
        Key(KeyCode.Escape);
        Assert.False(exit.activeSelf);
        m.RateUsFun("https://example.org/rate");
        Assert.Equal("https://example.org/rate", opened.Single());

        m.PlayFunction();
        Assert.True(loading.activeSelf);
        Assert.True(host.StepUntil(() => SceneManager.activeScene.name == SceneNames.VehicleSelection, 600));
    }

    [Fact]
    public void The_third_menu_asks_for_the_menu_ad_and_loads_Pause_which_is_the_garage()
    {
        new GameObject("Menu").AddComponent<MainMenuScripts>().MainMenuPlay();
        Assert.True(host.StepUntil(() => SceneManager.activeScene.name == SceneNames.Pause, 600));
        Assert.NotNull(GameObject.FindObjectOfType<CarChange>());
    }
}
