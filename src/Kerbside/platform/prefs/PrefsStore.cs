using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Kerbside.Engine;

/// <summary>
/// One preference file: an in-memory table that serves every read, backed by an SQLite file that gets
/// the frame's writes in one transaction at the end of the frame. Nothing here throws at the game;
/// trouble ends as a console line and, at worst, a session whose settings live only in memory.
/// </summary>
internal sealed class PrefsStore : IFrameSystem, IDisposable
{
    enum Kind : byte { Int = 0, Float = 1, Text = 2 }

    /// <summary>A float is held as its bits so it goes to disk and back exactly.</summary>
    readonly record struct Entry(Kind kind, int bits, string? text);

    sealed class NotOursException(string message) : Exception(message);

    // SQLite result codes that mean "this file is damaged or is not our store", as opposed to locked,
    // unreadable for permissions, or out of disk: only those are moved aside.
    const int SQLITE_OK = 0, SQLITE_ERROR = 1, SQLITE_CORRUPT = 11, SQLITE_FORMAT = 24, SQLITE_NOTADB = 26;

    // A frame never waits for another process's lock: its commit fails at once and is tried again after
    // a short pause that grows while the lock stays. Closing (quitting) may wait a moment, since after it
    // the changes would be gone.
    const float FirstRetry = 0.25f, LongestRetry = 4f;
    const int ClosingWaitMs = 2000;

    // Bad rows are named one line each; past this many the rest are counted in one more line.
    const int NamedBadRows = 5;

    static readonly object[] KindBoxes = { (long)Kind.Int, (long)Kind.Float, (long)Kind.Text };

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    SqliteConnection? _db;
    SqliteCommand? _upsert;
    SqliteParameter? _pKey, _pKind, _pValue;
    bool _failing;
    string _failure = "";
    float _retryAt = float.NegativeInfinity, _retryDelay = FirstRetry;
    bool _provenOurs; // once the rows are read, a later failure is not a reason to set the file aside

    public string path { get; }

    PrefsStore(string path) => this.path = path;

    public static PrefsStore Open(string path)
    {
        var store = new PrefsStore(path);
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e)
        {
            Debug.Log($"Preferences: cannot create the folder for {path} ({OneLine(e.Message)}); settings will not be kept after this run.");
            return store;
        }

        if (RegularFile.Of(path) == RegularFile.Kind.Other)
        {
            Debug.Log($"Preferences: {path} is not an ordinary file; left it alone, settings will not be kept after this run.");
            return store;
        }

