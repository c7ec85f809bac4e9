using System.Diagnostics;

namespace Kerbside.Tests.Startup;

/// <summary>
/// The built game, or the store's test child, run as a process of its own: what a player's machine sees
/// of a start (exit code, console, files) rather than what a call inside the test process sees.
/// </summary>
public static class GameProcess
{
    public sealed record Result(int code, string stdout, string stderr)
    {
        /// <summary>The lines the game wrote to either stream, without the audio library's own chatter.</summary>
        public IReadOnlyList<string> Lines(bool stderrOnly = false) =>
            (stderrOnly ? stderr : stdout + "\n" + stderr).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(l => !l.StartsWith("ALSA lib", StringComparison.Ordinal) && !l.StartsWith("WARNING: AUDIO", StringComparison.Ordinal)).ToList();

        public override string ToString() => $"exit {code}\nstdout:\n{stdout}\nstderr:\n{stderr}";
    }

    /// <summary>The dotnet host that runs this test process.</summary>
    public static string Dotnet =>
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } h ? h
        : Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet" ? Environment.ProcessPath! : "dotnet";

    /// <summary>Where a child keeps its data when no --data-dir says otherwise: never the player's own.</summary>
    public static readonly string DataHome = Path.Combine(Path.GetTempPath(), "kerbside-child-data-" + Environment.ProcessId);

    public static ProcessStartInfo StartInfo(string dll, IEnumerable<string> args, bool display = false)
    {
        var psi = new ProcessStartInfo(Dotnet)
        {
            RedirectStandardOutput = true, RedirectStandardError = true, RedirectStandardInput = true, UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["XDG_DATA_HOME"] = DataHome;
        if (!display)
        {
            // Whatever goes wrong, a run that should not open a window cannot open one.
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        return psi;
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/>; with <paramref name="install"/>, from that copy of the
    /// install (see <see cref="Install"/>). A run that outlives <paramref name="seconds"/> is killed and fails.
    /// </summary>
    public static Result Run(IEnumerable<string> args, string? install = null, bool display = false, int seconds = 60)
    {
        string dll = Path.Combine(install ?? AppContext.BaseDirectory, "Kerbside.dll");
        using var p = Process.Start(StartInfo(dll, args, display))!;
        p.StandardInput.Close();
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            Assert.Fail($"the game did not end within {seconds} s: {string.Join(' ', args)}\n{stdout.Result}\n{stderr.Result}");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>
    /// A copy of the game's install in a temporary folder that a test may damage: the program itself is
    /// copied (the runtime finds its data next to it), the content and asset files are linked one by one
    /// so that any of them can be replaced, and everything else is linked.
    /// </summary>
    public sealed class Install : IDisposable
    {
        public readonly string dir = Path.Combine(Path.GetTempPath(), "kerbside-install-" + Guid.NewGuid().ToString("N"));

        public Install()
        {
            string from = AppContext.BaseDirectory;
            Directory.CreateDirectory(dir);
            foreach (var entry in Directory.EnumerateFileSystemEntries(from))
            {
                string name = Path.GetFileName(entry), to = Path.Combine(dir, name);
                if (name is "content" or "assets") LinkTree(entry, to);
                else if (name.StartsWith("Kerbside.", StringComparison.Ordinal) && !Directory.Exists(entry)) File.Copy(entry, to);
                else Link(entry, to);
            }
        }

        static void LinkTree(string from, string to)
        {
            Directory.CreateDirectory(to);
            foreach (var d in Directory.EnumerateDirectories(from)) LinkTree(d, Path.Combine(to, Path.GetFileName(d)));
            foreach (var f in Directory.EnumerateFiles(from)) Link(f, Path.Combine(to, Path.GetFileName(f)));
        }

        static void Link(string from, string to)
        {
            try
            {
                if (Directory.Exists(from)) Directory.CreateSymbolicLink(to, from);
                else File.CreateSymbolicLink(to, from);
            }
            catch (IOException) when (!Directory.Exists(from)) { File.Copy(from, to); }
            catch (UnauthorizedAccessException) when (!Directory.Exists(from)) { File.Copy(from, to); }
        }

        /// <summary>The install's file at <paramref name="relative"/>, ready to be overwritten (the link is cut).</summary>
        public string Replace(string relative, byte[] bytes)
        {
            string path = Path.Combine(dir, relative);
            File.Delete(path);
            File.WriteAllBytes(path, bytes);
            return path;
        }

        public string Shipped(string relative) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, relative));

        public void Dispose()
        {
            // Links only: deleting them leaves the build's own files alone.
            try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
