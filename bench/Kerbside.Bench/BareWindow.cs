using BenchmarkDotNet.Attributes;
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

/// <summary>
/// A drawing benchmark measured against the bare frame in the same run: its baseline case opens a bare
/// window and clears and swaps it. A subclass adds the case it measures, opened in its own window.
/// </summary>
public abstract class AgainstBareFrame
{
    bool _bare;

    /// <summary>What the benchmark draws, for the line printed when there is no display.</summary>
    protected abstract string drawing { get; }

    [GlobalSetup(Target = nameof(BareFrame))]
    public void OpenBare()
    {
        if (!HasDisplay()) return;
        _bare = BareWindow.Open();
        for (int i = 0; i < 5 && _bare; i++) BareFrame();
    }

    [Benchmark(Baseline = true)]
    public void BareFrame()
    {
        if (_bare) BareWindow.Frame();
    }

    [GlobalCleanup(Target = nameof(BareFrame))]
    public void CloseBare()
    {
        BareClosing();
        if (_bare) BareWindow.Close();
        _bare = false;
    }

    /// <summary>Runs as the bare case ends, before its window closes.</summary>
    protected virtual void BareClosing() { }

    protected bool HasDisplay()
    {
        if (WindowHost.HasDisplay()) return true;
        Console.WriteLine($"No display: the {drawing} benchmark draws nothing (run it under Xvfb).");
        return false;
    }
}
