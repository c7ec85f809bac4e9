using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Spline;

/// <summary>The curve through the control points: where it goes, how percent maps to distance, where it is in the world.</summary>
public class SplinePathTests : EngineTest
{
    static readonly Vector3[] Bend =
    {
        new(0, 0, 0), new(2, 0, 3), new(2.4f, 0.3f, 6), new(5, 0.3f, 7), new(9, 0, 7.5f),
    };

    static SplinePath Path(IEnumerable<Vector3> points, SplineType type = SplineType.Centripetal, Transform? parent = null)
    {
        var go = new GameObject("Path", parent);
        var path = go.AddComponent<SplinePath>();
        path.type = type;
        path.SetPoints(points);
        return path;
    }

    static IEnumerable<Vector3> Samples(SplinePath p, int n = 2000) =>
        Enumerable.Range(0, n + 1).Select(i => p.EvaluatePosition(i / (float)n));

    [Theory]
    [InlineData(SplineType.Centripetal)]
    [InlineData(SplineType.CatmullRom)]
    [InlineData(SplineType.Linear)]
    public void Passes_through_every_control_point_ends_included(SplineType type)
    {
        var p = Path(Bend, type);
        Assert.Equal(Bend[0], p.EvaluatePosition(0f));
        Assert.True(Vector3.Distance(Bend[^1], p.EvaluatePosition(1f)) < 1e-4f);
        var samples = Samples(p).ToList();
        foreach (var c in Bend)
            Assert.True(samples.Min(s => Vector3.Distance(s, c)) < 0.01f, $"{type} misses {c}");
        // Out of range percents hold at the ends.
        Assert.Equal(p.EvaluatePosition(0f), p.EvaluatePosition(-0.5f));
        Assert.Equal(p.EvaluatePosition(1f), p.EvaluatePosition(1.5f));
    }

    [Theory]
    [InlineData(SplineType.Centripetal)]
    [InlineData(SplineType.CatmullRom)]
    public void Equal_steps_of_percent_are_equal_distances_and_the_length_is_the_distance_walked(SplineType type)
    {
        var p = Path(Bend, type);
        var s = Samples(p, 200).ToList();
        var steps = s.Zip(s.Skip(1), Vector3.Distance).ToList();
        float mean = steps.Average();
        Assert.All(steps, d => Assert.InRange(d, mean * 0.97f, mean * 1.03f));
        Assert.Equal(steps.Sum(), p.length, 0.01f);

        var straight = Path(new[] { Vector3.Zero, new Vector3(0, 0, 10) }, type);
        Assert.Equal(10f, straight.length, 3);
        Assert.True(Vector3.Distance(new Vector3(0, 0, 3), straight.EvaluatePosition(0.3f)) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, straight.Evaluate(0.3f).forward) < 1e-3f);
    }

    [Fact]
    public void Centripetal_heads_on_where_points_bunch_up_and_even_knots_loop()
    {
        // Two close points in a row of far ones: with even knots the short segment doubles back on itself.
        var pts = new[] { new Vector3(0, 0, 0), new Vector3(0, 0, 4), new Vector3(0.2f, 0, 4.2f), new Vector3(4, 0, 4.2f) };
        float Worst(SplineType type)
        {
            float worst = 1f;
            for (int i = 0; i + 1 < pts.Length; i++)
            {
                var chord = Vector3.Normalize(pts[i + 1] - pts[i]);
                for (int k = 0; k <= 100; k++)
                {
                    var d = SplineCurve.Tangent(pts, type, i + k / 100f).SafeNormalize();
                    worst = MathF.Min(worst, Vector3.Dot(d, chord));
                }
            }
            return worst;
        }
        Assert.True(Worst(SplineType.Centripetal) > 0.5f, "centripetal keeps within 60 degrees of each chord");
        Assert.True(Worst(SplineType.CatmullRom) < 0f, "even knots loop here, which is why paths default to centripetal");
        Assert.Equal(SplineType.Centripetal, new GameObject("P").AddComponent<SplinePath>().type);
    }

    [Fact]
    public void Lives_in_its_objects_space_and_goes_where_the_object_goes()
    {
        var holder = new GameObject("Bus");
        var p = Path(Bend, parent: holder.transform);
        float len = p.length;
        holder.transform.position = new Vector3(100, 0, -50);
        holder.transform.rotation = Rotation.Euler(0, 90, 0);
        var start = p.Evaluate(0f);
        Assert.True(Vector3.Distance(new Vector3(100, 0, -50), start.position) < 1e-4f);
        var end = p.EvaluatePosition(1f);
        Assert.True(Vector3.Distance(holder.transform.TransformPoint(Bend[^1]), end) < 1e-3f);
        // The first leg runs along local +X+Z; turned a quarter right, that is world +X-Z.
        Assert.True(start.forward.X > 0.4f && start.forward.Z < -0.4f);
        Assert.Equal(len, p.length, 4);
        holder.transform.localScale = new Vector3(2, 2, 2);
        Assert.Equal(len * 2f, p.length, 3);
        // An inactive path is still a path.
        holder.SetActive(false);
        Assert.True(Vector3.Distance(holder.transform.TransformPoint(Bend[^1]), p.EvaluatePosition(1f)) < 1e-3f);
    }

    [Fact]
    public void Degenerate_paths_give_finite_answers()
    {
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(3, 0, 4);
        var empty = Path(Array.Empty<Vector3>(), parent: holder.transform);
        Assert.Equal(new Vector3(3, 0, 4), empty.EvaluatePosition(0.5f));
        Assert.Equal(0f, empty.length);

        var one = Path(new[] { new Vector3(1, 0, 0) });
        Assert.Equal(new Vector3(1, 0, 0), one.EvaluatePosition(0.7f));
        Assert.Equal(0f, one.length);

        // Repeated points are dropped rather than stalling or dividing by zero.
        var repeats = Path(new[] { Vector3.Zero, Vector3.Zero, new Vector3(0, 0, 5), new Vector3(0, 0, 5), new Vector3(5, 0, 5) });
        Assert.Equal(3, repeats.pointCount);
        foreach (var q in Samples(repeats, 100)) Assert.True(float.IsFinite(q.X) && float.IsFinite(q.Z));
        Assert.All(Enumerable.Range(0, 11), i => Assert.Equal(1f, repeats.Evaluate(i / 10f).forward.Length(), 3));
    }
}
