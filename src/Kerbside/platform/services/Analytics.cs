using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Kerbside.Engine;

/// <summary>
/// The analytics service: each event is one line of JSON appended to <see cref="FileName"/> in the data
/// folder, with its UTC time, its name and whether it is a custom event or the service's standard
/// game-start event. A failed write costs one console line (and one more when writing works again);
/// the game never waits on it for more than the append.
/// </summary>
public static class Analytics
{
    public const string FileName = "analytics.jsonl";
    public const string GameStartEvent = "game_start";

    /// <summary>The clock stamped on each event (tests set their own).</summary>
    public static Func<DateTime> utcNow { get; set; } = () => DateTime.UtcNow;

    static bool _failing;

    public static string filePath => Path.Combine(Application.persistentDataPath, FileName);

    /// <summary>A custom event whose whole content is its name.</summary>
    public static void CustomEvent(string name) => Write(name ?? "", "custom");

    /// <summary>The service's standard event for a new session.</summary>
    public static void GameStart() => Write(GameStartEvent, "standard");

    static void Write(string name, string kind)
    {
        var buffer = new ArrayBufferWriter<byte>(128);
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteString("utc", utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            json.WriteString("event", name);
            json.WriteString("kind", kind);
            json.WriteEndObject();
        }
        string line = Encoding.UTF8.GetString(buffer.WrittenSpan) + "\n";
        try
        {
            Directory.CreateDirectory(Application.persistentDataPath);
            File.AppendAllText(filePath, line);
            if (_failing) Debug.Log("Analytics: events are written again.");
            _failing = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_failing) Debug.Log($"Analytics: could not write {filePath} ({e.Message}); events are dropped until it works.");
            _failing = true;
        }
    }
}
