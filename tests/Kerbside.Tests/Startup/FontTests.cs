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

    /// <summary>
    /// The atlas packed for the smallest and the largest text: every glyph inside it, clear of its
    /// neighbours by the padding both sides (filtering reads across a glyph's edge, so an overlap
    /// would bleed one letter into the next), one byte a texel, and the letters' coverage where their
    /// rectangles say.
    /// </summary>
    [Theory]
    [InlineData(false, 14)]
    [InlineData(true, 96)]
    public void Packed_atlases_hold_every_glyph_apart_in_one_channel(bool bold, int size)
    {
        var cps = UiFonts.Codepoints();
        var p = UiFonts.Prepared.Make(bold, size, cps);
        try
        {
            Assert.Null(p.problem);
            var atlas = p.atlas;
            Assert.Equal(RL.PixelFormat.UncompressedGrayscale, atlas.Format);
            int pad = p.font.GlyphPadding;
            var boxes = new List<(int x0, int y0, int x1, int y1)>();
            for (int i = 0; i < cps.Length; i++)
            {
                var r = p.Rect(i);
                var box = ((int)r.X - pad, (int)r.Y - pad, (int)(r.X + r.Width) + pad, (int)(r.Y + r.Height) + pad);
                Assert.True(box.Item1 >= 0 && box.Item2 >= 0 && box.Item3 <= atlas.Width && box.Item4 <= atlas.Height, $"glyph {cps[i]:X} lies outside the atlas");
                boxes.Add(box);
            }
            var byRow = boxes.Select((b, i) => (b, i)).OrderBy(t => t.b.y0).ToArray();
            for (int a = 0; a < byRow.Length; a++)
                for (int b = a + 1; b < byRow.Length && byRow[b].b.y0 < byRow[a].b.y1; b++)
                {
                    var (p0, p1) = (byRow[a].b, byRow[b].b);
                    Assert.False(p0.x0 < p1.x1 && p1.x0 < p0.x1, $"glyphs {cps[byRow[a].i]:X} and {cps[byRow[b].i]:X} overlap");
                }
            int covered = 0;
            var w = Array.IndexOf(cps, 'W');
            var rw = p.Rect(w);
            for (int y = (int)rw.Y; y < rw.Y + rw.Height; y++)
                for (int x = (int)rw.X; x < rw.X + rw.Width; x++)
                    if (p.Texel(x, y) > 128) covered++;
            Assert.True(covered > rw.Width * rw.Height / 5, "the W's rectangle holds no W");
        }
        finally { p.Free(); }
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
