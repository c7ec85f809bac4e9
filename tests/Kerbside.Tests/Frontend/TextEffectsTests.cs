using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Frontend;

/// <summary>The typewriter, the pulses, the blinking button, the repeating fill, the animation hand-offs and the hint.</summary>
public class TextEffectsTests : EngineTest
{
    const float Frame = 0.05f;

    (Typing1 typer, Text text, List<string> seen) Typewriter(bool slow = false)
    {
        var canvas = Ui.Root("Canvas");
        var t = Ui.Label(canvas.transform, "Text", "before", 40, Anchor.Center, Vector2.Zero, new Vector2(800, 100));
        var typer = slow ? t.gameObject.AddComponent<Typing>() : t.gameObject.AddComponent<Typing1>();
        typer.typingDelay = Frame;
        var seen = new List<string>();
        t.gameObject.AddComponent<Recorder>(r => { r.text = t; r.seen = seen; });
        host.frameTime = Frame;
        host.Step();
        return (typer, t, seen);
    }

    /// <summary>Notes each new value of a text, at the end of every frame.</summary>
    sealed class Recorder : Behaviour
    {
        public Text text = null!;
        public List<string> seen = null!;
        protected override void LateUpdate() { if (seen.Count == 0 || seen[^1] != text.text) seen.Add(text.text); }
    }

    [Fact]
    public void An_empty_message_sets_the_text_empty_once_after_the_delay_and_ends()
    {
        var (typer, text, seen) = Typewriter();
        typer.Typer("", 0.1f);
        host.Step(1);
        Assert.Equal("before", text.text);
        host.Step(2);
        Assert.Equal("", text.text);
        host.Step(5);
        Assert.Equal(new[] { "before", "" }, seen);
        Assert.Equal(0, GameLoop.Current.Sequences.Count);
    }

    [Fact]
    public void A_second_Typer_runs_beside_the_first_and_both_end_on_the_new_message()
    {
        var (typer, text, seen) = Typewriter();
        typer.Typer("ABCDEFGH", 0f);
        Assert.True(host.StepUntil(() => text.text == "AB", 10));
        typer.Typer("wxyz12", 0.2f);
        host.Step(20);
        Assert.Equal("wxyz12", text.text);
        // The first run went straight on from where it was, with the new message; the second began from
        // nothing once its delay was over: nothing more of the old message shows.
        var after = seen.SkipWhile(s => s != "AB").Skip(1).ToList();
        Assert.Equal("wxy", after[0]);
        Assert.All(after, s => Assert.StartsWith(s, "wxyz12"));
        Assert.Equal(new[] { "wxy", "wxyz", "wxyz1", "" }, after.Take(4)); // then the second run starts over

        seen.Clear();
        typer.Typer("ABCDEFGH", 0f);
        host.Step(6); // the new run is well into it when a shorter message replaces it: that run ends at once
        typer.Typer("ok", 0f);
        host.Step(10);
        Assert.Equal("ok", text.text);
    }

    [Fact]
    public void The_slower_twin_types_at_a_hundredth_of_a_second_a_letter()
    {
        Assert.Equal(0.01f, new Typing().typingDelay);
        Assert.Equal(0.001f, new Typing1().typingDelay);
        var (typer, text, _) = Typewriter(slow: true);
        typer.Typer("Bus", 0f);
        host.Step(6);
        Assert.Equal("Bus", text.text);
    }

    [Fact]
    public void A_typer_on_a_hidden_text_types_when_it_shows()
    {
        var (typer, text, _) = Typewriter();
        typer.gameObject.SetActive(false);
        typer.Typer("Hi", 0f);
        host.Step(4);
        Assert.Equal("before", text.text);
        typer.gameObject.SetActive(true);
        host.Step(4);
        Assert.Equal("Hi", text.text);
    }

