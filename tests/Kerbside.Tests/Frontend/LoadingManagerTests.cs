using Kerbside.Scenes;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Frontend;

public class LoadingManagerTests : EngineTest
{
    GameObject panel = null!;
    LoadingManager manager => LoadingManager.instance!;

    /// <summary>A menu with the loading screen, and targets that take <c>pieces</c> frames to build.</summary>
    void Menu(params (string name, int pieces)[] targets)
    {
        SceneManager.Register("Menu", MenuScene);
        foreach (var (name, pieces) in targets)
            SceneManager.Register(name, () => Pieces(name, pieces));
        SceneManager.LoadScene("Menu");
        host.Step();
    }

    IEnumerable<float> MenuScene()
    {
        var canvas = Ui.Root("Canvas");
        panel = LoadingScreen.Build(canvas.transform);
        yield return 1f;
    }

    static IEnumerable<float> Pieces(string name, int n)
    {
        for (int i = 0; i < n; i++) { new GameObject($"{name}-{i}"); yield return (i + 1f) / n; }
    }

    void PressContinue() => host.ClickAt(((RectTransform)manager.LoadButton!.transform).ScreenCenter());

    [Fact]
    public void A_scene_ready_at_once_shows_a_full_bar_and_waits_for_continue()
    {
        Menu(("Quick", 1));
        LoadingScreen.Go(panel, "Quick");
        host.Step(3);
        Assert.Equal(1f, manager.loadingBar!.value);
        Assert.Equal("100 %", manager.loadingText!.text);
        Assert.True(manager.LoadButton!.gameObject.activeSelf);
        Assert.False(manager.loadtiktok!.activeSelf);

        host.Step(600); // ten seconds: nothing but the button leaves this screen
        Assert.Equal("Menu", SceneManager.activeScene.name);

        PressContinue();
        host.Step();
        Assert.Equal("Quick", SceneManager.activeScene.name);
    }

    [Fact]
    public void The_bar_and_label_follow_the_build_and_the_busy_sign_shows_until_ready()
    {
        Menu(("Big", 8));
        LoadingScreen.Go(panel, "Big");
        var labels = new List<string>();
        for (int i = 0; i < 10; i++) { host.Step(); labels.Add(manager.loadingText!.text); }
        // one eighth of the build per frame (halves round to even: 12.5 shows 12); the label trails by a frame
        Assert.Equal(new[] { "0 %", "12 %", "25 %", "37 %", "50 %", "62 %", "75 %", "88 %", "99 %", "100 %" }, labels);
        Assert.True(manager.LoadButton!.gameObject.activeSelf);
    }

    [Fact]
    public void A_second_request_replaces_the_first_and_continue_opens_the_newest()
    {
        Menu(("First", 30), ("Second", 2));
        LoadingScreen.Go(panel, "First");
        host.Step(5);
        LoadingScreen.Go(panel, "Second");
        host.Step(5);
        Assert.Equal("100 %", manager.loadingText!.text);
        PressContinue();
        host.Step();
        Assert.Equal("Second", SceneManager.activeScene.name);
        Assert.Null(GameObject.Find("First-0"));
    }

    [Fact]
    public void Loading_images_light_up_every_half_second_and_start_over_every_two()
    {
        Menu();
        var imgs = manager.loadingImages;
        int Lit() => imgs.Count(i => i.gameObject.activeSelf);
        var seen = new List<int>();
        foreach (float t in new[] { 0.3f, 0.8f, 1.3f, 1.8f, 2.3f, 2.8f })
        {
            host.StepUntil(() => Time.time >= t);
            seen.Add(Lit());
        }
        // lit at 0.5, 1.0, 1.5 and 2.0 s after each restart (the first at 0.02 s); at 2.02 s all go dark
        Assert.Equal(new[] { 0, 1, 2, 3 }, seen.Take(4));
        Assert.True(imgs[0].gameObject.activeSelf && !imgs[1].gameObject.activeSelf && !imgs[2].gameObject.activeSelf);
    }

    [Theory]
    [InlineData(60)]
    [InlineData(20)]
    public void Every_cycle_of_the_row_shows_all_four_images(int fps)
    {
        Menu();
        host.frameTime = 1f / fps;
        var imgs = manager.loadingImages;
        int shown = 0, most = 0;
        var cycles = new List<int>();
        while (Time.time < 9f)
        {
            host.Step(); // what this frame draws
            int lit = imgs.Count(i => i.gameObject.activeSelf);
            if (lit < shown) { cycles.Add(most); most = 0; }
            shown = lit;
            most = Math.Max(most, lit);
        }
        Assert.True(cycles.Count >= 4, $"the row started over only {cycles.Count} times in 9 s");
        Assert.All(cycles, n => Assert.Equal(4, n));
    }

    [Fact]
    public void With_long_frames_a_restart_still_starts_the_row_over_from_the_first_image()
    {
        // 0.3 s frames make each half-second wait end late, so a run is still going when the next restart comes.
        Menu();
        var imgs = manager.loadingImages;
        host.frameTime = 0.3f;
        host.StepUntil(() => Time.time >= 2.3f);
        Assert.All(imgs, i => Assert.False(i.gameObject.activeSelf)); // restarted at 2.02 s: dark, nothing stray
        host.StepUntil(() => Time.time >= 2.6f);
        Assert.Equal(new[] { true, false, false, false }, imgs.Select(i => i.gameObject.activeSelf));
    }

    [Fact]
    public void An_empty_image_row_does_nothing_and_logs_nothing()
    {
        Menu();
        manager.loadingImages = Array.Empty<Image>();
        host.Step(300);
        Assert.DoesNotContain(log, l => l.StartsWith("Error"));
    }
}
