using Kerbside.Testing;

namespace Kerbside.Tests.Settings;

public class KeyMapTests : SettingsTest
{
    Button Slot(Control a, int slot) => panel.keys.rows.First(r => r.action == a && r.slots[slot].gameObject.activeInHierarchy).slots[slot];
    string Message => panel.keys.message!.text;

    void Rebind(Control a, int slot, KeyCode key)
    {
        Click(Slot(a, slot));
        host.PressKey(key);
    }

    [Theory]
    [InlineData(Control.Accelerate, 1, KeyCode.S, "S is already used for Brake / reverse.", "UpArrow,W")]
    [InlineData(Control.Accelerate, 0, KeyCode.Return, "Enter is kept for the menus.", "UpArrow,W")]
    [InlineData(Control.Handbrake, 0, KeyCode.Backspace, "Handbrake needs at least one key.", "Space,None")]
    [InlineData(Control.Accelerate, 1, KeyCode.Backspace, "Accelerate: ↑", "UpArrow,None")]
    [InlineData(Control.Horn, 0, KeyCode.Q, "Horn: Q", "Q,None")]        // Q yaws the aircraft, which never honks
    [InlineData(Control.Accelerate, 0, KeyCode.W, "Accelerate: W", "W,None")] // the spare moves up
    public void A_new_key_is_taken_unless_it_clashes_or_is_kept_for_the_menus(Control action, int slot, KeyCode key, string message, string stored)
    {
        OpenMenuPanel();
        Tab(4);
        if (action == Control.Horn) Assert.Equal(KeyCode.H, ControlKeys.Get(Control.Horn, 0));
        Click(Slot(action, slot));
        Assert.StartsWith("Press the new key for " + KeyLabels.Label(action), Message);
        host.PressKey(key);
        Assert.Equal(message, Message);
        bool taken = message.Contains(':');
        Assert.Equal(taken, PlayerPrefs.HasKey(ControlKeys.PrefPrefix + action)); // a refusal stores nothing
        Assert.Equal(stored, $"{ControlKeys.Get(action, 0)},{ControlKeys.Get(action, 1)}");
        Assert.Equal(!taken, panel.keys.listening); // after a refusal the place still waits for a key
    }

    [Fact]
    public void With_the_keyboard_alone_space_can_be_taken_without_opening_the_wait_again()
    {
        OpenMenuPanel();
        Tab(4);
        Click(panel.keys.transform.FindDeep("Sub1")!.GetComponent<Button>()!); // the flying keys
        UiFocus.Focus(Slot(Control.WheelBrake, 1));
        host.PressKey(KeyCode.Return);
        Assert.True(panel.keys.listening);
        host.PressKey(KeyCode.Space); // Space also presses the focused place
        Assert.Equal(KeyCode.Space, ControlKeys.Get(Control.WheelBrake, 1));
        Assert.False(panel.keys.listening);
        Assert.Equal("Wheel brakes: B / Space", Message);
    }

    [Fact]
    public void Changed_keys_are_kept_for_the_next_run_and_the_reset_puts_every_one_back()
    {
        OpenMenuPanel();
        Tab(4);
        Rebind(Control.Pause, 1, KeyCode.F1);
        Assert.Equal("Escape,F1", PlayerPrefs.GetString(ControlKeys.PrefPrefix + Control.Pause));
        Assert.Equal("F1", Slot(Control.Pause, 1).GetComponentInChildren<Text>()!.text);
        Assert.False(Slot(Control.Pause, 0).interactable); // the back key always pauses

        PlayerPrefs.Save();
        GameLoop.Reset();
        PlayerPrefs.Open(prefsFile);
        Assert.Equal(KeyCode.F1, ControlKeys.Get(Control.Pause, 1));
        Application.dataPath = AppContext.BaseDirectory;
        OpenMenuPanel();
        Tab(4);
        Click(panel.keys.transform.FindDeep("Reset")!.GetComponent<Button>()!);
        Assert.True(ControlKeys.isDefault);
        Assert.Equal("Escape,None", PlayerPrefs.GetString(ControlKeys.PrefPrefix + Control.Pause));
        Assert.Equal("Every key is back to its default.", Message);
    }

