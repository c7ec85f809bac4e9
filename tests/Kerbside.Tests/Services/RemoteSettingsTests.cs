namespace Kerbside.Tests.Services;

public class RemoteSettingsTests : ServicesTest
{
    string Cache => DataFile(RemoteSettings.CacheFileName);

    RemoteFetch FetchFrom(string url)
    {
        var f = RemoteSettings.Fetch(url);
        // The download runs on real time; its answer is taken at the start of the next frame.
        if (f.task is { } t) ((IAsyncResult)t).AsyncWaitHandle.WaitOne(TimeSpan.FromSeconds(10));
        host.Step();
        Assert.True(f.isDone, "the download should end");
        return f;
    }

    [Fact]
    public void A_download_beats_the_hand_written_file_which_beats_the_default()
    {
        Assert.Equal("fallback", RemoteSettings.GetString("AdsSequence", "fallback"));

        File.WriteAllText(DataFile(RemoteSettings.FileName), """{ "AdsSequence": "3,3,3,3", "AdsAmount": 1, "Only": "here" }""");
        RemoteSettings.Reset();
        Assert.Equal("3,3,3,3", RemoteSettings.GetString("AdsSequence"));
        Assert.Equal(1, RemoteSettings.GetInt("AdsAmount"));

        File.WriteAllText(Cache, """{ "AdsSequence": "1,1,1,1", "AdsAmount": "lots" }""");
        RemoteSettings.Reset();
        Assert.Equal("1,1,1,1", RemoteSettings.GetString("AdsSequence"));
        Assert.Equal(0, RemoteSettings.GetInt("AdsAmount")); // a text where a number is asked for reads as the default
        Assert.Equal("here", RemoteSettings.GetString("Only"));
    }

    [Fact]
    public void A_good_download_is_used_at_once_and_kept_for_the_next_run_offline()
    {
        const string body = """{ "AdsSequence": "2,2,2,2", "AdsAmount": 1 }""";
        using var server = LoopbackServer.Text(body);
        bool told = false;
        RemoteSettings.updated += () => told = true;
        var f = FetchFrom(server.url);
        Assert.True(f.succeeded, f.error);
        Assert.True(told);
        Assert.Equal(1, RemoteSettings.GetInt("AdsAmount"));
        Assert.Equal(body, File.ReadAllText(Cache));

        server.Dispose();
        RemoteSettings.Reset(); // a new run
        Assert.Equal("2,2,2,2", RemoteSettings.GetString("AdsSequence"));
    }

    public static TheoryData<string, Func<System.Net.HttpListenerContext, Task>, string> Failures => new()
    {
        { "missing", c => LoopbackServer.Write(c, "not here", 404), "answered 404" },
        { "too big", c => LoopbackServer.Write(c, "{\"AdsSequence\":\"" + new string('0', 70_000) + "\"}"), "larger than" },
        { "too big, no length", c => LoopbackServer.Write(c, "{\"AdsSequence\":\"" + new string('0', 70_000) + "\"}", chunked: true), "larger than" },
        { "slow", async c => { await Task.Delay(3000); await LoopbackServer.Write(c, "{}"); }, "no answer within" },
        { "not json", c => LoopbackServer.Write(c, "<html>oops</html>"), "is not JSON" },
        { "an array", c => LoopbackServer.Write(c, "[1,2,3]"), "is not a JSON object" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_download_keeps_the_last_good_values(string what, Func<System.Net.HttpListenerContext, Task> answer, string reason)
    {
        const string good = """{ "AdsSequence": "1,2,3,0", "AdsAmount": 1 }""";
        File.WriteAllText(Cache, good);
        RemoteSettings.Reset();
        RemoteSettings.timeout = TimeSpan.FromSeconds(0.5);
        try
        {
            using var server = new LoopbackServer(answer);
            var f = FetchFrom(server.url);
            Assert.False(f.succeeded, what);
            Assert.Contains(reason, f.error);
            Assert.Contains(log, l => l.StartsWith("Remote settings: could not fetch") && l.Contains(reason));
            Assert.Equal("1,2,3,0", RemoteSettings.GetString("AdsSequence"));
            Assert.Equal(good, File.ReadAllText(Cache));
        }
        finally { RemoteSettings.timeout = TimeSpan.FromSeconds(5); }
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("file:///etc/hostname", true)]
    [InlineData("ftp://127.0.0.1/settings.json", true)]
    [InlineData("settings.json", true)]
    public void Only_web_addresses_are_fetched(string url, bool said)
    {
        var f = RemoteSettings.Fetch(url);
        Assert.True(f.isDone);
        Assert.False(f.succeeded);
        Assert.Equal(said, log.Any(l => l.Contains("only http and https")));
        Assert.False(File.Exists(Cache));
    }
}
