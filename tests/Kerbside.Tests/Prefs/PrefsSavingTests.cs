using Microsoft.Data.Sqlite;

namespace Kerbside.Tests.Prefs;

/// <summary>When writes reach the file, and what happens when they cannot.</summary>
public class PrefsSavingTests : PrefsTest
{
    sealed class Writer : Behaviour
    {
        public Func<Dictionary<string, object>> disk = null!;
        public bool onDiskWithinFrame = true;
        protected override void Update()
        {
            PlayerPrefs.SetInt("Coins", Time.frameCount);
            PlayerPrefs.SetString("Bus", "articulated");
            onDiskWithinFrame = disk().ContainsKey("Coins");
        }
    }

    [Fact]
    public void A_frames_writes_reach_the_file_together_at_the_end_of_that_frame()
    {
        PlayerPrefs.Open(file);
        var w = new GameObject("w").AddComponent<Writer>();
        w.disk = OnDisk;
        host.Step();
        Assert.False(w.onDiskWithinFrame);
        var rows = OnDisk();
        Assert.Equal(1L, rows["Coins"]);
        Assert.Equal("articulated", rows["Bus"]);
    }

    public enum Flush { Save, Quit, Close }

    [Theory]
    [InlineData(Flush.Save)]
    [InlineData(Flush.Quit)]
    [InlineData(Flush.Close)]
    public void Save_quit_and_close_write_at_once_without_waiting_for_the_frame(Flush how)
    {
        PlayerPrefs.Open(file);
        PlayerPrefs.SetFloat("Volume", 0.25f);
        Assert.Empty(OnDisk());
        switch (how)
        {
            case Flush.Save: PlayerPrefs.Save(); break;
            case Flush.Quit: Application.Quit(); Application.ResetQuit(); break;
            case Flush.Close: PlayerPrefs.Close(); break;
        }
        Assert.Equal(BitConverter.SingleToInt32Bits(0.25f), Convert.ToInt32(OnDisk()["Volume"]));
    }

    [Fact]
    public void Values_outlive_an_engine_reset_and_later_writes_still_commit_each_frame()
    {
        PlayerPrefs.Open(file);
        PlayerPrefs.SetInt("Level", 4);
        GameLoop.Reset();
        Assert.Equal(4L, OnDisk()["Level"]);

        Assert.Equal(4, PlayerPrefs.GetInt("Level"));
        PlayerPrefs.SetInt("Level", 5);
        host.Step();
        Assert.Equal(5L, OnDisk()["Level"]);
    }

    [Fact]
    public void First_use_without_open_makes_the_data_folder_and_the_default_file()
    {
        string saved = Application.persistentDataPath;
        Application.persistentDataPath = Path.Combine(dir, "data", "kerbside");
        try
        {
            PlayerPrefs.Close(); // the fixture opened a store of its own
            PlayerPrefs.SetString("Name", "Ada");
            host.Step();
            string expected = Path.Combine(dir, "data", "kerbside", "prefs.db");
            Assert.Equal(expected, PlayerPrefs.filePath);
            PlayerPrefs.Close();
            PlayerPrefs.Open(expected);
            Assert.Equal("Ada", PlayerPrefs.GetString("Name"));
        }
        finally { Application.persistentDataPath = saved; }
    }

    [Fact]
    public void A_failing_commit_is_logged_once_kept_in_memory_and_retried_until_it_lands()
    {
        PlayerPrefs.Open(file);
        PlayerPrefs.SetInt("Coins", 1);
        host.Step();

        // Another connection hides the table: every commit fails until it comes back.
        using var other = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        other.Open();
        void Run(string sql) { using var c = other.CreateCommand(); c.CommandText = sql; c.ExecuteNonQuery(); }
        Run("ALTER TABLE prefs RENAME TO hidden");

        PlayerPrefs.SetInt("Coins", 2);
        PlayerPrefs.SetString("Name", "Ada");
        host.Step(3);
        Assert.Equal(2, PlayerPrefs.GetInt("Coins"));
        Assert.Single(log, l => l.Contains("could not save"));

        Run("ALTER TABLE hidden RENAME TO prefs");
        // The next try comes a moment later, not at once.
        Assert.True(host.StepUntil(() => log.Any(l => l.Contains("works again")), maxFrames: 300));
        Reopen();
        Assert.Equal(2, PlayerPrefs.GetInt("Coins"));
        Assert.Equal("Ada", PlayerPrefs.GetString("Name"));
    }

    [Fact]
    public void A_file_that_cannot_be_made_leaves_a_working_store_for_this_run_and_a_console_line()
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "blocker"), "a file where the folder should be");
        PlayerPrefs.Open(Path.Combine(dir, "blocker", "prefs.db"));
        Assert.Contains(log, l => l.Contains("will not be kept"));

        PlayerPrefs.SetInt("Coins", 3);
        host.Step();
        PlayerPrefs.Save();
        Assert.Equal(3, PlayerPrefs.GetInt("Coins"));
    }
}