    [Fact]
    public void Stored_keys_that_make_no_sense_leave_the_defaults_with_a_line()
    {
        PlayerPrefs.SetString(ControlKeys.PrefPrefix + Control.Horn, "Escape,None");
        PlayerPrefs.SetString(ControlKeys.PrefPrefix + Control.Lights, "Banana");
        Assert.Equal(KeyCode.H, ControlKeys.Get(Control.Horn, 0));
        Assert.Equal(KeyCode.L, ControlKeys.Get(Control.Lights, 0));
        Assert.Equal(2, log.Count(l => l.StartsWith("ControlKeys: stored keys")));
    }

    [Fact]
    public void A_key_changed_in_a_level_drives_the_bus_and_the_old_one_no_longer_does()
    {
        using var level = LevelHarness.Open(host, 1, quality: 0);
        var menu = PauseMenuParts.Of(level.hud.pauseMenu!);
        panel = menu.full;
        level.StartMission();
        level.hud.pauseFunction();
        host.Step();
        Click(menu.allSettings);
        Tab(4);
        Click(Slot(Control.Accelerate, 1));
        // The back key stops the wait first, then closes the screen, then resumes the level.
        host.PressKey(KeyCode.Escape);
        Assert.False(panel.keys.listening);
        Assert.True(panel.root.activeSelf);
        Rebind(Control.Accelerate, 1, KeyCode.Q);
        host.PressKey(KeyCode.Escape);
        Assert.False(panel.root.activeSelf);
        host.PressKey(KeyCode.Escape);
        Assert.False(level.hud.isPause);

        var bus = level.bus!.GetComponent<VehicleController>()!;
        host.SetKey(KeyCode.Q, true);
        host.Step(30);
        Assert.True(bus.throttle > 0.9f, $"throttle {bus.throttle}");
        host.SetKey(KeyCode.Q, false);
        host.SetKey(KeyCode.W, true);
        host.Step(30);
        Assert.Equal(0f, bus.throttle);
        host.SetKey(KeyCode.W, false);
        // The intro card's key line says so too.
        Assert.Contains("↑ ↓ ← →  or  Q S A D", KeyLabels.BusIntroLine(false));
    }

    [Fact]
    public void A_gamepad_flies_the_aircraft_and_pauses_the_level()
    {
        using var level = LevelHarness.Open(host, 2, quality: 0);
        level.StartMission();
        host.Step();
        var plane = level.aircraft!.GetComponent<FlightController>()!;
        float throttle = plane.throttle;
        Input.Next.gamepadConnected = true;
        Input.Next.axes[(int)GamepadAxis.LeftY] = -1f; // stick pushed forward
        Input.Next.axes[(int)GamepadAxis.LeftX] = 1f;
        Input.Next.axes[(int)GamepadAxis.RightTrigger] = 1f;
        host.Step(30);
        Assert.True(plane.pitch < -0.5f, $"pitch {plane.pitch}");
        Assert.True(plane.roll > 0.5f, $"roll {plane.roll}");
        Assert.True(plane.throttle > throttle, $"throttle {plane.throttle}");
        Input.Next.axes[(int)GamepadAxis.LeftY] = Input.Next.axes[(int)GamepadAxis.LeftX] = Input.Next.axes[(int)GamepadAxis.RightTrigger] = 0f;
        Input.Next.pad[(int)GamepadButton.West] = true;
        host.Step();
        Assert.Equal(1f, plane.brake);
        Input.Next.pad[(int)GamepadButton.West] = false;

        Input.Next.pad[(int)GamepadButton.Start] = true;
        host.Step();
        Input.Next.pad[(int)GamepadButton.Start] = false;
        host.Step();
        Assert.True(level.hud.pauseMenu!.activeSelf);
    }
}
