using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kerbside.Tests.Startup;

/// <summary>
/// The quick reader of the data files gives exactly what the general reader gives, defaults included,
/// or gives up and leaves the file to it; it never takes a file the general reader refuses.
/// </summary>
public class QuickReaderTests
{
    static string Shipped(string file) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", file));

    static string Edit(string file, Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(Shipped(file), documentOptions: new() { CommentHandling = JsonCommentHandling.Skip })!;
        edit(root);
        return root.ToJsonString();
    }

    static JsonObject Level(JsonNode r, int i) => r["levels"]![i]!.AsObject();
    static JsonObject Bus(JsonNode r, int i) => r["buses"]![i]!.AsObject();

    /// <summary>The smallest levels file the records allow: every optional field left out.</summary>
    const string MinimalLevels = """{ "levels": [ { "spawn": { "x": 1, "z": 2, "yaw": 3 } } ], "hte": [], "mte": [], "lte": [] }""";

    /// <summary>One field of the first level, or of the first bus, set to a value.</summary>
    static string Set(string file, string levelField, JsonNode? levelValue, string busField, JsonNode? busValue) =>
        Edit(file, r =>
        {
            if (file == "levels.json") Level(r, 0)[levelField] = levelValue;
            else Bus(r, 0)[busField] = busValue;
        });

    static string Variant(string file, string variant) => variant switch
    {
        "as shipped" => Shipped(file),
        "minimal" => file == "levels.json" ? MinimalLevels : """{ "buses": [ {} ] }""",
        "comments and other case" => "// the data\n" + Shipped(file).Replace("\"spawn\"", "\"Spawn\"").Replace("\"name\"", "\"NAME\""),
        "unknown fields" => Edit(file, r => { r["extra"] = new JsonArray(1, "two", null); (file == "levels.json" ? Level(r, 0) : Bus(r, 0))["colour"] = "red"; }),
        "no route" => Edit(file, r => Level(r, 0).Remove("route")),
        "a leg left out" => Edit(file, r => Level(r, 0)["route"]!.AsObject().Remove("back")),
        "pickup null" => Edit(file, r => Level(r, 0)["pickup"] = null),
        "assists null" => Edit(file, r => r["assists"] = null),
        "no assists" => Edit(file, r => r.AsObject().Remove("assists")),
        "no style" => Edit(file, r => Bus(r, 0).Remove("style")),
        "whole number with a point" => Set(file, "missionTime", 80.0, "price", 10.5),
        "number as text" => Set(file, "cashTarget", "100", "mass", "9000"),
        "too big" => Set(file, "number", 3_000_000_000L, "price", 3_000_000_000L),
        "float overflow" => file == "levels.json" ? Edit(file, r => Level(r, 0)["spawn"]!["x"] = JsonNode.Parse("1e39")) : Set(file, "", null, "mass", JsonNode.Parse("1e39")),
        "text null" => Set(file, "kind", null, "name", null),
        "a null element" => Edit(file, r => r[file == "levels.json" ? "hte" : "buses"]!.AsArray()[1] = null),
        "a gate null" => Edit(file, r => Level(r, 0)["route"]!["back"]!.AsArray()[0] = null),
        "true as 1" => Edit(file, r => Level(r, 0)["night"] = 1),
        "name twice" => Shipped(file).Replace("\"missionTime\": 80,", "\"missionTime\": 80, \"MissionTime\": 90,").Replace("\"price\": 0,", "\"price\": 0, \"price\": 5,"),
        "trailing comma" => Shipped(file).TrimEnd().TrimEnd('}').TrimEnd() + ", }",
        "not an object" => "[]",
        "truncated" => Shipped(file)[..(Shipped(file).Length / 2)],
        _ => throw new ArgumentException(variant),
    };

    public static TheoryData<string, string> Variants()
    {
        var data = new TheoryData<string, string>();
        foreach (var v in new[] { "as shipped", "minimal", "comments and other case", "unknown fields", "whole number with a point", "number as text",
                     "too big", "float overflow", "text null", "a null element", "name twice", "trailing comma", "not an object", "truncated" })
            foreach (var f in new[] { "levels.json", "vehicles.json" })
                data.Add(f, v);
        foreach (var v in new[] { "no route", "a leg left out", "pickup null", "assists null", "no assists", "a gate null", "true as 1" })
            data.Add("levels.json", v);
        data.Add("vehicles.json", "no style");
        return data;
    }

    static readonly JsonSerializerOptions Compare = new() { IgnoreReadOnlyProperties = true };

    static object? Quick(string file, string text) => file == "levels.json" ? QuickReader.Levels(text) : QuickReader.Vehicles(text);

    static object Full(string file, string text) =>
        file == "levels.json" ? GameContent.ReadInFull<LevelsFile>(file, text) : GameContent.ReadInFull<VehiclesFile>(file, text);

    [Theory, MemberData(nameof(Variants))]
    public void The_quick_reader_gives_what_the_general_one_gives_or_gives_up(string file, string variant)
    {
        string text = Variant(file, variant);
        var quick = Quick(file, text);
        object full;
        try { full = Full(file, text); }
        catch (InvalidDataException)
        {
            Assert.Null(quick); // a refused file is left to the general reader, which says why
            return;
        }
        if (quick != null) Assert.Equal(JsonSerializer.Serialize(full, Compare), JsonSerializer.Serialize(quick, Compare));
    }

    [Theory]
    [InlineData("levels.json")]
    [InlineData("vehicles.json")]
    public void The_shipped_files_are_read_quickly(string file) => Assert.NotNull(Quick(file, Shipped(file)));

    [Fact]
    public void What_a_file_leaves_out_keeps_the_records_own_defaults()
    {
        var level = Assert.Single(QuickReader.Levels(MinimalLevels)!.levels);
        Assert.Equal(new LevelInfo { spawn = new Pose(1, 2, 3) } with { route = level.route }, level);
        Assert.Equal("bus", level.kind);
        Assert.Equal("", level.message);
        Assert.Empty(level.route.toPickup);
        Assert.Empty(level.route.toDropoff);
        Assert.Empty(level.route.back);
        Assert.Null(QuickReader.Levels(MinimalLevels)!.assists);

        var bus = Assert.Single(QuickReader.Vehicles("""{ "buses": [ {} ] }""")!.buses);
        Assert.Equal(new BusInfo(), bus with { stats = new BusInfo().stats });
        Assert.Equal(new BusStats(0, 0, 0, 0), bus.stats);
        Assert.Equal((2, "FFFFFF", "000000", "FFFFFF", ""), (bus.doors, bus.body, bus.stripe, bus.roof, bus.style));
    }
}
