using System.Text;
using System.Text.Json;

namespace Kerbside.Engine;

/// <summary>
/// Settings the game's operator can change without a new build ("AdsSequence", "AdsAmount", ...). Each
/// key is looked up, in order, in the last good download (kept in <see cref="CacheFileName"/> in the
/// data folder, so it holds across runs and offline), then in <see cref="FileName"/> in the data folder
/// (written by hand), then the caller's default. A download runs in the background with a time-out
/// and a size limit; its answer is taken on the main thread at the start of a frame, and only a JSON
/// object replaces the cache. A typed read of a key that holds another kind of value gives the default.
/// </summary>
public static class RemoteSettings
{
    public const string FileName = "remote-settings.json";
    public const string CacheFileName = "remote-settings-cache.json";

    /// <summary>How long a download may take, headers and body together.</summary>
    public static TimeSpan timeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>The largest answer taken; a bigger one is refused whole.</summary>
    public static int maxBytes { get; set; } = 64 * 1024;

    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    static Dictionary<string, JsonElement>? _downloaded, _local;
    static string? _loadedFrom;
    static RemoteFetch? _pending;

    /// <summary>Fires on the main thread when a download has replaced the values.</summary>
    public static event Action? updated;

    public static string GetString(string key, string defaultValue = "") =>
        Find(key) is { ValueKind: JsonValueKind.String } v ? v.GetString() ?? defaultValue : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        Find(key) is { ValueKind: JsonValueKind.Number } v && v.TryGetInt32(out int i) ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Find(key) is { ValueKind: JsonValueKind.Number } v && v.TryGetDouble(out double d) && double.IsFinite(d) ? (float)d : defaultValue;

    public static bool GetBool(string key, bool defaultValue = false) =>
        Find(key) is { ValueKind: JsonValueKind.True or JsonValueKind.False } v ? v.GetBoolean() : defaultValue;

    public static bool HasKey(string key) => Find(key) != null;

    static JsonElement? Find(string key)
    {
        EnsureLoaded();
        if (_downloaded != null && _downloaded.TryGetValue(key, out var d)) return d;
        if (_local != null && _local.TryGetValue(key, out var l)) return l;
        return null;
    }

    /// <summary>Reads the data folder's two files once per data folder.</summary>
    static void EnsureLoaded()
    {
        string dir = Application.persistentDataPath;
        if (_loadedFrom == dir) return;
        _loadedFrom = dir;
        _local = ReadFile(Path.Combine(dir, FileName));
        _downloaded = ReadFile(Path.Combine(dir, CacheFileName));
    }

    static Dictionary<string, JsonElement>? ReadFile(string path)
    {
        if (!File.Exists(path)) return null;
        try
        {
            var values = Parse(File.ReadAllText(path), out string? why);
            if (values == null) Debug.Log($"Remote settings: {path} {why}; not used.");
            return values;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Remote settings: could not read {path} ({e.Message}).");
            return null;
        }
    }

    /// <summary>The document's top-level values, or null with the reason.</summary>
    static Dictionary<string, JsonElement>? Parse(string text, out string? why)
    {
        why = null;
        try
        {
            using var doc = JsonDocument.Parse(text, Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "is not a JSON object"; return null; }
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) values[p.Name] = p.Value.Clone();
            return values;
        }
        catch (JsonException e)
        {
            why = "is not JSON (" + e.Message + ")";
            return null;
        }
    }

    /// <summary>
    /// Starts a download of <paramref name="url"/> (http or https only). Nothing is asked when the address is
    /// empty; a download already running is left to finish and returned instead of a second one.
    /// </summary>
    public static RemoteFetch Fetch(string url)
    {
        if (_pending is { isDone: false } running) return running;
        var fetch = new RemoteFetch(url);
        if (string.IsNullOrWhiteSpace(url)) return fetch.Fail("no address is set", quiet: true);
        if (!WebRequest.TryWebAddress(url, out var uri, out string? why)) return fetch.Fail(why!);
        EnsureLoaded();
        _pending = fetch;
        fetch.task = Download(uri!, maxBytes, timeout, fetch.cancel.Token);
        GameLoop.Current.AddSystem(Pump.Instance);
        return fetch;
    }

    static async Task<string> Download(Uri uri, int limit, TimeSpan wait, CancellationToken cancel)
    {
        var bytes = await WebRequest.DownloadAsync(uri, limit, wait, cancel).ConfigureAwait(false);
        return Encoding.UTF8.GetString(bytes);
    }

    /// <summary>Takes a finished download's answer on the main thread.</summary>
    static void Settle(RemoteFetch fetch)
    {
        var task = fetch.task!;
        if (task.IsCanceled) { fetch.Fail("cancelled", quiet: true); return; }
        if (task.IsFaulted)
        {
            var e = task.Exception!.GetBaseException();
            fetch.Fail(e is WebRequestException ? e.Message : e.GetType().Name + ": " + e.Message);
            return;
        }
        var values = Parse(task.Result, out string? why);
        if (values == null) { fetch.Fail("the answer " + why); return; }
        _downloaded = values;
        string cache = Path.Combine(Application.persistentDataPath, CacheFileName);
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            string temp = cache + ".new";
            File.WriteAllText(temp, task.Result);
            File.Move(temp, cache, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.Log($"Remote settings: could not keep the download ({e.Message}); it holds for this run only.");
        }
        fetch.succeeded = true;
        fetch.isDone = true;
        Debug.Log($"Remote settings: {values.Count} values from {fetch.url}.");
        updated?.Invoke();
    }

    /// <summary>Forgets everything read or downloaded (tests, or a new data folder); a running download is dropped.</summary>
    public static void Reset()
    {
        _pending?.cancel.Cancel();
        _pending = null;
        _downloaded = _local = null;
        _loadedFrom = null;
        updated = null;
    }

    /// <summary>Watches the running download from the frame loop.</summary>
    sealed class Pump : IFrameSystem
    {
        public static readonly Pump Instance = new();

        void IFrameSystem.BeginFrame()
        {
            var f = _pending;
            if (f?.task == null || !f.task.IsCompleted) return;
            _pending = null;
            Settle(f);
        }

        void IFrameSystem.Shutdown()
        {
            _pending?.cancel.Cancel();
            _pending = null;
        }
    }
}

/// <summary>One download of the remote settings.</summary>
public sealed class RemoteFetch
{
    public readonly string url;
    public bool isDone { get; internal set; }
    public bool succeeded { get; internal set; }
    /// <summary>Why it failed, or null.</summary>
    public string? error { get; private set; }
    internal Task<string>? task;
    internal readonly CancellationTokenSource cancel = new();

    internal RemoteFetch(string url) => this.url = url;

    internal RemoteFetch Fail(string why, bool quiet = false)
    {
        error = why;
        isDone = true;
        if (!quiet) Debug.Log($"Remote settings: could not fetch {url}: {why}; keeping the values there were.");
        return this;
    }
}
