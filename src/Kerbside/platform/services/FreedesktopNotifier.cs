using System.Diagnostics;
using System.Text;

namespace Kerbside.Engine;

/// <summary>Shows a notification on the desktop, if the desktop has a way to.</summary>
public interface IDesktopNotifier
{
    /// <summary>Whether the desktop seems to offer a notification service right now.</summary>
    bool available { get; }

    /// <summary>Hands one notification to the desktop; the task ends true once the desktop took it.</summary>
    Task<bool> Show(string appName, string title, string text, Importance importance);
}

/// <summary>
/// The freedesktop notification service (org.freedesktop.Notifications on the session bus), reached
/// through the desktop's own command-line clients: notify-send when installed, else gdbus. Each runs
/// with an argument list, never through a shell, and is given a few seconds before it is stopped.
/// Without a session bus or either client (Windows, macOS, a bare X server) it is not offered.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(5);
    const int ShowMilliseconds = 10_000;

    public bool available => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? HasSessionBus() && (FindProgram("notify-send") ?? FindProgram("gdbus")) != null
        : false;

    public Task<bool> Show(string appName, string title, string text, Importance importance)
    {
        var psi = Command(appName, title, text, importance);
        if (psi == null) return Task.FromResult(false);
        return Task.Run(() => Run(psi));
    }

    /// <summary>The command that shows the notification, or null when neither client is installed.</summary>
    internal static ProcessStartInfo? Command(string appName, string title, string text, Importance importance)
    {
        if (FindProgram("notify-send") is { } notifySend)
        {
            var psi = Start(notifySend);
            psi.ArgumentList.Add("--app-name=" + appName);
            psi.ArgumentList.Add("--urgency=" + (importance <= Importance.Low ? "low" : "normal"));
            psi.ArgumentList.Add("--expire-time=" + ShowMilliseconds);
            psi.ArgumentList.Add("--"); // a title that starts with "-" stays a title
            psi.ArgumentList.Add(title);
            psi.ArgumentList.Add(text);
            return psi;
        }
        if (FindProgram("gdbus") is { } gdbus)
        {
            var psi = Start(gdbus);
            foreach (var a in new[] { "call", "--session", "--dest", "org.freedesktop.Notifications",
                         "--object-path", "/org/freedesktop/Notifications", "--method", "org.freedesktop.Notifications.Notify" })
                psi.ArgumentList.Add(a);
            // gdbus reads each argument as a GVariant value: texts go in as quoted strings.
            psi.ArgumentList.Add(GVariantString(appName));
            psi.ArgumentList.Add("uint32 0");
            psi.ArgumentList.Add("''");
            psi.ArgumentList.Add(GVariantString(title));
            psi.ArgumentList.Add(GVariantString(text));
            psi.ArgumentList.Add("@as []");
            psi.ArgumentList.Add("{'urgency': <byte " + (importance <= Importance.Low ? 0 : 1) + ">}");
            psi.ArgumentList.Add("int32 " + ShowMilliseconds);
            return psi;
        }
        return null;
    }

    /// <summary>A GVariant text literal for any string: single quotes, with backslashes and quotes escaped.</summary>
    internal static string GVariantString(string s)
    {
        var b = new StringBuilder("'");
        foreach (char c in s ?? "")
        {
            if (c == '\\' || c == '\'') b.Append('\\').Append(c);
            else if (c < ' ') b.Append("\\u").Append(((int)c).ToString("x4"));
            else b.Append(c);
        }
        return b.Append('\'').ToString();
    }

    static ProcessStartInfo Start(string program) => new(program)
    {
        UseShellExecute = false,
        RedirectStandardOutput = true,
        RedirectStandardError = true,
        CreateNoWindow = true,
    };

    static bool Run(ProcessStartInfo psi)
    {
        try
        {
            using var p = Process.Start(psi);
            if (p == null) return false;
            // Drained so a chatty client can never block on a full pipe.
            _ = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(Patience))
            {
                try { p.Kill(entireProcessTree: true); } catch (InvalidOperationException) { }
                return false;
            }
            return p.ExitCode == 0;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return false;
        }
    }

    static bool HasSessionBus()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))) return true;
        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtime) && File.Exists(Path.Combine(runtime, "bus"));
    }

    /// <summary>The full path of a program found on PATH, or null.</summary>
    internal static string? FindProgram(string name)
    {
        string? path = Environment.GetEnvironmentVariable("PATH");
        if (string.IsNullOrEmpty(path)) return null;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue; // a relative entry would run whatever sits in the current folder
            string candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
