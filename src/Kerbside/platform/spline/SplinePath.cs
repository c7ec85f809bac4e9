namespace Kerbside.Engine;

/// <summary>A point on a path, in world space.</summary>
public readonly record struct SplineSample(Vector3 position, Vector3 forward, Vector3 up, float percent);

/// <summary>
/// A smooth path through control points kept in its object's own space, so the path goes wherever its
/// object goes. Positions along it are given as a percent from 0 (first point) to 1 (last point) of
/// its length, so equal steps of percent are equal distances. The path works on an inactive object too:
/// it is data with a place in the scene, not a per-frame component. Scale its object uniformly or not at all.
/// </summary>
public sealed class SplinePath : Component
{
    /// <summary>Curve samples per segment for the length table; walking paths of a few metres stay within millimetres.</summary>
    const int SamplesPerSegment = 24;

    readonly List<Vector3> _points = new();
    SplineType _type = SplineType.Centripetal;

    // Arc-length table in local space: cumulative length at each sample and the curve parameter there.
    float[] _lengths = Array.Empty<float>();
    float[] _params = Array.Empty<float>();
    bool _dirty = true;

    public SplineType type
    {
        get => _type;
        set { if (_type != value) { _type = value; _dirty = true; } }
    }

    /// <summary>The control points in the object's own space.</summary>
    public IReadOnlyList<Vector3> points => _points;
    public int pointCount => _points.Count;

    /// <summary>Replaces the control points (local space). A point repeating the one before it is dropped: it adds nothing and would stall the curve.</summary>
    public void SetPoints(IEnumerable<Vector3> localPoints)
    {
        _points.Clear();
        foreach (var p in localPoints)
            if (_points.Count == 0 || Vector3.DistanceSquared(_points[^1], p) > 1e-10f) _points.Add(p);
        _dirty = true;
    }

    /// <summary>Length in metres in the world (the local length times the object's scale).</summary>
    public float length => LocalLength * Scale;

    float LocalLength { get { Build(); return _lengths.Length == 0 ? 0f : _lengths[^1]; } }

    float Scale
    {
        get
        {
            var s = transform.lossyScale;
            return (MathF.Abs(s.X) + MathF.Abs(s.Y) + MathF.Abs(s.Z)) / 3f;
        }
    }

    /// <summary>The world point at <paramref name="percent"/> of the length (clamped to 0..1), with the direction
    /// of travel towards the last point and the path object's up.</summary>
    public SplineSample Evaluate(float percent)
    {
        percent = Mathf.Clamp01(percent);
        var t = transform;
        if (_points.Count == 0) return new SplineSample(t.position, t.forward, t.up, percent);
        float g = ParameterAt(percent);
        var local = SplineCurve.Evaluate(_points, _type, g);
        var dir = SplineCurve.Tangent(_points, _type, g);
        if (dir.LengthSquared() < 1e-12f) dir = _points.Count > 1 ? _points[^1] - _points[0] : Vector3.UnitZ;
        var forward = t.TransformDirection(dir).SafeNormalize();
        if (forward == Vector3.Zero) forward = t.forward;
        return new SplineSample(t.TransformPoint(local), forward, t.up, percent);
    }

    public Vector3 EvaluatePosition(float percent) => Evaluate(percent).position;

    /// <summary>The percent that lies <paramref name="metres"/> further along from <paramref name="percent"/>
    /// (back towards the start when negative), not clamped: values past 0 or 1 tell how far beyond the end.</summary>
    public float Travel(float percent, float metres)
    {
        float len = length;
        return len <= 1e-6f ? percent : percent + metres / len;
    }

    /// <summary>Curve parameter at a fraction of the length, from the table.</summary>
    float ParameterAt(float percent)
    {
        Build();
        var L = _lengths;
        if (L.Length < 2 || L[^1] <= 0f) return 0f;
        float d = percent * L[^1];
        int lo = 0, hi = L.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (L[mid] <= d) lo = mid; else hi = mid;
        }
        float span = L[hi] - L[lo];
        float u = span > 0f ? (d - L[lo]) / span : 0f;
        return _params[lo] + (_params[hi] - _params[lo]) * u;
    }

    void Build()
    {
        if (!_dirty) return;
        _dirty = false;
        int n = _points.Count;
        if (n < 2) { _lengths = new[] { 0f }; _params = new[] { 0f }; return; }
        int count = (n - 1) * SamplesPerSegment + 1;
        _lengths = new float[count];
        _params = new float[count];
        var prev = _points[0];
        for (int j = 1; j < count; j++)
        {
            float g = (float)j / SamplesPerSegment;
            var p = SplineCurve.Evaluate(_points, _type, g);
            _lengths[j] = _lengths[j - 1] + Vector3.Distance(prev, p);
            _params[j] = g;
            prev = p;
        }
    }
}
