using BenchmarkDotNet.Attributes;

namespace Kerbside.Bench;

/// <summary>Building a bus from its figures (done when a level starts or the garage shows one): each kind of bus.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class BusModelBench
{
    static readonly IReadOnlyList<BusInfo> Buses = GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content")).buses;

    [ParamsSource(nameof(Vehicles))]
    public int Vehicle;

    public static IEnumerable<int> Vehicles => new[] { 1, 7, 10 };

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset();
        Debug.Sink = _ => { };
    }

    [Benchmark]
    public GameObject Build()
    {
        var bus = BusModel.Build(Buses[Vehicle - 1]);
        GameObject.DestroyImmediate(bus);
        return bus;
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();
}
