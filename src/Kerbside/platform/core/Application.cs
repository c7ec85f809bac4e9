using System.Diagnostics;
using System.Net.NetworkInformation;
using System.Net.Sockets;

namespace Kerbside.Engine;

public enum RuntimePlatform { LinuxPlayer, WindowsPlayer, OSXPlayer, Android, IPhonePlayer }

public enum NetworkReachability { NotReachable, ReachableViaCarrierDataNetwork, ReachableViaLocalAreaNetwork }

/// <summary>Application services: platform, identity, links, quitting and network reachability.</summary>
public static class Application
{
    public const string identifier = "games.kerbside.citybus";
    public const string productName = "Kerbside";
    public const string version = "1.0";

    public static RuntimePlatform platform =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer :
        OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer : RuntimePlatform.LinuxPlayer;

    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    /// <summary>Set by the host when the player or the game asked to leave.</summary>
    public static bool quitRequested { get; private set; }

    /// <summary>Forced by the "--offline" switch; tests set it to check the no-network paths.</summary>
    public static bool forceOffline { get; set; }

    /// <summary>Counts the network as reachable whatever the machine has (tests of the paths that need one).
    /// <see cref="forceOffline"/> wins over it.</summary>
    public static bool forceOnline { get; set; }

    public static event Action? quitting;

    /// <summary>Where the game keeps its files (the preference store lives here).</summary>
    public static string persistentDataPath { get; set; } = DefaultDataPath();

    /// <summary>Folder of the game's bundled files (fonts, content).</summary>
    public static string dataPath { get; set; } = AppContext.BaseDirectory;

    /// <summary>Who opens addresses. The desktop default starts the system's browser; tests record instead.</summary>
    public static Func<string, bool> urlOpener { get; set; } = StartBrowser;

    public static void Quit()
    {
        if (quitRequested) return;
        quitRequested = true;
        quitting?.Invoke();
    }

    internal static void ResetQuit() => quitRequested = false;

    /// <summary>Engine reset: online again, the system browser, not quitting, no quit listeners.</summary>
    internal static void Reset()
    {
        quitRequested = false;
        forceOffline = false;
        forceOnline = false;
        urlOpener = StartBrowser;
        quitting = null;
        _cached = null;
        _cachedAt = double.NegativeInfinity;
    }

    /// <summary>Opens a web address. Only http and https are accepted; nothing goes through a shell.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.Log($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        return urlOpener(uri.AbsoluteUri);
    }

    static bool StartBrowser(string url)
    {
        string? opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            psi.ArgumentList.Add(url);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e)
        {
            Debug.Log($"Could not open {url}: {e.Message}");
            return false;
        }
    }

    static NetworkReachability? _cached;
    static double _cachedAt = double.NegativeInfinity;

    /// <summary>
    /// Whether the internet looks reachable: an up, non-loopback interface with a gateway. Re-checked
    /// at most every few seconds of real time; "--offline" forces NotReachable.
    /// </summary>
    public static NetworkReachability internetReachability
    {
        get
        {
            if (forceOffline) return NetworkReachability.NotReachable;
            if (forceOnline) return NetworkReachability.ReachableViaLocalAreaNetwork;
            double now = Environment.TickCount64 / 1000.0;
            if (_cached is { } c && now - _cachedAt < 5) return c;
            _cached = Probe();
            _cachedAt = now;
            return _cached.Value;
        }
    }

    static NetworkReachability Probe()
    {
        try
        {
            foreach (var ni in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (ni.OperationalStatus != OperationalStatus.Up || ni.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
                var props = ni.GetIPProperties();
                foreach (var g in props.GatewayAddresses)
                    if (g.Address.AddressFamily is AddressFamily.InterNetwork or AddressFamily.InterNetworkV6 && !g.Address.Equals(System.Net.IPAddress.Any))
                        return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (Exception e) { Debug.Log("Network check failed: " + e.Message); }
        return NetworkReachability.NotReachable;
    }

    static string DefaultDataPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string baseDir = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg
            : OperatingSystem.IsWindows() ? Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData)
            : Path.Combine(home, ".local", "share");
        return Path.Combine(baseDir, "kerbside");
    }
}

/// <summary>Screen size, sleep and full screen.</summary>
public static class Screen
{
    public const int NeverSleep = -1;
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;
    public static bool fullScreen { get; set; }

    static int _sleep = -2;
    /// <summary>Desktop screens do not sleep under a game; the setting is kept and logged.</summary>
    public static int sleepTimeout
    {
        get => _sleep;
        set { if (_sleep != value) Debug.Log($"Screen sleep time-out: {(value == NeverSleep ? "never" : value.ToString())}"); _sleep = value; }
    }

    internal static void SetSize(int w, int h) { width = w; height = h; }

    internal static void Reset()
    {
        SetSize(1280, 720);
        fullScreen = false;
        _sleep = -2;
    }
}

/// <summary>Device vibration: desktop machines have none, so it is logged.</summary>
public static class Handheld
{
    public static void Vibrate(long milliseconds = 400) => Debug.Log($"Vibrate {milliseconds} ms");
}
