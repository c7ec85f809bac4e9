namespace Kerbside.Tests.Tweens;

public class EaseTests
{
    public static TheoryData<Ease> AllEases => new(Enum.GetValues<Ease>());

    [Theory]
    [MemberData(nameof(AllEases))]
    public void Every_ease_runs_from_0_to_1_with_no_jumps(Ease ease)
    {
        Assert.Equal(0f, EaseCurve.Evaluate(ease, 0f));
        Assert.Equal(1f, EaseCurve.Evaluate(ease, 1f));
        // The ends are clamped, so look just inside them too: a wrong formula shows as a jump there.
        Assert.InRange(EaseCurve.Evaluate(ease, 1e-4f), -0.01f, 0.01f);
        Assert.InRange(EaseCurve.Evaluate(ease, 1f - 1e-4f), 0.99f, 1.01f);
        float prev = 0f;
        for (int i = 1; i <= 200; i++)
        {
            float v = EaseCurve.Evaluate(ease, i / 200f);
            Assert.InRange(v, -0.2f, 1.2f);
            Assert.True(MathF.Abs(v - prev) < 0.05f, $"{ease} jumps at t = {i / 200f}");
            prev = v;
        }
    }

    [Theory]
    [InlineData(Ease.InOutSine)]
    [InlineData(Ease.InOutQuad)]
    [InlineData(Ease.InOutCubic)]
    [InlineData(Ease.InOutBounce)]
    public void In_out_eases_are_half_way_at_half_time(Ease ease) =>
        Assert.Equal(0.5f, EaseCurve.Evaluate(ease, 0.5f), 1e-5f);

    [Fact]
    public void Spring_overshoots_a_little_then_settles_on_the_end()
    {
        float peak = 0f;
        for (int i = 0; i <= 1000; i++) peak = MathF.Max(peak, EaseCurve.Evaluate(Ease.Spring, i / 1000f));
        Assert.InRange(peak, 1.03f, 1.15f);
        for (float t = 0.6f; t < 1f; t += 0.01f) Assert.InRange(EaseCurve.Evaluate(Ease.Spring, t), 0.99f, 1.01f);
    }
}
