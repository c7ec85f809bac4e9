namespace Kerbside.Tests.UserInterface;

public class PainterTests
{
    [Fact]
    public void Shapes_cover_inside_pixels_fully_edges_partly_and_erasing_cuts_holes()
    {
        var t = new Texture2D(64, 64);
        var p = new Painter(t, designSize: 100f); // 0.64 pixels a unit
        p.color = new Color(1f, 0.5f, 0f);
        p.Circle(50, 50, 40);

        Assert.Equal(1f, t.GetPixel(32, 32).a, 3);
        Assert.Equal(0.5f, t.GetPixel(32, 32).g, 2);
        Assert.Equal(0f, t.GetPixel(1, 1).a, 3);
        // The rim (radius 25.6 px) falls inside pixel 57 of the middle row: it is partly covered.
        Assert.InRange(t.GetPixel(57, 32).a, 0.05f, 0.95f);

        p.erase = true;
        p.Circle(50, 50, 10);
        Assert.Equal(0f, t.GetPixel(32, 32).a, 3);
        Assert.Equal(1f, t.GetPixel(32, 16).a, 3); // the ring between the hole and the rim stays

        int before = t.version;
        p.erase = false;
        p.Line(10, 10, 90, 90, 8);
        Assert.True(t.version > before); // the renderer will upload it again
        Assert.Equal(1f, t.GetPixel(12, 12).a, 2);
    }

    public static TheoryData<string> Changes => new() { "painter", "pixel", "fill", "rectangle" };

    static void Change(Texture2D t, string how)
    {
        switch (how)
        {
            case "painter": new Painter(t) { color = Color.white }.Circle(8, 8, 6); break;
            case "pixel": t.SetPixel(8, 8, Color.white); break;
            case "fill": t.Fill(Color.white); break;
            case "rectangle": t.FillRect(new RectInt(4, 4, 8, 8), Color.white); break;
        }
    }

    /// <summary>
    /// A copy shares its original's pixels until one of them changes (the map's painting is copied for every
    /// level): whichever is changed, and however, the other keeps what it showed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void A_copy_and_its_original_change_apart(string how)
    {
        var original = new Texture2D(16, 16);
        original.Fill(new Color(0f, 0f, 1f));
        var copy = original.Copy();
        Change(copy, how);
        Assert.Equal(new Color(0f, 0f, 1f), original.GetPixel(8, 8));
        Assert.Equal(Color.white, copy.GetPixel(8, 8));

        var second = original.Copy();
        Change(original, how);
        Assert.Equal(new Color(0f, 0f, 1f), second.GetPixel(8, 8));
        Assert.Equal(Color.white, copy.GetPixel(8, 8));
    }
}
