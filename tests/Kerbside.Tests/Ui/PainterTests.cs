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
}
