using System.Globalization;
using System.Text.RegularExpressions;
using Kerbside.Scenes;
using Kerbside.Testing;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Prefs;

/// <summary>Stored cash and seconds outside what the game can reach are shown clamped and kept as stored.</summary>
public class ShownFiguresTests : EngineTest
{
    static IEnumerable<string> Texts() =>
        SceneManager.AllLiveObjects().Where(go => go.activeInHierarchy).SelectMany(go => go.GetComponents<Text>()).Select(t => t.text);

    /// <summary>Every whole number the screen shows.</summary>
    static List<long> Numbers() =>
        Texts().SelectMany(t => Regex.Matches(t, @"-?\d+").Select(m => long.Parse(m.Value, CultureInfo.InvariantCulture))).ToList();

    [Theory]
    [InlineData(-123456, "0")]
    [InlineData(int.MaxValue, "9999999")]
    public void The_level_shows_the_balance_clamped(int stored, string shown)
    {
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, stored);
        var level = LevelHarness.Open(host, 1, quality: 0);
        host.Step();
        Assert.Equal(shown, level.hud.shopCoin!.text);
        Assert.DoesNotContain((long)stored, Numbers());
        Assert.Equal(stored, PlayerPrefs.GetInt(PrefKeys.TotalEarning));
    }

    [Theory]
    [InlineData(-77, -5, -40)]
    [InlineData(2_000_000_000, 50_000_000, 86_400)]
    public void The_result_screen_shows_the_hand_over_clamped(int earning, int time, int seconds)
    {
        Application.dataPath = AppContext.BaseDirectory;
        SceneRegistry.RegisterAll();
        PlayerPrefs.SetString(PrefKeys.GameOver, Outcomes.LevelComplete);
        PlayerPrefs.SetInt(PrefKeys.Earning, earning);
        PlayerPrefs.SetInt(PrefKeys.Time, time);
        PlayerPrefs.SetInt(PrefKeys.TimeForStar, seconds);
        SceneManager.LoadScene(SceneNames.GameOver);
        host.Step(5);

        var shown = Numbers();
        foreach (long raw in new[] { earning, time, seconds }) Assert.DoesNotContain(raw, shown);
        Assert.Equal((earning, time, seconds),
            (PlayerPrefs.GetInt(PrefKeys.Earning), PlayerPrefs.GetInt(PrefKeys.Time), PlayerPrefs.GetInt(PrefKeys.TimeForStar)));
    }
}
