/*
 * Checks how canvas units, anchors, pivots and offsets turn into window pixels. A canvas and
 * rectangles are built with the inherited NewCanvas and NewRect helpers, then their computed
 * rectangles and positions are compared with values worked out by hand. Tests that need a
 * particular window size construct a HeadlessHost before reading any scale; the others run in the
 * fixture's 1280 by 720 window, where one canvas unit is 2/3 of a pixel. Canvas y runs up from the
 * bottom while window y runs down from the top, so vertical expectations change sign between the
 * two.
 */
namespace Kerbside.Tests.UserInterface;

public class LayoutTests : UiTest
{
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1280, 720, 2f / 3f)]
    [InlineData(1024, 768, 0.6158f)] // sqrt(1024/1920 * 768/1080)
    [InlineData(2560, 1080, 1.1547f)]
    public void Canvas_scale_is_the_geometric_mean_of_the_axis_ratios(int w, int h, float expected)
    {
        new HeadlessHost(w, h);
        var c = NewCanvas();
        Assert.Equal(expected, c.scaleFactor, 3);
        // The canvas spans the window divided by the scale, so 1280 by 720 gives 1920 by 1080
        // units. Half a unit of slack absorbs the rounded scales in the data.
        Assert.Equal(new Vector2(w, h) / expected, c.rectTransform!.rect.size, new Vec2Comparer(0.5f));
    }

    public static TheoryData<int, int> Aspects => new() { { 1280, 720 }, { 1024, 768 }, { 2560, 1080 }, { 720, 1280 } };

    [Theory]
    [MemberData(nameof(Aspects))]
    public void Corner_anchored_elements_stay_in_their_corners_and_centred_ones_in_the_middle(int w, int h)
    {
        new HeadlessHost(w, h);
        var c = NewCanvas();
        float s = c.scaleFactor;
        // NewRect uses the anchor as the pivot too, so the offset runs from the canvas corner to
        // the same corner of the element: 20 units left and 30 down here.
        var topRight = NewRect(c.transform, "tr", new Vector2(1, 1), new Vector2(-20, -30), new Vector2(120, 80));
        var bottomLeft = NewRect(c.transform, "bl", new Vector2(0, 0), new Vector2(20, 30), new Vector2(120, 80));
        var centre = NewRect(c.transform, "c", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200));

        var tr = topRight.ScreenRect();
        Assert.Equal(w - 20 * s, tr.xMax, 2);
        Assert.Equal(30 * s, tr.yMin, 2); // window pixels run down from the top
        Assert.Equal(120 * s, tr.width, 2);

        var bl = bottomLeft.ScreenRect();
        Assert.Equal(20 * s, bl.xMin, 2);
        Assert.Equal(h - 30 * s, bl.yMax, 2);

        Near(new Vector2(w / 2f, h / 2f), centre.ScreenCenter());
        Assert.Equal(300 * s, centre.ScreenRect().width, 2);
    }

    [Fact]
    public void Stretched_elements_follow_their_parent_with_fixed_margins()
    {
        var c = NewCanvas();
        var panel = NewRect(c.transform, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 400));
        var inner = (RectTransform)new GameObject("inner", panel, new RectTransform()).transform;
        inner.StretchToParent();
        inner.offsetMin = new Vector2(10, 20);
        inner.offsetMax = new Vector2(-30, -40);

        // The margins take 10 + 30 from the width and 20 + 40 from the height, so 800 by 400
        // leaves 760 by 340. The rect is measured from its own centred pivot, hence the start at
        // -380, -170.
        Assert.Equal(new Rect(-380, -170, 760, 340), inner.rect);
        panel.sizeDelta = new Vector2(1000, 500);
        Assert.Equal(new Rect(-480, -220, 960, 440), inner.rect);
        Assert.Equal(new Vector2(-10, -10), inner.anchoredPosition); // centre of the inset box, relative to the parent's centre
    }

    [Fact]
    public void Local_position_is_the_pivot_offset_so_moving_it_moves_the_anchored_position()
    {
        var c = NewCanvas();
        var panel = NewRect(c.transform, "panel", new Vector2(1, 1), new Vector2(-100, -50), new Vector2(200, 100));
        var size = c.rectTransform!.rect.size;
        // Pivot in the top-right corner, 100 left of and 50 below the canvas corner.
        Assert.Equal(new Vector3(size.X / 2 - 100, size.Y / 2 - 50, 0), panel.localPosition);

        // A slide as tweens do it: step localPosition towards the parent's pivot.
        var from = panel.localPosition;
        // Zero is the canvas centre, yet the anchor stays in the top-right corner. The anchored
        // position therefore has to end at minus half the canvas size.
        for (int i = 1; i <= 10; i++) panel.localPosition = Vector3.Lerp(from, Vector3.Zero, i / 10f);

        Assert.Equal(new Vector2(-size.X / 2, -size.Y / 2), panel.anchoredPosition);
        Near(new Vector2(640, 360), UiMath.Apply(panel.ScreenMatrix(), Vector2.Zero)); // the pivot is at the window centre
        Assert.Equal(Vector3.Zero, panel.localPosition);

        // The general transform agrees once layout has run, so world-space moves land in the same place.
        host.Step();
        Near(new Vector2(640, 360), new Vector2(panel.position.X, panel.position.Y), 0.5f);
    }

    [Fact]
    public void Anchored_elements_keep_their_offset_when_the_window_changes_shape()
    {
        new HeadlessHost(1280, 720);
        var c = NewCanvas();
        var corner = NewRect(c.transform, "corner", new Vector2(1, 0), new Vector2(-40, 40), new Vector2(100, 100));
        var before = corner.localPosition;
        new HeadlessHost(2560, 1080);
        Assert.Equal(new Vector2(-40, 40), corner.anchoredPosition);
        // The local position is measured from the canvas centre, so it moves with the canvas
        // width: x is 960 - 40 = 920 at first and about 1108.5 - 40 = 1068.5 in the wider window.
        Assert.NotEqual(before, corner.localPosition);
        Assert.Equal(2560 - 40 * c.scaleFactor, corner.ScreenRect().xMax, 2);
    }

    [Theory]
    [InlineData(0.5f, 0.5f, 90f, 640f, 360f)]  // turning about its own centre leaves the centre in place
    [InlineData(0f, 0f, 90f, 640f - 50f / 1.5f, 360f - 50f / 1.5f)] // about its lower-left corner: the body swings up-left
    public void Turning_spins_about_the_pivot(float px, float py, float degrees, float cx, float cy)
    {
        var c = NewCanvas();
        var rt = NewRect(c.transform, "wheel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
        rt.pivot = new Vector2(px, py);
        // Zero puts the pivot, not the body's centre, on the canvas centre. With a lower-left
        // pivot the body's centre starts at (50, 50) units from there and a quarter turn takes it
        // to (-50, 50).
        rt.anchoredPosition = Vector2.Zero;
        rt.localEulerAngles = new Vector3(0, 0, degrees);
        Near(new Vector2(cx, cy), rt.ScreenCenter(), 0.05f);
    }

    /// <summary>
    /// Treats vectors no further apart than the tolerance as equal. The hash is the same for every
    /// vector, because two that count as equal must not hash differently.
    /// </summary>
    sealed class Vec2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= tolerance;
        public int GetHashCode(Vector2 v) => 0;
    }
}
