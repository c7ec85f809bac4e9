
using static Kerbside.Tests.Audio.SignalChecks;

namespace Kerbside.Tests.Audio;

public class SoundsTests
{
    public static TheoryData<string, float, float, bool> Clips => new()
    {
        { nameof(Sounds.Engine), 0.5f, 2f, true },
        { nameof(Sounds.Horn), 0.5f, 0.7f, false },
        { nameof(Sounds.Click), 0.01f, 0.1f, false },
        { nameof(Sounds.Cash), 0.3f, 1f, false },
        { nameof(Sounds.Crash), 1f, 1.4f, false },
        { nameof(Sounds.Knock), 0.3f, 0.7f, false },
        { nameof(Sounds.TimeWarning), 0.25f, 1.5f, true },
        { nameof(Sounds.Music), 16f, 30f, true },
    };

    static AudioClip Get(string name) => name switch
    {
        nameof(Sounds.Engine) => Sounds.Engine,
        nameof(Sounds.Horn) => Sounds.Horn,
        nameof(Sounds.Click) => Sounds.Click,
        nameof(Sounds.Cash) => Sounds.Cash,
        nameof(Sounds.Crash) => Sounds.Crash,
        nameof(Sounds.Knock) => Sounds.Knock,
        nameof(Sounds.TimeWarning) => Sounds.TimeWarning,
        nameof(Sounds.Music) => Sounds.Music,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Clips))]
    public void Each_sound_has_a_sane_length_and_level_and_is_made_once(string name, float minSeconds, float maxSeconds, bool loops)
    {
        var clip = Get(name);
        Assert.Same(clip, Get(name));
        Assert.InRange(clip.length, minSeconds, maxSeconds);
        Assert.All(clip.data.ToArray(), v => Assert.True(float.IsFinite(v)));
        Assert.InRange(Peak(clip.data), 0.3f, 1f);

        if (loops)
        {
            var (seam, near) = SeamBend(clip.data);
            Assert.True(seam <= 2f * near + 1e-4f, $"{name}: bends {seam} at the seam, {near} at most next to it");
        }
        else Assert.True(MathF.Abs(clip.data[^1]) < 0.01f, $"{name} ends on {clip.data[^1]}, not silence");
    }
}
