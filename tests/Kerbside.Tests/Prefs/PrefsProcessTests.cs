using System.Diagnostics;
using System.Runtime.InteropServices;
using Kerbside.Tests.Startup;

namespace Kerbside.Tests.Prefs;

/// <summary>The store against other processes and the file system: locks, the end of the game, odd files.</summary>
public class PrefsProcessTests : PrefsTest
{
    static string Child => Path.Combine(AppContext.BaseDirectory, "Kerbside.PrefsChild.dll");

    sealed class Writer : Behaviour
    {
        protected override void Update() => PlayerPrefs.SetInt("Coins", Time.frameCount);
    }

    [Fact]
    public void A_lock_held_by_another_process_holds_up_no_frame_and_the_changes_land_once_it_is_gone()
    {
        PlayerPrefs.Open(file);
        PlayerPrefs.SetInt("Coins", 0);
        host.Step();
        log.Clear();

        using var locker = Process.Start(GameProcess.StartInfo(Child, ["lock", file]))!;
        try
        {
            Assert.Equal("locked", locker.StandardOutput.ReadLine());
            new GameObject("writer").AddComponent<Writer>();

            // A commit that waited for the lock would spend the busy time-out (2 s) in each of these frames;
            // the bound only tells waiting from not waiting.
            var clock = Stopwatch.StartNew();
            host.Step(10);
            clock.Stop();
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1.5), $"ten frames took {clock.Elapsed.TotalSeconds:0.0} s under the lock");
            Assert.Single(log, l => l.Contains("could not save"));
            Assert.Equal(Time.frameCount, PlayerPrefs.GetInt("Coins"));
            Assert.Equal(0L, OnDisk()["Coins"]);

            locker.StandardInput.WriteLine();
            Assert.Equal("released", locker.StandardOutput.ReadLine());
            Assert.True(host.StepUntil(() => log.Any(l => l.Contains("works again")), maxFrames: 600), "the changes never landed");
            Assert.Equal((long)PlayerPrefs.GetInt("Coins"), OnDisk()["Coins"]);
            Assert.Single(log, l => l.Contains("could not save"));
            Assert.Single(log, l => l.Contains("works again"));
        }
        finally
        {
            if (!locker.HasExited) locker.Kill();
            locker.WaitForExit();
        }
    }

    [Fact]
    public void After_a_clean_exit_prefs_db_alone_holds_all_progress()
    {
        string data = Path.Combine(dir, "data"), copy = Path.Combine(dir, "copy", "prefs.db");
        var run = GameProcess.Run(["--data-dir", data, "--level", "7", "--vehicle", "3", "--headless", "--frames", "30"]);
        Assert.True(run.code == 0, run.ToString());

        // What a player who backs up just that one file keeps.
        Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
        File.Copy(Path.Combine(data, "prefs.db"), copy);
        Assert.False(new FileInfo(Path.Combine(data, "prefs.db-wal")) is { Exists: true, Length: > 0 }, "progress was left in the log");

        PlayerPrefs.Open(copy);
        Assert.Empty(log);
        Assert.Equal((7, 3, 1, 1), (PlayerPrefs.GetInt(PrefKeys.Level), PlayerPrefs.GetInt(PrefKeys.Vehicle),
            PlayerPrefs.GetInt(PrefKeys.UnlockedLevel), PlayerPrefs.GetInt(PrefKeys.OwnedVehicle(1))));
    }

    [Theory]
    [InlineData("a pipe")]
    [InlineData("/dev/zero")]
    public void A_pipe_or_device_named_prefs_db_is_left_alone_and_the_game_starts_without_it(string what)
    {
        if (!OperatingSystem.IsLinux()) return; // pipes and devices in the data folder are a Unix matter
        string data = Path.Combine(dir, "data"), store = Path.Combine(data, "prefs.db");
        Directory.CreateDirectory(data);
        if (what == "a pipe") Assert.Equal(0, mkfifo(store, 0x180));
        else File.CreateSymbolicLink(store, what);

        var run = GameProcess.Run(["--data-dir", data, "--headless", "--frames", "5"], seconds: 30);

        Assert.True(run.code == 0, run.ToString());
        Assert.Single(run.Lines(), l => l.Contains("not an ordinary file"));
        Assert.Equal(RegularFile.Kind.Other, RegularFile.Of(store));
        Assert.Empty(Directory.GetFiles(data, "prefs.db.corrupt*"));
    }

    [DllImport("libc")]
    static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);
}
