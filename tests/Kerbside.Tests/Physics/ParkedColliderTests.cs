/*
 * Loads a city scene, leaves it for another so that its root goes to the shelf, and often loads it
 * again to wake it. The builders are registered by name in the constructor and run through Open,
 * which also steps the host once. The city and its colliders live in fields, so a test can change
 * them while they sleep and look again after waking. Queries, moving bodies and the gate's
 * Recorder then show whether the colliders take part.
 */
using PhysicsApi = Kerbside.Engine.Physics;

namespace Kerbside.Tests.Physics;

/// <summary>
/// A kept root asleep on the shelf keeps its static colliders' bodies in the solver's world, so waking it is
/// cheap; while it sleeps nothing may meet, hit or find them, and whatever changed on the shelf shows once
/// it wakes.
/// </summary>
public class ParkedColliderTests : PhysicsTest
{
    /// <summary>
    /// Null until the first load of the city. A reclaimed city keeps the same objects, so these
    /// fields and the gate's log stay good across loads.
    /// </summary>
    GameObject? _city;
    BoxCollider _floor = null!, _gate = null!;
    Recorder _gateLog = null!;

    public ParkedColliderTests()
    {
        SceneManager.Register("City", BuildCity);
        SceneManager.Register("Other", BuildOther);
    }

    /// <summary>A floor with its top at 0 and a trigger gate standing on it at x = 6, kept between loads.</summary>
    IEnumerable<float> BuildCity()
    {
        // The first load builds the city and later ones only reclaim it; it is built afresh if the
        // reclaim is refused. Changes made on the shelf survive because this branch is then
        // skipped.
        if (_city == null || !SceneManager.Reclaim(_city))
        {
            _city = new GameObject("city");
            var floor = new GameObject("floor", _city.transform);
            floor.transform.position = new Vector3(0, -0.5f, 0);
            _floor = floor.AddComponent<BoxCollider>(b => b.size = new Vector3(20, 1, 20));
            var gate = new GameObject("gate", _city.transform);
            gate.transform.position = new Vector3(6, 1, 0);
            _gate = gate.AddComponent<BoxCollider>(b => { b.size = new Vector3(2, 2, 2); b.isTrigger = true; });
            _gateLog = gate.AddComponent<Recorder>();
            // Without this mark, loading another scene would not leave the root on the shelf to be
            // reclaimed.
            SceneManager.KeepOnUnload(_city);
        }
        yield return 1f;
    }

    static IEnumerable<float> BuildOther()
    {
        new GameObject("menu");
        yield return 1f;
    }

    /// <summary>
    /// The step after the load matters: the tests look at the new scene as soon as this returns.
    /// </summary>
    void Open(string scene)
    {
        SceneManager.LoadScene(scene);
        host.Step(1, Step);
    }

    /// <summary>A body that outlives scene loads, as a scene running beside the kept city would have.</summary>
    static Rigidbody Lasting(string name, Vector3 at, bool trigger = false)
    {
        var body = Body(name, at);
        body.GetComponent<BoxCollider>()!.isTrigger = trigger;
        // Without this, the load that wakes the city would take the body away with the scene it
        // was made in.
        GameObject.DontDestroyOnLoad(body.gameObject);
        return body;
    }

    static readonly Vector3 Down = -Vector3.UnitY;

    /// <summary>
    /// These texts are the keys Finds switches on; one without a matching arm there throws.
    /// </summary>
    public static TheoryData<string> Questions => new()
    {
        "a ray onto the floor", "a ray onto the gate", "bounds", "bounds, solid and trigger apart", "a box check", "a box overlap",
    };

    /// <summary>
    /// Each question can be answered by the city alone, at a place picked for one collider. The
    /// gate ray starts at y = 5 and ends at 1.5: it meets the gate's top at 2 but stops short of
    /// the floor at 0. The overlap box spans y from 0.5 to 1.5, so it too finds only the gate.
    /// </summary>
    static bool Finds(string question) => question switch
    {
        "a ray onto the floor" => PhysicsApi.Raycast(new Vector3(-3, 5, 0), Down, 10f),
        "a ray onto the gate" => PhysicsApi.Raycast(new Vector3(6, 5, 0), Down, 3.5f, PhysicsApi.AllLayers, true),
        "bounds" => PhysicsApi.AnyBoundsIn(new Vector3(-4, -0.2f, -1), new Vector3(-3, 0.2f, 1)),
        "bounds, solid and trigger apart" => BothKinds(),
        "a box check" => PhysicsApi.CheckBox(new Vector3(-3, 0, 0), new Vector3(0.5f), Quaternion.Identity),
        "a box overlap" => PhysicsApi.OverlapBox(new Vector3(6, 1, 0), new Vector3(0.5f), Quaternion.Identity, PhysicsApi.AllLayers, true).Length > 0,
        _ => throw new ArgumentException(question),
    };

    static bool BothKinds()
    {
        ReadOnlySpan<Vector3> around = [new Vector3(5, 0, 0), new Vector3(7, 1, 0)];
        PhysicsApi.AnyBoundsAround(around, PhysicsApi.AllLayers, PhysicsApi.AllLayers, out bool solid, out bool trigger);
        // Either kind counts as found, so a "no" on the shelf means that both floor and gate are
        // silent.
        return solid || trigger;
    }

