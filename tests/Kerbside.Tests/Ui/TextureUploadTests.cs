namespace Kerbside.Tests.UserInterface;

public class TextureUploadTests
{
    /// <summary>The chain as the GPU ends up holding it: a whole chain, then each part sent written over it.</summary>
    static byte[] Apply(byte[] chain, int w, int h, List<(int level, int x, int y, int cw, int ch, byte[] rows)> parts)
    {
        var result = (byte[])chain.Clone();
        foreach (var (level, x, y, cw, ch, rows) in parts)
        {
            int lw = TextureUpload.LevelWidth(w, level), at = TextureUpload.Offset(w, h, 0, level);
            for (int r = 0; r < ch; r++)
                Buffer.BlockCopy(rows, r * cw * 4, result, at + ((y + r) * lw + x) * 4, cw * 4);
        }
        return result;
    }

    // A picture painted over in a part (the map's route moved) must end with the very chain a whole upload
    // would give: every level, the edges' bleeding included, with nothing of the old picture left.
    [Theory]
    [InlineData(64, 64, 10f, 12f, 30f, 20f)]   // a part well inside
    [InlineData(64, 64, 0f, 0f, 63f, 5f)]      // along the top edge and into the corners
    [InlineData(128, 32, 97f, 3f, 127f, 30f)]  // a wide picture, its right edge, odd corners
    [InlineData(16, 64, 1f, 40f, 14f, 63f)]    // a tall one, down to one pixel across before one down
    public void A_part_painted_over_sends_what_a_whole_upload_would(int w, int h, float x0, float y0, float x1, float y1)
    {
        var t = new Texture2D(w, h);
        t.Fill(new Color(0f, 0f, 0f, 0f));
        var brush = new Painter(t) { color = new Color(1f, 0.77f, 0.24f) };
        brush.Line(2f, 2f, w * 0.5f, h * 0.3f, 5f);
        brush.color = new Color(0.2f, 0.4f, 1f, 0.6f);
        brush.Circle(w * 0.5f, h * 0.6f, 6f);
        var chain = new byte[TextureUpload.Offset(w, h, 0, TextureUpload.Levels(w, h))];
        TextureUpload.WholeChain(t.pixels, w, h, chain);
        var mips = chain[(w * h * 4)..];
        t.TakeChanged();

        // The old stroke's box cleared, a new one painted somewhere else.
        t.FillRect(RectInt.MinMaxRect(0, 0, w / 2 + 5, (int)(h * 0.3f) + 5), new Color(0f, 0f, 0f, 0f));
        brush.color = new Color(1f, 0.77f, 0.24f);
        brush.Line(x0, y0, x1, y1, 5f);
        var changed = t.TakeChanged();
        Assert.False(changed.empty);

        var parts = new List<(int, int, int, int, int, byte[])>();
        byte[] scratch = [], part = [];
        TextureUpload.UpdatePart(t.pixels, w, h, changed, mips, ref scratch, ref part,
            (level, x, y, cw, ch, rows) => parts.Add((level, x, y, cw, ch, rows.ToArray())));

        var whole = new byte[chain.Length];
        TextureUpload.WholeChain(t.pixels, w, h, whole);
        Assert.Equal(TextureUpload.Levels(w, h), parts.Select(p => p.Item1).Distinct().Count());
        Assert.Equal(whole, Apply(chain, w, h, parts));
        // The kept levels are the new ones too, ready for the next change.
        Assert.Equal(whole[(w * h * 4)..], mips);
    }

    [Fact]
    public void Smaller_levels_are_rounded_means_and_clear_pixels_take_their_neighbours_colour()
    {
        var t = new Texture2D(2, 2);
        t.Fill(new Color(0f, 0f, 0f, 0f));
        t.SetPixel(0, 0, new Color(1f, 0f, 0f, 1f));
        t.SetPixel(1, 0, new Color(0f, 0f, 1f, 1f));
        var chain = new byte[TextureUpload.Offset(2, 2, 0, 2)];
        TextureUpload.WholeChain(t.pixels, 2, 2, chain);
        // A clear pixel under the two painted ones takes their mean colour but stays clear.
        Assert.Equal(new byte[] { 127, 0, 127, 0 }, chain[8..12]);
        Assert.Equal(0, t.pixels[8]); // the picture itself is left as it was
        // The one pixel of level 1: (255 + 0 + 127 + 127 + 2) / 4 of red, half the alpha.
        Assert.Equal(new byte[] { 127, 0, 127, 128 }, chain[16..20]);
    }
}
