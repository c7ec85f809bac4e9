using BenchmarkDotNet.Attributes;

namespace Kerbside.Bench;

/// <summary>
/// Passengers on their walking paths: the physics-step work of followers moving kinematic bodies along
/// curved paths, and a whole fixed step with them. Walking should allocate nothing.
/// </summary>
[MemoryDiagnoser]
public class SplineBench
{
    /// <summary>Three walk at a stop; thirty is a crowd.</summary>
    [Params(3, 30)]
    public int Walkers;

    SplineFollower[] _followers = null!;

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset();
        Debug.Sink = _ => { };
        var bus = new GameObject("Bus");
        var path = new GameObject("Path", bus.transform).AddComponent<SplinePath>();
        path.SetPoints(new[] { new Vector3(3.35f, 0.18f, -3.2f), new Vector3(2.7f, 0.18f, 4.3f), new Vector3(1.95f, 0f, 4.9f),
            new Vector3(1.6f, 0f, 5.2f), new Vector3(1f, 0.36f, 5.2f), new Vector3(0.5f, 0.36f, 4.9f) });
        _followers = new SplineFollower[Walkers];
        for (int i = 0; i < Walkers; i++)
        {
            var p = new GameObject("Walker " + i);
            p.AddComponent<BoxCollider>(b => { b.size = new Vector3(0.5f, 1.75f, 0.4f); b.enabled = false; });
            p.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
            _followers[i] = p.AddComponent<SplineFollower>(f =>
            {
                f.motion.applyRotation = RotationAxes.Y;
                f.updateMethod = SplineUpdateMethod.FixedUpdate;
                f.physicsMode = FollowerPhysicsMode.Rigidbody;
                f.wrapMode = SplineWrapMode.PingPong;
                f.startPosition = i / (float)Walkers;
            });
            _followers[i].spline = path;
        }
        for (int i = 0; i < 10; i++) GameLoop.Current.Frame(0.02f);
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();

    /// <summary>A whole frame of one 0.02 s physics step with the walkers moving.</summary>
    [Benchmark]
    public void StepWithWalkers() => GameLoop.Current.Frame(0.02f);
}
