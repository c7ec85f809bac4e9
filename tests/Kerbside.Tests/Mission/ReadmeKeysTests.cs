namespace Kerbside.Tests.Mission;

/// <summary>The README's key table is the game's key list, as the intro cards are.</summary>
public class ReadmeKeysTests
{
    [Fact]
    public void The_README_shows_the_keys_the_game_reads()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "README.md"))) dir = dir.Parent;
        Assert.NotNull(dir);
        string readme = File.ReadAllText(Path.Combine(dir!.FullName, "README.md")).Replace("\r\n", "\n");
        const string open = "<!-- keys: made by ControlKeys.MarkdownTable(); a test keeps this table and the game's key list the same -->\n";
        int a = readme.IndexOf(open, StringComparison.Ordinal), b = readme.IndexOf("<!-- /keys -->", StringComparison.Ordinal);
        Assert.True(a >= 0 && b > a, "the README has lost its key table markers");
        Assert.Equal(ControlKeys.MarkdownTable().Trim(), readme[(a + open.Length)..b].Trim());
    }
}
