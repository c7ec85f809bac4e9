/*
 * Turns the JSON text of the level and vehicle files into records by walking a parsed document
 * with hand-written mappers. Levels and Vehicles pass their top mapper to Read, which parses the
 * text and runs it; each mapper asks Members for the fields it knows and hands their values to
 * smaller mappers or to the typed readers at the end. Any doubt throws GiveUp through all of them
 * to Read, which returns null, and GameContent.Read then calls ReadInFull on the same text. Ranges
 * and counts are not judged here but afterwards, by ValidateLevels and ValidateBuses. No state is
 * kept between calls.
 */
using System.Text.Json;

namespace Kerbside.Content;

/// <summary>
/// The data files read straight from the parsed document into their records, for a well-formed file:
/// the general reader spends most of a cold start's reading working out the records by reflection
/// before it reads a byte. Every record is made with its own initialiser first, so whatever a file leaves
/// out keeps the record's default. Anything this reader is not sure of (a null, a value of another kind,
/// a number out of range, a missing field, a name given twice) makes it give up and return null: the
/// general reader then reads the file, and says what is wrong as it always has.
/// </summary>
internal static class QuickReader
{
    /// <summary>
    /// Comments are skipped because the general reader's options skip them too; otherwise a
    /// commented file would always take the slow path.
    /// </summary>
    static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, MaxDepth = 64 };

    /// <summary>Thrown inside to give up; never leaves this class.</summary>
    sealed class GiveUp : Exception;

    public static LevelsFile? Levels(string json) => Read(json, LevelsOf);

    public static VehiclesFile? Vehicles(string json) => Read(json, VehiclesOf);

    /// <summary>
    /// Only JsonException and GiveUp become null; any other exception would pass to the caller, so
    /// the mappers test a value's kind before reading it.
    /// </summary>
    static T? Read<T>(string json, Func<JsonElement, T> map) where T : class
    {
        try
        {
            // The document is disposed on return, so map must copy everything out into records,
            // strings and arrays and keep no JsonElement.
            using var doc = JsonDocument.Parse(json, Options);
            return map(doc.RootElement);
        }
        catch (JsonException) { return null; }
        catch (GiveUp) { return null; }
    }

    static LevelsFile LevelsOf(JsonElement e)
    {
        List<LevelInfo>? levels = null;
        int[]? hte = null, mte = null, lte = null;
        Pose[]? assists = null;
        // The case numbers below are positions in this list of names, so the two must change
        // together.
        foreach (var p in Members(e, "levels", "hte", "mte", "lte", "assists"))
            switch (p.index)
            {
                case 0: levels = List(p.value, LevelOf); break;
                case 1: hte = Array(p.value, Int); break;
                case 2: mte = Array(p.value, Int); break;
                case 3: lte = Array(p.value, Int); break;
                // Null is accepted here alone of the five, since LevelsFile declares assists
                // nullable; LoadFrom turns it into an empty array.
                case 4: assists = p.value.ValueKind == JsonValueKind.Null ? null : Array(p.value, PoseOf); break;
            }
        return new LevelsFile(Required(levels), Required(hte), Required(mte), Required(lte), assists);
    }

    static VehiclesFile VehiclesOf(JsonElement e)
    {
        List<BusInfo>? buses = null;
        // Runs at most once, because Members gives up on a repeated name; without "buses" the list
        // stays null and Required gives up.
        foreach (var p in Members(e, "buses")) buses = List(p.value, BusOf);
        return new VehiclesFile(Required(buses));
    }

    static LevelInfo LevelOf(JsonElement e)
    {
        var l = new LevelInfo();
        // A missing spawn can't be told from the record itself, whose default is a pose at 0, 0, 0
        // rather than null, so a flag notes that one was read.
        bool spawn = false;
        // The last arm takes whatever index is left, now 10 for "route"; a name added to the end
        // without its own arm would be read as a route.
        foreach (var p in Members(e, "number", "kind", "night", "message", "missionTime", "cashTarget", "spawn", "pickup", "dropoff", "landing", "route"))
            l = p.index switch
            {
                0 => l with { number = Int(p.value) },
                1 => l with { kind = Text(p.value) },
                2 => l with { night = Bool(p.value) },
                3 => l with { message = Text(p.value) },
                4 => l with { missionTime = Int(p.value) },
                5 => l with { cashTarget = Int(p.value) },
                6 => l with { spawn = Pick(PoseOf(p.value), ref spawn) },
                7 => l with { pickup = OptionalPose(p.value) },
                8 => l with { dropoff = OptionalPose(p.value) },
                9 => l with { landing = OptionalPose(p.value) },
                _ => l with { route = RouteOf(p.value) },
            };
        if (!spawn) throw new GiveUp();
        return l;
    }

    static RouteLegs RouteOf(JsonElement e)
    {
        var r = new RouteLegs();
        foreach (var p in Members(e, "toPickup", "toDropoff", "back"))
        {
            // Gate lengths are kept as written: [[1, 2], [3, 4, 5]] becomes one array of two
            // floats and one of three.
            var gates = Array(p.value, g => Array(g, Float));
            r = p.index switch { 0 => r with { toPickup = gates }, 1 => r with { toDropoff = gates }, _ => r with { back = gates } };
        }
        return r;
    }

    /// <summary>
    /// Null and absent both end as null; whether a level's kind needs the place is decided in
    /// ValidateLevels.
    /// </summary>
    static Pose? OptionalPose(JsonElement e) => e.ValueKind == JsonValueKind.Null ? null : PoseOf(e);

    static Pose PoseOf(JsonElement e)
    {
        // Nullable locals tell a written 0 from a missing field: {"x":0,"z":5} leaves yaw null and
        // gives up.
        float? x = null, z = null, yaw = null;
        foreach (var p in Members(e, "x", "z", "yaw"))
            switch (p.index)
            {
                case 0: x = Float(p.value); break;
                case 1: z = Float(p.value); break;
                case 2: yaw = Float(p.value); break;
            }
        return new Pose(Required(x), Required(z), Required(yaw));
    }

    static BusInfo BusOf(JsonElement e)
    {
        // No field is demanded here: without "doors" the bus keeps 2, while without "mass" it
        // keeps 0, which ValidateBuses refuses as below 500.
        var b = new BusInfo();
        foreach (var p in Members(e, "name", "price", "topSpeed", "acceleration", "handling", "grip", "mass", "stats", "length", "width", "height",
                     "body", "stripe", "roof", "doors", "style"))
            b = p.index switch
            {
                0 => b with { name = Text(p.value) },
                1 => b with { price = Int(p.value) },
                2 => b with { topSpeed = Float(p.value) },
                3 => b with { acceleration = Float(p.value) },
                4 => b with { handling = Float(p.value) },
                5 => b with { grip = Float(p.value) },
                6 => b with { mass = Float(p.value) },
                7 => b with { stats = StatsOf(p.value) },
                8 => b with { length = Float(p.value) },
                9 => b with { width = Float(p.value) },
                10 => b with { height = Float(p.value) },
                11 => b with { body = Text(p.value) },
                12 => b with { stripe = Text(p.value) },
                13 => b with { roof = Text(p.value) },
                14 => b with { doors = Int(p.value) },
                _ => b with { style = Text(p.value) },
            };
        return b;
    }

    /// <summary>
    /// Stats may be left out of a bus, but once given must hold all four numbers.
    /// </summary>
    static BusStats StatsOf(JsonElement e)
    {
        int? speed = null, acceleration = null, handling = null, braking = null;
        foreach (var p in Members(e, "speed", "acceleration", "handling", "braking"))
            switch (p.index)
            {
                case 0: speed = Int(p.value); break;
                case 1: acceleration = Int(p.value); break;
                case 2: handling = Int(p.value); break;
                case 3: braking = Int(p.value); break;
            }
        return new BusStats(Required(speed), Required(acceleration), Required(handling), Required(braking));
    }

    // ---- the pieces ---------------------------------------------------------------------------

    /// <summary>
    /// The members of an object that have one of <paramref name="names"/> (matched in any case, as the general
    /// reader does), with the name's place in the list; others are passed over. A name given twice gives up.
    /// </summary>
    static List<(int index, JsonElement value)> Members(JsonElement e, params string[] names)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new GiveUp();
        var found = new List<(int, JsonElement)>(names.Length);
        // One bit per name, so a list may hold at most 32; "x" then "X" both find index 0, and the
        // second meets its bit already set.
        uint seen = 0;
        foreach (var p in e.EnumerateObject())
        {
            // Written with System because plain Array means this class's own method.
            int i = System.Array.FindIndex(names, n => string.Equals(n, p.Name, StringComparison.OrdinalIgnoreCase));
            if (i < 0) continue;
            if ((seen & 1u << i) != 0) throw new GiveUp();
            seen |= 1u << i;
            found.Add((i, p.Value));
        }
        return found;
    }

    /// <summary>
    /// Lets a switch arm, which must be an expression, also set a flag; the value is worked out
    /// first, so a failed read never sets it.
    /// </summary>
    static T Pick<T>(T value, ref bool given)
    {
        given = true;
        return value;
    }

    static T Required<T>(T? value) where T : class => value ?? throw new GiveUp();

    /// <summary>
    /// A separate overload because T? on a struct is Nullable&lt;T&gt;, which has to be unwrapped.
    /// </summary>
    static T Required<T>(T? value) where T : struct => value ?? throw new GiveUp();

    static List<T> List<T>(JsonElement e, Func<JsonElement, T> item)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new GiveUp();
        var list = new List<T>(e.GetArrayLength());
        foreach (var x in e.EnumerateArray()) list.Add(item(x));
        return list;
    }

    static T[] Array<T>(JsonElement e, Func<JsonElement, T> item)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new GiveUp();
        var a = new T[e.GetArrayLength()];
        int i = 0;
        foreach (var x in e.EnumerateArray()) a[i++] = item(x);
        return a;
    }

    /// <summary>
    /// The kind is tested first because TryGetInt32 throws on a non-number; it returns false for
    /// 2.5 or 3000000000, which gives up.
    /// </summary>
    static int Int(JsonElement e) => e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) ? v : throw new GiveUp();

    /// <summary>
    /// A number too large for a float, such as 1e40, can be read as infinity, so the finite test is
    /// needed as well.
    /// </summary>
    static float Float(JsonElement e) =>
        e.ValueKind == JsonValueKind.Number && e.TryGetSingle(out float v) && float.IsFinite(v) ? v : throw new GiveUp();

    static bool Bool(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw new GiveUp(),
    };

    static string Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString()! : throw new GiveUp();
}
