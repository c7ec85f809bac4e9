using BenchmarkDotNet.Attributes;

namespace Kerbside.Bench;

/// <summary>
/// A town-sized scene: 300 static boxes (a 20 x 15 grid of ground tiles) and 25 car-sized boxes kept
/// moving over them. One benchmark is one 0.02 s physics step, contacts included; the other is the
/// 25 downward rays a frame of ground checks would cast.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBench
{
    readonly List<Rigidbody> _cars = new();
    PhysicsWorld _world = null!;
    int _tick;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset();
        Debug.Sink = _ => { };
        for (int x = 0; x < 20; x++)
        for (int z = 0; z < 15; z++)
        {
            var tile = new GameObject("tile") { tag = Tags.Terrain };
            tile.transform.position = new Vector3(x * 4f, -0.25f, z * 4f);
            tile.AddComponent<BoxCollider>(b => b.size = new Vector3(4f, 0.5f, 4f));
        }
        for (int i = 0; i < 25; i++)
        {
            var car = new GameObject("car") { tag = Tags.Player };
            car.transform.position = new Vector3(8f + (i % 5) * 14f, 0.8f, 6f + (i / 5) * 11f);
            car.AddComponent<BoxCollider>(b => b.size = new Vector3(2f, 1.5f, 4f));
            _cars.Add(car.AddComponent<Rigidbody>(r => r.mass = 1000f));
        }
        _world = PhysicsWorld.Current;
        for (int i = 0; i < 100; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();

    [Benchmark]
    public void Step()
    {
        // Each car drives a slow circle, so every body stays awake and keeps its contacts changing.
        float a = _tick++ * 0.02f;
        for (int i = 0; i < _cars.Count; i++)
        {
            var rb = _cars[i];
            float t = a + i;
            var v = rb.velocity;
            rb.velocity = new Vector3(MathF.Cos(t) * 3f, v.Y, MathF.Sin(t) * 3f);
        }
        _world.FixedStep(0.02f);
    }

    [Benchmark]
    public int RaycastDown()
    {
        int hits = 0;
        for (int i = 0; i < _cars.Count; i++)
            if (Physics.Raycast(_cars[i].position + new Vector3(0, 2f, 0), -Vector3.UnitY, out var hit, 10f) && hit.collider.CompareTag(Tags.Terrain))
                hits++;
        return hits;
    }
}
