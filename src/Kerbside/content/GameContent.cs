using System.Text.Json;
using System.Text.Json.Serialization;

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
    public Pose spawn { get; init; } = new(0, 0, 0);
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

    public Color BodyColor => Hex(body);
    public Color StripeColor => Hex(stripe);
    public Color RoofColor => Hex(roof);
    static Color Hex(string s) => Color.Hex(Convert.ToUInt32(s, 16));
}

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

    static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };

    sealed record LevelsFile(List<LevelInfo> levels, int[] hte, int[] mte, int[] lte, Pose[]? assists);
    sealed record VehiclesFile(List<BusInfo> buses);

    public static GameContent LoadFrom(string folder)
    {
        var lv = JsonSerializer.Deserialize<LevelsFile>(File.ReadAllText(Path.Combine(folder, "levels.json")), Json)
                 ?? throw new InvalidDataException("levels.json is empty");
        var vh = JsonSerializer.Deserialize<VehiclesFile>(File.ReadAllText(Path.Combine(folder, "vehicles.json")), Json)
                 ?? throw new InvalidDataException("vehicles.json is empty");
        var c = new GameContent { levels = lv.levels, hte = lv.hte, mte = lv.mte, lte = lv.lte, buses = vh.buses, assists = lv.assists ?? Array.Empty<Pose>() };
        c.Validate();
        return c;
    }

    /// <summary>The game is made for fifteen levels and a garage of ten; the data files must hold exactly these.
    /// Everything else asks the content for its counts.</summary>
    public const int ExpectedLevels = 15, ExpectedBuses = 10;

    void Validate()
    {
        if (levels.Count != ExpectedLevels) throw new InvalidDataException($"levels.json has {levels.Count} levels, not {ExpectedLevels}");
        // The earning tables are indexed by the level number itself; entry 0 is never read.
        int entries = levels.Count + 1;
        if (hte.Length != entries || mte.Length != entries || lte.Length != entries) throw new InvalidDataException($"earning tables need {entries} entries");
        if (buses.Count != ExpectedBuses) throw new InvalidDataException($"vehicles.json has {buses.Count} buses, not {ExpectedBuses}");
        for (int i = 0; i < levels.Count; i++)
        {
            var l = levels[i];
            if (l.kind is not ("bus" or "jet" or "prop")) throw new InvalidDataException($"level {i + 1} has kind '{l.kind}'; it must be bus, jet or prop");
            bool bus = l.Kind == LevelKind.Bus;
            if (l.number != i + 1) throw new InvalidDataException($"level {i + 1} is numbered {l.number}");
            if (bus && (l.pickup == null || l.dropoff == null)) throw new InvalidDataException($"bus level {l.number} needs pickup and dropoff");
            if (!bus && l.landing == null) throw new InvalidDataException($"aircraft level {l.number} needs a landing place");
        }
    }
}
