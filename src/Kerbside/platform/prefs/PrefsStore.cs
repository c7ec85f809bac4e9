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
    const int SQLITE_ERROR = 1, SQLITE_CORRUPT = 11, SQLITE_FORMAT = 24, SQLITE_NOTADB = 26;

    static readonly object[] KindBoxes = { (long)Kind.Int, (long)Kind.Float, (long)Kind.Text };

    readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);
    readonly HashSet<string> _dirty = new(StringComparer.Ordinal);
    SqliteConnection? _db;
    SqliteCommand? _upsert;
    SqliteParameter? _pKey, _pKind, _pValue;
    bool _failing;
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
            Debug.Log($"Preferences: cannot create the folder for {path} ({e.Message}); settings will not be kept after this run.");
            return store;
        }

        try { store.Load(); }
        catch (Exception e) when (!store._provenOurs && IsDamage(e))
        {
            store.Detach();
            string? aside = MoveAside(path);
            if (aside == null) return store;
            Debug.Log($"Preferences: {path} could not be read ({e.Message}); moved it aside to {aside} and started from empty settings.");
            try { store.Load(); }
            catch (Exception again)
            {
                store.Detach();
                Debug.Log($"Preferences: cannot start a new store at {path} ({again.Message}); settings will not be kept after this run.");
            }
        }
        catch (Exception e)
        {
            store.Detach();
            Debug.Log($"Preferences: cannot open {path} ({e.Message}); left it untouched, settings will not be kept after this run.");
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
        var cs = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = false, DefaultTimeout = 2 };
        _db = new SqliteConnection(cs.ToString());
        _db.Open();

        // Look before changing anything. Until the file proves to be ours, closing it must not fold its
        // log into it or delete the log, and switching to WAL (which rewrites the header) waits.
        raw.sqlite3_db_config(_db.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 1, out _);
        string check = Scalar("PRAGMA quick_check") as string ?? "";
        if (check != "ok") throw new NotOursException("integrity check: " + check);
        CheckSchema();
        using (var read = _db.CreateCommand())
        {
            read.CommandText = "SELECT key, type, value, typeof(key), typeof(value) FROM prefs";
            using var r = read.ExecuteReader();
            while (r.Read()) _values[r.GetString(0)] = ReadRow(r);
        }
        _provenOurs = true;
        raw.sqlite3_db_config(_db.Handle, raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, 0, out _);

        string mode = Scalar("PRAGMA journal_mode=WAL") as string ?? "";
        if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase)) Debug.Log($"Preferences: {path} runs in journal mode '{mode}', not WAL.");
        // A killed process loses nothing committed with NORMAL in WAL mode; only a power cut may cost the last frames.
        Exec("PRAGMA synchronous=NORMAL");

        _upsert = _db.CreateCommand();
        _upsert.CommandText = "INSERT INTO prefs (key, type, value) VALUES ($key, $type, $value) " +
                              "ON CONFLICT (key) DO UPDATE SET type = excluded.type, value = excluded.value";
        _pKey = _upsert.Parameters.Add("$key", SqliteType.Text);
        _pKind = _upsert.Parameters.Add("$type", SqliteType.Integer);
        // No declared type: an int binds as an integer, a string as text.
        _pValue = new SqliteParameter { ParameterName = "$value" };
        _upsert.Parameters.Add(_pValue);
    }

    /// <summary>A missing or empty file becomes a new store; anything else must start like a database.</summary>
    static bool HasDatabaseHeader(string path)
    {
        if (!File.Exists(path)) return true;
        using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (f.Length == 0) return true;
        Span<byte> head = stackalloc byte[16];
        return f.ReadAtLeast(head, 16, throwOnEndOfStream: false) == 16 && head.SequenceEqual("SQLite format 3\0"u8);
    }

    static Entry ReadRow(SqliteDataReader r)
    {
        if (r.GetString(3) != "text") throw new NotOursException("a preference key is not text");
        string key = r.GetString(0), valueType = r.GetString(4);
        long kind = r.IsDBNull(1) ? -1 : r.GetInt64(1);
        Entry? e = (kind, valueType) switch
        {
            (0, "integer") when r.GetInt64(2) is >= int.MinValue and <= int.MaxValue => new Entry(Kind.Int, (int)r.GetInt64(2), null),
            (1, "integer") when r.GetInt64(2) is >= int.MinValue and <= int.MaxValue => new Entry(Kind.Float, (int)r.GetInt64(2), null),
            (2, "text") => new Entry(Kind.Text, 0, r.GetString(2)),
            _ => null,
        };
        if (e == null) throw new NotOursException($"row '{key}' holds an unknown kind of value");
        return e.Value;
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
            Exec("CREATE TABLE prefs (key TEXT PRIMARY KEY NOT NULL, type INTEGER NOT NULL, value)");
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
            Debug.Log($"Preferences: {path} could not be read and could not be moved aside ({e.Message}); left it in place, settings will not be kept after this run.");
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

    /// <summary>Writes the dirty keys in one transaction. On failure they stay dirty for the next try.</summary>
    public bool Commit()
    {
        if (_dirty.Count == 0) return true;
        if (_db == null || _upsert == null) { _dirty.Clear(); return false; }
        SqliteTransaction? tx = null;
        try
        {
            tx = _db.BeginTransaction();
            _upsert.Transaction = tx;
            foreach (var key in _dirty)
            {
                var e = _values[key];
                _pKey!.Value = key;
                _pKind!.Value = KindBoxes[(int)e.kind];
                _pValue!.Value = e.kind == Kind.Text ? e.text! : e.bits;
                _upsert.ExecuteNonQuery();
            }
            tx.Commit();
            _dirty.Clear();
            if (_failing) Debug.Log($"Preferences: saving to {path} works again.");
            _failing = false;
            return true;
        }
        catch (Exception e)
        {
            try { tx?.Rollback(); } catch (Exception) { /* the failed commit may already have ended it */ }
            // Said once per run of failures: the retry comes every frame and must not flood the console.
            if (!_failing) Debug.Log($"Preferences: could not save to {path} ({e.Message}); will retry next frame.");
            _failing = true;
            return false;
        }
        finally
        {
            if (_upsert != null) _upsert.Transaction = null;
            tx?.Dispose();
        }
    }

    void IFrameSystem.EndFrame() { if (_dirty.Count > 0) Commit(); }

    void IFrameSystem.Shutdown() => Commit();

    public void Dispose()
    {
        Commit();
        _upsert?.Dispose();
        _upsert = null;
        _db?.Dispose();
        _db = null;
    }
}
