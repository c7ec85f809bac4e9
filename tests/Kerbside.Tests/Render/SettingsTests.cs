using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

public class SettingsTests : EngineTest
{
    public override void Dispose()
    {
        QualitySettings.Reset();
        base.Dispose();
    }

    [Theory]
    [InlineData(0, ShadowQuality.All, false)]     // low never draws shadows
    [InlineData(1, ShadowQuality.All, true)]
    [InlineData(2, ShadowQuality.Disable, false)] // the switch wins at any level
    [InlineData(7, ShadowQuality.All, true)]      // out of range: clamped to high
    public void Shadows_need_both_the_level_and_the_switch(int level, ShadowQuality shadows, bool on)
    {
        QualitySettings.SetQualityLevel(level);
        QualitySettings.shadows = shadows;
        Assert.Equal(on, QualitySettings.shadowsOn);
        Assert.InRange(QualitySettings.GetQualityLevel(), 0, 2);
    }

    [Theory]
    [InlineData(0.1f, 0f)]       // inside the dead zone
    [InlineData(-0.1f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(-0.575f, -0.5f)] // half way between the dead zone and full
    public void Sticks_have_a_dead_zone_and_still_reach_full(float raw, float expected) =>
        Assert.Equal(expected, WindowInput.Stick(raw), 3);

    [Theory]
    [InlineData(-1f, 0f)]  // released
    [InlineData(-0.95f, 0f)]
    [InlineData(1f, 1f)]   // fully pressed
    public void Triggers_read_from_released_to_pressed(float raw, float expected) =>
        Assert.Equal(expected, WindowInput.Trigger(raw), 3);
}
