/*
 * Drives the pointer through a headless window and checks which control receives it and which
 * events follow. Tests build overlapping controls, run a step so that layout and events see them,
 * then move or press the pointer in window pixels and read the event lists that NewButton fills.
 * Together they pin down the rules of a press: it belongs to the button it began on, ends with one
 * up, and becomes a click only if released over that same button while it is still usable. The
 * inherited log holds engine messages and is separate from the lists kept by the buttons.
 */
namespace Kerbside.Tests.UserInterface;

public class PointerTests : UiTest
{
    /// <summary>
    /// Setting the pointer only records its state; the step after it is what turns the change into
    /// events. Two changes without a step between them would not be seen as separate moves.
    /// </summary>
    void Press(Vector2 at) { host.SetPointer(at, true); host.Step(); }
    void Release(Vector2 at) { host.SetPointer(at, false); host.Step(); }

    [Fact]
    public void The_topmost_target_takes_the_click_later_siblings_and_higher_canvases_first()
    {
        var front = NewCanvas(sortingOrder: 5);
        var back = NewCanvas(sortingOrder: 1);
        // Both are 200 units wide and "over" sits 50 to the right, so the leftmost 50 units of
        // "under" stay uncovered. The second click lands there, 5 pixels in from the corner.
        var (under, log1) = NewButton(front.transform, "under");
        var (over, log2) = NewButton(front.transform, "over", new Vector2(50, 0));
        host.Step();

        host.ClickAt(over.rectTransform!.ScreenCenter());
        host.ClickAt(under.rectTransform!.ScreenRect().min + new Vector2(5, 5)); // a part only "under" covers
        Assert.Equal(new[] { "over down", "over up", "over click" }, log2);
        Assert.Equal(new[] { "under down", "under up", "under click" }, log1);

        // The canvas with the higher sorting order is on top, though the other one came later.
        var (beneath, log3) = NewButton(back.transform, "beneath", new Vector2(50, 0));
        host.Step();
        // "beneath" has the same place and size as "over", so only the sorting order of their
        // canvases can decide between them.
        Assert.Same(over.GetComponent<Image>(), UiEvents.Raycast(beneath.rectTransform!.ScreenCenter()));
        host.ClickAt(beneath.rectTransform!.ScreenCenter());
        Assert.Empty(log3);
    }

    /// <summary>
    /// Ways to take the top button out of the pointer's path. They act at different levels: the
    /// whole object, its image's target flag, a group around it, or the image component alone.
    /// </summary>
    public enum Shield { Inactive, NotARaycastTarget, GroupLetsThrough, Disabled }

    [Theory]
    [InlineData(Shield.Inactive)]
    [InlineData(Shield.NotARaycastTarget)]
    [InlineData(Shield.GroupLetsThrough)]
    [InlineData(Shield.Disabled)]
    public void Targets_that_are_off_or_let_the_pointer_through_do_not_block(Shield shield)
    {
        var c = NewCanvas();
        var (below, log) = NewButton(c.transform, "below");
        var (top, topLog) = NewButton(c.transform, "top");
        switch (shield)
        {
            case Shield.Inactive: top.gameObject.SetActive(false); break;
            case Shield.NotARaycastTarget: top.GetComponent<Image>()!.raycastTarget = false; break;
            case Shield.GroupLetsThrough: top.gameObject.AddComponent<CanvasGroup>().blocksRaycasts = false; break;
            case Shield.Disabled: top.GetComponent<Image>()!.enabled = false; break;
        }
        // Both buttons share the centre of the canvas, so the click can reach the lower one only
        // if the upper no longer counts as a hit.
        host.Step();
        host.ClickAt(below.rectTransform!.ScreenCenter());
        Assert.Contains("below click", log);
        Assert.Empty(topLog);
    }

    /// <summary>
    /// Ways to make a control unusable while its image goes on catching the pointer, unlike the
    /// Shield cases. The button underneath must hear nothing either.
    /// </summary>
    public enum Switch { ButtonOff, GroupOff }

