using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Settings;

/// <summary>The pause menu of the real "Game Play", worked with the pointer and the keys.</summary>
public class PauseMenuTests : EngineTest
{
    LevelHarness level = null!;
    PauseMenuParts menu = null!;
    PauseSettings ps => menu.settings;

    public PauseMenuTests() => Application.dataPath = AppContext.BaseDirectory;

    void OpenLevel(int number = 1)
    {
        level = LevelHarness.Open(host, number, quality: 0);
        menu = PauseMenuParts.Of(level.hud.pauseMenu!);
    }

    void Pause()
    {
        level.StartMission();
        host.Step();
        level.hud.pauseFunction();
        host.Step();
    }

    void Click(Button b) => host.ClickAt(b.rectTransform!.ScreenCenter());

    static Vector3 Centre(Transform t) => t is RectTransform rt ? rt.TransformPoint(new Vector3(rt.rect.center, 0f)) : t.position;

    [Theory]
    // A new player: the first-run sensitivity, the left hand and shadows on are written.
    [InlineData(0, 4f, 1, 0, 1f, 0, 1)]
    // A returning player keeps what they chose in the settings, level after level.
    [InlineData(1, 4f, 1, 0, 4f, 1, 0)]
    public void A_level_starts_with_the_players_own_sensitivity_hand_and_shadows_once_they_exist(
        int firstRunSet, float storedSens, int storedSide, int storedShadow, float sens, int side, int shadow)
    {
        PlayerPrefs.SetInt(PrefKeys.FirstRunSet, firstRunSet);
        PlayerPrefs.SetFloat(PrefKeys.SteerSens, storedSens);
        PlayerPrefs.SetInt(PrefKeys.ControlDirection, storedSide);
        PlayerPrefs.SetInt(PrefKeys.Shadow, storedShadow);
        PlayerPrefs.SetInt(PrefKeys.Controls, 1);
        OpenLevel();
        host.Step();

        Assert.Equal(sens, PlayerPrefs.GetFloat(PrefKeys.SteerSens));
        Assert.Equal(sens, VehicleSettings.gyroSensitivity);
        Assert.Equal(side, PlayerPrefs.GetInt(PrefKeys.ControlDirection));
        Assert.Equal(shadow, PlayerPrefs.GetInt(PrefKeys.Shadow));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FirstRunSet));
        Assert.Equal(sens / 5f, ps.SteeringFill!.fillAmount, 5);
        Assert.Contains($"steer sense {sens}", log);

        // The stored hand: its layout shown and driving, whatever the HUD was built with.
        bool left = side == 0;
        Assert.Equal(left, ps.LeftSidePanel!.activeSelf);
        Assert.Equal(!left, ps.RightSidePanel!.activeSelf);
        Assert.Same(left ? ps.LeftSideButtons[0] : ps.RightSideButtons[0], ps.MobileButtons!.gasButton);
        Assert.Equal(left, menu.leftHand.transform.GetChild(0).gameObject.activeSelf);
        Assert.Equal(!left, menu.rightHand.transform.GetChild(0).gameObject.activeSelf);
        // The stored scheme is put into effect, not changed.
        Assert.Equal(MobileControllerKind.SteeringWheel, VehicleSettings.controllerKind);
        Assert.Equal("STEERING", ps.cntrlText!.text);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Controls));
    }

    [Fact]
    public void At_the_first_run_sensitivity_the_down_arrow_is_off_and_the_up_arrow_on()
    {
        OpenLevel();
        host.Step();
        Assert.False(menu.steerDown.interactable); // 0.2 is not above 0.4
        Assert.True(menu.steerUp.interactable);
    }

    [Fact]
    public void The_down_step_stops_at_the_floor_and_a_held_arrow_runs_on_below_where_it_switches_off()
    {
        OpenLevel();
        Pause();
        Click(menu.steerDown);
        Assert.Equal(0.2f, ps.SteeringFill!.fillAmount, 5); // at the floor the step does nothing

        ps.SteeringFill.fillAmount = 0.5f;
        ps.SteerLeft!.GetComponent<Button>()!.interactable = true;
        var at = menu.steerDown.rectTransform!.ScreenCenter();
        host.SetPointer(at, true);
        int frames = 0;
        while (menu.steerDown.interactable && frames++ < 200) host.Step();
        Assert.InRange(ps.SteeringFill.fillAmount, 0.297f, 0.3f);
        host.Step(60); // still held
        Assert.InRange(ps.SteeringFill.fillAmount, 0.197f, 0.2f);
        Assert.Equal(ps.SteeringFill.fillAmount * 5f, PlayerPrefs.GetFloat(PrefKeys.SteerSens), 4);
        host.SetPointer(at, false);
        host.Step();
        Assert.False(ps.isLeft);

        Click(menu.steerUp);
        Assert.True(ps.SteeringFill.fillAmount > 0.2f);
        Assert.True(menu.steerDown.interactable);
        host.Step(5);
        Assert.True(ps.SteeringFill.fillAmount > 0.2f); // the let-go ended the hold
    }

    [Fact]
    public void Tilt_chosen_in_the_pause_menu_takes_effect_at_once_but_is_not_kept()
    {
        OpenLevel();
        Pause();
        Assert.False(menu.schemePrevious.interactable);
        Click(menu.schemeNext);
        Click(menu.schemeNext);
        Assert.Equal("TILT", ps.cntrlText!.text);
        Assert.Equal(MobileControllerKind.Tilt, VehicleSettings.controllerKind);
        Assert.Equal(new[] { false, false, true }, ps.controlsButtons.Select(m => m.activeSelf));
        Assert.False(menu.schemeNext.interactable);
        Assert.False(menu.schemeNext.transform.GetChild(0).gameObject.activeSelf);
        Assert.True(menu.schemePrevious.interactable);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Controls));

        Click(menu.restart);
        OpenLevel();
        Assert.Equal(MobileControllerKind.TouchButtons, VehicleSettings.controllerKind);
        Assert.Equal("BUTTON", ps.cntrlText!.text);
    }

    [Fact]
    public void The_right_hand_routes_the_touch_input_to_the_right_layout_and_moves_the_brake()
    {
        OpenLevel();
        Pause();
        var touch = ps.MobileButtons!;
        Assert.Equal(Centre(touch.leftBrake!), Centre(touch.brakeButton!.transform));

        Click(menu.rightHand);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.ControlDirection));
        Assert.True(ps.RightSidePanel!.activeSelf);
        Assert.False(ps.LeftSidePanel!.activeSelf);
        Assert.Equal(ps.RightSideButtons, new[] { touch.gasButton, touch.brakeButton, touch.steerLeftButton, touch.steerRightButton });
        Assert.Same(ps.RightSteering, touch.steeringWheel);
        host.Step();
        var brake = touch.brakeButton!.transform;
        Assert.True(Vector3.Distance(Centre(touch.rightBrake!), Centre(brake)) < 0.01f);

        // With tilt the steer buttons go and the brake takes the outer one's place.
        Click(menu.schemeNext);
        Click(menu.schemeNext);
        host.Step();
        Assert.False(touch.steerRightButton!.gameObject.activeSelf);
        Assert.True(Vector3.Distance(Centre(touch.steerRightButton.transform), Centre(brake)) < 0.01f);

        // And the right layout's pedal drives the bus.
        Click(menu.resume);
        host.SetPointer(touch.gasButton!.rectTransform!.ScreenCenter(), true);
        host.Step(15); // the pedal goes down over a few tenths of a second
        Assert.True(level.bus!.GetComponent<VehicleController>()!.throttle > 0.5f);
        host.SetPointer(Vector2.Zero, false);
        host.Step();
    }

    [Theory]
    [InlineData("main")]
    [InlineData("thousand")]
    [InlineData("hundred")]
    public void Free_cash_without_a_network_only_says_so(string offer)
    {
        OpenLevel();
        Pause();
        Application.forceOffline = true;
        if (offer != "main") Click(menu.shop);
        Click(offer switch { "main" => menu.freeCash, "thousand" => menu.shopThousand, _ => menu.shopHundred });
        Assert.Equal("No Internet", Toast.message);
        Assert.False(PlayerPrefs.HasKey(PrefKeys.Earn1000));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.FreeCash));
    }

    [Fact]
    public void The_default_offer_after_an_interrupted_thousand_clears_the_thousand()
    {
        OpenLevel();
        Pause();
        Application.forceOnline = true;
        PlayerPrefs.SetInt(PrefKeys.DoubleDailyReward, 1);
        Click(menu.freeCash);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Earn1000));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FreeCash));
        // The video did not play to its end: nothing was granted, the flag stays.
        Click(menu.shop);
        Click(menu.shopHundred);
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Earn1000));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.DoubleDailyReward));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.GamePlayReward));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FreeCash));
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void A_rating_fills_that_many_stars_and_only_four_or_more_lead_to_the_store(int stars, bool submit)
    {
        OpenLevel();
        Pause();
        var opened = new List<string>();
        Application.urlOpener = u => { opened.Add(u); return true; };
        Click(menu.rate);
        Assert.True(menu.rateUs.isOpen);
        Assert.Equal(new[] { Links.StorePage }, opened); // the rate button opens the store page too
        Assert.All(menu.stars, s => Assert.Same(Icons.Star, RateUs.StarImage(s)!.sprite));

        Click(menu.stars[stars - 1]);
        Assert.Equal(Enumerable.Range(0, 5).Select(k => k < stars ? Icons.Star : Icons.StarOutline), menu.stars.Select(s => RateUs.StarImage(s)!.sprite));
        Assert.Equal(submit, menu.rateSubmit.gameObject.activeSelf);
        Assert.Equal(!submit, menu.rateThanks.gameObject.activeSelf);
        if (!submit)
        {
            Click(menu.rateThanks);
            Assert.False(menu.rateUs.isOpen);
            Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.RateUs));
            Click(menu.rate);
            Assert.True(menu.rateUs.isOpen); // a low rating leaves it for next time
        }
    }

    [Fact]
    public void Submitting_without_touching_a_star_goes_to_the_store_and_the_dialog_never_opens_again()
    {
        OpenLevel();
        Pause();
        var opened = new List<string>();
        Application.urlOpener = u => { opened.Add(u); return true; };
        Click(menu.rate);
        Assert.True(menu.rateSubmit.gameObject.activeSelf);
        Click(menu.rateSubmit);
        Assert.Equal(new[] { Links.StorePage, Links.StorePage }, opened);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.RateUs));
        Assert.True(menu.rateUs.isOpen); // the panel stays until closed
        Click(menu.rateClose);

        // A later run of the game, with the same store.
        PlayerPrefs.Save();
        GameLoop.Reset();
        PlayerPrefs.Open(prefsFile);
        Application.dataPath = AppContext.BaseDirectory;
        OpenLevel();
        Pause();
        Click(menu.rate);
        Assert.False(menu.rateUs.isOpen);
    }

    [Fact]
    public void The_hand_hint_goes_for_good_once_tapped()
    {
        OpenLevel();
        Pause();
        Click(menu.rate);
        Assert.True(menu.rateHand.gameObject.activeSelf);
        Click(menu.rateHand);
        Assert.False(menu.rateHand.gameObject.activeSelf);
        Click(menu.restart);
        OpenLevel();
        Pause();
        Click(menu.rate);
        Assert.False(menu.rateHand.gameObject.activeSelf);
    }

    [Fact]
    public void The_back_key_closes_the_panel_over_the_menu_before_it_resumes()
    {
        OpenLevel();
        Pause();
        Click(menu.shop);
        host.PressKey(KeyCode.Escape);
        Assert.False(ps.ShopPanel!.activeSelf);
        Assert.True(menu.menu.activeSelf);
        Click(menu.allSettings);
        host.PressKey(KeyCode.Escape);
        Assert.False(menu.full.root.activeSelf);
        Assert.True(menu.menu.activeSelf);
        host.PressKey(KeyCode.Escape);
        Assert.False(menu.menu.activeSelf);
        Assert.False(level.hud.isPause);
    }
}
