namespace Kerbside.Tests.Settings;

public class SettingsScreenTests : SettingsTest
{
    [Fact]
    public void The_first_opening_on_a_fresh_install_writes_and_shows_the_first_run_settings()
    {
        OpenMenuPanel();
        var s = screen;

        Assert.Equal(0.5f, PlayerPrefs.GetFloat(PrefKeys.ClickSound));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat(PrefKeys.GameSound));
        Assert.Equal(0.5f, s.soundFill!.value);
        Assert.Equal(0.5f, s.musicFill!.value);
        Assert.Equal(0.5f, s.ClickSoundAudioSource!.volume);
        Assert.Equal(0.5f, music.volume);

        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Controls));
        Assert.Equal(MobileControllerKind.TouchButtons, VehicleSettings.controllerKind);
        Assert.Equal(new[] { 0 }, Shown(s.controlsGlowLeft));
        Assert.Equal(new[] { 0 }, Shown(s.controlsGlowRight));

        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.Shadow));
        Assert.Equal(ShadowQuality.All, QualitySettings.shadows);
        Assert.True(s.ShadowOffObj!.activeSelf);
        Assert.False(s.ShadowOnObj!.activeSelf);

        Assert.Equal(1f, PlayerPrefs.GetFloat(PrefKeys.SteerSens));
        Assert.Equal(1f, VehicleSettings.gyroSensitivity);
        Assert.Equal(0.2f, s.SteeringFill!.value, 5);

        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0.07f, s.gfxImg!.fillAmount, 5);
        Assert.Equal(0.07f, PlayerPrefs.GetFloat(PrefKeys.GraphicImg), 5);
        Assert.False(Usable(s.leftGfxButton!));
        Assert.True(Usable(s.rightGfxButton!));

        Assert.True(s.leftsideControl!.activeSelf);
        Assert.False(s.rightSideControl!.activeSelf);
        Assert.False(s.flipBTN!.transform.GetChild(0).gameObject.activeSelf);

        Assert.Equal("English", Localization.currentLanguage);
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.isLanguageSelected));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.SelectedLanguage));
        Assert.Equal(new[] { 0 }, Shown(panel.language.Ticks));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.FirstRunSet));
    }

    [Fact]
    public void Cancel_keeps_the_new_sensitivity_and_puts_a_moved_volume_back()
    {
        OpenMenuPanel();
        Drag(screen.SteeringFill!, 0.6f);
        float sens = PlayerPrefs.GetFloat(PrefKeys.SteerSens);
        Assert.InRange(sens, 2.9f, 3.1f);
        Assert.Equal(sens, VehicleSettings.gyroSensitivity);

        Tab(1);
        Hold(screen.rightSound!, 30);
        Assert.InRange(screen.soundFill!.value, 0.58f, 0.6f);
        Assert.Equal(screen.soundFill.value, screen.ClickSoundAudioSource!.volume);
        Drag(screen.musicFill!, 0.9f);
        host.Step();
        Assert.InRange(music.volume, 0.88f, 0.92f); // previewed on the music player

        Click(panel.cancel);
        Assert.Equal(sens, PlayerPrefs.GetFloat(PrefKeys.SteerSens));
        Assert.Equal(sens / 5f, screen.SteeringFill!.value, 5);
        Assert.Equal(0.5f, screen.soundFill.value);
        Assert.Equal(0.5f, screen.ClickSoundsValue);
        Assert.Equal(0.5f, screen.ClickSoundAudioSource.volume);
        Assert.Equal(0.5f, screen.GameMusicValue);
        Assert.Equal(0.5f, music.volume);
        Assert.Equal(0.5f, PlayerPrefs.GetFloat(PrefKeys.ClickSound));
    }

    [Fact]
    public void The_graphics_arrow_changes_the_level_at_once_and_cancel_sets_the_stored_level_back()
    {
        OpenMenuPanel();
        Tab(2);
        Click(screen.rightGfxButton!);
        Assert.Equal(1, QualitySettings.GetQualityLevel());
        Assert.Equal(0.5f, screen.gfxImg!.fillAmount);
        Assert.True(Usable(screen.leftGfxButton!) && Usable(screen.rightGfxButton!));
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Graphics)); // not stored before Save

        Click(panel.cancel);
        Assert.Equal(0, QualitySettings.GetQualityLevel());
        Assert.Equal(0.07f, screen.gfxImg.fillAmount, 5);
        // The shown and pending level keep the choice until the screen opens again.
        Assert.Equal(1f, screen.tempValueofGraphics);
        Assert.Equal(1f, screen.graphicsFinal_Value);
        Reopen();
        Assert.Equal(0f, screen.tempValueofGraphics);
        Assert.Equal(0f, screen.graphicsFinal_Value);
    }

    [Fact]
    public void Holding_the_click_sound_up_arrow_from_the_middle_reaches_exactly_one()
    {
        OpenMenuPanel();
        Tab(1);
        Hold(screen.rightSound!, 200); // 0.5 / 0.003 is 167 frames
        Assert.Equal(1f, screen.soundFill!.value);
        Assert.Equal(1f, screen.ClickSoundAudioSource!.volume);
        Assert.False(Usable(screen.rightSound!));
        Assert.True(Usable(screen.leftSound!));
        Assert.Equal(0.5f, PlayerPrefs.GetFloat(PrefKeys.ClickSound)); // previewed, not stored
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stored_tilt_scheme_stays_in_effect_through_save_and_through_the_side_switch(bool flip)
    {
        PlayerPrefs.SetInt(PrefKeys.FirstRunSet, 1);
        PlayerPrefs.SetInt(PrefKeys.Controls, 2);
        OpenMenuPanel();
        Assert.Equal(MobileControllerKind.Tilt, VehicleSettings.controllerKind);
        if (flip)
        {
            Click(screen.flipBTN!);
            Assert.True(screen.rightSideControl!.activeSelf);
            Assert.False(screen.leftsideControl!.activeSelf);
            Assert.Equal(new[] { 2 }, Shown(screen.controlsGlowRight));
        }
        else Click(panel.save);
        Assert.Equal(MobileControllerKind.Tilt, VehicleSettings.controllerKind);
        Assert.Equal(new[] { 2 }, Shown(screen.controlsGlowLeft));
        if (!flip) Assert.Equal(2, PlayerPrefs.GetInt(PrefKeys.Controls));
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_stored_right_side_is_kept_by_save_unless_the_switch_was_pressed(bool flip, int stored)
    {
        PlayerPrefs.SetInt(PrefKeys.FirstRunSet, 1);
        PlayerPrefs.SetInt(PrefKeys.ControlDirection, 1);
        OpenMenuPanel();
        Assert.True(screen.rightSideControl!.activeSelf);
        Assert.True(screen.flipBTN!.transform.GetChild(0).gameObject.activeSelf);
        if (flip)
        {
            Click(screen.flipBTN);
            Assert.True(screen.leftsideControl!.activeSelf);
            Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.ControlDirection)); // only Save stores it
        }
        Click(panel.save);
        Assert.Equal(stored, PlayerPrefs.GetInt(PrefKeys.ControlDirection));
        Assert.Equal(stored == 0, screen.leftsideControl!.activeSelf);
    }

    [Fact]
    public void Shadows_switched_off_and_saved_are_off_when_the_screen_opens_again()
    {
        OpenMenuPanel();
        Tab(2);
        Click(screen.ShadowOffObj!.GetComponent<Button>()!);
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        Click(panel.save);
        QualitySettings.shadows = ShadowQuality.All; // something else turned them on meanwhile
        Reopen();
        Assert.Equal(0, PlayerPrefs.GetInt(PrefKeys.Shadow));
        Assert.Equal(ShadowQuality.Disable, QualitySettings.shadows);
        Assert.True(screen.ShadowOnObj!.activeSelf);
        Assert.False(screen.ShadowOffObj.activeSelf);
    }

    [Fact]
    public void The_sensitivity_slider_says_comp_each_time_it_is_moved_to_the_top()
    {
        OpenMenuPanel();
        int Comps() => log.Count(l => l == "comp");
        Drag(screen.SteeringFill!, 1.2f); // past the end of the track
        Assert.Equal(1, Comps());
        Assert.Equal(5f, PlayerPrefs.GetFloat(PrefKeys.SteerSens));
        Assert.False(Usable(screen.SteerRight!));
        Drag(screen.SteeringFill!, 0.5f);
        Assert.True(Usable(screen.SteerRight!) && Usable(screen.SteerLeft!));
        Drag(screen.SteeringFill!, 1.3f);
        Assert.Equal(2, Comps());
    }

    [Fact]
    public void A_language_saved_on_the_screen_changes_every_text_at_once_and_cancel_or_a_tick_alone_do_not()
    {
        OpenMenuPanel();
        var title = panel.root.transform.FindDeep("Title")!.GetComponent<Text>()!;
        Assert.Equal("SETTINGS", title.text);
        Assert.Equal("PLAY", otherLabel.text);
        Tab(3);
        int russian = Localization.languages.ToList().IndexOf("Russian");
        Click(panel.languageButtons[russian]);
        Assert.Equal(new[] { russian }, Shown(panel.language.Ticks));
        Click(panel.cancel);
        Assert.Equal("English", Localization.currentLanguage);
        Assert.Equal("SETTINGS", title.text);

        Click(panel.save);
        Assert.Equal("Russian", Localization.currentLanguage);
        Assert.Equal(russian, PlayerPrefs.GetInt(PrefKeys.SelectedLanguage));
        Assert.Equal("НАСТРОЙКИ", title.text);
        Assert.Equal("ИГРАТЬ", otherLabel.text);
        Assert.Equal("СОХРАНИТЬ", panel.save.GetComponentInChildren<Text>()!.text);
        // Hidden tabs show the language as soon as they are opened.
        Tab(4);
        Assert.Equal("ВОЖДЕНИЕ", panel.keys.transform.FindDeep("Sub0")!.GetComponentInChildren<Text>()!.text);
    }

    void Pad(GamepadButton b, int frames = 1)
    {
        Input.Next.gamepadConnected = true;
        Input.Next.pad[(int)b] = true;
        host.Step(frames);
        Input.Next.pad[(int)b] = false;
        host.Step();
    }

    [Fact]
    public void A_gamepad_works_the_screen_tabs_sliders_held_arrows_and_save()
    {
        OpenMenuPanel();
        UiFocus.Focus(panel.tabs.tabs[1]);
        Pad(GamepadButton.South);
        Assert.True(screen.soundFill!.gameObject.activeInHierarchy);

        UiFocus.Focus(screen.soundFill);
        Pad(GamepadButton.DpadRight);
        Assert.Equal(0.6f, screen.soundFill.value, 4);
        Assert.Equal(0.6f, screen.ClickSoundAudioSource!.volume, 4);

        UiFocus.Focus(screen.rightSound!);
        Pad(GamepadButton.South, 20); // held: a step a frame
        Assert.InRange(screen.soundFill.value, 0.655f, 0.67f);

        UiFocus.Focus(panel.save);
        Pad(GamepadButton.South);
        Assert.Equal(screen.soundFill.value, PlayerPrefs.GetFloat(PrefKeys.ClickSound));
    }
}
