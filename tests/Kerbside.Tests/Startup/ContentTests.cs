using System.Text;
using System.Text.Json.Nodes;

namespace Kerbside.Tests.Startup;

/// <summary>Damaged level and bus data is refused in one line that names the file and its first problem.</summary>
public class ContentTests
{
    static string Shipped(string file) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", file));

    static string Edit(string file, Action<JsonNode> edit)
    {
        var root = JsonNode.Parse(Shipped(file), documentOptions: new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(root);
        return root.ToJsonString();
    }

    /// <summary>The damaged text of one file, by the name of the damage.</summary>
    static string Damaged(string file, string damage) => damage switch
    {
        "truncated" => Shipped(file)[..(Shipped(file).Length / 2)],
        "empty" => "",
        "a list" => "[1, 2, 3]",
        "missionTime as text" => Edit(file, r => r["levels"]![0]!["missionTime"] = "soon"),
        "no spawn" => Edit(file, r => r["levels"]![2]!.AsObject().Remove("spawn")),
        "spawn null" => Edit(file, r => r["levels"]![2]!["spawn"] = null),
        "spawn without yaw" => Edit(file, r => r["levels"]![2]!["spawn"]!.AsObject().Remove("yaw")),
        "a null level" => Edit(file, r => r["levels"]![4] = null),
        "missionTime 0" => Edit(file, r => r["levels"]![0]!["missionTime"] = 0),
        "missionTime -30" => Edit(file, r => r["levels"]![0]!["missionTime"] = -30),
        "missionTime 100000000" => Edit(file, r => r["levels"]![0]!["missionTime"] = 100_000_000),
        "missionTime 2147483647" => Edit(file, r => r["levels"]![0]!["missionTime"] = int.MaxValue),
        "short earning table" => Edit(file, r => r["mte"]!.AsArray().RemoveAt(3)),
        "colour ZZZZZZ" => Edit(file, r => r["buses"]![0]!["body"] = "ZZZZZZ"),
        "stats null" => Edit(file, r => r["buses"]![1]!["stats"] = null),
        "mass as text" => Edit(file, r => r["buses"]![0]!["mass"] = "heavy"),
        "buses not a list" => Edit(file, r => r["buses"] = new JsonObject()),
        "negative price" => Edit(file, r => r["buses"]![3]!["price"] = -1),
        _ => throw new ArgumentException(damage),
    };

    public static TheoryData<string, string, string> Damages => new()
    {
        { "levels.json", "truncated", "cut short" },
        { "levels.json", "empty", "is empty" },
        { "levels.json", "a list", "expected an object" },
        { "levels.json", "missionTime as text", "level 1 missionTime: expected a whole number" },
        { "levels.json", "no spawn", "lacks 'spawn'" },
        { "levels.json", "spawn null", "level 3 spawn: may not be null" },
        { "levels.json", "spawn without yaw", "lacks 'yaw'" },
        { "levels.json", "a null level", "level 5 is null" },
        { "levels.json", "missionTime 0", "level 1 missionTime is 0; it must be 1 to 3600 seconds" },
        { "levels.json", "missionTime -30", "level 1 missionTime is -30" },
        { "levels.json", "missionTime 100000000", "level 1 missionTime is 100000000" },
        { "levels.json", "missionTime 2147483647", "level 1 missionTime is 2147483647" },
        { "levels.json", "short earning table", "mte has 15 entries; it needs 16" },
        { "vehicles.json", "truncated", "cut short" },
        { "vehicles.json", "colour ZZZZZZ", "bus 1 body colour is \"ZZZZZZ\"" },
        { "vehicles.json", "stats null", "bus 2 stats: may not be null" },
        { "vehicles.json", "buses not a list", "buses: expected a list" },
        { "vehicles.json", "mass as text", "bus 1 mass: expected a number" },
        { "vehicles.json", "negative price", "bus 4 price is -1" },
    };

    [Theory, MemberData(nameof(Damages))]
    public void A_damaged_file_is_refused_in_one_line_naming_the_file_and_the_first_problem(string file, string damage, string said)
    {
        var dir = Directory.CreateTempSubdirectory("kerbside-content-");
        try
        {
            foreach (var f in new[] { "levels.json", "vehicles.json" })
                File.WriteAllText(Path.Combine(dir.FullName, f), f == file ? Damaged(f, damage) : Shipped(f));
            var e = Assert.Throws<InvalidDataException>(() => GameContent.LoadFrom(dir.FullName));
            Assert.StartsWith(Path.Combine(dir.FullName, file) + ": ", e.Message);
            Assert.Contains(said, e.Message);
            Assert.DoesNotContain('\n', e.Message);
        }
        finally { dir.Delete(true); }
    }

    /// <summary>
    /// The real game with a damaged install: one line on the error stream, exit 3, before any window or
    /// store, where it used to end in a stack trace (or, for an absurd mission time, freeze the build).
    /// </summary>
    [Theory]
    [InlineData("levels.json", "truncated")]
    [InlineData("levels.json", "spawn null")]
    [InlineData("levels.json", "missionTime 2147483647")]
    [InlineData("vehicles.json", "colour ZZZZZZ")]
    public void The_game_stops_with_one_line_and_a_failing_status_before_it_opens_a_window(string file, string damage)
    {
        using var install = new GameProcess.Install();
        string path = install.Replace(Path.Combine("content", file), Encoding.UTF8.GetBytes(Damaged(file, damage)));
        string data = Path.Combine(install.dir, "data");

        var run = GameProcess.Run(["--data-dir", data, "--headless", "--frames", "1"], install.dir);

        Assert.True(run.code == Program.DamagedContent, run.ToString());
        Assert.Equal("", run.stdout);
        var line = Assert.Single(run.Lines(stderrOnly: true));
        Assert.StartsWith("Kerbside: " + path + ": ", line);
        Assert.False(Directory.Exists(data), "the refused start touched the data folder");
    }
}
