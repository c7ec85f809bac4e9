using PhysicsApi = Kerbside.Engine.Physics;

namespace Kerbside.Tests.Physics;

public class QueryTests : PhysicsTest
{
    [Fact]
    public void A_downward_ray_reports_the_nearest_collider_with_its_object_tag_point_and_normal()
    {
        var ground = Floor(0f, "Terr");
        var puddle = new GameObject("puddle") { tag = Tags.Water };
        puddle.transform.position = new Vector3(3, 0.05f, 0);
        puddle.AddComponent<BoxCollider>(b => b.size = new Vector3(2, 0.1f, 2));

        Assert.True(PhysicsApi.Raycast(new Vector3(-2, 10, 1), Vector3.UnitY * -3f, out var hit, 100f));
        Assert.Same(ground, hit.collider);
        Assert.Equal("Terr", hit.collider.gameObject.tag);
        Assert.Same(ground.transform, hit.transform);
        Near(new Vector3(-2, 0, 1), hit.point, 1e-3f, "point");
        Near(Vector3.UnitY, hit.normal, 1e-3f, "normal");
        Near(10f, hit.distance, 1e-3f, "distance");

        Assert.True(PhysicsApi.Raycast(new Vector3(3, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal("water", hit.collider.tag);
        Assert.False(PhysicsApi.Raycast(new Vector3(-2, 10, 1), -Vector3.UnitY, 9.9f));

        puddle.transform.position = new Vector3(-2, 0.05f, 1); // a static collider moved by code
        host.Step(1, Step);
        Assert.True(PhysicsApi.Raycast(new Vector3(-2, 10, 1), -Vector3.UnitY, out hit));
        Assert.Equal("water", hit.collider.tag);
        Near(0.1f, hit.point.Y, 1e-3f, "top of the moved puddle");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_wall_moved_by_code_is_found_where_it_went_after_each_step(bool byItsParent)
    {
        var holder = new GameObject("holder");
        var wall = new GameObject("wall", holder.transform);
        wall.AddComponent<BoxCollider>(b => b.size = new Vector3(1, 4, 1));
        host.Step(3, Step); // still steps first: the world has settled before anything moves
        var moved = byItsParent ? holder.transform : wall.transform;
        foreach (float x in new[] { 5f, -7f })
        {
            moved.position = new Vector3(x, 0, 0);
            host.Step(1, Step);
            Assert.True(PhysicsApi.Raycast(new Vector3(x, 10, 0), -Vector3.UnitY, out var hit, 20f), $"wall at x = {x}");
            Assert.Same(wall, hit.collider.gameObject);
            Assert.False(PhysicsApi.Raycast(new Vector3(x == 5f ? 0f : 5f, 10, 0), -Vector3.UnitY, 20f), $"nothing left behind when at x = {x}");
        }
    }

    [Theory]
    [InlineData(true, "EndPoint")]
    [InlineData(false, "Terr")]
    public void Triggers_are_hit_unless_left_out(bool queryTriggers, string expectedTag)
    {
        Floor(0f, "Terr");
        var zone = new GameObject("zone") { tag = Tags.EndPoint };
        zone.transform.position = new Vector3(0, 2, 0);
        zone.AddComponent<BoxCollider>(b => b.isTrigger = true);

        Assert.True(PhysicsApi.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, out var hit, 50f, queryTriggers: queryTriggers));
        Assert.Equal(expectedTag, hit.collider.tag);
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_passes_out_of_it()
    {
        Floor(0f, "Terr");
        var bus = Body("bus", new Vector3(0, 1.5f, 0), new Vector3(2, 2, 5));
        host.Step(1, Step);
        Assert.True(PhysicsApi.Raycast(bus.transform.position, -Vector3.UnitY, out var hit, 10f));
        Assert.Equal("Terr", hit.collider.tag);
    }

    [Theory]
    [InlineData("disable collider")]
    [InlineData("deactivate object")]
    [InlineData("deactivate parent")]
    [InlineData("destroy object")]
    public void A_collider_taken_away_is_not_hit_and_holds_nothing_up(string how)
    {
        Floor(-5f);
        var holder = new GameObject("holder");
        var plank = new GameObject("plank", holder.transform);
        var col = plank.AddComponent<BoxCollider>(b => b.size = new Vector3(4, 0.2f, 4));
        var box = Body("box", new Vector3(0, 0.6f, 0));
        Run(1f);
        Assert.True(PhysicsApi.Raycast(new Vector3(1.5f, 3, 0), -Vector3.UnitY, out var hit));
        Assert.Same(col, hit.collider);

        Action restore = how switch
        {
            "disable collider" => Do(() => col.enabled = false, () => col.enabled = true),
            "deactivate object" => Do(() => plank.SetActive(false), () => plank.SetActive(true)),
            "deactivate parent" => Do(() => holder.SetActive(false), () => holder.SetActive(true)),
            _ => Do(() => GameObject.Destroy(plank), () => { }),
        };
        host.Step(1, Step);
        Assert.True(PhysicsApi.Raycast(new Vector3(1.5f, 3, 0), -Vector3.UnitY, out hit));
        Assert.Equal("floor", hit.collider.name);
        Run(1.5f);
        Near(-4.5f, box.transform.position.Y, 0.03f, "box fell through");

        restore();
        Assert.True(PhysicsApi.Raycast(new Vector3(1.5f, 3, 0), -Vector3.UnitY, out hit));
        Assert.Equal(how.StartsWith("destroy") ? "floor" : "plank", hit.collider.name);
    }

    static Action Do(Action now, Action later) { now(); return later; }

    [Fact]
    public void OverlapBox_finds_colliders_touching_the_box_in_creation_order()
    {
        Floor(0f, "Terr");
        var near = Body("near", new Vector3(1, 0.5f, 0));
        Body("far", new Vector3(6, 0.5f, 0));
        var stop = new GameObject("stop") { tag = Tags.Passengers };
        stop.transform.position = new Vector3(-1, 1, 0);
        stop.AddComponent<BoxCollider>(b => b.isTrigger = true);

        var found = PhysicsApi.OverlapBox(new Vector3(0, 0.5f, 0), new Vector3(1.2f, 0.6f, 0.4f), Quaternion.Identity);
        Assert.Equal(new[] { "floor", "near", "stop" }, found.Select(c => c.name));
        Assert.DoesNotContain(PhysicsApi.OverlapBox(new Vector3(0, 0.5f, 0), new Vector3(1.2f, 0.6f, 0.4f), Quaternion.Identity,
            queryTriggers: false), c => c.name == "stop");
        Assert.Same(near.GetComponent<Collider>(), found[1]);
    }
}
