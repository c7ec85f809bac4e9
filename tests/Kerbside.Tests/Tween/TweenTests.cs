using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Tweens;

public class TweenTests : EngineTest
{
    const float Frame = 1f / 60f;

    static Transform NewTransform(string name = "t") => new GameObject(name).transform;

    /// <summary>Steps frames of <paramref name="dt"/> until the tween ends; real seconds it took, or null.</summary>
    float? RunOut(Tween t, float dt = Frame, int maxFrames = 10_000)
    {
        float start = Time.unscaledTime;
        for (int i = 0; i < maxFrames && t.IsActive(); i++) host.Step(1, dt);
        return t.IsActive() ? null : Time.unscaledTime - start;
    }

    [Theory]
    [InlineData(1f, false, 0.5f)]
    [InlineData(1f, true, 0.5f)]
    [InlineData(0.001f, false, 0.0005f)]
    [InlineData(0.001f, true, 0.5f)]
    [InlineData(0f, false, 0f)]
    [InlineData(0f, true, 0.5f)]
    public void Tweens_run_on_game_time_unless_set_to_real_time(float scale, bool realTime, float expectedProgress)
    {
        var t = NewTransform();
        Time.timeScale = scale;
        t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetUpdate(realTime);
        host.Step(30, Frame);
        Assert.Equal(10f * expectedProgress, t.localPosition.X, 1e-3f);
    }

    [Theory]
    [InlineData(1f, null, true)]
    [InlineData(0.001f, null, true)]   // real time by default: it fires during a pause
    [InlineData(0f, null, true)]
    [InlineData(0f, true, true)]
    [InlineData(1f, false, true)]
    [InlineData(0.001f, false, false)]
    [InlineData(0f, false, false)]
    public void Delayed_calls_fire_on_their_clock(float scale, bool? ignoreTimeScale, bool fires)
    {
        Time.timeScale = scale;
        int calls = 0;
        if (ignoreTimeScale is { } ignore) DOVirtual.DelayedCall(0.5f, () => calls++, ignore);
        else DOVirtual.DelayedCall(0.5f, () => calls++);
        host.Step(29, Frame);
        Assert.Equal(0, calls);
        host.Step(2, Frame);
        Assert.Equal(fires ? 1 : 0, calls);
        host.Step(60, Frame);
        Assert.Equal(fires ? 1 : 0, calls);
    }

    [Theory]
    [InlineData("float")]
    [InlineData("vector")]
    [InlineData("color")]
    [InlineData("local move")]
    [InlineData("local move y")]
    [InlineData("world move")]
    [InlineData("scale")]
    public void Each_kind_lands_exactly_on_its_end_value_and_calls_back_once(string kind)
    {
        var t = NewTransform();
        t.localPosition = new Vector3(0.1f, -3.3f, 7.77f);
        t.localScale = new Vector3(0.3f);
        float f = 1000.1f;
        Vector3 v = new(0.1f, 0.2f, 0.3f);
        Color c = new(0.1f, 0.2f, 0.3f, 0.4f);
        // Values where start + (end - start) * 1 misses the end by a rounding step.
        var end = new Vector3(0.7f, 1234.567f, -0.003f);
        Tween tw = kind switch
        {
            "float" => DOTween.To(() => f, x => f = x, 0.3f, 0.35f),
            "vector" => DOTween.To(() => v, x => v = x, end, 0.35f),
            "color" => DOTween.To(() => c, x => c = x, new Color(0.001f, 0.9f, 0.33f, 0.11f), 0.35f),
            "local move" => t.DOLocalMove(end, 0.35f),
            "local move y" => t.DOLocalMoveY(end.Y, 0.35f),
            "world move" => t.DOMove(end, 0.35f),
            _ => t.DOScale(end, 0.35f),
        };
        int calls = 0;
        tw.OnComplete(() => calls++);
        Assert.NotNull(RunOut(tw));
        host.Step(5);
        Assert.Equal(1, calls);
        switch (kind)
        {
            case "float": Assert.Equal(0.3f, f); break;
            case "vector": Assert.Equal(end, v); break;
            case "color": Assert.Equal(new Color(0.001f, 0.9f, 0.33f, 0.11f), c); break;
            case "local move" or "world move": Assert.Equal(end, t.localPosition); break;
            case "local move y": Assert.Equal(new Vector3(0.1f, end.Y, 7.77f), t.localPosition); break;
            default: Assert.Equal(end, t.localScale); break;
        }
    }

    sealed class MakesTweenInUpdate : Behaviour
    {
        protected override void Update()
        {
            if (Time.frameCount == 1) transform.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        }
    }

