using Kerbside.Scenes;
using Kerbside.Tests.Engine;

namespace Kerbside.Tests.World;

/// <summary>The shipped levels and a built world for the world's tests.</summary>
public abstract class WorldTest : EngineTest
{
    protected static readonly IReadOnlyList<LevelInfo> Levels =
        GameContent.LoadFrom(Path.Combine(AppContext.BaseDirectory, "content")).levels;

    protected static bool IsBus(LevelInfo l) => l.pickup != null;

    /// <summary>Builds the world to the end and returns the progress it reported on the way.</summary>
    protected static List<float> BuildWorld(int quality, out CityWorld world)
    {
        var progress = CityWorld.Build(new GameObject("World").transform, quality, Levels).ToList();
        world = CityWorld.current!;
        return progress;
    }

    protected static void Near(float expected, float actual, float tolerance, string what) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"{what}: expected {expected} ± {tolerance}, got {actual}");
}
