using BenchmarkDotNet.Attributes;
using RL = Raylib_cs;

namespace Kerbside.Bench;

/// <summary>
/// What a promoted app's picture costs to decode when a menu fills its promotion card: a typical
/// 512x512 icon and a picture at the largest size the settings let through (1024x1024).
/// </summary>
[MemoryDiagnoser, ShortRunJob]
public class PictureBench
{
    byte[] _icon = Array.Empty<byte>(), _largest = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup()
    {
        _icon = Png(512);
        _largest = Png(1024);
    }

    /// <summary>A noisy picture (a flat one would compress to nothing and decode unrealistically fast).</summary>
    static byte[] Png(int size)
    {
        var image = RL.Raylib.GenImagePerlinNoise(size, size, 0, 0, 4f);
        string path = Path.Combine(Path.GetTempPath(), $"kerbside-picture-bench-{size}-{Environment.ProcessId}.png");
        try
        {
            RL.Raylib.ExportImage(image, path);
            return File.ReadAllBytes(path);
        }
        finally
        {
            RL.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [Benchmark(Baseline = true)]
    public Texture2D? Icon_512() => PictureDecoder.Decode(_icon, 1024 * 1024, out _);

    [Benchmark]
    public Texture2D? Largest_1024() => PictureDecoder.Decode(_largest, 1024 * 1024, out _);

    [Benchmark]
    public bool Header_only() => PictureDecoder.TryReadHeader(_largest, out _, out _, out _);
}
