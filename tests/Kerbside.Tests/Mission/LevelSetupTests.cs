namespace Kerbside.Tests.Mission;

public class LevelSetupTests : MissionTest
{
    static Prefab[] Buses() => Enumerable.Range(1, 10).Select(n => new Prefab($"Bus{n}", _ => new GameObject($"Bus{n}") { tag = Tags.Player })).ToArray();

    public static IEnumerable<object[]> AllLevels => Enumerable.Range(1, 15).Select(n => new object[] { n });

    [Theory]
    [MemberData(nameof(AllLevels))]
    public void The_bus_stands_at_the_level_spawn_and_aircraft_levels_have_none(int level)
    {
        StartLevel(level, vehicle: 1 + level % 10, vehicles: Buses());
        if (Content.KindOf(level) != LevelKind.Bus)
        {
            Assert.Null(gm.Vehicle);
            Assert.Null(GameObject.FindWithTag(Tags.Player));
            return;
        }
        var bus = gm.Vehicle!;
        Assert.Equal($"Bus{1 + level % 10}(Clone)", bus.name);
        var spawn = gm.spawnPoint!.transform.GetChild(level - 1);
        Assert.Equal(spawn.position, bus.transform.position);
        Assert.True(Rotation.Angle(spawn.rotation, bus.transform.rotation) < 0.01f);
    }

    [Fact]
    public void The_mission_text_types_out_after_its_delay()
    {
        Typing1? typer = null;
        extra = c =>
        {
            var t = Ui.Label(c.transform, "Mission", "", 40, Anchor.Center, Vector2.Zero, new Vector2(800, 200));
            typer = t.gameObject.AddComponent<Typing1>(ty => ty.typingDelay = 0.05f);
            GameManager.instance!.busText = typer;
        };
        // The set-up types in its Awake, so the text must be wired before: build the text first.
        SceneManager.Register("Typing", () => TypingScene());
        PlayerPrefs.SetInt(PrefKeys.Level, 6);
        SceneManager.LoadScene("Typing");
        host.Step(1, 0.05f);
        var text = GameObject.Find("Mission")!.GetComponent<Text>()!;
        Assert.Equal("", text.text);
        host.Step(40, 0.05f);
        Assert.Equal("Mission 6", text.text);
    }

    static IEnumerable<float> TypingScene()
    {
        var c = Ui.Root("HUD");
        var t = Ui.Label(c.transform, "Mission", "", 40, Anchor.Center, Vector2.Zero, new Vector2(800, 200));
        var typer = t.gameObject.AddComponent<Typing1>(ty => ty.typingDelay = 0.05f);
        new GameObject("GM").AddComponent<GameManager>(g =>
        {
            g.busText = typer;
            g.message = Enumerable.Range(1, 15).Select(n => $"Mission {n}").ToArray();
        });
        yield return 1f;
    }

    [Fact]
    public void The_light_button_drives_the_bus_lights_only_on_night_levels()
    {
        Prefab[] LitBuses() => Enumerable.Range(1, 10).Select(n => new Prefab("Bus", _ =>
        {
            var bus = new GameObject("Bus") { tag = Tags.Player };
            var lights = new GameObject("Lights", bus.transform);
            lights.SetActive(false);
            bus.AddComponent<BusCameraConfig>(c => { c.lights = lights; c.autoFit = false; });
            return bus;
        })).ToArray();

        foreach (var (level, lit) in new[] { (3, true), (4, false) })
        {
            GameLoop.Reset();
            PlayerPrefs.Open(prefsFile);
            StartLevel(level, vehicles: LitBuses());
            var lights = gm.Vehicle!.transform.Find("Lights")!.gameObject;
            gm.OnDown();
            host.Step();
            Assert.Equal(lit, lights.activeSelf);
            gm.OnUp();
            host.Step();
            Assert.False(lights.activeSelf);
        }
    }
}
