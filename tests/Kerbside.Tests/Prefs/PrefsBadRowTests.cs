using Microsoft.Data.Sqlite;

namespace Kerbside.Tests.Prefs;

/// <summary>A row that does not fit its kind costs its own key and nothing else.</summary>
public class PrefsBadRowTests : PrefsTest
{
    void Sql(string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>A store of a player with some progress, closed.</summary>
    void Progress()
    {
        PlayerPrefs.Open(file);
        PlayerPrefs.SetInt(PrefKeys.TotalEarning, 4200);
        PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 6);
        PlayerPrefs.SetFloat(PrefKeys.GameSound, 0.75f);
        PlayerPrefs.SetString(PrefKeys.GameOver, "Crash");
        PlayerPrefs.Close();
    }

    [Theory]
    [InlineData("'Coins', 0, 9999999999", "Coins", "does not fit 32 bits")]
    [InlineData("'Coins', 0, -2147483649", "Coins", "does not fit 32 bits")]
    [InlineData("'Coins', 0, NULL", "Coins", "holds no value")]
    [InlineData("'Coins', 0, 2.5", "Coins", "a real number where an integer belongs")]
    [InlineData("'Coins', 0, x'00ff'", "Coins", "a blob where an integer belongs")]
    [InlineData("'Coins', 0, 'many'", "Coins", "text where an integer belongs")]
    [InlineData("'Volume', 1, 0.5", "Volume", "a real number where an integer belongs")]
    [InlineData("'Name', 2, 5", "Name", "an integer where text belongs")]
    [InlineData("'Coins', 9, 5", "Coins", "unknown kind")]
    [InlineData("'Coins', 'zero', 5", "Coins", "unknown kind")]
    [InlineData("x'c0ffee', 0, 5", "x'C0FFEE'", "is not text")]
    [InlineData("'two\nlines', 0, NULL", "two\\nlines", "holds no value")]
    public void The_bad_key_reads_as_its_default_with_one_line_naming_it_and_every_other_key_is_kept(string row, string key, string why)
    {
        Progress();
        Sql($"INSERT INTO prefs (key, type, value) VALUES ({row})");
        log.Clear();

        PlayerPrefs.Open(file);

        var line = Assert.Single(log);
        Assert.Contains($"'{key}'", line);
        Assert.Contains(why, line);
        Assert.Empty(Directory.GetFiles(dir, "*.corrupt*"));
        Assert.Equal((4200, 6, 0.75f, "Crash"), (PlayerPrefs.GetInt(PrefKeys.TotalEarning), PlayerPrefs.GetInt(PrefKeys.UnlockedLevel),
            PlayerPrefs.GetFloat(PrefKeys.GameSound), PlayerPrefs.GetString(PrefKeys.GameOver)));
        Assert.Equal((0, 0f, ""), (PlayerPrefs.GetInt(key), PlayerPrefs.GetFloat(key), PlayerPrefs.GetString(key)));

        // Writing the key again mends it for good.
        PlayerPrefs.SetInt("Coins", 12);
        host.Step();
        if (key == "Coins")
        {
            log.Clear();
            Reopen();
            Assert.Empty(log);
            Assert.Equal(12, PlayerPrefs.GetInt("Coins"));
        }
    }

    [Fact]
    public void Many_bad_rows_name_a_few_and_count_the_rest()
    {
        Progress();
        for (int i = 0; i < 40; i++) Sql($"INSERT INTO prefs (key, type, value) VALUES ('Bad{i}', 0, NULL)");
        log.Clear();
        PlayerPrefs.Open(file);
        Assert.Equal(6, log.Count);
        Assert.Contains("35 more", log[^1]);
        Assert.Equal(4200, PlayerPrefs.GetInt(PrefKeys.TotalEarning));
    }
}
