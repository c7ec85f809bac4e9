using BenchmarkDotNet.Attributes;


namespace Kerbside.Bench;

/// <summary>The sound set is made at start-up, so all of it should take well under a tenth of a second;
/// the mixer runs every frame, so a block for a busy street should cost a small slice of a millisecond.</summary>
[MemoryDiagnoser]
public class AudioBench
{
    readonly float[] _block = new float[AudioMixer.BlockFrames];

    [GlobalSetup(Target = nameof(MixOneBlockOf32Sources))]
    public void SetUpSources()
    {
        GameLoop.Reset();
        var clip = Sounds.Engine;
        for (int i = 0; i < 32; i++)
        {
            var s = new GameObject("bus " + i).AddComponent<AudioSource>(a => { a.clip = clip; a.loop = true; a.pitch = 0.6f + i * 0.03f; });
            s.Play();
        }
    }

    [GlobalCleanup(Target = nameof(MixOneBlockOf32Sources))]
    public void TearDown() => GameLoop.Reset();

    [Benchmark]
    public int MakeEverySound() =>
        Sounds.MakeEngine().samples + Sounds.MakeHorn().samples + Sounds.MakeClick().samples + Sounds.MakeCash().samples +
        Sounds.MakeCrash().samples + Sounds.MakeTimeWarning().samples + Sounds.MakeMusic().samples;

    [Benchmark]
    public float MixOneBlockOf32Sources()
    {
        AudioMixer.Current.Mix(_block);
        return _block[0];
    }
}
