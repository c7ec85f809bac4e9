namespace Kerbside.Tests.Services;

public class GameSettingsTests : ServicesTest
{
    [Fact]
    public void The_shipped_document_sets_every_key_and_nothing_else()
    {
        // A key added to the reader but not shipped would silently keep its built-in value.
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(ContentDir, GameSettings.FileName)));
        var shipped = doc.RootElement.EnumerateObject().Select(p => p.Name).ToHashSet();
        Assert.Equal(SettingsDocument.Keys<GameSettings>().Keys.OrderBy(k => k), shipped.OrderBy(k => k));

        log.Clear();
        var s = GameSettings.Load(ContentDir, dataDir);
        Assert.Empty(log);
        Assert.True(s.houseAds);
        Assert.True(s.network3RewardedVideo);
        Assert.StartsWith("https://", s.privacyPolicyUrl);
        Assert.Equal("", s.remoteSettingsUrl);
        Assert.Equal("https://kerbside.games/app/com.example.other", s.StorePage("com.example.other"));
    }

    [Fact]
    public void The_data_folder_file_overrides_key_by_key()
    {
        File.WriteAllText(DataFile(GameSettings.FileName), """
            { "privacyPolicyUrl": "https://example.org/p", "houseAds": false, "rewardedVideoSeconds": 2.5,
              // players edit this by hand: comments and a trailing comma are fine
              "network2RewardedVideo": false, }
            """);
        var shipped = GameSettings.Load(ContentDir, Path.Combine(dataDir, "none"));
        var s = GameSettings.Load(ContentDir, dataDir);
        Assert.Equal("https://example.org/p", s.privacyPolicyUrl);
        Assert.False(s.houseAds);
        Assert.Equal(2.5f, s.rewardedVideoSeconds);
        Assert.False(s.network2RewardedVideo);
        Assert.Equal(shipped.storePageUrl, s.storePageUrl);
        Assert.Equal(shipped.network0AppId, s.network0AppId);
        Assert.True(s.network2Interstitial);
    }

    [Theory]
    [InlineData("""{ "colour": "red", "houseAds": false }""", "unknown setting \"colour\" ignored", false)]
    [InlineData("""{ "houseAds": "no" }""", "\"houseAds\" should be true or false; keeping true", true)]
    [InlineData("""{ "houseAds": null }""", "\"houseAds\" should be true or false; keeping true", true)]
    [InlineData("""{ "storePageUrl": 7, "houseAds": false }""", "\"storePageUrl\" should be a text in quotes; keeping \"https://", false)]
    [InlineData("""{ "interstitialCloseSeconds": "2", "houseAds": false }""", "\"interstitialCloseSeconds\" should be a number; keeping 2", false)]
    [InlineData("""{ "houseAds": false, "houseAds" """, "not a JSON document", true)]
    [InlineData("""[ { "houseAds": false } ]""", "should hold one JSON object of settings", true)]
    public void A_bad_entry_costs_only_itself_and_one_line(string json, string line, bool houseAdsAfter)
    {
        File.WriteAllText(DataFile(GameSettings.FileName), json);
        log.Clear();
        var s = GameSettings.Load(ContentDir, dataDir);
        var said = Assert.Single(log);
        Assert.Contains(line, said);
        Assert.Equal(houseAdsAfter, s.houseAds);
        Assert.StartsWith("https://", s.storePageUrl); // the shipped value stays
    }

    [Fact]
    public void Without_the_shipped_document_the_built_in_values_hold()
    {
        var s = GameSettings.Load(Path.Combine(dataDir, "no-content"), dataDir);
        Assert.Contains(log, l => l.Contains("not found"));
        Assert.True(s.houseAds);
        Assert.Equal("", s.storePageUrl);
    }
}
