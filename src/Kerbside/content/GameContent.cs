using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

namespace Kerbside.Content;

public sealed record Pose(float x, float z, float yaw)
{
    public Vector3 Position(float y = 0f) => new(x, y, z);
    public Quaternion Rotation => Engine.Rotation.Euler(0, yaw, 0);
}

public sealed record LevelInfo
{
    public int number { get; init; }
    /// <summary>"bus", "jet" (the first aircraft) or "prop" (the second).</summary>
    public string kind { get; init; } = "bus";
    /// <summary>A night level: drawn after dark, and the bus's lights work on it.</summary>
    public bool night { get; init; }
    public string message { get; init; } = "";
    public int missionTime { get; init; }
    public int cashTarget { get; init; }
    [JsonRequired] public Pose spawn { get; init; } = new(0, 0, 0);
    public Pose? pickup { get; init; }
    public Pose? dropoff { get; init; }
    public Pose? landing { get; init; }
    /// <summary>The route's gates, leg by leg; each gate is [x, z] on a street, or [x, z, height] in the air.</summary>
    public RouteLegs route { get; init; } = new();

    [JsonIgnore] public LevelKind Kind => kind switch { "jet" => LevelKind.FirstAircraft, "prop" => LevelKind.SecondAircraft, _ => LevelKind.Bus };
}

/// <summary>
/// The checkpoint chains of a level: from the spawn to the pick-up place (or, flying, to the landing
/// place), from the pick-up to the drop-off, and from the drop-off back to the pick-up for the next round.
/// </summary>
public sealed record RouteLegs
{
    public float[][] toPickup { get; init; } = Array.Empty<float[]>();
    public float[][] toDropoff { get; init; } = Array.Empty<float[]>();
    public float[][] back { get; init; } = Array.Empty<float[]>();
}

public sealed record BusStats(int speed, int acceleration, int handling, int braking);

public sealed record BusInfo
{
    public string name { get; init; } = "";
    public int price { get; init; }
    /// <summary>km/h.</summary>
    public float topSpeed { get; init; }
    /// <summary>m/s² from standstill.</summary>
    public float acceleration { get; init; }
    /// <summary>0..1: how sharply it steers.</summary>
    public float handling { get; init; }
    /// <summary>0..1: how much side force the tyres take.</summary>
    public float grip { get; init; }
    public float mass { get; init; }
    public BusStats stats { get; init; } = new(0, 0, 0, 0);
    public float length { get; init; }
    public float width { get; init; }
    public float height { get; init; }
    public string body { get; init; } = "FFFFFF";
    public string stripe { get; init; } = "000000";
    public string roof { get; init; } = "FFFFFF";
    public int doors { get; init; } = 2;
    /// <summary>What kind of bus the model is drawn as: "minibus", "city", "midi", "school", "coach", "heritage",
    /// "articulated", "doubledecker", "electric" or "highdeck"; empty: judged from the size.</summary>
    public string style { get; init; } = "";

    public Color BodyColor => Hex(body);
    public Color StripeColor => Hex(stripe);
    public Color RoofColor => Hex(roof);
    static Color Hex(string s) => Color.Hex(Convert.ToUInt32(s, 16));
}

/// <summary>levels.json as written: the levels, the three earning tables and the assist places.</summary>
internal sealed record LevelsFile(List<LevelInfo> levels, int[] hte, int[] mte, int[] lte, Pose[]? assists = null);

/// <summary>vehicles.json as written.</summary>
internal sealed record VehiclesFile(List<BusInfo> buses);

/// <summary>The levels and buses, read from the data files in content/.</summary>
public sealed class GameContent
{
    public IReadOnlyList<LevelInfo> levels { get; init; } = Array.Empty<LevelInfo>();
    public int[] hte { get; init; } = Array.Empty<int>();
    public int[] mte { get; init; } = Array.Empty<int>();
    public int[] lte { get; init; } = Array.Empty<int>();
    public IReadOnlyList<BusInfo> buses { get; init; } = Array.Empty<BusInfo>();
    /// <summary>Where the five assist objects stand: a junction's approach, facing the way the bus comes.</summary>
    public Pose[] assists { get; init; } = Array.Empty<Pose>();

    public int LevelCount => levels.Count;
    public int BusCount => buses.Count;

    /// <summary>The level's kind; a number outside the levels is a bus level.</summary>
    public LevelKind KindOf(int level) => level >= 1 && level <= levels.Count ? levels[level - 1].Kind : LevelKind.Bus;

    /// <summary>Whether the level is a night level whose bus lights work; false outside the levels.</summary>
    public bool IsLightBound(int level) => level >= 1 && level <= levels.Count && levels[level - 1].night;

    public LevelKind[] Kinds => levels.Select(l => l.Kind).ToArray();
    public bool[] LightBound => levels.Select(l => l.night).ToArray();
    public string[] Messages => levels.Select(l => l.message).ToArray();
    public int[] MissionTimes => levels.Select(l => l.missionTime).ToArray();
    public int[] CashTargets => levels.Select(l => l.cashTarget).ToArray();

    static GameContent? _cached;

