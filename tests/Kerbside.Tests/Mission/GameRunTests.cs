using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Mission;

/// <summary>
/// The game started for real: twice on one store (the first start fills it in, later ones keep what is
/// there), and once to play a level by itself to its result.
/// </summary>
public class GameRunTests : EngineTest
{
    readonly string _dir = Directory.CreateTempSubdirectory("kerbside-firstrun-").FullName;
    string Store => Path.Combine(_dir, "prefs.db");

    void StartTheGame()
    {
        PlayerPrefs.Close();
        var (code, output) = GameProcess.Run("--headless", "--frames", "3", "--data-dir", _dir, "--scene", "Main Menu");
        Assert.True(code == 0, $"the game exited with {code}: {output}");
    }

    (int unlocked, int level, int vehicle, int owned) Keys()
    {
        PlayerPrefs.Open(Store);
        var k = (PlayerPrefs.GetInt(PrefKeys.UnlockedLevel), PlayerPrefs.GetInt(PrefKeys.Level),
            PlayerPrefs.GetInt(PrefKeys.Vehicle), PlayerPrefs.GetInt(PrefKeys.OwnedVehicle(1)));
        PlayerPrefs.Close();
        return k;
    }

    [Fact]
    public void A_new_store_gets_the_first_level_and_bus_and_later_starts_keep_the_players_progress()
    {
        StartTheGame();
        Assert.Equal((1, 1, 1, 1), Keys());

        PlayerPrefs.Open(Store);
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 9);
        PlayerPrefs.SetInt(PrefKeys.Level, 7);
        PlayerPrefs.SetInt(PrefKeys.Vehicle, 3);
        PlayerPrefs.Close();
        StartTheGame();
        Assert.Equal((9, 7, 3, 1), Keys());
    }

    [Fact]
    public void Autoplay_without_a_window_plays_the_level_to_its_result_and_exits()
    {
        PlayerPrefs.Close();
        var (code, output) = GameProcess.Run("--headless", "--autoplay", "--scene", SceneNames.GamePlay, "--level", "3", "--data-dir", _dir);
        Assert.True(code == 0, $"the game exited with {code}: {output}");
        Assert.Contains("Autoplay: level 3 with bus 1: LevelComplete", output);
        PlayerPrefs.Open(Store);
        Assert.Equal(Outcomes.LevelComplete, PlayerPrefs.GetString(PrefKeys.GameOver));
        PlayerPrefs.Close();
    }

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