    [Theory]
    [MemberData(nameof(Questions))]
    public void A_parked_city_answers_no_question_until_it_wakes(string question)
    {
        Open("City");
        // Shows that the question can be answered at all; without it, the "no" from the shelf
        // would prove nothing.
        Assert.True(Finds(question), "awake");
        Open("Other");
        Assert.True(SceneManager.IsShelved(_city!));
        Assert.False(Finds(question), "asleep on the shelf");
        Open("City");
        Assert.True(Finds(question), "woken");
    }

    [Fact]
    public void Bodies_beside_a_parked_city_pass_through_it_and_meet_it_again_once_it_wakes()
    {
        Open("City");
        Open("Other");
        // Made after the city has gone to sleep, so neither body has ever touched it. A floor that
        // still worked would hold this one at 0.5.
        var faller = Lasting("faller", new Vector3(-3, 2, 0));
        var walker = Lasting("walker", new Vector3(2, 1, 0));
        walker.useGravity = false;
        var walkerLog = walker.gameObject.AddComponent<Recorder>();
        // The gate spans x from 5 to 7; at speed 4 the walker goes from 2 to about 8 in the 1.5 s.
        walker.velocity = new Vector3(4, 0, 0); // through the gate
        Run(1.5f);
        Assert.True(faller.position.Y < -2f, $"fell through the parked floor: {faller.position.Y}");
        Assert.True(walker.position.X > 7.5f, "walked past the gate");
        Assert.Empty(walkerLog.calls);
        Assert.Empty(_gateLog.calls);

        // The floor wakes round a body that already stands half in it: it is pushed out, not left inside.
        faller.useGravity = false;
        // The body's underside is now 0.2 below the floor's top. With gravity off and the speed
        // cleared, only the floor can move it, so it should stay at 0.3 until the city wakes and
        // then rise towards 0.5.
        faller.position = new Vector3(-3, 0.3f, 0);
        faller.velocity = Vector3.Zero;
        Run(0.2f);
        Assert.True(faller.position.Y < 0.31f, $"unpushed while the floor sleeps: {faller.position.Y}");
        Open("City");
        Run(0.5f);
        Assert.True(faller.position.Y > 0.45f, $"pushed out of the woken floor: {faller.position.Y}");
    }

    public static TheoryData<string> ShelfChanges => new() { "nothing", "the floor moved", "the gate made solid", "the floor switched off" };

    [Theory]
    [MemberData(nameof(ShelfChanges))]
    public void What_changed_on_the_shelf_shows_when_the_city_wakes(string change)
    {
        Open("City");
        Open("Other");
        // The changes are made while the city sleeps; "nothing" matches no case and serves as the
        // control.
        switch (change)
        {
            case "the floor moved": _floor.transform.position = new Vector3(0, -10.5f, 0); break;
            case "the gate made solid": _gate.isTrigger = false; break;
            case "the floor switched off": _floor.enabled = false; break;
        }
        Open("City");

        bool floorHere = change is "nothing" or "the gate made solid";
        // This ray covers y from 5 to -5, the next one from -5 to -15. The floor's top is at 0
        // unmoved and at -10 moved, so each place is seen by one ray only, and a floor found at
        // its old place fails the test.
        Assert.Equal(floorHere, PhysicsApi.Raycast(new Vector3(-3, 5, 0), Down, 10f));
        Assert.Equal(change == "the floor moved", PhysicsApi.Raycast(new Vector3(-3, -5, 0), Down, 10f));
        // Triggers are left out, so the gate is found only if it woke as a solid collider.
        Assert.Equal(change == "the gate made solid", PhysicsApi.Raycast(new Vector3(6, 5, 0), Down, 3.5f, PhysicsApi.AllLayers, false));

        // A body through the gate: met as a trigger, stopped as a wall.
        var walker = Body("walker", new Vector3(2, 1, 0));
        walker.useGravity = false;
        walker.velocity = new Vector3(4, 0, 0);
        // As a trigger the gate is entered at x = 4.5 after about 0.63 s and left at 7.5 after
        // about 1.38 s, so the full story fits in 1.5 s. As a wall it stops the walker's centre
        // near 4.5.
        Run(1.5f);
        if (change == "the gate made solid") Assert.True(walker.position.X < 5.1f, $"stopped by the gate: {walker.position.X}");
        else Assert.Equal(new[] { "TriggerEnter:walker", "TriggerStay:walker", "TriggerExit:walker" }, _gateLog.Story());
    }

    [Fact]
    public void A_city_dropped_from_the_shelf_leaves_nothing_behind()
    {
        Open("City");
        Open("Other");
        SceneManager.StopKeeping(_city!);
        // Dropping a sleeping root must destroy it at once, without waiting for a step.
        Assert.True(_city!.destroyed);
        var faller = Lasting("faller", new Vector3(-3, 2, 0));
        Run(1f);
        Assert.True(faller.position.Y < -2f, "fell where the floor was");
        // Cast at x = 3, away from the faller at -3, so only a leftover floor could be hit.
        Assert.False(PhysicsApi.Raycast(new Vector3(3, 5, 0), Down, 10f));
        // Queries can pass while a parked body stays in the solver, so the solver's own tree is
        // counted as well.
        Assert.Equal(1, PhysicsWorld.Current.jitter.DynamicTree.Proxies.Count); // the faller's own
    }
}
