namespace Kerbside.Tests.Services;

/// <summary>
/// The desktop notifier runs the desktop's real command-line clients: here stand-ins on a PATH of the
/// test's own that write down the arguments they were given and answer with the exit code asked for.
/// </summary>
public sealed class DesktopNotifierTests : IDisposable
{
    readonly string _bin = Path.Combine(Path.GetTempPath(), "kerbside-bin-" + Guid.NewGuid().ToString("N"));
    readonly Dictionary<string, string?> _saved = new();

    public DesktopNotifierTests()
    {
        Directory.CreateDirectory(_bin);
        foreach (var v in new[] { "PATH", "DBUS_SESSION_BUS_ADDRESS", "XDG_RUNTIME_DIR" }) _saved[v] = Environment.GetEnvironmentVariable(v);
        Environment.SetEnvironmentVariable("PATH", _bin);
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", "unix:path=/run/user/1000/bus");
        Environment.SetEnvironmentVariable("XDG_RUNTIME_DIR", null);
    }

    public void Dispose()
    {
        foreach (var (k, v) in _saved) Environment.SetEnvironmentVariable(k, v);
        try { Directory.Delete(_bin, recursive: true); } catch (IOException) { }
    }

    /// <summary>A stand-in client that keeps its arguments, one a line, beside itself.</summary>
    string Client(string name, int exitCode)
    {
        string path = Path.Combine(_bin, name);
        File.WriteAllText(path, $"#!/bin/sh\nprintf '%s\\n' \"$@\" > \"$0.args\"\nexit {exitCode}\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        return path + ".args";
    }

    const string Title = "Rush hour; touch pwned", Text = "It's $(whoami) time: \"park\" `right` \\ now";

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public async Task Notify_send_gets_the_texts_as_they_are_and_its_answer_counts(int exitCode, bool shown)
    {
        if (!OperatingSystem.IsLinux()) return;
        string args = Client("notify-send", exitCode);
        var n = new FreedesktopNotifier();
        Assert.True(n.available);
        Assert.Equal(shown, await n.Show("Kerbside", Title, Text, Importance.High));
        Assert.Equal(new[] { "--app-name=Kerbside", "--urgency=normal", "--expire-time=10000", "--", Title, Text }, File.ReadAllLines(args));
        Assert.False(File.Exists(Path.Combine(Environment.CurrentDirectory, "pwned")));
    }

    [Fact]
    public async Task Without_notify_send_gdbus_calls_the_service_with_quoted_texts()
    {
        if (!OperatingSystem.IsLinux()) return;
        string args = Client("gdbus", 0);
        Assert.True(await new FreedesktopNotifier().Show("Kerbside", Title, Text, Importance.Low));
        var a = File.ReadAllLines(args);
        Assert.Equal(new[] { "call", "--session", "--dest", "org.freedesktop.Notifications", "--object-path", "/org/freedesktop/Notifications",
            "--method", "org.freedesktop.Notifications.Notify", "'Kerbside'", "uint32 0", "''" }, a[..11]);
        Assert.Equal("'Rush hour; touch pwned'", a[11]);
        Assert.Equal("'It\\'s $(whoami) time: \"park\" `right` \\\\ now'", a[12]);
        Assert.Equal("{'urgency': <byte 0>}", a[14]);
    }

    [Fact]
    public void Without_a_session_bus_or_a_client_the_desktop_offers_nothing()
    {
        if (!OperatingSystem.IsLinux()) return;
        Assert.False(new FreedesktopNotifier().available); // no client on the PATH
        Client("notify-send", 0);
        Assert.True(new FreedesktopNotifier().available);
        Environment.SetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS", null);
        Assert.False(new FreedesktopNotifier().available);
    }
}
