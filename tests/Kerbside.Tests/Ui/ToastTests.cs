/*
 * Checks a toast's life, from Show through hold and fade until it is gone, by running the host for
 * set times and reading the toast's public state. That state is static, so it can be read without
 * holding any object, even after a scene load.
 */
namespace Kerbside.Tests.UserInterface;

public class ToastTests : UiTest
{
    [Fact]
    public void A_toast_fades_in_holds_fades_out_and_goes_even_while_the_game_is_paused()
    {
        Time.timeScale = 0f; // real time drives it
        Toast.Show("Saved", 1f);
        Assert.True(Toast.visible);
        Assert.Equal("Saved", Toast.message);

        host.Run(0.5f);
        Assert.Equal(1f, Toast.alpha, 3);
        // 1.2 seconds have now passed, beyond the 1 second asked for but not yet at the end of the
        // fade.
        host.Run(0.7f); // into the fade
        Assert.True(Toast.visible);
        Assert.InRange(Toast.alpha, 0.01f, 0.99f);
        host.Run(Toast.FadeOut);
        Assert.False(Toast.visible);
        Assert.Null(Toast.message);
    }

    [Fact]
    public void A_new_message_replaces_the_old_and_starts_its_time_again()
    {
        Toast.Show("first", 1f);
        host.Run(0.9f);
        Toast.Show("second", 1f);
        // 1.8 seconds after the first message its own time would be over; full alpha shows the
        // count began again at the second.
        host.Run(0.9f);
        Assert.Equal("second", Toast.message);
        Assert.Equal(1f, Toast.alpha, 3);
    }

    [Fact]
    public void Toasts_survive_scene_loads_draw_over_everything_and_let_clicks_through()
    {
        SceneManager.Register("Next", () => Build());
        var c = NewCanvas(sortingOrder: 100);
        // Nearly as wide as the canvas and centred 150 units above its bottom edge, to lie under
        // the pill.
        var (b, events) = NewButton(c.transform, "b", new Vector2(0, -c.rectTransform!.rect.height / 2 + 150), new Vector2(1900, 200));
        Toast.Show("Level unlocked", 5f);
        host.Step();
        var pill = GameObject.Find("Pill")!;
        Assert.True(Toast.visible);
        Assert.True(pill.GetComponentInParent<Canvas>()!.sortingOrder > c.sortingOrder);

        // The pill sits over the button, yet the button still takes the click.
        Assert.True(((RectTransform)pill.transform).ScreenRect().Contains(b.rectTransform!.ScreenCenter()));
        host.ClickAt(b.rectTransform!.ScreenCenter());
        Assert.Contains("b click", events);

        SceneManager.LoadScene("Next");
        host.Step();
        Assert.True(Toast.visible);
        Assert.Equal("Level unlocked", Toast.message);
    }

    /// <summary>
    /// The new scene builds one plain object and no toast, so a toast seen after loading must have
    /// been carried over.
    /// </summary>
    static IEnumerable<float> Build()
    {
        new GameObject("scene object");
        yield return 1f;
    }
}
