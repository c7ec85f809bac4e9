namespace Kerbside.Engine;

/// <summary>
/// Runs the frame loop with no window and no GL: tests and the "--headless" switch use it.
/// Frames are stepped with a chosen frame time; keys and pointer can be set between frames.
/// </summary>
public sealed class HeadlessHost
{
    public float frameTime { get; set; } = 1f / 60f;

    public HeadlessHost(int width = 1280, int height = 720) => Screen.SetSize(width, height);

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) GameLoop.Current.Frame(frameTime); }

    public void Step(int frames, float dt) { for (int i = 0; i < frames; i++) GameLoop.Current.Frame(dt); }

    /// <summary>Steps frames until the condition holds or <paramref name="maxFrames"/> pass; true if it held.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            GameLoop.Current.Frame(frameTime);
        }
        return condition();
    }

    /// <summary>Steps frames for the given seconds of real (unscaled) time.</summary>
    public void Run(float seconds) => Step((int)MathF.Ceiling(seconds / frameTime));

    public void SetKey(KeyCode k, bool down) => Input.Next.keys[(int)k] = down;

    /// <summary>Presses and releases a key over two frames.</summary>
    public void PressKey(KeyCode k)
    {
        SetKey(k, true); Step();
        SetKey(k, false); Step();
    }

    /// <summary>
    /// A key tapped and let go before the next frame, as a quick finger does at a low frame rate; it is
    /// queued as the window host queues it, so the next frame sees it go down and the one after go up.
    /// </summary>
    public void TapKey(KeyCode k)
    {
        Input.QueueKey(k, true);
        Input.QueueKey(k, false);
    }

    /// <summary>A click that is over before the next frame begins (queued like <see cref="TapKey"/>).</summary>
    public void QuickClick(Vector2 windowPixels)
    {
        Input.Next.mousePosition = windowPixels;
        Input.QueueMouseButton(0, true, windowPixels);
        Input.QueueMouseButton(0, false, windowPixels);
    }

    public void SetPointer(Vector2 windowPixels, bool down)
    {
        Input.Next.mousePosition = windowPixels;
        Input.Next.mouse[0] = down;
    }

    /// <summary>Clicks at a window pixel: pointer down for a frame, then up.</summary>
    public void ClickAt(Vector2 windowPixels)
    {
        SetPointer(windowPixels, true); Step();
        SetPointer(windowPixels, false); Step();
    }

    /// <summary>Runs until the game asks to quit or the frame budget runs out (the "--headless" switch).</summary>
    public void RunUntilQuit(int maxFrames = int.MaxValue)
    {
        for (int i = 0; i < maxFrames && !Application.quitRequested; i++) GameLoop.Current.Frame(frameTime);
    }
}
