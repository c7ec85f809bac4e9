using System.Collections;
using System.Reflection;
using Kerbside.Testing;

namespace Kerbside.Tests.Engine;

/// <summary>An engine reset starts the next test, or the next run in one process, from nothing.</summary>
public class ResetTests : EngineTest
{
    [Fact]
    public void After_a_reset_no_static_field_of_the_game_or_engine_holds_a_scene_object()
    {
        LevelHarness.Open(host, level: 1, quality: 0).StartMission();
        host.Step(30);
        Application.forceOffline = true;
        Application.urlOpener = _ => true;
        GameLoop.Reset();

        var leftovers = new List<string>();
        foreach (var asm in new[] { typeof(GameObject).Assembly, typeof(HoodScript).Assembly })
            foreach (var type in asm.GetTypes())
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var f in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsLiteral) continue;
                    object? v;
                    try { v = f.GetValue(null); } catch { continue; }
                    if (HoldsSceneObject(v)) leftovers.Add($"{type.FullName}.{f.Name}");
                }
            }
        Assert.Empty(leftovers);
        Assert.Null(CityWorld.current);
        Assert.Empty(GameLoop.Current.Systems);
        Assert.False(Application.forceOffline);
        Assert.False(Application.quitRequested);
    }

    static bool HoldsSceneObject(object? v) => v switch
    {
        null => false,
        Component or GameObject => true,
        string => false,
        IEnumerable items => items.Cast<object?>().Take(10_000).Any(i => i is Component or GameObject),
        _ => false,
    };
}
