using Kerbside.Scenes;

namespace Kerbside.Tests.Frontend;

/// <summary>The splash's two fades and its way on to the menu.</summary>
public class SplashTests : MenuTest
{
    [Fact]
    public void A_long_fade_in_still_asks_for_the_next_scene_after_1_1_seconds()
    {
        SceneManager.Register("Next", () => new[] { 1f });
        var canvas = Ui.Root("Canvas");
        var cover = Ui.Panel(canvas.transform, "Cover", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Ink, 0f);
        cover.gameObject.SetActive(false);
        canvas.gameObject.AddComponent<FadeIn>(f => { f.splashImage = cover; f.loadLevel = "Next"; f.time = 3f; });
        host.frameTime = 0.05f;
        host.Step();
        Assert.True(cover.gameObject.activeSelf);

        host.Run(1.0f);
        Assert.NotEqual("Next", SceneManager.activeScene.name);
        host.Run(0.2f); // the load is asked for at 1.1 s and is ready at once
        Assert.True(host.StepUntil(() => SceneManager.activeScene.name == "Next", 3));
        Assert.True(cover.color.a < 0.9f, $"the cover had reached {cover.color.a:0.00}: the fade was not still under way");
    }

    [Fact]
    public void The_fade_out_clears_the_cover_and_then_puts_it_away()
    {
        var canvas = Ui.Root("Canvas");
        var cover = Ui.Panel(canvas.transform, "Cover", Anchor.Stretch, Vector2.Zero, Vector2.Zero, Palette.Ink, 0f);
        cover.gameObject.AddComponent<FadeOut>(f => { f.splashImage = cover; f.time = 0.5f; });
        host.frameTime = 0.05f;
        host.Run(0.25f);
        Assert.InRange(cover.color.a, 0.2f, 0.8f);
        host.Run(0.35f);
        Assert.False(cover.gameObject.activeSelf);
    }

    [Fact]
    public void The_title_shows_from_the_first_frame_and_any_key_moves_on_early()
    {
        Open(SceneNames.Splash);
        Assert.True(Shown("Canvas/Title"));
        host.Run(0.5f);
        Key(KeyCode.Space);
        Assert.True(host.StepUntil(() => SceneManager.activeScene.name == SceneNames.MainMenu, 120)); // well before the hold is over
        Assert.True(Time.time < SplashTimer.Hold);
    }
}
