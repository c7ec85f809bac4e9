using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Render;

/// <summary>The three graphics levels as a player meets them in a level.</summary>
public class QualityLevelTests : EngineTest
{
    [Theory]
    // graphics level -> shadows drawn, edge smoothing, traffic cars, farthest view on the street
    [InlineData(0, false, 0, 10, 160f)]
    [InlineData(1, true, 1, 15, 500f)]
    [InlineData(2, true, 1, 20, 900f)]
    public void Low_is_plain_and_short_sighted_and_high_has_shadows_smoothing_and_the_most_traffic(int quality, bool shadows, int smoothing, int cars, float farthest)
    {
        // The level sets shadows from the store as a player left them: on.
        using var l = LevelHarness.Open(host, level: 4, quality: quality);
        PlayerPrefs.SetInt(PrefKeys.Shadow, 1);
        GameApp.ApplyGraphics();
        l.StartMission();
        host.Step(5);
        Assert.Equal(shadows, QualitySettings.shadowsOn);
        Assert.Equal(shadows, QualitySettings.shadowMapSize > 0 && QualitySettings.shadowDistance > 0);
        Assert.Equal(smoothing, QualitySettings.antiAliasing);
        // The spawner recycles cars out of the player's sight, so at a given moment one may be between going and coming.
        Assert.Equal(cars, l.traffic!.wanted);
        Assert.InRange(l.traffic.cars.Count, cars - 1, cars);
        var reach = SceneRenderer.ViewReach(Camera.main!);
        Assert.InRange(reach.far, farthest * 0.9f, farthest);
    }
}
