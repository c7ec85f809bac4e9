using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.InputQueue;

using Input = Kerbside.Engine.Input;

public class InputQueueTests : EngineTest
{
    /// <summary>What a frame saw of the key: D went down, U came up, H held, . nothing.</summary>
    static char Seen(KeyCode k) =>
        Input.GetKeyDown(k) ? 'D' : Input.GetKeyUp(k) ? 'U' : Input.GetKey(k) ? 'H' : '.';

    [Theory]
    [InlineData("+-", "DU..")]     // a tap between two frames: down in the next frame, up in the one after
    [InlineData("+-+-", "DUDU")]   // two taps: both counted, in order
    [InlineData("+", "DHHH")]      // pressed and held
    [InlineData("-", "....")]      // a release of a key that is not down changes nothing
    [InlineData("++-", "DU..")]    // a second press of a key already down is no new press
    public void Queued_changes_of_a_key_reach_the_frames_one_at_a_time_in_order(string queued, string frames)
    {
        foreach (char c in queued) Input.QueueKey(KeyCode.Return, c == '+');
        var seen = "";
        for (int i = 0; i < frames.Length; i++)
        {
            host.Step();
            seen += Seen(KeyCode.Return);
        }
        Assert.Equal(frames, seen);
        Assert.Equal(0, Input.queued);
    }

    [Fact]
    public void Different_keys_tapped_between_the_same_two_frames_all_count_in_the_next_frame()
    {
        host.TapKey(KeyCode.A);
        host.TapKey(KeyCode.L);
        host.Step();
        Assert.Equal("DD", $"{Seen(KeyCode.A)}{Seen(KeyCode.L)}");
        host.Step();
        Assert.Equal("UU", $"{Seen(KeyCode.A)}{Seen(KeyCode.L)}");
    }

    [Fact]
    public void A_quick_click_counts_where_it_was_made_even_if_the_pointer_has_moved_on()
    {
        host.QuickClick(new Vector2(100, 200));
        Input.Next.mousePosition = new Vector2(900, 50); // the pointer is elsewhere by the next frame
        host.Step();
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(new Vector2(100, 200), Input.mousePosition);
        host.Step();
        Assert.True(Input.GetMouseButtonUp(0));
        host.Step();
        Assert.Equal(new Vector2(900, 50), Input.mousePosition);
    }

    [Theory]
    // state at the last poll, presses raylib listed since, state now -> what must have happened
    [InlineData(false, 0, false, "")]
    [InlineData(false, 0, true, "+")]
    [InlineData(true, 0, false, "-")]
    [InlineData(false, 1, false, "+-")]   // tapped between two polls
    [InlineData(false, 2, true, "+-+")]
    [InlineData(true, 1, true, "-+")]     // let go and pressed again
    [InlineData(true, 1, false, "-+-")]
    [InlineData(false, 2, false, "+-+-")]
    public void The_window_replays_a_key_from_its_press_list_and_two_states(bool before, int presses, bool now, string expected)
    {
        host.SetKey(KeyCode.Space, before);
        host.Step();
        WindowInput.Replay(KeyCode.Space, before, presses, now);
        var seen = "";
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            if (Input.GetKeyDown(KeyCode.Space)) seen += '+';
            if (Input.GetKeyUp(KeyCode.Space)) seen += '-';
        }
        Assert.Equal(expected, seen);
        Assert.Equal(now, Input.GetKey(KeyCode.Space));
    }
}

/// <summary>Quick taps and clicks in the real level, at the frame rate of a slow machine.</summary>
public class QuickPressesInTheLevelTests : EngineTest
{
    [Fact]
    public void At_twenty_frames_a_second_a_quick_click_on_START_starts_the_level_and_a_tapped_Esc_pauses_it_once()
    {
        using var level = LevelHarness.Open(host, level: 3, frameTime: 0.05f);
        var start = level.gm.busObject!.GetComponentInChildren<Button>()!;
        Assert.Equal("Start", start.name);
        host.QuickClick(((RectTransform)start.transform).ScreenCenter());
        host.Step(2);
        Assert.False(level.hud.isPause);

        host.TapKey(KeyCode.Escape);
        host.Step(3);
        Assert.True(level.hud.pauseMenu!.activeSelf && level.hud.isPause); // paused, not paused and resumed
        host.TapKey(KeyCode.Escape);
        host.Step(3);
        Assert.False(level.hud.pauseMenu.activeSelf || level.hud.isPause);
    }
}
