using System.Diagnostics;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Mission;

/// <summary>The game started for real, twice: the first start fills a new store in, later ones keep what is there.</summary>
public class FirstRunTests : EngineTest
{
    readonly string _dir = Directory.CreateTempSubdirectory("kerbside-firstrun-").FullName;
    string Store => Path.Combine(_dir, "prefs.db");

    void StartTheGame()
    {
        PlayerPrefs.Close();
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
            : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", Path.Combine(AppContext.BaseDirectory, "Kerbside.dll"), "--headless", "--frames", "3", "--data-dir", _dir, "--scene", "Main Menu" })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        Assert.True(p.WaitForExit(60_000), "the game did not exit");
        Assert.True(p.ExitCode == 0, $"the game exited with {p.ExitCode}: {errors} {output.Result}");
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

    public override void Dispose()
    {
        base.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}
