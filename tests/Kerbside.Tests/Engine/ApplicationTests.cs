namespace Kerbside.Tests.Engine;

public class ApplicationTests : EngineTest
{
    [Theory]
    [InlineData("https://example.org/privacy", true)]
    [InlineData("http://example.org/games?id=1&x=2", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("example.org; rm -rf ~", false)]
    [InlineData("", false)]
    public void Only_web_addresses_are_opened(string address, bool opened)
    {
        var seen = new List<string>();
        var saved = Application.urlOpener;
        Application.urlOpener = u => { seen.Add(u); return true; };
        try
        {
            Assert.Equal(opened, Application.OpenURL(address));
            Assert.Equal(opened ? 1 : 0, seen.Count);
        }
        finally { Application.urlOpener = saved; }
    }

    [Fact]
    public void The_offline_switch_makes_the_network_unreachable()
    {
        Application.forceOffline = true;
        try { Assert.Equal(NetworkReachability.NotReachable, Application.internetReachability); }
        finally { Application.forceOffline = false; }
    }
}
