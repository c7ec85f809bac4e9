using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Settings;

/// <summary>The settings screens inside the real levels, opened from the pause menu.</summary>
public class SettingsVariantsTests : EngineTest
{
    LevelHarness level = null!;
    PauseMenuParts menu = null!;

    public SettingsVariantsTests() => Application.dataPath = AppContext.BaseDirectory;

    SettingsPanelParts OpenSettings(int number)
    {
        level = LevelHarness.Open(host, number, quality: 0);
        menu = PauseMenuParts.Of(level.hud.pauseMenu!);
        level.StartMission();
        host.Step();
        level.hud.pauseFunction();
        host.Step();
        Click(menu.allSettings);
        return menu.full;
    }

    void Click(Button b) => host.ClickAt(b.rectTransform!.ScreenCenter());

    [Fact]
    public void Two_steps_up_the_graphics_make_twenty_cars_and_cancel_goes_back_to_the_stored_amount()
    {
        var full = OpenSettings(1);
        var traffic = level.traffic!;
        Assert.Equal(10, traffic.totalCars);
        Click(full.tabs.tabs[2]);
        Click(full.screen.rightGfxButton!);
        Assert.Equal(15, traffic.amount);
        Click(full.screen.rightGfxButton!);
        Assert.Equal((20, 20), (traffic.totalCars, traffic.amount));
        Assert.Equal(2, QualitySettings.GetQualityLevel());
        Click(full.cancel);
        Assert.Equal((10, 10), (traffic.totalCars, traffic.amount));
        Assert.Equal(0, QualitySettings.GetQualityLevel());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_side_switch_moves_the_driving_controls_at_once_and_save_keeps_the_side(bool save)
    {
        var full = OpenSettings(1);
        var s = (PauseSettingComplete)full.screen;
        var touch = s.MobileButtons!;
        Click(s.flipBTN!);
        Assert.True(s.RightSidePanel!.activeSelf);
        Assert.False(s.LeftSidePanel!.activeSelf);
        Assert.Same(s.RightSideButtons[0], touch.gasButton);
        Assert.Same(s.RightSideButtons[1], touch.brakeButton);
        Assert.Same(s.RightSteering, touch.steeringWheel);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.ControlDirection));

        Click(save ? full.save : full.cancel);
        Assert.Equal(save ? 1 : 0, PlayerPrefs.GetInt(PrefKeys.ControlDirection));
        // Whichever side shows is the side that drives.
        var shown = save ? s.RightSideButtons : s.LeftSideButtons;
        Assert.True(shown[0].gameObject.activeInHierarchy);
        Assert.Same(shown[0], touch.gasButton);
        Assert.Same(save ? s.RightSteering : s.leftSteering, touch.steeringWheel);
    }

    [Fact]
    public void In_a_plane_level_the_side_switch_is_kept_at_once_and_the_scheme_picks_the_planes_control_set()
    {
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, 4321);
        var full = OpenSettings(2);
        var s = (PlaneSettingManager)full.screen;
        Assert.Equal("4321", s.pauseSetting!.text);
        Click(s.flipBTN!);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.SideSelect));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.ControlDirection));
        Assert.True(s.leftsideControl!.activeSelf);
        Assert.True(s.LeftSidePanel!.activeSelf);
        Click(full.save);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.ControlDirection));

        var kind = VehicleSettings.controllerKind;
        Click(full.schemeLeft[1]);
        Assert.Equal(new[] { false, true, false }, s.leftButtonSteak.Select(set => set.activeSelf));
        Assert.Equal(kind, VehicleSettings.controllerKind);

        // The yoke flies the plane.
        Click(full.close);
        Click(menu.resume);
        var yoke = s.leftButtonSteak[1].GetComponentInChildren<SteeringWheel>()!;
        var hands = level.aircraft!.GetComponent<FlightUserControl>()!;
        var centre = ((RectTransform)yoke.transform).ScreenCenter();
        host.SetPointer(centre + new Vector2(0, -80), true); // grab the top of the yoke
        host.Step();
        host.SetPointer(centre + new Vector2(80, 0), true);  // and turn it a quarter to the right
        host.Step(2);
        Assert.True(hands.rollButton > 0.3f, $"roll {hands.rollButton}");
        host.SetPointer(Vector2.Zero, false);
        host.Step();
    }
}
