using System.Globalization;

namespace Kerbside;

/// <summary>What the player (or a script) asked for on the command line.</summary>
public sealed record CommandLine
{
    public string? Scene { get; init; }
    public int? Level { get; init; }
    public int? Vehicle { get; init; }
    public string? DataDir { get; init; }
    public bool Offline { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? Screenshot { get; init; }
    public int? Frames { get; init; }
    public bool Headless { get; init; }
    /// <summary>The level plays itself; with <see cref="Headless"/>, as fast as it can, to its result.</summary>
    public bool Autoplay { get; init; }
    /// <summary>Autoplay with no scene named: the whole game plays itself from the title card on.</summary>
    public bool Attract => Autoplay && Scene == null;
    public bool Help { get; init; }
    public int? Seed { get; init; }

    public const string Usage = """
        Kerbside - drive a city bus, park it on the stop, carry your passengers.

        Usage: Kerbside [options]
          --scene NAME        start in the named scene (e.g. "Game Play")
          --level N           play level N (1-15) when the level starts
          --vehicle N         drive bus N (1-10)
          --data-dir DIR      keep progress and settings in DIR
          --offline           behave as if there were no network
          --size WxH          window size in pixels (default 1280x720)
          --fullscreen        start full screen (F11 toggles)
          --screenshot FILE   render some frames, save a PNG to FILE and exit
          --frames N          frames to render before the screenshot (default 60);
                              with --headless, frames to run before exiting
          --headless          run the game loop with no window and no GL
          --autoplay          the game plays itself from the title card: menu, garage, level
                              selection and level after level, pressing the buttons a player
                              would, until the last level is won; with --headless as fast as it
                              can, exiting then or when --frames run out (status 1 if it got
                              stuck). It plays on the store it is given: buses bought and
                              levels won stay, so give it its own --data-dir to keep yours
          --autoplay --scene NAME
                              start in NAME and let levels play themselves; --scene "Game Play"
                              --headless plays the one level and exits once its result has loaded
          --seed N            seed of the game's random source
          --help              show this text

        Exit status: 0 done, 1 no window could open, the game stopped on an error or a headless
        --autoplay got stuck, 2 a bad switch, 3 damaged game data (the line printed names the file and the problem).
        """;

    /// <summary>
    /// Parses and checks every switch; a bad one gives an error text instead. <paramref name="levels"/> and
    /// <paramref name="buses"/> are how many the game's content has, the ranges of --level and --vehicle;
    /// <paramref name="scenes"/>, when given, the names --scene may use. Nothing is acted on here, so a bad
    /// switch anywhere on the line leaves the store untouched.
    /// </summary>
    public static (CommandLine? options, string? error) Parse(IReadOnlyList<string> args, int levels, int buses, IReadOnlyCollection<string>? scenes = null)
    {
        var o = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next() => i + 1 < args.Count ? args[++i] : null;
            switch (a)
            {
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--offline": o = o with { Offline = true }; break;
                case "--fullscreen": o = o with { Fullscreen = true }; break;
                case "--headless": o = o with { Headless = true }; break;
                case "--autoplay": o = o with { Autoplay = true }; break;
                case "--scene":
                    if (Next() is not { Length: > 0 } s) return (null, "--scene needs a scene name");
                    if (scenes != null && !scenes.Contains(s))
                        return (null, $"there is no scene '{s}'. Scenes: {string.Join(", ", scenes.Select(n => $"\"{n}\""))}");
                    o = o with { Scene = s };
                    break;
                case "--data-dir":
                    if (!IsPath(Next(), out string? d)) return (null, "--data-dir needs a folder");
                    o = o with { DataDir = d };
                    break;
                case "--screenshot":
                    if (!IsPath(Next(), out string? f)) return (null, "--screenshot needs a file name");
                    o = o with { Screenshot = f };
                    break;
                case "--level":
                    if (!TryInt(Next(), 1, levels, out int lv)) return (null, $"--level needs a number from 1 to {levels}");
                    o = o with { Level = lv };
                    break;
                case "--vehicle":
                    if (!TryInt(Next(), 1, buses, out int v)) return (null, $"--vehicle needs a number from 1 to {buses}");
                    o = o with { Vehicle = v };
                    break;
                case "--frames":
                    if (!TryInt(Next(), 1, int.MaxValue, out int n)) return (null, "--frames needs a positive number");
                    o = o with { Frames = n };
                    break;
                case "--seed":
                    if (!TryInt(Next(), int.MinValue, int.MaxValue, out int seed)) return (null, "--seed needs a number");
                    o = o with { Seed = seed };
                    break;
                case "--size":
                    var parts = Next()?.Split('x', 'X');
                    if (parts is not { Length: 2 } || !TryInt(parts[0], 320, 16384, out int w) || !TryInt(parts[1], 240, 16384, out int h))
                        return (null, "--size needs WIDTHxHEIGHT, e.g. 1280x720");
                    o = o with { Width = w, Height = h };
                    break;
                default:
                    return (null, $"unknown option '{a}' (see --help)");
            }
        }
        if (o.Headless && o.Screenshot != null) return (null, "--screenshot needs a window; it cannot be used with --headless");
        return (o, null);
    }

    /// <summary>A name the file system could take: not empty, not blank, no NUL.</summary>
    static bool IsPath(string? s, out string? path)
    {
        path = s;
        if (string.IsNullOrWhiteSpace(s)) return false;
        try { Path.GetFullPath(s); return true; }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return false; }
    }

    static bool TryInt(string? s, int min, int max, out int value) =>
        int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;
}