    [Fact]
    public void A_tween_takes_its_first_step_in_the_frame_it_was_made()
    {
        var made = new GameObject("a").AddComponent<MakesTweenInUpdate>().transform;
        var between = NewTransform();
        between.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        host.Step(1, 0.1f);
        Assert.Equal(1f, made.localPosition.X, 1e-4f);
        Assert.Equal(1f, between.localPosition.X, 1e-4f);
    }

    [Theory]
    [InlineData(-1, LoopType.Yoyo, 0.25f, 2.5f, true)]
    [InlineData(-1, LoopType.Yoyo, 1.25f, 7.5f, true)]    // on the way back
    [InlineData(-1, LoopType.Yoyo, 10.25f, 2.5f, true)]   // for ever
    [InlineData(-1, LoopType.Yoyo, 11.25f, 7.5f, true)]
    [InlineData(-1, LoopType.Restart, 2.25f, 2.5f, true)]
    [InlineData(3, LoopType.Restart, 3.5f, 10f, false)]
    [InlineData(2, LoopType.Yoyo, 2.5f, 0f, false)]       // an even ping-pong ends where it began
    [InlineData(3, LoopType.Yoyo, 3.5f, 10f, false)]
    public void Loops_restart_or_ping_pong(int loops, LoopType type, float seconds, float expectedX, bool stillActive)
    {
        var t = NewTransform();
        int completions = 0;
        var tw = t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetLoops(loops, type).OnComplete(() => completions++);
        host.Step((int)(seconds / 0.125f), 0.125f); // exact binary steps: no drift in the samples
        Assert.Equal(expectedX, t.localPosition.X, 1e-4f);
        Assert.Equal(stillActive, tw.IsActive());
        Assert.Equal(stillActive ? 0 : 1, completions);
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_plays()
    {
        var t = NewTransform();
        t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear).SetDelay(0.5f);
        host.Step(2, 0.125f);
        Assert.Equal(0f, t.localPosition.X);
        t.localPosition = new Vector3(4f, 0f, 0f); // moved by something else during the delay
        host.Step(6, 0.125f);                       // 0.5 s into the run
        Assert.Equal(7f, t.localPosition.X, 1e-4f);
    }

    [Fact]
    public void Tweens_die_by_handle_id_target_or_all_and_only_complete_when_asked()
    {
        var a = NewTransform("a");
        var b = NewTransform("b");
        int done = 0;
        var byName = a.DOLocalMoveX(10f, 1f).SetId("menu").OnComplete(() => done++);
        var byName2 = b.DOLocalMoveY(10f, 1f).SetId("menu").OnComplete(() => done++);
        var byNumber = b.DOScale(3f, 1f).SetId(7).OnComplete(() => done++);
        var onA = a.DOLocalMoveZ(10f, 1f);
        var loose = b.DOLocalMoveZ(10f, 1f);
        host.Step(10);

        float xWhenKilled = a.localPosition.X;
        Assert.Equal(2, DOTween.Kill("menu"));
        host.Step(10);
        Assert.Equal(xWhenKilled, a.localPosition.X);
        Assert.False(byName.IsActive() || byName2.IsActive());
        Assert.Equal(0, done);

        Assert.Equal(1, DOTween.Kill(7, complete: true)); // another box of the same number
        Assert.Equal(new Vector3(3f), b.localScale);
        Assert.Equal(1, done);

        Assert.Equal(1, a.DOKill());
        Assert.False(onA.IsActive());
        Assert.True(loose.IsActive());
        Assert.Equal(1, DOTween.KillAll());
        Assert.False(loose.IsActive());
        Assert.False(DOTween.IsTweening(b));
    }

