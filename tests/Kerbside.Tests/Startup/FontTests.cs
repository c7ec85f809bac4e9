using RL = Raylib_cs;

namespace Kerbside.Tests.Startup;

/// <summary>A font file that does not load leaves the built-in font, one console line, and an interface that reads.</summary>
public class FontTests
{
    [Theory]
    [InlineData("DejaVuSans.ttf")]
    [InlineData("DejaVuSans-Bold.ttf")]
    public void The_shipped_fonts_pass_the_check(string file)
    {
        Assert.NotNull(UiFonts.ReadFont(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", file), out string? problem));
        Assert.Null(problem);
    }

    static byte[] Damaged(string damage, byte[] real) => damage switch
    {
        "random bytes" => Enumerable.Range(0, 300_000).Select(i => (byte)new System.Random(i * 7919).Next(256)).ToArray(),
        "zero bytes" => Array.Empty<byte>(),
        "cut short" => real[..(real.Length * 2 / 5)],
        _ => throw new ArgumentException(damage),
    };

    /// <summary>
    /// The real game drawing its title card with both font files damaged. Before, noise crashed the
    /// process inside the rasteriser and an empty file drew no text at all.
    /// </summary>
    [Theory]
    [InlineData("random bytes")]
    [InlineData("zero bytes")]
    [InlineData("cut short")]
    public void A_damaged_font_falls_back_to_the_built_in_one_and_the_screen_still_has_its_text(string damage)
    {
        if (!WindowHost.HasDisplay())
        {
            Console.WriteLine("No display: the font fallback test is skipped (run it under Xvfb).");
            return;
        }
        using var install = new GameProcess.Install();
        foreach (var font in new[] { "DejaVuSans.ttf", "DejaVuSans-Bold.ttf" })
        {
            string relative = Path.Combine("assets", "fonts", font);
            install.Replace(relative, Damaged(damage, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, relative))));
        }
        string shot = Path.Combine(install.dir, "splash.png");

        var run = GameProcess.Run(["--scene", "Splash", "--screenshot", shot, "--frames", "3", "--size", "640x360",
            "--data-dir", Path.Combine(install.dir, "data")], install.dir, display: true);

        Assert.True(run.code == 0, run.ToString());
        Assert.Single(run.Lines(), l => l.Contains("font") && l.Contains("built-in"));
        Assert.True(TextPixels(shot) > 400, "the title card shows no text");
    }

    /// <summary>Pixels that differ plainly from the card's plain background (its corner).</summary>
    static int TextPixels(string png)
    {
        var image = RL.Raylib.LoadImage(png);
        try
        {
            var bg = RL.Raylib.GetImageColor(image, 2, 2);
            int n = 0;
            for (int y = 0; y < image.Height; y += 2)
                for (int x = 0; x < image.Width; x += 2)
                {
                    var c = RL.Raylib.GetImageColor(image, x, y);
                    if (Math.Abs(c.R - bg.R) + Math.Abs(c.G - bg.G) + Math.Abs(c.B - bg.B) > 90) n++;
                }
            return n;
        }
        finally { RL.Raylib.UnloadImage(image); }
    }
}
