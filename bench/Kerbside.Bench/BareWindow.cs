using RL = Raylib_cs;

namespace Kerbside.Bench;

/// <summary>
/// The anchor the game's own figures are measured against: a bare raylib window at 1280×720 that clears
/// and swaps, and nothing else. Run as "Kerbside.Bench --bare-window" it is a process of its own that
/// opens the window, shows one frame and exits (the start-up anchor).
/// </summary>
public static class BareWindow
{
    public const string Switch = "--bare-window";

    public static bool Open(int width = 1280, int height = 720, string title = "Kerbside bare window")
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(RL.ConfigFlags.ResizableWindow);
        RL.Raylib.InitWindow(width, height, title);
        return RL.Raylib.IsWindowReady();
    }

    public static void Frame()
    {
        RL.Raylib.BeginDrawing();
        RL.Raylib.ClearBackground(new RL.Color(40, 60, 90, 255));
        RL.Raylib.EndDrawing();
    }

    public static void Close() => RL.Raylib.CloseWindow();

    /// <summary>The anchor process: open, one frame, close.</summary>
    public static int Run()
    {
        if (!Open()) return 1;
        Frame();
        Close();
        return 0;
    }
}