    [Fact]
    public void A_paused_tween_holds_still_until_played()
    {
        var t = NewTransform();
        var tw = t.DOLocalMoveX(10f, 1f).SetEase(Ease.Linear);
        host.Step(6, 0.125f);
        tw.Pause();
        host.Step(6, 0.125f);
        Assert.Equal(7.5f, t.localPosition.X, 1e-4f);
        Assert.True(tw.IsActive());
        Assert.False(tw.IsPlaying());
        tw.Play();
        host.Step(2, 0.125f);
        Assert.Equal(10f, t.localPosition.X);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_on_a_destroyed_object_stops_silently(bool throughSetTarget)
    {
        var t = NewTransform();
        var sink = new GameObject("sink").AddComponent<MakesTweenInUpdate>();
        int done = 0;
        float f = 0f;
        var tw = throughSetTarget
            ? DOTween.To(() => f, x => f = x, 1f, 1f).SetTarget(sink)
            : t.DOLocalMoveX(10f, 1f);
        tw.OnComplete(() => done++);
        host.Step(5);
        GameObject.Destroy(throughSetTarget ? sink.gameObject : t.gameObject);
        host.Step(120);
        Assert.False(tw.IsActive());
        Assert.Equal(0, done);
        Assert.Empty(log);
    }

    [Theory]
    [InlineData(RotateMode.Fast, 90f, false, 45f)]
    [InlineData(RotateMode.Fast, 360f, false, 0f)]            // the short way round a full turn is none
    [InlineData(RotateMode.FastBeyond360, 360f, false, 180f)] // each angle runs all the way
    [InlineData(RotateMode.Fast, 90f, true, 30f)]             // world: from the parent's 30 to 90
    public void Rotations_take_the_short_way_or_the_whole_way(RotateMode mode, float toY, bool world, float midTurn)
    {
        var t = NewTransform("child");
        if (world)
        {
            var parent = NewTransform("parent");
            parent.localRotation = Rotation.Euler(0, 30, 0);
            t.SetParent(parent);
        }
        var start = t.rotation;
        var tw = world ? t.DORotate(new Vector3(0, toY, 0), 1f, mode) : t.DOLocalRotate(new Vector3(0, toY, 0), 1f, mode);
        tw.SetEase(Ease.Linear);
        host.Step(4, 0.125f);
        Assert.Equal(midTurn, Rotation.Angle(start, t.rotation), 0.05f);
        RunOut(tw);
        Assert.True(Rotation.Angle(Rotation.Euler(0, toY, 0), t.rotation) < 0.05f);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void A_punch_shakes_around_the_start_and_comes_back_to_it(float elasticity, bool dipsBelow)
    {
        var t = NewTransform();
        t.localScale = new Vector3(0.8f);
        var tw = t.DOPunchScale(new Vector3(0.5f), 0.5f, 10, elasticity);
        float max = 0f, min = float.MaxValue;
        while (tw.IsActive())
        {
            host.Step(1, 1f / 120f);
            max = MathF.Max(max, t.localScale.X);
            min = MathF.Min(min, t.localScale.X);
        }
        Assert.InRange(max, 1.0f, 1.3f);
        Assert.Equal(dipsBelow, min < 0.79f);
        Assert.Equal(new Vector3(0.8f), t.localScale);
    }

    [Fact]
    public void A_failing_setter_or_callback_is_logged_and_other_tweens_go_on()
    {
        var t = NewTransform();
        var bad = DOTween.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        DOVirtual.DelayedCall(0.1f, () => throw new InvalidOperationException("callback broke"));
        var good = t.DOLocalMoveX(10f, 0.5f);
        var missing = DOTween.To(null!, _ => { }, 1f, 1f).SetEase(Ease.Linear); // chains on a dead handle
        RunOut(good);
        Assert.False(bad.IsActive() || missing.IsActive());
        Assert.Equal(10f, t.localPosition.X);
        Assert.Contains(log, l => l.Contains("setter broke"));
        Assert.Contains(log, l => l.Contains("callback broke"));
        Assert.Contains(log, l => l.Contains("getter"));
    }

    [Fact]
    public void A_reset_engine_drops_old_tweens_and_new_ones_still_run()
    {
        var old = NewTransform().DOLocalMoveX(10f, 1f);
        GameLoop.Reset();
        Assert.False(old.IsActive());
        var t = NewTransform();
        t.DOLocalMoveX(10f, 0.5f);
        host.Step(40);
        Assert.Equal(10f, t.localPosition.X);
    }

    [Fact]
    public void Panels_spring_in_past_their_place_and_out_on_real_time()
    {
        var panel = NewTransform("panel");
        panel.localPosition = PanelSlides.OffScreen;
        Time.timeScale = 0f;
        var slide = PanelSlides.In(panel);
        float furthest = float.MinValue;
        while (slide.IsActive() && Time.unscaledTime < 2f)
        {
            host.Step(1, Frame);
            furthest = MathF.Max(furthest, panel.localPosition.X);
        }
        Assert.Equal(PanelSlides.Duration, Time.unscaledTime, 0.02f);
        Assert.InRange(furthest, 1f, 300f); // overshoots the place a little
        Assert.Equal(Vector3.Zero, panel.localPosition);

        bool hidden = false;
        PanelSlides.Out(panel).OnComplete(() => hidden = true);
        host.Step(20, Frame);
        PanelSlides.In(panel); // asked back in half way out
        host.Step(120, Frame);
        Assert.False(hidden);
        Assert.Equal(Vector3.Zero, panel.localPosition);
    }
}
