namespace Kerbside.Engine;

/// <summary>How the app asked a host to run.</summary>
public sealed record HostOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Vsync { get; init; } = true;
    public string Title { get; init; } = Application.productName;
    /// <summary>Render this many frames, save a PNG here and exit.</summary>
    public string? ScreenshotPath { get; init; }
    public int Frames { get; init; } = 60;
    /// <summary>Without a screenshot: end after this many frames (start-up timing, scripted runs).</summary>
    public int? FrameLimit { get; init; }
    /// <summary>Text sizes (bold, pixels) the first screen draws: their glyphs are rasterised while the window opens.</summary>
    public (bool bold, int pixels)[] FontSizes { get; init; } = [];
}
