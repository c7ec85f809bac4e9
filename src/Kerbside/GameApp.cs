using Kerbside.Scenes;

namespace Kerbside;

/// <summary>Boots the engine for the game and hands the frame loop to a host.</summary>
public static class GameApp
{
    public static int Run(CommandLine o)
    {
        if (o.DataDir != null) Application.persistentDataPath = Path.GetFullPath(o.DataDir);
        Application.forceOffline = o.Offline;
        Random.InitState(o.Seed ?? Environment.TickCount);
        // The sounds are made in code; that goes on beside the store's opening rather than before the window.
        var sounds = Task.Run(Sounds.Load);

        PlayerPrefs.Open(Path.Combine(Application.persistentDataPath, "prefs.db"));
        if (o.Level is { } level) PlayerPrefs.SetInt(PrefKeys.Level, level);
        if (o.Vehicle is { } vehicle) PlayerPrefs.SetInt(PrefKeys.Vehicle, vehicle);
        PlayInDefaults();
        PlayerPrefs.Save();
        ApplyGraphics();

        SceneRegistry.RegisterAll();
        string first = o.Scene ?? SceneNames.First;
        if (!SceneManager.IsRegistered(first))
        {
            Console.Error.WriteLine($"Kerbside: there is no scene '{first}'. Scenes: {string.Join(", ", SceneNames.All.Select(s => $"\"{s}\""))}");
            return 2;
        }

        AudioEngine.Init(o.Headless);
        sounds.Wait();
        StartMusic();
        SceneManager.LoadScene(first);
        if (o.Headless)
        {
            Console.CancelKeyPress += (_, e) => { e.Cancel = true; Application.Quit(); };
            new HeadlessHost(o.Width, o.Height).RunUntilQuit(o.Frames ?? int.MaxValue);
            Application.Quit();
            AudioEngine.Shutdown();
            return 0;
        }
        int code = WindowHost.Run(new HostOptions
        {
            Width = o.Width, Height = o.Height, Fullscreen = o.Fullscreen,
            ScreenshotPath = o.Screenshot, Frames = o.Frames ?? 60,
            FrameLimit = o.Screenshot == null ? o.Frames : null,
        });
        AudioEngine.Shutdown();
        return code;
    }

    /// <summary>
    /// Until the garage and level selection exist, nothing else picks a level and a bus: start a new
    /// player on level 1 with the first bus, as those screens would.
    /// </summary>
    public static void PlayInDefaults()
    {
        var content = GameContent.Load();
        if (PlayerPrefs.GetInt(PrefKeys.Level) < 1 || PlayerPrefs.GetInt(PrefKeys.Level) > content.LevelCount) PlayerPrefs.SetInt(PrefKeys.Level, 1);
        if (PlayerPrefs.GetInt(PrefKeys.Vehicle) < 1 || PlayerPrefs.GetInt(PrefKeys.Vehicle) > content.BusCount) PlayerPrefs.SetInt(PrefKeys.Vehicle, 1);
        PlayerPrefs.SetInt(PrefKeys.OwnedVehicle(1), 1);
        if (PlayerPrefs.GetInt(PrefKeys.UnlockedLevel) == 0) PlayerPrefs.SetInt(PrefKeys.UnlockedLevel, 1);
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
