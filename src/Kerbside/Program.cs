namespace Kerbside;

public static class Program
{
    public static int Main(string[] args)
    {
        var content = GameContent.Load();
        var (options, error) = CommandLine.Parse(args, content.LevelCount, content.BusCount);
        if (options == null)
        {
            Console.Error.WriteLine("Kerbside: " + error);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        return GameApp.Run(options);
    }
}
