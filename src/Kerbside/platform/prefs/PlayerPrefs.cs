namespace Kerbside.Engine;

/// <summary>
/// The game's settings and progress: keys holding one int, float or string each, kept across runs.
/// Reads and writes touch memory only; the frame's writes reach the file in one transaction at the end
/// of the frame and at once on <see cref="Save"/>. When the game quits the file is saved, its log folded
/// in and closed, so prefs.db alone holds everything. Opens
/// "prefs.db" under <see cref="Application.persistentDataPath"/> on first use unless <see cref="Open"/>
/// named another file.
/// </summary>
public static class PlayerPrefs
{
    static PrefsStore? _store;
    static GameLoop? _loop;
    static readonly Action _closeOnQuit = CloseOnQuit;
    /// <summary>The file a quit closed: anything written after the quit opens it again.</summary>
    static string? _closedAtQuit;

    /// <summary>The file in use (or closed by a quit), or null before first use.</summary>
    public static string? filePath => _store?.path ?? _closedAtQuit;

    /// <summary>Uses the given file from now on; the current one gets its pending writes and is closed.</summary>
    public static void Open(string filePath)
    {
        Close();
        _store = PrefsStore.Open(filePath);
        Attach();
    }

    /// <summary>Saves pending writes and lets go of the file. The next use opens the default file.</summary>
    public static void Close()
    {
        if (_store != null) _loop?.RemoveSystem(_store);
        _store?.Dispose();
        _store = null;
        _loop = null;
        _closedAtQuit = null;
    }

    static PrefsStore Store
    {
        get
        {
            if (_store == null) _store = PrefsStore.Open(_closedAtQuit ?? Path.Combine(Application.persistentDataPath, "prefs.db"));
            // An engine reset throws the frame loop away (the store saved on its way out): join the new one.
            if (_loop != GameLoop.Current) Attach();
            return _store;
        }
    }

    static void Attach()
    {
        var store = _store!;
        _loop = GameLoop.Current;
        GameLoop.System(() => store);
        // Subscribed again after every reset (a reset drops quit listeners); never twice.
        Application.quitting -= _closeOnQuit;
        Application.quitting += _closeOnQuit;
    }

    /// <summary>
    /// A copy or backup of prefs.db taken after the game ends must hold all progress, so quitting does
    /// not leave it in the log: save, fold the log in, close.
    /// </summary>
    static void CloseOnQuit()
    {
        if (_store == null) return;
        string path = _store.path;
        Close();
        _closedAtQuit = path;
    }

    public static int GetInt(string key, int defaultValue = 0) => key == null ? defaultValue : Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => key == null ? defaultValue : Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => key == null ? defaultValue : Store.GetString(key, defaultValue);
    public static bool HasKey(string key) => key != null && Store.HasKey(key);

    public static void SetInt(string key, int value) { if (Valid(key)) Store.SetInt(key, value); }
    public static void SetFloat(string key, float value) { if (Valid(key)) Store.SetFloat(key, value); }
    public static void SetString(string key, string value) { if (Valid(key)) Store.SetString(key, value ?? ""); }

    /// <summary>Writes pending changes to the file now rather than at the end of the frame.</summary>
    public static void Save() => Store.Commit();

    static bool Valid(string key)
    {
        if (key != null) return true;
        Debug.Log("PlayerPrefs: a write with no key was ignored.");
        return false;
    }
}
