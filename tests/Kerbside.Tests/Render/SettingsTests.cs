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
    // stored graphics, shadows, edge smoothing (-1 absent) -> level, shadows drawn, smoothing in force
    [InlineData(-1, -1, -1, 0, false, 0)]  // a new player: level 0, no shadows, no smoothing
    [InlineData(2, 1, -1, 2, true, 1)]     // high: shadows and the smoothing pass
    [InlineData(1, 0, -1, 1, false, 1)]
    [InlineData(2, 1, 0, 2, true, 0)]      // smoothing switched off on its own
    [InlineData(0, 1, 4, 0, false, 4)]     // four samples asked for at the low level
    [InlineData(9, 1, 7, 2, true, 4)]      // out of range: clamped
    public void The_stored_graphics_hold_for_every_screen_from_the_start(int graphics, int shadow, int smoothing, int level, bool shadows, int aa)
    {
        if (graphics >= 0) PlayerPrefs.SetInt(PrefKeys.Graphics, graphics);
        if (shadow >= 0) PlayerPrefs.SetInt(PrefKeys.Shadow, shadow);
        if (smoothing >= 0) PlayerPrefs.SetInt(PrefKeys.AntiAliasing, smoothing);
        GameApp.ApplyGraphics();
        Assert.Equal(level, QualitySettings.GetQualityLevel());
        Assert.Equal(shadows, QualitySettings.shadowsOn);
        Assert.Equal(aa, QualitySettings.antiAliasing);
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
