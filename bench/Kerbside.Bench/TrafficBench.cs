using BenchmarkDotNet.Attributes;
using Kerbside.Scenes;

namespace Kerbside.Bench;

/// <summary>
/// Twenty cars on the whole city graph among static blocks, settled for a minute of game time first.
/// <see cref="CarsStep"/> is the traffic's own work in one 0.02 s step (every car's look-ahead, junction
/// rules, obstacle rays and move); <see cref="Frame"/> is a whole frame with the physics step as well.
/// </summary>
[MemoryDiagnoser]
public class TrafficBench
{
    readonly List<Behaviour> _behaviours = new();

    [GlobalSetup]
    public void Setup()
    {
        GameLoop.Reset();
        Debug.Sink = _ => { };
        var ground = new GameObject("ground");
        ground.transform.position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>(b => b.size = new Vector3(520f, 1f, 520f));
        var streets = CityLayout.Streets;
        for (int i = 0; i + 1 < streets.Length; i++)
        for (int k = 0; k + 1 < streets.Length; k++)
        {
            // A block of four buildings inside its pavements.
            float cx = (streets[i] + streets[i + 1]) / 2f, cz = (streets[k] + streets[k + 1]) / 2f;
            for (int q = 0; q < 4; q++)
            {
                var house = new GameObject("house");
                house.transform.position = new Vector3(cx + (q % 2 == 0 ? -15f : 15f), 6f, cz + (q < 2 ? -15f : 15f));
                house.AddComponent<BoxCollider>(b => b.size = new Vector3(26f, 12f, 26f));
            }
        }
        Random.InitState(5);
        var spawner = TrafficSetup.Create(20);
        for (int i = 0; i < 3000; i++) GameLoop.Current.Frame(0.02f);
        _behaviours.Add(spawner);
        foreach (var c in spawner.cars) _behaviours.Add(c);
    }

    [GlobalCleanup]
    public void Cleanup() => GameLoop.Reset();

    [Benchmark]
    public void CarsStep()
    {
        Time.fixedTime += 0.02f;
        Time.inFixedTimeStep = true;
        for (int i = 0; i < _behaviours.Count; i++) _behaviours[i].CallFixedUpdate();
        Time.inFixedTimeStep = false;
    }

    [Benchmark]
    public void Frame() => GameLoop.Current.Frame(0.02f);
}
