using Kerbside.Testing;
using Kerbside.Tests.Engine;
using RL = Raylib_cs;

namespace Kerbside.Tests.Render;

/// <summary>The edge smoothing pass over level 1 as the player sees it at the highest graphics level.</summary>
public class EdgeSmoothingWindowTests : EngineTest
{
    const int W = 480, H = 270;

    [WindowFact]
    public void Smoothing_only_the_marked_edges_gives_the_single_pass_s_picture_and_softens_edges()
    {
        WindowTest.Require();
        using var level = LevelHarness.Open(host, level: 1, quality: 2, seed: 1, frameTime: 1f / 60f);
        Assert.True(WindowHost.Open(new HostOptions { Width = W, Height = H, Vsync = false }));
        try
        {
            for (int i = 0; i < 5; i++) WindowHost.RunFrame(1f / 60f);
            // The same moment drawn three ways: no time passes between the pictures.
            var split = Picture(smoothing: 1, split: true);
            var single = Picture(smoothing: 1, split: false);
            var plain = Picture(smoothing: 0, split: true);

            var (differ, worst) = Compare(split, single);
            Assert.True(worst <= 1, $"{differ} pixels differ from the single pass, by up to {worst}");
            // Edges are blended, flat areas kept: a share of the picture changes, most of it does not.
            var (softened, _) = Compare(split, plain);
            Assert.InRange(softened, W * H / 200, W * H / 3);
        }
        finally
        {
            EdgeSmoothing.split = true;
            WindowHost.Close();
        }
    }

    static RL.Color[] Picture(int smoothing, bool split)
    {
        QualitySettings.antiAliasing = smoothing;
        EdgeSmoothing.split = split;
        string path = Path.Combine(Path.GetTempPath(), $"kerbside-smooth-{Environment.ProcessId}.png");
        try
        {
            Assert.True(WindowHost.Draw(W, H, path));
            var image = RL.Raylib.LoadImage(path);
            try
            {
                var colors = new RL.Color[W * H];
                for (int y = 0; y < H; y++)
                    for (int x = 0; x < W; x++) colors[y * W + x] = RL.Raylib.GetImageColor(image, x, y);
                return colors;
            }
            finally { RL.Raylib.UnloadImage(image); }
        }
        finally { File.Delete(path); }
    }

    static (int differ, int worst) Compare(RL.Color[] a, RL.Color[] b)
    {
        int differ = 0, worst = 0;
        for (int i = 0; i < a.Length; i++)
        {
            int d = Math.Max(Math.Abs(a[i].R - b[i].R), Math.Max(Math.Abs(a[i].G - b[i].G), Math.Abs(a[i].B - b[i].B)));
            if (d > 0) differ++;
            worst = Math.Max(worst, d);
        }
        return (differ, worst);
    }
}
