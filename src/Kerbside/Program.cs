using Kerbside.Scenes;

namespace Kerbside;

public static class Program
{
    /// <summary>Exit codes besides 0 (done): 1 no window, or the game stopped (the attract mode got stuck, say).</summary>
    public const int Stopped = 1, BadCommandLine = 2, DamagedContent = 3;

    public static int Main(string[] args)
    {
        // Beside the data files' reading, so the store opens quickly after it.
        StoreWarmUp.Begin();
        // Every screen shows icons and the first scene plays sounds; both are made in code from nothing
        // else, so the painting and the synthesis start first, beside everything else.
        Icons.PaintAhead();
        GameApp.MakeSoundsAhead();
        // The data files ship with the game: a damaged one is a broken install, said in one line before
        // anything else happens.
        if (!GameContent.TryLoad(out var content, out string? problem))
        {
            Console.Error.WriteLine("Kerbside: " + problem);
            return DamagedContent;
        }
        SceneRegistry.RegisterAll();
        var (options, error) = CommandLine.Parse(args, content.LevelCount, content.BusCount, SceneManager.sceneNames.ToArray());
        if (options == null)
        {
            Console.Error.WriteLine("Kerbside: " + error);
            return BadCommandLine;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return GameApp.Run(options);
    }
}
