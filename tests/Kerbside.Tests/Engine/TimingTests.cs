using System.Collections;

namespace Kerbside.Tests.Engine;

/// <summary>Timers by name and timed sequences against game time (scaled) and real time.</summary>
public class TimingTests : EngineTest
{
    sealed class Clock : Behaviour
    {
        public readonly List<float> ticks = new(), others = new(), resumed = new();
        public readonly List<int> frames = new();
        public List<int>? order;
        public int index, cancelAfter = -1;

        public void Tick()
        {
            ticks.Add(Time.unscaledTime);
            order?.Add(index);
            if (ticks.Count == cancelAfter) CancelInvoke(nameof(Tick));
        }

        public void Other() => others.Add(Time.unscaledTime);

        public IEnumerator WaitFor(object wait)
        {
            yield return wait;
            resumed.Add(Time.unscaledTime);
        }

        public IEnumerator TwoFrames()
        {
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
            yield return null;
            frames.Add(Time.frameCount);
        }

        public IEnumerator Forever()
        {
            while (true) { resumed.Add(Time.unscaledTime); yield return null; }
        }
    }

    Clock NewClock() => new GameObject("clock").AddComponent<Clock>();

    /// <summary>Steps until <paramref name="done"/> holds or the real-time limit passes; real seconds at that point, or null.</summary>
    float? RealSecondsUntil(Func<bool> done, float dt, float limit)
    {
        while (Time.unscaledTime < limit)
        {
            host.Step(1, dt);
            if (done()) return Time.unscaledTime;
        }
        return null;
    }

    const float Frame = 1f / 60f;

    [Theory]
    [InlineData(1f, 0.5f, Frame, 0.5f)]
    [InlineData(0.001f, 0.5f, 0.25f, 500f)]  // a thousand times slower
    [InlineData(0f, 0.5f, 0.25f, null)]      // stopped: never
    public void Invoke_fires_after_its_delay_in_game_time(float scale, float delay, float dt, float? expectedReal)
    {
        var c = NewClock();
        Time.timeScale = scale;
        c.Invoke(nameof(Clock.Tick), delay);
        var at = RealSecondsUntil(() => c.ticks.Count > 0, dt, (expectedReal ?? 1000f) * 1.1f);
        if (expectedReal is { } e) Assert.InRange(at!.Value, e - 1e-3f, e + dt + 1e-3f * e);
        else Assert.Null(at);
    }

    [Theory]
    [InlineData(1f, Frame, 3.6f, 4)]        // 0.5, 1.5, 2.5, 3.5
    [InlineData(0.001f, 0.25f, 3600f, 4)]
    [InlineData(0f, 0.25f, 100f, 0)]
    public void Repeating_timers_fire_every_period_of_game_time(float scale, float dt, float realSeconds, int expected)
    {
        var c = NewClock();
        Time.timeScale = scale;
        c.InvokeRepeating(nameof(Clock.Tick), 0.5f, 1f);
        RealSecondsUntil(() => false, dt, realSeconds);
        Assert.Equal(expected, c.ticks.Count);
        Assert.True(c.IsInvoking(nameof(Clock.Tick)));
    }

    [Fact]
    public void Cancelling_by_name_stops_only_that_method_even_from_inside_it()
    {
        var c = NewClock();
        c.Invoke(nameof(Clock.Tick), 1f);
        c.InvokeRepeating(nameof(Clock.Tick), 0.5f, 0.5f);
        c.Invoke(nameof(Clock.Other), 1f);
        c.CancelInvoke(nameof(Clock.Tick));
        Assert.False(c.IsInvoking(nameof(Clock.Tick)));
        Assert.True(c.IsInvoking(nameof(Clock.Other)));
        host.Step(90, Frame);
        Assert.Empty(c.ticks);
        Assert.Single(c.others);

        c.cancelAfter = 3;
        c.InvokeRepeating(nameof(Clock.Tick), 0f, 0.1f);
        host.Step(120, Frame);
        Assert.Equal(3, c.ticks.Count);
        Assert.False(c.IsInvoking(nameof(Clock.Tick)));
    }

    [Fact]
    public void Calls_due_at_the_same_time_run_in_the_order_they_were_made()
    {
        var order = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            var c = NewClock();
            c.order = order;
            c.index = i;
            c.Invoke(nameof(Clock.Tick), 0.5f);
        }
        host.Step(40, Frame);
        Assert.Equal(Enumerable.Range(0, 40), order);
    }

    [Fact]
    public void An_unknown_method_name_is_reported_not_thrown()
    {
        NewClock().Invoke("Nope", 0f);
        host.Step();
        Assert.Contains(log, l => l.Contains("Nope"));
    }

    [Theory]
    [InlineData(false, 1f, 0.5f, Frame, 0.5f)]
    [InlineData(false, 0.001f, 0.5f, 0.25f, 500f)]
    [InlineData(false, 0f, 0.5f, 0.25f, null)]
    [InlineData(true, 1f, 0.5f, Frame, 0.5f)]
    [InlineData(true, 0.001f, 0.5f, Frame, 0.5f)]  // real time runs on whatever the scale
    [InlineData(true, 0f, 0.5f, Frame, 0.5f)]
    public void Sequences_wait_game_or_real_seconds(bool realTime, float scale, float seconds, float dt, float? expectedReal)
    {
        var c = NewClock();
        Time.timeScale = scale;
        c.StartCoroutine(c.WaitFor(realTime ? new WaitForSecondsRealtime(seconds) : new WaitForSeconds(seconds)));
        var at = RealSecondsUntil(() => c.resumed.Count > 0, dt, (expectedReal ?? 1000f) * 1.1f);
        if (expectedReal is { } e) Assert.InRange(at!.Value, e - 1e-3f, e + dt + 1e-3f * e);
        else Assert.Null(at);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0.001f)]
    [InlineData(0f)]
    public void A_sequence_yielding_null_resumes_on_each_next_frame_at_any_scale(float scale)
    {
        var c = NewClock();
        host.Step();
        Time.timeScale = scale;
        int start = Time.frameCount;
        c.StartCoroutine(c.TwoFrames());
        Assert.Equal(new[] { start }, c.frames); // runs at once up to its first wait
        host.Step(3, Frame);
        Assert.Equal(new[] { start, start + 1, start + 2 }, c.frames);
    }

    [Fact]
    public void Disabling_the_behaviour_stops_its_sequences_for_good()
    {
        var c = NewClock();
        c.StartCoroutine(c.Forever());
        host.Step(2);
        c.enabled = false;
        int seen = c.resumed.Count;
        c.enabled = true;
        host.Step(3);
        Assert.Equal(seen, c.resumed.Count);
    }
}
