using System.Diagnostics;

namespace Kerbside.Tests.Prefs;

/// <summary>A game process that is killed while it streams writes loses nothing it had committed.</summary>
public class PrefsCrashTests : PrefsTest
{
    [Theory]
    [InlineData(0, 5)]
    [InlineData(1, 60)]
    [InlineData(40, 250)]
    public void Every_frame_printed_before_the_kill_is_in_the_store_and_no_frame_is_half_there(int keysPerFrame, int killAfter)
    {
        Directory.CreateDirectory(dir);
        var (lastPrinted, errors) = RunChildAndKill(keysPerFrame, killAfter);
        Assert.True(lastPrinted >= killAfter, $"child printed only up to frame {lastPrinted}: {errors}");

        PlayerPrefs.Open(file);
        Assert.Empty(log); // opened as it is: nothing moved aside

        // The shared keys all come from the same last committed frame, at or after the last printed one.
        int last = PlayerPrefs.GetInt("frame", -1);
        Assert.InRange(last, lastPrinted, lastPrinted + 1);
        Assert.Equal(last + 0.5f, PlayerPrefs.GetFloat("half"));
        Assert.Equal("frame " + last + " ✓", PlayerPrefs.GetString("text"));

        for (int f = 1; f <= last; f++)
            for (int j = 0; j < keysPerFrame; j++)
                Assert.Equal(f * 1000 + j, PlayerPrefs.GetInt($"f{f}.{j}", -1));
        // The frame that was being written when the kill came is all or nothing; here, nothing.
        for (int j = 0; j < keysPerFrame; j++) Assert.False(PlayerPrefs.HasKey($"f{last + 1}.{j}"));
    }

    (int lastPrinted, string errors) RunChildAndKill(int keysPerFrame, int killAfter)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "Kerbside.PrefsChild.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
            : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "exec", child, file, keysPerFrame.ToString() }) psi.ArgumentList.Add(a);

        using var p = Process.Start(psi)!;
        var errors = p.StandardError.ReadToEndAsync();
        int last = 0;
        try
        {
            string? line;
            while (last < killAfter && (line = p.StandardOutput.ReadLine()) != null) last = Math.Max(last, Parse(line));
        }
        finally
        {
            if (!p.HasExited) p.Kill(); // SIGKILL: no quit event, no close, mid-stream
        }
        // Frames printed between our last read and the kill count too: their commits came first.
        foreach (var line in p.StandardOutput.ReadToEnd().Split('\n')) last = Math.Max(last, Parse(line));
        p.WaitForExit();
        return (last, errors.Result);
    }

    // A line cut short by the kill parses as a smaller number than the one before it, so the maximum stays right.
    static int Parse(string line) => int.TryParse(line.Trim(), out int n) ? n : 0;
}
