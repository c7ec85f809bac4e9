using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Settings;

/// <summary>
/// The main menu's settings panel as the game builds it, in a small scene with the music player, worked
/// with the pointer the way a player works it.
/// </summary>
public abstract class SettingsTest : EngineTest
{
    protected SettingsPanelParts panel = null!;
    protected AudioSource music = null!;
    protected Text otherLabel = null!;

    protected SettingsScreen screen => panel.screen;

    protected SettingsTest() => Application.dataPath = AppContext.BaseDirectory;

    /// <summary>Builds the menu scene and opens the panel (the main menu's settings button does the same).</summary>
    protected void OpenMenuPanel()
    {
        SceneManager.Register("Settings Test", Build);
        SceneManager.LoadScene("Settings Test");
        host.Step();
        panel.root.SetActive(true);
        host.Step();
    }

    IEnumerable<float> Build()
    {
        var player = new GameObject("Music");
        music = player.AddComponent<AudioSource>(s => { s.clip = Sounds.Music; s.loop = true; });
        player.AddComponent<AudioController>();
        var canvas = Ui.Root("Canvas");
        // A label of the menu behind the panel, made with plain English as the menus make theirs.
        otherLabel = Ui.Label(canvas.transform, "Play", "PLAY", 60, Anchor.Top, new Vector2(0, -40), new Vector2(400, 100));
        panel = SettingsPanel.Build(canvas.transform, () => panel.root.SetActive(false));
        yield return 1f;
    }

    /// <summary>Shuts the panel and shows it again: the screen reads the store afresh.</summary>
    protected void Reopen()
    {
        Click(panel.close);
        panel.root.SetActive(true);
        host.Step();
    }

    protected void Tab(int index) => Click(panel.tabs.tabs[index]);

    protected void Click(Button b) => host.ClickAt(b.rectTransform!.ScreenCenter());

    /// <summary>Holds the pointer down on a button for some frames, then lets go.</summary>
    protected void Hold(Button b, int frames)
    {
        var at = b.rectTransform!.ScreenCenter();
        host.SetPointer(at, true);
        host.Step(frames);
        host.SetPointer(at, false);
        host.Step();
    }

    /// <summary>Presses a slider's track, drags along it to a point (past its ends if asked) and lets go there.</summary>
    protected void Drag(Slider s, float value)
    {
        var rt = s.rectTransform!;
        var r = rt.rect;
        Vector2 At(float v) => Vector2.Transform(new Vector2(r.xMin + v * r.width, r.center.Y), rt.ScreenMatrix());
        host.SetPointer(At(Math.Clamp(value, 0.05f, 0.95f)), true);
        host.Step();
        host.SetPointer(At(value), true);
        host.Step();
        host.SetPointer(At(value), false);
        host.Step();
    }

    protected static bool Usable(Button b) => b.interactable && b.transform.GetChild(1).gameObject.activeSelf;
    protected static bool Usable(GameObject arrow) => Usable(arrow.GetComponent<Button>()!);

    protected static int[] Shown(GameObject[] objects) =>
        Enumerable.Range(0, objects.Length).Where(i => objects[i].activeSelf).ToArray();
}
