using Microsoft.Data.Sqlite;

namespace Kerbside.Tests.Prefs;

/// <summary>
/// A store file that cannot be read as a whole is set aside, and the game goes on with empty settings.
/// (A single row that does not fit its kind costs only its key: see <see cref="PrefsBadRowTests"/>.)
/// </summary>
public class PrefsRecoveryTests : PrefsTest
{
    public enum Damage { Garbage, ForeignDatabase, WrongColumns, TornPages }

    void MakeDamaged(Damage d)
    {
        switch (d)
        {
            case Damage.Garbage:
                File.WriteAllText(file, "these are not the settings you are looking for\n" + new string('#', 5000));
                File.WriteAllText(file + "-wal", "nor is this a log");
                break;
            case Damage.ForeignDatabase:
                Sql("CREATE TABLE timetable (stop TEXT, minute INTEGER); INSERT INTO timetable VALUES ('Depot', 5)");
                break;
            case Damage.WrongColumns:
                Sql("CREATE TABLE prefs (name TEXT, setting INTEGER); INSERT INTO prefs VALUES ('Coins', 5)");
                break;
            case Damage.TornPages:
                PlayerPrefs.Open(file);
                for (int i = 0; i < 300; i++) PlayerPrefs.SetString("Stop" + i, new string('s', 40));
                PlayerPrefs.Close();
                using (var fs = new FileStream(file, FileMode.Open))
                {
                    fs.Position = 4096; // the first page, with the file header and schema, stays good
                    fs.Write(Enumerable.Repeat((byte)0xA5, (int)fs.Length - 4096).ToArray());
                }
                break;
        }
    }

    void Sql(string sql)
    {
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    [Theory]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.ForeignDatabase)]
    [InlineData(Damage.WrongColumns)]
    [InlineData(Damage.TornPages)]
    public void An_unreadable_file_is_moved_aside_with_its_log_and_a_fresh_store_takes_over(Damage damage)
    {
        Directory.CreateDirectory(dir);
        File.WriteAllText(file + ".corrupt-1", "set aside last week"); // an earlier casualty is not overwritten
        MakeDamaged(damage);
        byte[] original = File.ReadAllBytes(file);
        bool hadWal = File.Exists(file + "-wal");
        byte[] wal = hadWal ? File.ReadAllBytes(file + "-wal") : Array.Empty<byte>();
        log.Clear();

        PlayerPrefs.Open(file);

        string aside = file + ".corrupt-2";
        var said = Assert.Single(log);
        Assert.Contains("moved it aside", said);
        Assert.Contains(aside, said);
        Assert.DoesNotContain('\n', said); // an integrity report runs over many lines; the console gets one
        Assert.Equal(original, File.ReadAllBytes(aside));
        if (hadWal) Assert.Equal(wal, File.ReadAllBytes(aside + "-wal"));
        Assert.Equal("set aside last week", File.ReadAllText(file + ".corrupt-1"));
        Assert.False(PlayerPrefs.HasKey("Coins"));
        Assert.False(PlayerPrefs.HasKey("Stop0"));

        PlayerPrefs.SetInt("Coins", 12);
        host.Step();
        log.Clear();
        Reopen();
        Assert.Empty(log);
        Assert.Equal(12, PlayerPrefs.GetInt("Coins"));
    }
}
