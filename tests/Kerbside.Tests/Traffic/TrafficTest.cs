using Kerbside.Scenes;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Traffic;

/// <summary>Traffic scenes stepped one 0.02 s physics step a frame, with helpers that look at car footprints.</summary>
public abstract class TrafficTest : EngineTest
{
    protected const float Step = 0.02f;

    protected void Run(float seconds) => host.Step((int)MathF.Round(seconds / Step), Step);

    /// <summary>A plain car: a root box collider and the car behaviour (which adds its kinematic body).</summary>
    protected static Prefab PlainCar(float length = 4.4f, float width = 1.8f) => new("car", parent =>
    {
        var go = new GameObject("car", parent) { layer = Layers.Traffic };
        go.AddComponent<BoxCollider>(b => { b.size = new Vector3(width, 1.5f, length); b.center = new Vector3(0, 0.75f, 0); });
        go.AddComponent<TrafficCar>(c => c.obstacleMask = Layers.AllBut(Layers.Traffic));
        return go;
    });

    protected static TrafficCar CarOn(TrafficLane lane, float distance)
    {
        var car = GameObject.Instantiate(PlainCar()).GetComponent<TrafficCar>()!;
        car.Place(lane, distance);
        return car;
    }

    /// <summary>The four corners of a car's footprint on the ground, pulled in by <paramref name="inset"/>.</summary>
    protected static Vector2[] Footprint(TrafficCar car, float inset = 0f)
    {
        var t = car.transform;
        var f = t.forward; var r = t.right;
        var c = new Vector2(t.position.X, t.position.Z);
        var hf = new Vector2(f.X, f.Z) * (car.length * 0.5f - inset);
        var hr = new Vector2(r.X, r.Z) * (car.width * 0.5f - inset);
        return new[] { c + hf + hr, c + hf - hr, c - hf - hr, c - hf + hr };
    }

    protected static bool OnRoad(TrafficCar car, float inset = 0.1f) =>
        Footprint(car, inset).All(p => CityLayout.OnRoad(p.X, p.Y));

    /// <summary>Do two footprints (convex quadrilaterals) overlap? Separating axes of both.</summary>
    protected static bool Overlap(Vector2[] a, Vector2[] b)
    {
        foreach (var poly in new[] { a, b })
            for (int i = 0; i < 4; i++)
            {
                var e = poly[(i + 1) % 4] - poly[i];
                var axis = new Vector2(-e.Y, e.X);
                float aMin = float.MaxValue, aMax = float.MinValue, bMin = float.MaxValue, bMax = float.MinValue;
                foreach (var p in a) { float d = Vector2.Dot(p, axis); aMin = MathF.Min(aMin, d); aMax = MathF.Max(aMax, d); }
                foreach (var p in b) { float d = Vector2.Dot(p, axis); bMin = MathF.Min(bMin, d); bMax = MathF.Max(bMax, d); }
                if (aMax < bMin || bMax < aMin) return false;
            }
        return true;
    }
}
