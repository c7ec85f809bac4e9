using BenchmarkDotNet.Attributes;
using Kerbside.Scenes;

namespace Kerbside.Bench;

/// <summary>
/// Loading the city: building every mesh and collider of the world at the lowest and highest quality,
/// including the first physics query (which takes all the new colliders into the physics world).
/// </summary>
[MemoryDiagnoser]
[ShortRunJob]
public class WorldBench
{
    [Params(0, 2)]
    public int Quality;

    GameObject? _root;

    [IterationSetup]
    public void Setup()
    {
        GameLoop.Reset();
        Debug.Sink = _ => { };
        if (_root != null) GameObject.DestroyImmediate(_root);
        _root = new GameObject("World");
    }

    [Benchmark]
    public bool BuildWorld()
    {
        foreach (var _ in CityWorld.Build(_root!.transform, Quality, Array.Empty<LevelInfo>())) { }
        return Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        if (_root != null) GameObject.DestroyImmediate(_root);
        GameLoop.Reset();
    }
}
