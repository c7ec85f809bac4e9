using RL = Raylib_cs;

namespace Kerbside.Engine;

/// <summary>
/// Runs the game in a raylib window: reads the devices (<see cref="WindowInput"/>), steps the frame
/// loop, draws every camera and then the UI. F11 (or <see cref="Screen.fullScreen"/>) switches full
/// screen. The window's close button or <see cref="Application.Quit"/> ends the run; with a screenshot
/// path it renders the asked number of frames, saves a PNG and ends.
/// </summary>
public static class WindowHost
{
    /// <summary>
    /// Opens the window and runs until closed. Returns the process exit code. With <paramref name="buildFirstScene"/>
    /// the first scene is built on a worker thread while this one opens the window (a large share of a cold
    /// start is spent in the display driver); the engine is touched by one thread at a time: this one does
    /// nothing but open the window (and warm the driver up, <see cref="GlWarmUp"/>) until the build is done.
    /// </summary>
    public static int Run(HostOptions options, Action? buildFirstScene = null)
    {
        // Read before the build starts, which may set the graphics again as it loads.
        bool msaa = QualitySettings.antiAliasing == 4;
        UiFonts.Prepare(options.FontSizes);
        MeshUploads.windowComing = buildFirstScene != null;
        var build = buildFirstScene == null ? null : Task.Factory.StartNew(buildFirstScene, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        bool opened = OpenWindow(options, msaa);
        bool compiled = false;
        if (build != null)
        {
            if (opened)
            {
                // The window's and the warm-up's programs are compiled: the rest of the build and the uploads
                // beside it need none of the compiler, so its code goes while the build still runs.
                compiled = GlWarmUp.WhileWaiting(build) > 0;
                if (compiled) CompilerCode.Release();
                MeshUploads.UploadWhileWaiting(build);
            }
            try { build.GetAwaiter().GetResult(); }
            catch
            {
                MeshUploads.windowComing = false;
                MeshUploads.FinishAhead();
                MeshUploads.DropUntaken();
                if (opened) RL.Raylib.CloseWindow();
                throw;
            }
        }
        MeshUploads.windowComing = false;
        if (!opened) return 1;
        // Not let go beside the build: the window's own compiles are done, and nothing compiles until the first frame.
        if (!compiled) CompilerCode.Release();
        AttachWindow(options);
        int code = 0;
        try { code = Loop(options); }
        catch (Exception e)
        {
            Debug.LogError("The game stopped: " + e);
            code = 1;
        }
        finally
        {
            Application.Quit(); // first, so the store writes what it holds
            Close();
        }
        return code;
    }

    /// <summary>
    /// Sets text sizes off to be rasterised ahead of <see cref="Run"/>, which does the same for its options'
    /// sizes and skips any already on their way. Setting them off costs the calling thread a while the first
    /// time, so a start can do it beside other work. Not while a scene is being built or drawn.
    /// </summary>
    public static void PrepareFonts(params (bool bold, int pixels)[] sizes) => UiFonts.Prepare(sizes);

    /// <summary>Frees the GPU side and closes the window.</summary>
    internal static void Close()
    {
        // The interface's buffers, program and atlases go with this GL context; a later window may even reuse its handle.
        UiDraw.Release();
        MeshUploads.DropUntaken();
        SceneRenderer.Close();
        EdgeSmoothing.Close();
        WindowInput.Close();
        RL.Raylib.CloseWindow();
    }

    /// <summary>Opens the window and makes the renderer ready; false (and a console line) when there is no display.</summary>
    internal static bool Open(HostOptions o)
    {
        if (!OpenWindow(o, QualitySettings.antiAliasing == 4)) return false;
        CompilerCode.Release();
        AttachWindow(o);
        return true;
    }

    /// <summary>The window alone: raylib and the display, nothing of the engine's state (see <see cref="Run"/>).</summary>
    static bool OpenWindow(HostOptions o, bool msaa)
    {
        if (!HasDisplay())
        {
            Debug.LogError("No display to open a window on (DISPLAY is not set); try --headless.");
            return false;
        }
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        var flags = RL.ConfigFlags.ResizableWindow;
        if (o.Vsync) flags |= RL.ConfigFlags.VSyncHint;
        RL.Raylib.SetConfigFlags(msaa ? flags | RL.ConfigFlags.Msaa4xHint : flags);
        RL.Raylib.InitWindow(Math.Max(o.Width, 320), Math.Max(o.Height, 200), o.Title);
        if (!RL.Raylib.IsWindowReady() && msaa)
        {
            // Some displays offer no multisampled surface: try again without it.
            RL.Raylib.SetConfigFlags(flags);
            RL.Raylib.InitWindow(Math.Max(o.Width, 320), Math.Max(o.Height, 200), o.Title);
        }
        if (!RL.Raylib.IsWindowReady())
        {
            Debug.LogError("The window could not be opened (no display or no OpenGL 3.3).");
            return false;
        }
        RL.Raylib.SetExitKey(RL.KeyboardKey.Null); // Esc is the game's back key, not a way out
        RL.Raylib.SetWindowMinSize(320, 200);
        return true;
    }

    /// <summary>Hands the open window to the engine: screen size, full screen, renderer and input.</summary>
    static void AttachWindow(HostOptions o)
    {
        if (o.Fullscreen) Screen.fullScreen = true;
        _fullscreen = false;
        Screen.SetSize(RL.Raylib.GetScreenWidth(), RL.Raylib.GetScreenHeight());
        _firstDraw = _firstDraw3D = true;
        SceneRenderer.Open();
        WindowInput.Open();
    }

    static bool _fullscreen;
    /// <summary>No frame has been drawn since the window opened.</summary>
    static bool _firstDraw, _firstDraw3D;

    /// <summary>raylib crashes rather than fail when a Linux desktop has no display, so look first.</summary>
    internal static bool HasDisplay() =>
        !OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ||
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    static int Loop(HostOptions o)
    {
        bool capture = !string.IsNullOrEmpty(o.ScreenshotPath);
        int frames = 0;
        while (!RL.Raylib.WindowShouldClose() && !Application.quitRequested)
        {
            frames++;
            bool last = capture && frames >= Math.Max(1, o.Frames);
            // A screenshot run steps evenly, so the same scene gives the same picture.
            bool saved = RunFrame(capture ? 1f / 60f : null, last ? o.ScreenshotPath : null);
            if (frames == 1) UiFonts.DropUnused();
            if (last) return saved ? 0 : 1;
            if (o.FrameLimit is { } limit && frames >= limit) return 0;
        }
        return 0;
    }

    /// <summary>
    /// One frame of the window: what raylib's last poll brought, full screen, the frame loop with the given
    /// frame time (or the time the last frame took), then the drawing, which ends with the next poll.
    /// </summary>
    internal static bool RunFrame(float? frameTime = null, string? screenshotPath = null)
    {
        WindowInput.Sample(Input.Next);
        if (WindowInput.fullScreenPresses % 2 == 1) Screen.fullScreen = !Screen.fullScreen;
        if (Screen.fullScreen != _fullscreen)
        {
            RL.Raylib.ToggleBorderlessWindowed();
            _fullscreen = Screen.fullScreen;
        }
        int w = RL.Raylib.GetScreenWidth(), h = RL.Raylib.GetScreenHeight();
        Screen.SetSize(w, h);
        GameLoop.Current.Frame(frameTime ?? MathF.Min(RL.Raylib.GetFrameTime(), Time.maximumDeltaTime));
        bool saved = Draw(w, h, screenshotPath);
        CompactAfterLoad();
        return saved;
    }

    /// <summary>Uploads since the last compaction that make a scene's first frame worth one.</summary>
    const int CompactAfterUploads = 50;
    static Scene? _drawnScene;
    static int _uploadsAtCompaction;

    /// <summary>
    /// Once a freshly loaded scene has drawn its first frame, its meshes are on the GPU (uploaded behind the
    /// loading bar, or in that frame when the scene was built before the window opened) and what built and
    /// packed them is garbage: tens of MiB of the managed heap that the collector would otherwise keep
    /// committed for the whole level. A compacting collection returns them to the system, once per load and
    /// never while driving.
    /// </summary>
    static void CompactAfterLoad()
    {
        var scene = SceneManager.activeScene;
        if (ReferenceEquals(scene, _drawnScene)) return;
        _drawnScene = scene;
        if (SceneRenderer.uploadsTotal < _uploadsAtCompaction) _uploadsAtCompaction = 0; // the renderer was reopened
        if (SceneRenderer.uploadsTotal - _uploadsAtCompaction < CompactAfterUploads) return;
        _uploadsAtCompaction = SceneRenderer.uploadsTotal;
        UiDraw.TrimUploadBuffers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        // So is the driver's compiler: the scene's programs and states have all been met in this frame.
        CompilerCode.Release();
    }

    /// <summary>
    /// The first frame after the window opens, when its scene's meshes are still waiting (the scene was built
    /// before the window), uploads them before anything else and returns what built and packed them to the
    /// system straight after: otherwise that garbage is still held while the shadow maps, the interface's
    /// pictures and the font atlases are made, and the process peaks with both. The compaction after the
    /// frame still follows, for what the first drawing itself left.
    /// </summary>
    static void UploadAndCompact()
    {
        // Only then: a scene loading behind a loading bar uploads in its own build, a slice a frame.
        if (!_firstDraw) return;
        _firstDraw = false;
        if (SceneRenderer.pendingUploads < CompactAfterUploads || !SceneRenderer.canUpload) return;
        SceneRenderer.UploadPending(long.MaxValue);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
    }

    /// <summary>Draws one frame: the cameras' 3D passes, then the UI; saves it first when asked.</summary>
    internal static bool Draw(int w, int h, string? screenshotPath = null)
    {
        MeshUploads.FinishAhead(); // what the first scene's build packed ahead, before the renderer uploads it
        UploadAndCompact();
        UiDraw.SendChanged(); // before the 3D pass: the driver then has nothing queued to finish first
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(0, 0, 0, 255));
        EdgeSmoothing.Begin(w, h);
        SceneRenderer.Render(w, h);
        EdgeSmoothing.End(w, h);
        if (_firstDraw3D)
        {
            _firstDraw3D = false;
            MeshUploads.DropUntaken();
        }
        UiDraw.Render(w, h);
        bool saved = screenshotPath != null && SaveScreenshot(screenshotPath);
        RL.Raylib.EndDrawing();
        return saved;
    }

    /// <summary>Saves the frame being drawn (before the buffers swap) as a PNG.</summary>
    static bool SaveScreenshot(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            RL.Rlgl.DrawRenderBatchActive();
            var image = RL.Raylib.LoadImageFromScreen();
            bool ok = RL.Raylib.ExportImage(image, path);
            RL.Raylib.UnloadImage(image);
            if (ok) Debug.Log($"Screenshot saved to {path}");
            else Debug.LogError($"Screenshot could not be written to {path}");
            return ok;
        }
        catch (Exception e)
        {
            Debug.LogError($"Screenshot failed: {e.Message}");
            return false;
        }
    }
}
