using System.Diagnostics;

namespace Kerbside.Tests.Mission;

/// <summary>The real game, started as a player (or a script) starts it, in a process of its own.</summary>
static class GameProcess
{
    /// <summary>Runs the game with these switches to its end; returns its exit code and what it printed.</summary>
    public static (int code, string output) Run(params string[] args)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
            : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";
        var psi = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Kerbside.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        string errors = p.StandardError.ReadToEnd();
        if (!p.WaitForExit(120_000)) { p.Kill(); Assert.Fail("the game did not exit"); }
        return (p.ExitCode, output.Result + errors);
    }
}
