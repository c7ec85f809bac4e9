using Kerbside.Tests.Engine;
using Microsoft.Data.Sqlite;

namespace Kerbside.Tests.Prefs;

/// <summary>Each test gets its own folder and store file; the store is closed before the folder goes.</summary>
public abstract class PrefsTest : EngineTest
{
    protected readonly string dir = Path.Combine(Path.GetTempPath(), "kerbside-prefs-" + Guid.NewGuid().ToString("N"));
    protected string file => Path.Combine(dir, "prefs.db");

    public override void Dispose()
    {
        PlayerPrefs.Close();
        base.Dispose();
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        GC.SuppressFinalize(this);
    }

    protected void Reopen()
    {
        PlayerPrefs.Close();
        PlayerPrefs.Open(file);
    }

    /// <summary>What a second reader sees in the file right now (committed rows only).</summary>
    protected Dictionary<string, object> OnDisk()
    {
        var rows = new Dictionary<string, object>();
        if (!File.Exists(file)) return rows;
        using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Mode = SqliteOpenMode.ReadOnly, Pooling = false }.ToString());
        db.Open();
        using var c = db.CreateCommand();
        c.CommandText = "SELECT key, value FROM prefs";
        using var r = c.ExecuteReader();
        while (r.Read()) rows[r.GetString(0)] = r.GetValue(1);
        return rows;
    }
}