        try { store.Load(); }
        catch (Exception e) when (!store._provenOurs && IsDamage(e))
        {
            store.Detach();
            string? aside = MoveAside(path);
            if (aside == null) return store;
            Debug.Log($"Preferences: {path} could not be read ({OneLine(e.Message)}); moved it aside to {aside} and started from empty settings.");
            try { store.Load(); }
            catch (Exception again)
            {
                store.Detach();
                Debug.Log($"Preferences: cannot start a new store at {path} ({OneLine(again.Message)}); settings will not be kept after this run.");
            }
        }
        catch (Exception e)
        {
            store.Detach();
            Debug.Log($"Preferences: cannot open {path} ({OneLine(e.Message)}); left it untouched, settings will not be kept after this run.");
        }
        return store;
    }

    static bool IsDamage(Exception e) => e is NotOursException
        || e is SqliteException { SqliteErrorCode: SQLITE_ERROR or SQLITE_CORRUPT or SQLITE_FORMAT or SQLITE_NOTADB };

    void Load()
    {
        _values.Clear();
        _provenOurs = false;
        if (!HasDatabaseHeader(path)) throw new NotOursException("not a database file");
        // No pooling: closing must really let go of the file, so it can be moved aside or reopened.
        // Opening may wait a little for another process; committing later never does (see Commit).
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 2 };
        _db = new SqliteConnection(cs.ToString());
        _db.Open();

        // Look before changing anything. Until the file proves to be ours, closing it must not fold its
        // log into it or delete the log, and switching to WAL (which rewrites the header) waits.
        raw.sqlite3_db_config(_db.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        string check = Scalar("PRAGMA quick_check") as string ?? "";
        if (check != "ok") throw new NotOursException("integrity check: " + check);
        CheckSchema();
        var bad = new List<(string key, string why)>();
        using (var read = _db.CreateCommand())
        {
            read.CommandText = ReadAllSql;
            using var r = read.ExecuteReader();
            while (r.Read())
            {
                var (key, entry, why) = ReadRow(r);
                if (entry is { } e) _values[key] = e;
                else bad.Add((key, why));
            }
        }
        _provenOurs = true;
        ReportBadRows(bad);
        raw.sqlite3_db_config(_db.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 0, out _);

        string mode = Scalar("PRAGMA journal_mode=WAL") as string ?? "";
        if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase)) Debug.Log($"Preferences: {path} runs in journal mode '{mode}', not WAL.");
        // A killed process loses nothing committed with NORMAL in WAL mode; only a power cut may cost the last frames.
        Exec("PRAGMA synchronous=NORMAL");

        _upsert = _db.CreateCommand();
        _upsert.CommandText = UpsertSql;
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$type", SqliteType.Integer);
        // No declared type: an int binds as an integer, a string as text.
        _pValue = new SqliteParameter { ParameterName = "$value" };
        _upsert.Parameters.Add(_pValue);
    }

    // The store's statements (the start-up warm-up runs them too, on a database in memory).
    internal const string CreateTableSql = "CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)";
    internal const string ReadAllSql = "SELECT key, type, value, typeof(key), typeof(type), typeof(value) FROM prefs";
    internal const string UpsertSql = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                                      "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";

    /// <summary>A missing or empty file becomes a new store; anything else must start like a database.</summary>
    static bool HasDatabaseHeader(string path)
    {
        if (!File.Exists(path)) return true;
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (f.Length == 0) return true;
        Span<byte> head = stackalloc byte[16];
        return f.ReadAtLeast(head, 16, throwOnEndOfStream: false) == 16 && head.SequenceEqual("SQLite format 3\0"u8);
    }

    /// <summary>
    /// One row as a value, or the reason it is not one. A row that does not fit its kind costs only its
    /// own key (the reads of that key give their defaults); it stays in the file until the key is written again.
    /// </summary>
    static (string key, Entry? entry, string why) ReadRow(SqliteDataReader r)
    {
        string keyType = r.GetString(3), kindType = r.GetString(4), valueType = r.GetString(5);
        string key = keyType switch
        {
            "text" => r.GetString(0),
            "blob" => "x'" + Convert.ToHexString((byte[])r.GetValue(0)) + "'",
            _ => Convert.ToString(r.GetValue(0), System.Globalization.CultureInfo.InvariantCulture) ?? "",
        };
        if (keyType != "text") return (key, null, "is not text");
        if (kindType != "integer" || r.GetInt64(1) is < 0 or > 2) return (key, null, "holds an unknown kind of value");

        var kind = (Kind)r.GetInt64(1);
        string expected = kind == Kind.Text ? "text" : "integer";
        if (valueType != expected)
            return (key, null, valueType == "null" ? "holds no value" : $"holds {Article(valueType)} where {Article(expected)} belongs");
        if (kind == Kind.Text) return (key, new Entry(Kind.Text, 0, r.GetString(2)), "");
        long v = r.GetInt64(2);
        if (v is < int.MinValue or > int.MaxValue) return (key, null, $"holds {v}, which does not fit 32 bits");
        return (key, new Entry(kind, (int)v, null), "");
    }

    static string Article(string sqliteType) => sqliteType switch
    {
        "integer" => "an integer", "real" => "a real number", "blob" => "a blob", "text" => "text", _ => sqliteType,
    };

    void ReportBadRows(List<(string key, string why)> bad)
    {
        for (int i = 0; i < bad.Count && i < NamedBadRows; i++)
            Debug.Log($"Preferences: key '{Printable(bad[i].key)}' in {path} {bad[i].why}; ignored it, so it reads as its default until written again.");
        if (bad.Count > NamedBadRows) Debug.Log($"Preferences: ignored {bad.Count - NamedBadRows} more unreadable keys in {path}.");
    }

    /// <summary>An empty file becomes our store; a database with anything else in it is somebody else's.</summary>
    void CheckSchema()
    {
        var columns = new List<(string name, long pk)>();
        using (var info = _db!.CreateCommand())
        {
            info.CommandText = "SELECT name, pk FROM pragma_table_info('prefs') ORDER BY cid";
            using var r = info.ExecuteReader();
            while (r.Read()) columns.Add((r.GetString(0), r.GetInt64(1)));
        }
        if (columns.Count == 0)
        {
            if (Convert.ToInt64(Scalar("SELECT count(*) FROM sqlite_schema")) != 0)
                throw new NotOursException("the database holds other tables and no preference table");
            Exec(CreateTableSql);
            return;
        }
        bool ours = columns.Count == 3 && columns[0] == ("key", 1) && columns[1] == ("type", 0) && columns[2] == ("value", 0);
        if (!ours) throw new NotOursException("the preference table has the wrong columns");
    }

    object? Scalar(string sql)
    {
        using var c = _db!.CreateCommand();
        c.CommandText = sql;
        return c.ExecuteScalar();
    }

    void Exec(string sql)
    {
        using var c = _db!.CreateCommand();
        c.CommandText = sql;
        c.ExecuteNonQuery();
    }

    /// <summary>Renames the file and its WAL companions to the first free "name.corrupt-n"; null if it could not.</summary>
    static string? MoveAside(string path)
    {
        string[] companions = { "", "-wal", "-shm" };
        int n = 1;
        while (companions.Any(s => File.Exists(path + ".corrupt-" + n + s))) n++;
        string aside = path + ".corrupt-" + n;
        try
        {
            foreach (var s in companions)
                if (File.Exists(path + s)) File.Move(path + s, aside + s);
            return aside;
        }
        catch (Exception e)
        {
            Debug.Log($"Preferences: {path} could not be read and could not be moved aside ({OneLine(e.Message)}); left it in place, settings will not be kept after this run.");
            return null;
        }
    }

    void Detach()
    {
        _upsert?.Dispose();
        _upsert = null;
        _db?.Dispose();
        _db = null;
        _values.Clear();
    }

    /// <summary>SQLite's own messages (an integrity report above all) can run over many lines: the console gets one.</summary>
    internal static string OneLine(string s)
    {
        var parts = s.Split((char[])['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        string line = string.Join(" ", parts);
        return line.Length <= 200 ? line : line[..199] + "…";
    }

    /// <summary>A key as a console line can show it: control characters escaped.</summary>
    static string Printable(string s)
    {
        if (!s.Any(char.IsControl)) return s;
        var b = new System.Text.StringBuilder(s.Length + 8);
        foreach (char c in s)
            b.Append(c switch { '\n' => "\\n", '\r' => "\\r", '\t' => "\\t", _ when char.IsControl(c) => $"\\u{(int)c:x4}", _ => c.ToString() });
        return b.ToString();
    }

    // ---- reads and writes: memory only ----

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int fallback) =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.Int ? e.bits : fallback;

    public float GetFloat(string key, float fallback) =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.Float ? BitConverter.Int32BitsToSingle(e.bits) : fallback;

    public string GetString(string key, string fallback) =>
        _values.TryGetValue(key, out var e) && e.kind == Kind.Text ? e.text! : fallback;

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));
    public void SetFloat(string key, float value) => Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));
    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, value));

    void Set(string key, Entry e)
    {
        // Menus re-save the same setting every frame: an unchanged value costs no write.
        if (_values.TryGetValue(key, out var old) && old.kind == e.kind && old.bits == e.bits && string.Equals(old.text, e.text, StringComparison.Ordinal)) return;
        _values[key] = e;
        if (_db != null) _dirty.Add(key);
    }

    /// <summary>Changes not yet in the file.</summary>
    public int pending => _dirty.Count;

    /// <summary>
    /// Writes the dirty keys in one transaction. If the file is locked or the write fails they stay dirty
    /// for the next try. Only <paramref name="waitMs"/> > 0 lets it wait for a lock.
    /// </summary>
    public bool Commit(int waitMs = 0)
    {
        if (_dirty.Count == 0) return true;
        if (_db == null || _upsert == null) { _dirty.Clear(); return false; }
        var db = _db.Handle!;
        raw.sqlite3_busy_timeout(db, waitMs);
        // Taken by hand rather than through the provider's transaction, which retries a lock for
        // seconds: IMMEDIATE claims the write lock now or reports at once that it cannot.
        if (raw.sqlite3_exec(db, "BEGIN IMMEDIATE") != SQLITE_OK) return Failed(raw.sqlite3_errmsg(db).utf8_to_string());
        try
        {
            foreach (var key in _dirty)
            {
                var e = _values[key];
                _pKey!.Value = key;
                _pKind!.Value = KindBoxes[(int)e.kind];
                _pValue!.Value = e.kind == Kind.Text ? e.text! : e.bits;
                _upsert.ExecuteNonQuery();
            }
            if (raw.sqlite3_exec(db, "COMMIT") != SQLITE_OK) throw new IOException(raw.sqlite3_errmsg(db).utf8_to_string());
        }
        catch (Exception e)
        {
            if (raw.sqlite3_get_autocommit(db) == 0) raw.sqlite3_exec(db, "ROLLBACK");
            return Failed(e.Message);
        }
        _dirty.Clear();
        if (_failing) Debug.Log($"Preferences: saving to {path} works again.");
        _failing = false;
        _retryDelay = FirstRetry;
        _retryAt = float.NegativeInfinity;
        return true;
    }

    bool Failed(string why)
    {
        // Said once per run of failures: the retries must not flood the console.
        if (!_failing) Debug.Log($"Preferences: could not save to {path} ({OneLine(why)}); keeping the changes and trying again shortly.");
        _failing = true;
        _failure = OneLine(why);
        _retryAt = Time.unscaledTime + _retryDelay;
        _retryDelay = MathF.Min(_retryDelay * 2f, LongestRetry);
        return false;
    }

    void IFrameSystem.EndFrame()
    {
        if (_dirty.Count == 0) return;
        // The frame clock starts over when the engine is reset: a retry time from before that is due now.
        if (_retryAt - Time.unscaledTime > LongestRetry) _retryAt = float.NegativeInfinity;
        if (Time.unscaledTime >= _retryAt) Commit();
    }

    void IFrameSystem.Shutdown() => Commit();

    /// <summary>
    /// Saves what is pending (waiting a moment for a lock if need be), folds the log into the main file
    /// and closes it, so that prefs.db alone holds everything.
    /// </summary>
    public void Dispose()
    {
        if (_db == null) return;
        if (!Commit(ClosingWaitMs))
            Debug.Log($"Preferences: {_dirty.Count} change(s) could not be saved to {path} before closing ({_failure}); they are lost.");
        var db = _db.Handle!;
        raw.sqlite3_busy_timeout(db, ClosingWaitMs);
        raw.sqlite3_exec(db, "PRAGMA wal_checkpoint(TRUNCATE)"); // best effort: closing tries again
        _upsert?.Dispose();
        _upsert = null;
        _db.Dispose();
        _db = null;
        _dirty.Clear();
    }
}
