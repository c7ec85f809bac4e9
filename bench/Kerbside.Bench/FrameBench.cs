using BenchmarkDotNet.Attributes;

namespace Kerbside.Bench;

/// <summary>Cost of one headless frame of the bare loop with many idle components.</summary>
[MemoryDiagnoser]
[ShortRunJob]
public class FrameBench
{
    sealed class Idle : Behaviour { }

    sealed class Ticking : Behaviour
    {
        public float t;
        protected override void Update() => t += Time.deltaTime;
    }

    [Params(1000)]
    public int Components;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset();
        Debug.Sink = _ => { };
        for (int i = 0; i < Components; i++)
        {
            var go = new GameObject("idle" + i);
            go.AddComponent<Idle>();
            if (i % 10 == 0) go.AddComponent<Ticking>();
        }
        for (int i = 0; i < 10; i++) GameLoop.Current.Frame(1f / 60f);
    }

    [Benchmark]
    public void HeadlessFrame() => GameLoop.Current.Frame(1f / 60f);

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();
}
