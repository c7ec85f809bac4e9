namespace Kerbside.Engine;

/// <summary>
/// A mono sound held in memory as float samples in [-1, 1]. Every clip of the game is made in code
/// (see <see cref="Synth"/>); there are no sound files.
/// </summary>
public sealed class AudioClip
{
    readonly float[] _data;

    public string name { get; }
    /// <summary>Samples per second.</summary>
    public int frequency { get; }
    public int channels => 1;
    /// <summary>Number of samples.</summary>
    public int samples => _data.Length;
    /// <summary>Length in seconds.</summary>
    public float length => (float)_data.Length / frequency;
    public ReadOnlySpan<float> data => _data;

    /// <summary>Wraps <paramref name="samples"/> without copying: the clip owns the array from here on.</summary>
    public AudioClip(string name, float[] samples, int frequency = Synth.SampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        this.name = name;
        _data = samples;
        this.frequency = frequency;
    }

    /// <summary>Copies samples from <paramref name="offsetSamples"/> into <paramref name="buffer"/>; false when out of range.</summary>
    public bool GetData(float[] buffer, int offsetSamples)
    {
        if (offsetSamples < 0 || offsetSamples > _data.Length) return false;
        int n = Math.Min(buffer.Length, _data.Length - offsetSamples);
        Array.Copy(_data, offsetSamples, buffer, 0, n);
        return true;
    }

    /// <summary>
    /// Adds the clip into <paramref name="output"/> from <paramref name="position"/> (in clip samples), stepping
    /// <paramref name="step"/> clip samples per output sample with linear interpolation. Returns the new position;
    /// a one-time clip is done when it reaches <see cref="samples"/>.
    /// </summary>
    internal double Render(Span<float> output, double position, double step, float gain, bool loop)
    {
        var d = _data;
        int n = d.Length;
        if (n == 0) return loop ? 0 : position;
        for (int i = 0; i < output.Length; i++)
        {
            if (position >= n)
            {
                if (!loop) return n;
                position %= n;
            }
            int i0 = (int)position;
            float f = (float)(position - i0);
            float a = d[i0];
            // Past the last sample a loop reads on from the start; a one-time clip fades into silence.
            float b = i0 + 1 < n ? d[i0 + 1] : loop ? d[0] : 0f;
            output[i] += (a + (b - a) * f) * gain;
            position += step;
        }
        return loop && position >= n ? position % n : position;
    }

    /// <summary>
    /// Where <see cref="Render"/> would leave a play head after <paramref name="count"/> output samples, without
    /// reading a sample: with nobody listening only the place matters.
    /// </summary>
    internal double Skip(double position, double step, int count, bool loop)
    {
        int n = _data.Length;
        if (n == 0) return loop ? 0 : position;
        position += step * count;
        if (position < n) return position;
        return loop ? position % n : n;
    }

    public override string ToString() => $"{name} ({length:0.###} s)";
}
