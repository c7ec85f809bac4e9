using System.Text;

namespace Kerbside.Tests.World;

/// <summary>The city's parts are built on several threads at once: the world must come out as one thread builds it.</summary>
public class CityThreadsTests : WorldTest
{
    /// <summary>Every object of the world in order, with what the player meets and sees of it: place, collider, mesh data, furniture slot.</summary>
    static List<string> Describe(int quality, int workers)
    {
        GameLoop.Reset();
        CityWorld.workersOverride = workers;
        try { BuildWorld(quality, out _); }
        finally { CityWorld.workersOverride = null; }
        var world = CityWorld.current!;
        var lines = new List<string>();
        var sb = new StringBuilder();
        void Walk(Transform t, string path)
        {
            var g = t.gameObject;
            path += "/" + g.name;
            sb.Clear().Append(path).Append(' ').Append(g.tag).Append(' ').Append(g.layer).Append(' ').Append(g.activeSelf)
                .Append(' ').Append(t.localPosition).Append(t.localRotation);
            if (g.GetComponent<BoxCollider>() is { } box) sb.Append(" box ").Append(box.center).Append(box.size).Append(box.isTrigger);
            if (g.GetComponent<MeshRenderer>() is { } r) sb.Append(" drawn ").Append(r.material.name).Append(r.castShadows);
            if (g.GetComponent<MeshFilter>()?.sharedMesh is { } m)
            {
                var h = new HashCode();
                foreach (var v in m.vertices) h.Add(v);
                foreach (var n in m.normals) h.Add(n);
                foreach (var c in m.colors32 ?? Array.Empty<Color32>()) h.Add(c);
                foreach (var i in m.triangles) h.Add(i);
                sb.Append(" mesh ").Append(m.vertexCount).Append(' ').Append(m.triangleCount).Append(' ').Append(h.ToHashCode());
            }
            if (g.GetComponent<StreetFurniture>() is { } f)
                sb.Append(" in ").Append(f.batch?.gameObject.name).Append(' ').Append(f.batchStart).Append('+').Append(f.batchCount);
            lines.Add(sb.ToString());
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path);
        }
        Walk(world.root.transform, "");
        lines.Add($"obstacles {string.Join(",", world.obstacleList.Select(o => o.transform.position))}");
        lines.Add($"lights {string.Join(",", world.streetLights.Select(o => o.name))}; water {world.water.transform.position}");
        return lines;
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Built_on_workers_the_world_is_the_one_a_single_thread_builds(int quality)
    {
        var alone = Describe(quality, workers: 0);
        var shared = Describe(quality, workers: 6);
        Assert.Equal(alone.Count, shared.Count);
        for (int i = 0; i < alone.Count; i++) Assert.Equal(alone[i], shared[i]);
    }
}