    [Theory]
    [InlineData(Switch.ButtonOff)]
    [InlineData(Switch.GroupOff)]
    public void Controls_switched_off_still_stop_the_pointer_but_do_nothing(Switch how)
    {
        var c = NewCanvas();
        var (below, log) = NewButton(c.transform, "below");
        var (top, topLog) = NewButton(c.transform, "top");
        if (how == Switch.ButtonOff) top.interactable = false;
        else top.gameObject.AddComponent<CanvasGroup>().interactable = false;
        host.Step();

        host.ClickAt(top.rectTransform!.ScreenCenter());
        Assert.Empty(topLog);
        Assert.Empty(log);
        Assert.False(top.IsInteractable());
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button()
    {
        var c = NewCanvas();
        var (a, log) = NewButton(c.transform, "a", new Vector2(-300, 0));
        var (b, _) = NewButton(c.transform, "b", new Vector2(300, 0));
        host.Step();
        var onA = a.rectTransform!.ScreenCenter();
        var onB = b.rectTransform!.ScreenCenter();

        Press(onA);
        // The pointer stays down while it moves, so the press still belongs to "a". Letting go
        // over "b" sends "a" its up but no click.
        host.SetPointer(onB, true); host.Step(); // drag across to the other button
        Release(onB);
        Assert.Equal(new[] { "a down", "a up" }, log);

        log.Clear();
        // A press that starts on empty space belongs to no button, so releasing it over one yields
        // neither an up nor a click.
        Press(new Vector2(5, 5)); // pressed on nothing, released on the button
        Release(onA);
        Assert.Empty(log);

        Press(onA);
        // Leaving the button does not cancel the press; only the place of release decides, so
        // coming back in time still clicks.
        host.SetPointer(new Vector2(5, 5), true); host.Step();
        host.SetPointer(onA, true); host.Step(); // wandered off and came back before letting go
        Release(onA);
        Assert.Equal(new[] { "a down", "a up", "a click" }, log);
    }

    [Fact]
    public void Holding_a_button_brackets_the_hold_with_down_and_up_and_nothing_sticks_when_it_goes_away()
    {
        var c = NewCanvas();
        var (gas, log) = NewButton(c.transform, "gas");
        host.Step();
        var at = gas.rectTransform!.ScreenCenter();

        Press(at);
        // Holding must not repeat the down event: after 30 more steps the list still has its
        // single entry.
        for (int i = 0; i < 30; i++) { host.Step(); Assert.True(gas.isPressed); }
        Assert.Equal(new[] { "gas down" }, log);
        Assert.Same(gas, UiEvents.pressed);
        Release(at);
        Assert.False(gas.isPressed);
        Assert.Equal(new[] { "gas down", "gas up", "gas click" }, log);

        log.Clear();
        Press(at);
        // Hiding the button ends its press at once, before any step runs. The later release must
        // not add a second up, nor a click.
        gas.gameObject.SetActive(false); // e.g. the level ended while the pedal was held
        Assert.False(gas.isPressed);
        Release(at);
        Assert.Equal(new[] { "gas down", "gas up" }, log);

        log.Clear();
        gas.gameObject.SetActive(true);
        Press(at);
        // Switching the button off in mid-hold still delivers the up, so code that began something
        // on down can stop it, but the release is no longer a click.
        gas.interactable = false;
        host.Step();
        Release(at);
        Assert.Equal(new[] { "gas down", "gas up" }, log);
    }

    [Fact]
    public void A_button_that_hides_itself_in_its_click_is_fine_and_uncovers_what_is_below()
    {
        var c = NewCanvas();
        var (below, belowLog) = NewButton(c.transform, "below");
        var panel = NewRect(c.transform, "popup", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 400));
        var (close, log) = NewButton(panel, "close");
        close.onClick.AddListener(() => panel.gameObject.SetActive(false));
        // Clears the listener list while it is being invoked, which must not upset the call in
        // progress. The recording listener was added first in NewButton, so the click is logged
        // before the panel goes.
        close.onClick.AddListener(() => close.onClick.RemoveAllListeners());
        host.Step();
        var at = close.rectTransform!.ScreenCenter();

        host.ClickAt(at);
        Assert.False(panel.gameObject.activeInHierarchy);
        Assert.Equal(new[] { "close down", "close up", "close click" }, log);
        // The local list hides the inherited log, so "this" is needed to reach the engine's
        // messages.
        Assert.DoesNotContain(this.log, l => l.StartsWith("Error"));

        // The same point now falls through to "below", which was centred under the popup all
        // along.
        host.ClickAt(at);
        Assert.Contains("below click", belowLog);
    }

    [Fact]
    public void A_failing_listener_is_logged_and_the_others_still_run()
    {
        var c = NewCanvas();
        var (b, events) = NewButton(c.transform, "b");
        // Added between the recording listener and the "after" one, so the exception has a later
        // listener to cut off if it escaped.
        b.onClick.AddListener(() => throw new InvalidOperationException("boom"));
        b.onClick.AddListener(() => events.Add("after"));
        host.Step();
        host.ClickAt(b.rectTransform!.ScreenCenter());
        Assert.Contains("after", events);
        Assert.Contains(log, l => l.StartsWith("Error") && l.Contains("boom"));
    }

