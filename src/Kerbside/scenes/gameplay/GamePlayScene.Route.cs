namespace Kerbside.Scenes.GamePlay;

/// <summary>The level's route: its checkpoint gates, leg by leg, and what leads the arrow along them.</summary>
public static partial class GamePlayScene
{
    /// <summary>A street gate spans the whole carriageway; an air gate is a wide window to fly through.</summary>
    static readonly Vector3 StreetGate = new(CityLayout.RoadHalfWidth * 2f + 1f, 6f, 4f), AirGate = new(160f, 120f, 24f);

    static void Route(LevelBuild b)
    {
        if (b.level < 1 || b.level > b.content.LevelCount) return;
        var info = b.content.levels[b.level - 1];
        var stop = b.parking.transform.GetChild(b.level - 1);
        var root = new GameObject("Route");
        var pickUp = stop.GetChild(0).gameObject;
        var dropOff = stop.GetChild(1).gameObject;
        bool bus = b.kind == LevelKind.Bus;
        var legs = info.route;
        root.AddComponent<RouteChain>(r =>
        {
            r.hud = b.hud.hood;
            r.pickUp = pickUp;
            r.dropOff = bus ? dropOff : pickUp;
            r.toPickup = Gates(root.transform, "To pick-up", legs.toPickup, pickUp, bus ? info.spawn.Position() : info.spawn.Position());
            if (!bus) return;
            r.toDropoff = Gates(root.transform, "To drop-off", legs.toDropoff, dropOff, info.pickup!.Position());
            r.back = Gates(root.transform, "Back", legs.back, pickUp, info.dropoff!.Position());
        });
    }

    /// <summary>One leg's gates, each facing the way from the one before; the last leads to <paramref name="goal"/>.</summary>
    static GameObject[] Gates(Transform root, string leg, float[][] points, GameObject goal, Vector3 from)
    {
        var gates = new GameObject[points.Length];
        var before = from;
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            bool air = p.Length > 2;
            var at = new Vector3(p[0], air ? p[2] : 0f, p[1]);
            var g = gates[i] = new GameObject($"{leg} {i + 1}", root);
            var way = at - before;
            way.Y = 0f;
            g.transform.position = at;
            if (way.LengthSquared() > 1e-4f) g.transform.rotation = Rotation.LookRotation(Vector3.Normalize(way), Vector3.UnitY);
            var size = air ? AirGate : StreetGate;
            g.AddComponent<BoxCollider>(c => { c.size = size; c.center = new Vector3(0, air ? 0f : size.Y * 0.5f, 0); c.isTrigger = true; });
            g.layer = Layers.IgnoreRaycast;
            g.SetActive(false);
            before = at;
        }
        for (int i = 0; i < gates.Length; i++)
        {
            var next = i + 1 < gates.Length ? gates[i + 1] : goal;
            gates[i].AddComponent<CheckPoint>(c => c.otherObject = next);
        }
        return gates;
    }
}
