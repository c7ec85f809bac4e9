using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;

namespace Kerbside.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        // The start-up anchor runs before anything of the benchmark library is loaded.
        if (args.Length > 0 && args[0] == BareWindow.Switch) return BareWindow.Run();
        if (args.Length > 0 && args[0] == MemoryPhases.Switch) return MemoryPhases.Run(args);
        if (args.Length > 0 && args[0] == LevelTimes.Switch) return LevelTimes.Run(args);
        return RunBenchmarks(args);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    static int RunBenchmarks(string[] args)
    {
        Figures.Clear();
        try { BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args); }
        finally { Figures.Remove(); }
        return 0;
    }
}
