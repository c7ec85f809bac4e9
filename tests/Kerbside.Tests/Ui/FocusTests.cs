namespace Kerbside.Tests.UserInterface;

/// <summary>Keyboard and pad focus over controls the way screens build them.</summary>
public class FocusTests : UiTest
{
    void Key(KeyCode k) => host.PressKey(k);

    void Pad(GamepadButton b)
    {
        Input.Next.gamepadConnected = true;
        Input.Next.pad[(int)b] = true; host.Step();
        Input.Next.pad[(int)b] = false; host.Step();
    }

    /// <summary>A 2 x 2 grid: a b on top, c d below.</summary>
    (Button a, Button b, Button c, Button d, List<string> log) Grid(Transform parent)
    {
        var log = new List<string>();
        Button Make(string n, float x, float y)
        {
            var (b, events) = NewButton(parent, n, new Vector2(x, y));
            b.onClick.AddListener(() => log.Add(n));
            return b;
        }
        var r = (Make("a", -150, 100), Make("b", 150, 100), Make("c", -150, -100), Make("d", 150, -100), log);
        host.Step();
        return r;
    }

    [Fact]
    public void Arrows_pad_and_tab_move_the_focus_and_the_first_press_only_shows_it()
    {
        var canvas = NewCanvas();
        var (a, b, c, d, _) = Grid(canvas.transform);
        Assert.False(UiFocus.visible);

        Key(KeyCode.RightArrow); // wakes the mark on the first control in reading order
        Assert.True(UiFocus.visible);
        Assert.Same(a, UiFocus.current);

        Key(KeyCode.RightArrow); Assert.Same(b, UiFocus.current);
        Key(KeyCode.DownArrow); Assert.Same(d, UiFocus.current);
        Key(KeyCode.DownArrow); Assert.Same(d, UiFocus.current); // nothing further down: stays
        Pad(GamepadButton.DpadLeft); Assert.Same(c, UiFocus.current);

        Input.Next.gamepadConnected = true;
        Input.Next.axes[(int)GamepadAxis.LeftY] = -1f; host.Step(); // stick up
        Input.Next.axes[(int)GamepadAxis.LeftY] = 0f; host.Step();
        Assert.Same(a, UiFocus.current);

        Key(KeyCode.Tab); Assert.Same(b, UiFocus.current);
        Key(KeyCode.Tab); Key(KeyCode.Tab); Key(KeyCode.Tab); Assert.Same(a, UiFocus.current); // wraps
        host.SetKey(KeyCode.LeftShift, true);
        Key(KeyCode.Tab); Assert.Same(d, UiFocus.current);
        host.SetKey(KeyCode.LeftShift, false);

        host.SetPointer(new Vector2(400, 300), false); host.Step(); // the mouse takes over
        Assert.False(UiFocus.visible);
        Assert.Same(d, UiFocus.current);
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause_in_real_time()
    {
        var canvas = NewCanvas();
        var buttons = Enumerable.Range(0, 6).Select(i => NewButton(canvas.transform, "b" + i, new Vector2(-500 + i * 200, 0), new Vector2(150, 100)).button).ToArray();
        host.Step();
        UiFocus.Focus(buttons[0]);
        Time.timeScale = 0.001f; // a paused game: menus still work
        host.SetKey(KeyCode.RightArrow, true);
        host.Step();
        Assert.Same(buttons[1], UiFocus.current);
        host.Run(UiFocus.RepeatDelay - 0.05f);
        Assert.Same(buttons[1], UiFocus.current);
        host.Run(0.05f + UiFocus.RepeatRate * 1.5f); // repeats at the delay and one rate after it
        Assert.Same(buttons[3], UiFocus.current);
        host.SetKey(KeyCode.RightArrow, false);
        host.Step();
    }

    [Fact]
    public void Locked_hidden_and_off_screen_controls_take_no_focus()
    {
        var canvas = NewCanvas();
        var (a, b, c, d, _) = Grid(canvas.transform);
        b.interactable = false;
        c.enabled = false;
        d.rectTransform!.anchoredPosition = new Vector2(-2000, 0); // slid off to the left
        host.Step();
        UiFocus.Focus(a);
        Key(KeyCode.RightArrow); Key(KeyCode.DownArrow); Key(KeyCode.Tab);
        Assert.Same(a, UiFocus.current);
    }

    [Fact]
    public void Enter_and_pad_A_click_the_focused_button_on_release()
    {
        var canvas = NewCanvas();
        var (a, b, _, _, log) = Grid(canvas.transform);
        UiFocus.Focus(b);
        host.SetKey(KeyCode.Return, true); host.Step();
        Assert.True(b.isPressed);
        Assert.Empty(log);
        host.SetKey(KeyCode.Return, false); host.Step();
        Assert.Equal(new[] { "b" }, log);

        Pad(GamepadButton.DpadLeft);
        Pad(GamepadButton.South);
        Assert.Equal(new[] { "b", "a" }, log);
    }

    [Fact]
    public void With_the_mark_hidden_Enter_presses_only_a_default_control()
    {
        var canvas = NewCanvas();
        var (a, b, c, d, log) = Grid(canvas.transform);
        Key(KeyCode.Return); // no default: the mark shows on the first control, nothing is pressed
        Assert.Empty(log);
        Assert.True(UiFocus.visible);
        Assert.Same(a, UiFocus.current);

        UiFocus.Hide();
        d.defaultFocus = true;
        Key(KeyCode.Return); // the player cannot see where the focus is: Enter means the default
        Assert.Equal(new[] { "d" }, log);
        Assert.Same(d, UiFocus.current);
    }

    [Fact]
    public void A_popup_takes_the_focus_and_gives_it_back_to_the_control_that_opened_it()
    {
        var canvas = NewCanvas();
        var (a, b, _, _, _) = Grid(canvas.transform);
        var popup = NewRect(canvas.transform, "Popup", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(3000, 3000));
        popup.gameObject.AddComponent<Image>(); // the veil over the screen
        var (yes, _) = NewButton(popup, "yes", new Vector2(-120, 0));
        var (no, _) = NewButton(popup, "no", new Vector2(120, 0));
        no.defaultFocus = true;
        popup.gameObject.SetActive(false);
        host.Step();

        UiFocus.Focus(b);
        popup.gameObject.SetActive(true);
        host.Step();
        Assert.Same(no, UiFocus.current);
        Key(KeyCode.DownArrow); Key(KeyCode.Tab); // only the popup's two buttons, not the grid under the veil
        Assert.Same(yes, UiFocus.current);
        Key(KeyCode.Tab);
        Assert.Same(no, UiFocus.current);

        popup.gameObject.SetActive(false);
        host.Step();
        Assert.Same(b, UiFocus.current);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_passes_up_and_down_on()
    {
        var canvas = NewCanvas();
        var rt = NewRect(canvas.transform, "Volume", new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(600, 60));
        rt.gameObject.AddComponent<Image>();
        var slider = rt.gameObject.AddComponent<Slider>();
        slider.SetValueWithoutNotify(0.5f);
        var (below, _) = NewButton(canvas.transform, "below", new Vector2(0, -150));
        host.Step();
        UiFocus.Focus(slider);
        Key(KeyCode.RightArrow); Key(KeyCode.RightArrow);
        Assert.Equal(0.7f, slider.value, 3);
        Key(KeyCode.LeftArrow);
        Assert.Equal(0.6f, slider.value, 3);
        Key(KeyCode.DownArrow);
        Assert.Same(below, UiFocus.current);
    }

    [Fact]
    public void A_canvas_that_keeps_its_keys_for_something_else_takes_no_focus()
    {
        var canvas = NewCanvas();
        var (_, _, _, _, log) = Grid(canvas.transform);
        canvas.keyboardNavigation = false;
        Key(KeyCode.RightArrow); Key(KeyCode.Return);
        Assert.Null(UiFocus.current);
        Assert.Empty(log);

        canvas.keyboardNavigation = true;
        Key(KeyCode.RightArrow);
        Assert.NotNull(UiFocus.current);
        canvas.keyboardNavigation = false; // the focus lets go as soon as the canvas does
        host.Step();
        Assert.Null(UiFocus.current);
    }
}
