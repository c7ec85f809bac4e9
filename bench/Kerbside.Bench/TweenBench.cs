using BenchmarkDotNet.Attributes;

namespace Kerbside.Bench;

/// <summary>One frame of 200 running tweens of every common kind. Steady frames should allocate nothing.</summary>
[MemoryDiagnoser]
public class TweenBench
{
    sealed class Gauge { public float fill; }

    TweenRunner _runner = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset();
        Debug.Sink = _ => { };
        var gauge = new Gauge();
        for (int i = 0; i < 200; i++)
        {
            var t = new GameObject("t" + i).transform;
            switch (i % 5)
            {
                case 0: t.DOLocalMove(new Vector3(i, 1f, 2f), 1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: t.DOScale(2f, 0.7f).SetEase(Ease.OutBounce).SetLoops(-1, LoopType.Yoyo); break;
                case 2: t.DOLocalRotate(new Vector3(0f, 90f, 0f), 1.3f).SetEase(Ease.InOutSine).SetLoops(-1); break;
                case 3: t.DOPunchScale(new Vector3(0.2f), 0.5f).SetLoops(-1); break;
                default: DOTween.To(() => gauge.fill, v => gauge.fill = v, 1f, 0.9f).SetUpdate(true).SetLoops(-1, LoopType.Yoyo); break;
            }
        }
        for (int i = 0; i < 10; i++) GameLoop.Current.Frame(1f / 60f);
        _runner = GameLoop.Current.GetSystem<TweenRunner>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();

    /// <summary>Only the tween system's share of a frame.</summary>
    [Benchmark(Baseline = true)]
    public void AdvanceTweens() => _runner.Update();

    /// <summary>A whole frame of the loop with those tweens and their 200 objects.</summary>
    [Benchmark]
    public void WholeFrame() => GameLoop.Current.Frame(1f / 60f);
}