    [Fact]
    public void Pointer_over_ui_is_true_over_targets_and_while_a_press_that_began_on_one_is_held()
    {
        var c = NewCanvas();
        var (b, _) = NewButton(c.transform, "b");
        host.Step();
        var on = b.rectTransform!.ScreenCenter();
        var off = new Vector2(5, 5);

        host.SetPointer(off, false); host.Step();
        Assert.False(UiEvents.pointerOverUi);
        host.SetPointer(on, false); host.Step();
        Assert.True(UiEvents.pointerOverUi);
        Press(on);
        // The pointer is over nothing now, but the press began on the button, so the flag holds
        // until release. A drag that leaves a control therefore still counts as the interface's.
        host.SetPointer(off, true); host.Step();
        Assert.True(UiEvents.pointerOverUi);
        Release(off);
        Assert.False(UiEvents.pointerOverUi);
    }

    [Fact]
    public void Events_work_again_after_the_engine_is_reset()
    {
        NewCanvas();
        host.Step();
        // The first canvas and step put the event handling to use before the reset, so the click
        // below shows that it starts afresh with newly built objects.
        GameLoop.Reset();
        var c = NewCanvas();
        var (b, log) = NewButton(c.transform, "b");
        host.Step();
        host.ClickAt(b.rectTransform!.ScreenCenter());
        Assert.Contains("b click", log);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.1f)]
    [InlineData(1.4f, 1f)]   // dragged past the right end
    [InlineData(-0.6f, 0f)]  // and past the left end
    public void Dragging_a_slider_sets_its_value_clamped_to_the_ends(float along, float expected)
    {
        var c = NewCanvas();
        var rt = NewRect(c.transform, "slider", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(600, 40));
        // Gives the pointer something to hit, as raycasts find images.
        rt.gameObject.AddComponent<Image>();
        var fill = (RectTransform)new GameObject("fill", rt, new RectTransform()).transform;
        fill.StretchToParent();
        var s = rt.gameObject.AddComponent<Slider>();
        s.minValue = 10f; s.maxValue = 20f;
        s.fillRect = fill;
        var seen = new List<float>();
        s.onValueChanged.AddListener(seen.Add);
        host.Step();

        var r = rt.ScreenRect();
        // Pressing alone already sets the value: three quarters along a range of 10 to 20 is 17.5,
        // the first value reported.
        Press(new Vector2(r.xMin + r.width * 0.75f, r.center.Y));
        host.SetPointer(new Vector2(r.xMin + r.width * along, r.center.Y + 200f), true); // off the slider vertically: still dragging
        host.Step();
        Release(new Vector2(r.xMin + r.width * along, r.center.Y + 200f));

        // The fraction along the bar is clamped before it is mapped to the range: 1.4 counts as 1
        // and gives 20, -0.6 counts as 0 and gives 10. The fill's right anchor follows the same
        // fraction.
        Assert.Equal(10f + 10f * expected, s.value, 3);
        Assert.Equal(expected, s.normalizedValue, 3);
        Assert.Equal(expected, fill.anchorMax.X, 3);
        Assert.Equal(17.5f, seen[0], 3);
        Assert.Equal(s.value, seen[^1], 3);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(1.5f, 0f)]
    [InlineData(1f, 30f)]
    [InlineData(0.8f, -45f)]
    public void The_pointer_finds_what_is_drawn_under_it_in_plain_scaled_and_turned_panels(float parentScale, float parentTurn)
    {
        var c = NewCanvas();
        var panel = NewRect(c.transform, "panel", new Vector2(0.5f, 0.5f), new Vector2(-40, 20), new Vector2(400, 300));
        panel.localScale = new Vector3(parentScale, parentScale, 1f);
        panel.localRotation = Rotation.Euler(0f, 0f, parentTurn);
        var holder = NewRect(panel, "holder", new Vector2(0f, 1f), new Vector2(120, -90), new Vector2(160, 120)); // neither turned nor scaled
        // Listed parent before child, which is the order of drawing. The badge lies within the
        // holder and the holder within the panel, so all three overlap.
        var images = new[] { panel, holder, NewRect(holder, "badge", new Vector2(1f, 0f), new Vector2(-30, 25), new Vector2(50, 40)) }
            .Select(r => r.gameObject.AddComponent<Image>()).ToArray();
        host.Step();

        // A grid of 41 by 31 points covers the window from edge to edge, including points outside
        // the panel, where both answers must be nothing.
        for (int x = 0; x <= 40; x++)
        for (int y = 0; y <= 30; y++)
        {
            var at = new Vector2(Screen.width * x / 40f, Screen.height * y / 30f);
            // Drawn order: the last image whose drawn rectangle holds the point is on top.
            Image? drawn = null;
            // There is no early exit, so a later image replaces an earlier one. Mapping the point
            // into each image's own space takes in the scale and turn inherited from the panel.
            foreach (var img in images)
                if (img.rectTransform!.ScreenToLocal(at, out var local) && img.rectTransform.rect.Contains(local)) drawn = img;
            Assert.True(drawn == UiEvents.Raycast(at), $"at {at}: drawn on top is {drawn?.name ?? "nothing"}, the pointer found {UiEvents.Raycast(at)?.name ?? "nothing"}");
        }
    }
}