    [Fact]
    public void The_pulse_breathes_on_real_time_stops_where_it_is_and_restarts_from_full_size()
    {
        var go = new GameObject("Button", null, new RectTransform());
        var pulse = go.AddComponent<BubbleFast>();
        host.frameTime = 1f / 60f;
        Time.timeScale = 0.001f; // paused: still pulses
        host.Run(0.2f);
        Assert.Equal(BubbleFast.Factor, go.transform.localScale.X, 2);
        host.Run(0.2f);
        Assert.Equal(1f, go.transform.localScale.X, 2);
        host.Run(0.1f);
        pulse.enabled = false;
        float held = go.transform.localScale.X;
        host.Run(0.5f);
        Assert.Equal(held, go.transform.localScale.X);
        Assert.True(held < 1f);
        pulse.enabled = true;
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    [Fact]
    public void The_blinking_button_swaps_its_two_looks_every_half_second()
    {
        var a = new GameObject("A");
        var b = new GameObject("B");
        b.SetActive(false);
        new GameObject("Button").AddComponent<ButtonEffect>(e => { e.B1 = a; e.B2 = b; });
        host.frameTime = 0.05f;
        var seen = new List<bool>();
        host.Run(0.25f); // looked at between the swaps
        for (int i = 0; i < 5; i++) { seen.Add(a.activeSelf && !b.activeSelf); host.Run(0.5f); }
        Assert.Equal(new[] { true, false, true, false, true }, seen);
    }

    [Fact]
    public void The_fill_runs_up_in_two_seconds_holds_and_starts_over_every_five()
    {
        var go = new GameObject("Ring", null, new RectTransform());
        var img = go.AddComponent<Image>(i => { i.type = Image.Type.Filled; i.fillAmount = 0.5f; });
        go.AddComponent<DoFillAmount>();
        host.frameTime = 0.05f;
        host.Step();
        Assert.True(img.fillAmount < 0.1f);
        host.Run(2f);
        Assert.Equal(1f, img.fillAmount);
        host.Run(2.8f);
        Assert.Equal(1f, img.fillAmount); // held full
        host.Run(0.4f);
        Assert.True(img.fillAmount < 0.3f); // 5 s in: from empty again
        var fill = go.GetComponent<DoFillAmount>()!;
        for (int i = 0; i < 8; i++)
        {
            host.Run(1.3f); // however long it runs, exactly one next step is waiting
            Assert.True(fill.IsInvoking("AgainCall") ^ fill.IsInvoking("StartFill"));
        }
    }

    [Fact]
    public void One_clip_hands_over_to_another_and_the_rate_us_clip_starts_two_seconds_in()
    {
        var first = new GameObject("First");
        var own = first.AddComponent<Animator>();
        var other = new GameObject("Second").AddComponent<Animator>(a => a.enabled = false);
        first.AddComponent<AnimationEvent>(e => e.otherAnim = other).XDoubleReward();
        Assert.Equal((false, true), (own.enabled, other.enabled));

        var rate = new GameObject("RateUs");
        var anim = rate.AddComponent<Animator>(a => a.enabled = false);
        rate.AddComponent<AnimationScriptForRateUs>();
        host.frameTime = 0.1f;
        host.Run(1.9f);
        Assert.False(anim.enabled);
        host.Run(0.2f);
        Assert.True(anim.enabled);
    }

    [Fact]
    public void The_steering_hint_shows_its_second_part_once_per_installation()
    {
        GameObject Hint(string n) { var g = new GameObject(n); g.SetActive(false); return g; }
        (tutoriallscript t, GameObject slider, GameObject stick, GameObject caption) Make()
        {
            var (s, j, c) = (Hint("Slider"), Hint("Stick"), Hint("Caption"));
            var t = new GameObject("Hint").AddComponent<tutoriallscript>(x => { x.sliderHand = s; x.joyStickHand = j; x.TXT = c; });
            return (t, s, j, c);
        }
        host.frameTime = 0.1f;
        var (hint, slider, stick, caption) = Make();
        Assert.True(slider.activeSelf);
        hint.OnSliderHand();
        Assert.Equal((false, true, true), (slider.activeSelf, stick.activeSelf, caption.activeSelf));
        Assert.Equal(1, PlayerPrefs.GetInt(PrefKeys.OnOff));
        host.Run(tutoriallscript.HintSeconds + 0.1f);
        Assert.Equal((false, false), (stick.activeSelf, caption.activeSelf));

        var (again, slider2, stick2, _) = Make(); // the next level
        again.OnSliderHand();
        Assert.Equal((true, false), (slider2.activeSelf, stick2.activeSelf));
    }
}
