namespace Kerbside.Engine;

/// <summary>Console lines. Problems end here rather than as exceptions across components.</summary>
public static class Debug
{
    /// <summary>Tests swap this to capture what the game says.</summary>
    public static Action<string> Sink { get; set; } = Console.WriteLine;

    public static void Log(object? message) => Sink(message?.ToString() ?? "Null");
    public static void LogWarning(object? message) => Sink("Warning: " + message);
    public static void LogError(object? message) => Sink("Error: " + message);
}
