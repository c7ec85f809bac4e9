using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;

namespace Kerbside.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The start-up anchor runs before anything of the benchmark library is loaded.
        if (args.Length > 0 && args[0] == BareWindow.Switch) return BareWindow.Run();
        if (args.Length > 0 && args[0] == "--mem") return MemPhases.Run(args);
        if (args.Length > 0 && args[0] == "--closure") return FindClosure.Run(args);
        if (args.Length > 0 && args[0] == "--alloc") return AllocHunt.Run(args);
        if (args.Length > 0 && args[0] == "--headless-level") return HeadlessProfile.Run(args);
        if (args.Length > 0 && args[0] == "--split") return SplitCost.Run(args);
        if (args.Length > 0 && args[0] == "--json") return JsonCost.Run(args);
        if (args.Length > 0 && args[0] == "--start") return StartPhases.Run(args);
        return RunBenchmarks(args);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunBenchmarks(string[] args)
    {
        Figures.Clear();
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
