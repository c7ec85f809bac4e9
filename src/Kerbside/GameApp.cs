using Kerbside.Scenes;

namespace Kerbside;

/// <summary>Boots the engine for the game and hands the frame loop to a host.</summary>
public static class GameApp
{
    public static int Run(CommandLine o)
    {
        // Everything is checked before anything is written: a refused start leaves the store as it was.
        SceneRegistry.RegisterAll();
        // --autoplay alone is the attract mode, from the title card on; with a scene it plays from there.
        string first = o.Scene ?? SceneNames.First;
        if (!SceneManager.IsRegistered(first))
        {
            Console.Error.WriteLine($"Kerbside: there is no scene '{first}'. Scenes: {string.Join(", ", SceneNames.All.Select(s => $"\"{s}\""))}");
            return Program.BadCommandLine;
        }

        if (o.DataDir != null) Application.persistentDataPath = Path.GetFullPath(o.DataDir);
        Application.forceOffline = o.Offline;
        Random.InitState(o.Seed ?? Environment.TickCount);
        var sounds = MakeSoundsAhead();
        // The sound device answers in its own time and needs nothing of the game: it opens beside the
        // store rather than on the first scene's build, the start's slowest path.
        var device = Task.Run(() => AudioEngine.Init(o.Headless));
        // Setting the first screen's text sizes off to be rasterised takes the main thread a while the first
        // time: that goes on beside the store's opening too, and is done before the window's host starts.
        var fonts = o.Headless ? Task.CompletedTask : Task.Run(() => WindowHost.PrepareFonts(FirstScreenFonts(first)));

        PlayerPrefs.Open(Path.Combine(Application.persistentDataPath, "prefs.db"));
        if (o.Level is { } level) PlayerPrefs.SetInt(PrefKeys.Level, level);
        if (o.Vehicle is { } vehicle) PlayerPrefs.SetInt(PrefKeys.Vehicle, vehicle);
        FirstRun.WriteDefaults();
        PlayerPrefs.Save();
        ApplyGraphics();

        LevelAutopilot.requested = o.Autoplay;
        if (o.Headless)
        {
            BuildFirstScene(o, first, device, sounds);
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; Application.Quit(); };
            new HeadlessHost(o.Width, o.Height).RunUntilQuit(o.Frames ?? int.MaxValue);
            Application.Quit();
            AudioEngine.Shutdown();
            PlayerPrefs.Close();
            return AttractMode.failed ? Program.Stopped : 0;
        }
        fonts.Wait();
        // The first scene is built while the window opens.
        int code = WindowHost.Run(new HostOptions
        {
            Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen,
            ScreenshotPath = o.Screenshot, Frames = o.Frames ?? 60,
            FrameLimit = o.Screenshot == null ? o.Frames : null,
            FontSizes = FirstScreenFonts(first),
        }, () => BuildFirstScene(o, first, device, sounds));
        AudioEngine.Shutdown();
        // Quitting closed the store; anything a quit listener wrote after that reopened it.
        PlayerPrefs.Close();
        return code;
    }

    /// <summary>
    /// The text sizes (bold, pixels) the first screen draws at the usual window size, rasterised while the
    /// window opens: the title card's, or a level's HUD and start card. Any other size is made when drawn.
    /// </summary>
    static (bool bold, int pixels)[] FirstScreenFonts(string first) => first switch
    {
        SceneNames.Splash => [(true, 96), (true, 40), (false, 24)],
        SceneNames.GamePlay => [(false, 18), (true, 64), (true, 48), (true, 40), (true, 32), (false, 32)],
        _ => [],
    };

    static Task? _sounds;

    /// <summary>
    /// The sounds are made in code, on a worker started as early as the process can: the first scene's
    /// build waits for them before it makes the music player.
    /// </summary>
    public static Task MakeSoundsAhead() => _sounds ??= Task.Run(Sounds.Load);

    /// <summary>The audio device, the music, the services and the first scene: everything before the first frame.</summary>
    static void BuildFirstScene(CommandLine o, string first, Task device, Task sounds)
    {
        device.Wait();
        sounds.Wait();
        StartMusic();
        StartServices(o.Headless);
        if (o.Attract) AttractMode.Begin(fast: o.Headless);
        else if (o.Autoplay && o.Headless) LevelAutopilot.QuitOnResult();
        SceneManager.LoadScene(first);
    }

    /// <summary>
    /// The ad sequencer, reward dispatcher and analytics sink live for the whole run, made before the first
    /// scene. House ads need a window to be seen; the remote settings are fetched in the background and
    /// take effect as they arrive (the ad orders at the next start).
    /// </summary>
    static void StartServices(bool headless)
    {
        HouseAdServer.display = !headless;
        ServicesRoot.Ensure();
        ServicesRoot.StartRun();
        RemoteSettings.Fetch(GameSettings.Current.remoteSettingsUrl);
    }

    /// <summary>
    /// The player's graphics level, shadows and edge smoothing hold for every screen from the first, and the
    /// window opens with them (a level sets them again as it loads).
    /// </summary>
    public static void ApplyGraphics()
    {
        QualitySettings.SetQualityLevel(Math.Clamp(PlayerPrefs.GetInt(PrefKeys.Graphics), 0, 2));
        QualitySettings.shadows = PlayerPrefs.GetInt(PrefKeys.Shadow) == 1 ? ShadowQuality.All : ShadowQuality.Disable;
        if (PlayerPrefs.HasKey(PrefKeys.AntiAliasing)) QualitySettings.antiAliasing = PlayerPrefs.GetInt(PrefKeys.AntiAliasing);
    }

    /// <summary>The music player lives for the whole run, whichever scene the game starts in.</summary>
    static void StartMusic()
    {
        var music = new GameObject("Music");
        music.AddComponent<AudioSource>(s => { s.clip = Sounds.Music; s.loop = true; s.playOnAwake = true; });
        music.AddComponent<AudioController>();
    }
}
