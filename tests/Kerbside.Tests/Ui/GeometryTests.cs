namespace Kerbside.Tests.UserInterface;

public class GeometryTests
{
    static readonly Rect Square = new(-50, -50, 100, 100);

    static (float area, Vector2 centroid) Fill(Image.Type type, Image.FillMethod method, int origin, bool clockwise, float amount, float radius = 0f)
    {
        var ring = new List<Vector2>();
        if (!UiGeometry.Build(Square, radius, 8, type, method, origin, clockwise, amount, ring, new List<Vector2>(), out var c, out bool closed))
            return (0f, Vector2.Zero);
        // Area-weighted centroid of the fan, to tell which part of the square is covered.
        float area = 0f;
        var sum = Vector2.Zero;
        int n = closed ? ring.Count : ring.Count - 1;
        for (int i = 0; i < n; i++)
        {
            var p = ring[i];
            var q = ring[(i + 1) % ring.Count];
            float a = MathF.Abs((p.X - c.X) * (q.Y - c.Y) - (p.Y - c.Y) * (q.X - c.X)) * 0.5f;
            area += a;
            sum += (c + p + q) / 3f * a;
        }
        return (area, area > 0 ? sum / area : Vector2.Zero);
    }

    [Theory]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Left, 0.3f, -35f, 0f)]
    [InlineData(Image.FillMethod.Horizontal, (int)Image.OriginHorizontal.Right, 0.3f, 35f, 0f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Bottom, 0.5f, 0f, -25f)]
    [InlineData(Image.FillMethod.Vertical, (int)Image.OriginVertical.Top, 0.5f, 0f, 25f)]
    public void Bar_fills_cover_the_amount_from_their_origin_side(Image.FillMethod method, int origin, float amount, float cx, float cy)
    {
        var (area, centroid) = Fill(Image.Type.Filled, method, origin, true, amount);
        Assert.Equal(amount * 10000f, area, 1);
        Assert.Equal(cx, centroid.X, 2);
        Assert.Equal(cy, centroid.Y, 2);
    }

    // Eighths of a turn on a square cut it exactly along its diagonals and mid-lines, so areas are exact.
    [Theory]
    [InlineData((int)Image.Origin360.Top, true, 0.25f, 1, 1)]    // from twelve o'clock clockwise: the upper-right quarter
    [InlineData((int)Image.Origin360.Top, false, 0.25f, -1, 1)]  // anticlockwise: upper-left
    [InlineData((int)Image.Origin360.Right, true, 0.25f, 1, -1)] // from three o'clock clockwise: lower-right
    [InlineData((int)Image.Origin360.Bottom, true, 0.25f, -1, -1)]
    [InlineData((int)Image.Origin360.Left, true, 0.5f, 0, 1)]    // half a turn from nine o'clock: the top half
    [InlineData((int)Image.Origin360.Top, true, 0.125f, 1, 1)]
    [InlineData((int)Image.Origin360.Top, true, 0.875f, 1, -1)]  // all but the upper-left eighth: weighted away from it
    public void Radial_fills_sweep_from_their_origin_in_the_chosen_direction(int origin, bool clockwise, float amount, int sx, int sy)
    {
        var (area, centroid) = Fill(Image.Type.Filled, Image.FillMethod.Radial360, origin, clockwise, amount);
        Assert.Equal(amount * 10000f, area, 0);
        Assert.Equal(sx, MathF.Sign(MathF.Round(centroid.X, 3)));
        Assert.Equal(sy, MathF.Sign(MathF.Round(centroid.Y, 3)));
    }

    [Theory]
    [InlineData(Image.Type.Filled, 0f, 0f)]
    [InlineData(Image.Type.Filled, 1f, 10000f)]
    [InlineData(Image.Type.Simple, 0f, 10000f)] // a simple image ignores its fill amount
    public void Empty_and_full_fills(Image.Type type, float amount, float expected)
    {
        Assert.Equal(expected, Fill(type, Image.FillMethod.Radial360, 0, true, amount).area, 1);
    }

    [Fact]
    public void Rounded_corners_take_off_what_the_quarter_circles_leave()
    {
        float r = 20f;
        var (area, _) = Fill(Image.Type.Simple, Image.FillMethod.Horizontal, 0, true, 1f, r);
        float exact = 10000f - (4f - MathF.PI) * r * r;
        Assert.InRange(area, exact - 15f, exact + 1f); // eight segments a corner fall just inside the arc
        // A radius past half the side becomes a circle, not a bow-tie.
        var (circle, _) = Fill(Image.Type.Simple, Image.FillMethod.Horizontal, 0, true, 1f, 500f);
        Assert.InRange(circle, MathF.PI * 2500f - 60f, MathF.PI * 2500f);
    }
}