    /// <summary>Loaded once per run; the files ship with the game, so a broken one is a build fault and says so.</summary>
    public static GameContent Load() => _cached ??= LoadFrom(Path.Combine(Application.dataPath, "content"));

    /// <summary>
    /// <see cref="Load"/> for the start of the game: false and one line naming the file and its first
    /// problem when the data is damaged, so the game can stop before it opens a window.
    /// </summary>
    public static bool TryLoad(out GameContent content, out string? problem)
    {
        try
        {
            content = Load();
            problem = null;
            return true;
        }
        catch (InvalidDataException e)
        {
            content = null!;
            problem = e.Message;
            return false;
        }
    }

    static readonly JsonSerializerOptions Json = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        // A null where the records say there is always a value, or a missing field of a positional
        // record, is refused by the reader rather than found later as a crash in a scene.
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
    };

    /// <summary>Reads and checks both files; a damaged one throws <see cref="InvalidDataException"/> with one line.</summary>
    public static GameContent LoadFrom(string folder)
    {
        string levelsPath = Path.Combine(folder, "levels.json"), vehiclesPath = Path.Combine(folder, "vehicles.json");
        var lv = Read(levelsPath, QuickReader.Levels);
        var vh = Read(vehiclesPath, QuickReader.Vehicles);
        var c = new GameContent { levels = lv.levels, hte = lv.hte, mte = lv.mte, lte = lv.lte, buses = vh.buses, assists = lv.assists ?? Array.Empty<Pose>() };
        c.ValidateLevels(levelsPath);
        c.ValidateBuses(vehiclesPath);
        return c;
    }

    /// <summary>The game is made for fifteen levels and a garage of ten; the data files must hold exactly these.
    /// Everything else asks the content for its counts.</summary>
    public const int ExpectedLevels = 15, ExpectedBuses = 10;

    /// <summary>
    /// Bounds of the numbers the game can live with. The HUD makes one clock text per mission second and
    /// the clock counts in whole seconds, so a mission is at most an hour; cash figures stay far from
    /// overflow when they are added up and doubled.
    /// </summary>
    public const int MaxMissionTime = 3600, MaxCash = 1_000_000;
    const float MaxCoordinate = 10_000f;

    static InvalidDataException Problem(string file, string what) => new($"{file}: {what}");

    static T Read<T>(string path, Func<string, T?> quick) where T : class
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Problem(path, $"cannot be read ({OneLine(e.Message)})");
        }
        if (string.IsNullOrWhiteSpace(text)) throw Problem(path, "is empty");
        return quick(text) ?? ReadInFull<T>(path, text);
    }

    /// <summary>The general reader: what the quick one gives up on, read again, with its complaint named in one line.</summary>
    internal static T ReadInFull<T>(string path, string text) where T : class
    {
        try
        {
            return JsonSerializer.Deserialize<T>(text, Json) ?? throw Problem(path, "holds null instead of the game's data");
        }
        catch (JsonException e) { throw Problem(path, Describe(e)); }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException or FormatException)
        {
            throw Problem(path, OneLine(e.Message));
        }
    }

    /// <summary>A reader's complaint as "line N, level 3 spawn: what is wrong".</summary>
    static string Describe(JsonException e)
    {
        string m = e.Message;
        int cut = m.IndexOf(" Path: ", StringComparison.Ordinal);
        if (cut < 0) cut = m.IndexOf(" LineNumber: ", StringComparison.Ordinal);
        if (cut >= 0) m = m[..cut];
        m = m.Trim();

        var converted = Regex.Match(m, @"^The JSON value could not be converted to ([\w.`\[\]]+)\.");
        var nulled = Regex.Match(m, @"property or field '(\w+)' .* doesn't allow setting null values", RegexOptions.Singleline);
        var missing = Regex.Match(m, @"missing required properties,? including:? (.+?)\.?$");
        string what =
            converted.Success ? "expected " + Expected(converted.Groups[1].Value) :
            nulled.Success ? (string.IsNullOrEmpty(e.Path) ? $"'{nulled.Groups[1].Value}' may not be null" : "may not be null") :
            missing.Success ? "lacks " + missing.Groups[1].Value.TrimEnd('.') :
            m.StartsWith("Expected depth to be zero", StringComparison.Ordinal) || m.Contains("end of data", StringComparison.OrdinalIgnoreCase)
                ? "the file ends too soon (it looks cut short)" :
            OneLine(m);

        var where = new List<string>();
        if (e.LineNumber is { } line) where.Add($"line {line + 1}");
        if (!string.IsNullOrEmpty(e.Path) && e.Path != "$") where.Add(Readable(e.Path));
        return where.Count == 0 ? what : $"{string.Join(", ", where)}: {what}";
    }

    static string Expected(string type) =>
        type.EndsWith("[]", StringComparison.Ordinal) || type.Contains("List`1", StringComparison.Ordinal) ? "a list" :
        type.Split('.')[^1] switch
        {
            "Int32" or "Int64" => "a whole number",
            "Single" or "Double" => "a number",
            "String" => "text",
            "Boolean" => "true or false",
            _ => "an object",
        };

    /// <summary>"$.levels[2].spawn" as "level 3 spawn".</summary>
    static string Readable(string jsonPath)
    {
        string p = jsonPath.StartsWith("$.", StringComparison.Ordinal) ? jsonPath[2..] : jsonPath.TrimStart('$');
        p = Regex.Replace(p, @"^levels\[(\d+)\]", m => "level " + (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1));
        p = Regex.Replace(p, @"^buses\[(\d+)\]", m => "bus " + (int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture) + 1));
        return p.Replace('.', ' ');
    }

    static string OneLine(string s) => string.Join(" ", s.Split((char[])['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    void ValidateLevels(string file)
    {
        if (levels.Count != ExpectedLevels) throw Problem(file, $"has {levels.Count} levels, not {ExpectedLevels}");
        // The earning tables are indexed by the level number itself; entry 0 is never read.
        int entries = levels.Count + 1;
        foreach (var (name, table) in new[] { ("hte", hte), ("mte", mte), ("lte", lte) })
        {
            if (table.Length != entries) throw Problem(file, $"the earning table {name} has {table.Length} entries; it needs {entries}");
            for (int n = 0; n < table.Length; n++) Range(file, $"{name}[{n}]", table[n], 0, MaxCash);
        }
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            string at = $"level {i + 1}";
            if (l == null) throw Problem(file, $"{at} is null");
            if (l.number != i + 1) throw Problem(file, $"{at} is numbered {l.number}");
            if (l.kind is not ("bus" or "jet" or "prop")) throw Problem(file, $"{at} has kind '{l.kind}'; it must be bus, jet or prop");
            Range(file, $"{at} missionTime", l.missionTime, 1, MaxMissionTime, " seconds");
            Range(file, $"{at} cashTarget", l.cashTarget, 0, MaxCash);
            bool bus = l.Kind == LevelKind.Bus;
            if (bus && (l.pickup == null || l.dropoff == null)) throw Problem(file, $"bus {at} needs pickup and dropoff");
            if (!bus && l.landing == null) throw Problem(file, $"aircraft {at} needs a landing place");
            foreach (var (name, pose) in new[] { ("spawn", l.spawn), ("pickup", l.pickup), ("dropoff", l.dropoff), ("landing", l.landing) })
            {
                if (pose == null) continue;
                if (!(MathF.Abs(pose.x) <= MaxCoordinate && MathF.Abs(pose.z) <= MaxCoordinate && float.IsFinite(pose.yaw)))
                    throw Problem(file, $"{at} {name} is at ({pose.x}, {pose.z}), outside the city");
            }
        }
    }

    void ValidateBuses(string file)
    {
        if (buses.Count != ExpectedBuses) throw Problem(file, $"has {buses.Count} buses, not {ExpectedBuses}");
        for (int i = 0; i < buses.Count; i++)
        {
            var b = buses[i];
            string at = $"bus {i + 1}";
            if (b == null) throw Problem(file, $"{at} is null");
            if (string.IsNullOrWhiteSpace(b.name)) throw Problem(file, $"{at} has no name");
            Range(file, $"{at} price", b.price, 0, MaxCash);
            Range(file, $"{at} topSpeed", b.topSpeed, 5f, 300f, " km/h");
            Range(file, $"{at} acceleration", b.acceleration, 0.1f, 30f, " m/s²");
            Range(file, $"{at} handling", b.handling, 0f, 1f);
            Range(file, $"{at} grip", b.grip, 0f, 1f);
            Range(file, $"{at} mass", b.mass, 500f, 100_000f, " kg");
            Range(file, $"{at} length", b.length, 2f, 30f, " m");
            Range(file, $"{at} width", b.width, 1f, 5f, " m");
            Range(file, $"{at} height", b.height, 1f, 8f, " m");
            Range(file, $"{at} doors", b.doors, 1, 6);
            foreach (var (name, value) in new[] { ("speed", b.stats.speed), ("acceleration", b.stats.acceleration), ("handling", b.stats.handling), ("braking", b.stats.braking) })
                Range(file, $"{at} stats {name}", value, 0, 100);
            foreach (var (name, hex) in new[] { ("body", b.body), ("stripe", b.stripe), ("roof", b.roof) })
                if (!IsSixHexDigits(hex)) throw Problem(file, $"{at} {name} colour is \"{hex}\"; it must be six hex digits like \"F2B632\"");
        }
    }

    // A plain loop rather than a pattern: building a regular expression cost milliseconds of every start.
    static bool IsSixHexDigits(string s) => s.Length == 6 && s.All(char.IsAsciiHexDigit);

    static void Range(string file, string what, int value, int min, int max, string unit = "")
    {
        if (value < min || value > max) throw Problem(file, $"{what} is {value}; it must be {min} to {max}{unit}");
    }

    static void Range(string file, string what, float value, float min, float max, string unit = "")
    {
        // Written so that NaN fails too.
        if (!(value >= min && value <= max))
            throw Problem(file, $"{what} is {value.ToString(CultureInfo.InvariantCulture)}; it must be {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}{unit}");
    }
}
