/*
 * Moves bodies into triggers and solid colliders and checks what the Recorder components on both
 * sides were told, and in what order. Tests that need a steady speed switch gravity off, so the
 * moment of each contact follows from distance and velocity. Story gives the sequence of events to
 * compare, while calls and the last-contact fields give the details of single callbacks. A
 * Recorder has to be added before the contact it should hear of.
 */
namespace Kerbside.Tests.Physics;

public class ContactTests : PhysicsTest
{
    /// <summary>
    /// Put on the gate ahead of its Recorder, so the gate's log shows whether callbacks go on after
    /// one has thrown.
    /// </summary>
    sealed class Thrower : Behaviour
    {
        protected internal override void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_trigger_reports_enter_and_exit_to_both_sides_and_does_not_push()
    {
        global::Kerbside.Engine.Physics.gravity = Vector3.Zero;
        var gate = new GameObject("gate") { tag = Tags.StartPoint };
        gate.AddComponent<BoxCollider>(b => { b.size = new Vector3(2, 2, 1); b.isTrigger = true; });
        gate.AddComponent<Thrower>(); // a failing callback must not stop the others
        var gateLog = gate.AddComponent<Recorder>();

        var bus = Body("bus", new Vector3(0, 0, -3));
        var busLog = bus.gameObject.AddComponent<Recorder>();
        // The bus is 1 long and the gate reaches from z = -0.5 to 0.5, so at speed 4 they meet
        // after 0.5 s and part after 1 s. Two seconds cover the whole passage.
        bus.velocity = new Vector3(0, 0, 4);
        Run(2f);

        Assert.Equal(new[] { "TriggerEnter:bus", "TriggerStay:bus", "TriggerExit:bus" }, gateLog.Story());
        Assert.Equal(new[] { "TriggerEnter:gate", "TriggerStay:gate", "TriggerExit:gate" }, busLog.Story());
        // With no gravity, any change in velocity would have to come from the gate.
        Near(new Vector3(0, 0, 4), bus.velocity, 1e-3f, "not pushed");
        // The exception must end up in the log, with the component, its object and the message
        // named.
        Assert.Contains(log, l => l.StartsWith("Error: Thrower on 'gate'") && l.Contains("boom"));
    }

    [Theory]
    [InlineData("small, by the origin", 0f, 0f, 2f, false, true)]
    [InlineData("across four squares of ground", 16f, 16f, 30f, false, true)]
    [InlineData("far out, below zero", -1000.5f, -2000.5f, 2f, false, true)]
    [InlineData("moved onto the path", 0f, 0f, 2f, true, true)]
    [InlineData("moved off the path", 0f, 0f, 2f, true, false)]
    public void A_standing_trigger_meets_a_body_wherever_it_stands(string what, float x, float z, float width, bool moved, bool onPath)
    {
        global::Kerbside.Engine.Physics.gravity = Vector3.Zero;
        var path = new Vector3(x, 0, z);
        var aside = path + new Vector3(60f, 0, 0);
        var gate = new GameObject("gate");
        // A gate that will be moved starts at the opposite place from where it should end: aside
        // when it must end on the path, on the path when it must end aside.
        gate.transform.position = moved ? (onPath ? aside : path) : path;
        gate.AddComponent<BoxCollider>(b => { b.size = new Vector3(width, 2, 1); b.isTrigger = true; });
        var gateLog = gate.AddComponent<Recorder>();
        // The gate has to be in the world at its first place before it moves; without this step
        // the later position would be the only one the physics had seen.
        host.Step(1, Step);
        if (moved) gate.transform.position = onPath ? path : aside;

        var bus = Body("bus", path + new Vector3(0, 0, -3));
        bus.velocity = new Vector3(0, 0, 4);
        Run(2f);

        var expected = onPath ? new[] { "TriggerEnter:bus", "TriggerStay:bus", "TriggerExit:bus" } : Array.Empty<string>();
        // Compared by hand rather than with Assert.Equal, so that a failure names the case and
        // shows the events that came.
        Assert.True(expected.SequenceEqual(gateLog.Story()), $"{what}: {string.Join(", ", gateLog.Story())}");
    }

    [Fact]
    public void A_solid_collider_switched_to_a_trigger_lets_a_resting_body_through()
    {
        Floor(-5f);
        // The shelf's top is at 0.1, so a box of size 1 rests with its centre at 0.6; on the floor
        // at -5 it rests at -4.5.
        var shelf = new GameObject("shelf").AddComponent<BoxCollider>(b => b.size = new Vector3(4, 0.2f, 4));
        var box = Body("box", new Vector3(0, 0.6f, 0));
        var boxLog = box.gameObject.AddComponent<Recorder>();
        Run(2.5f); // long enough to fall asleep on the shelf
        Near(0.6f, box.transform.position.Y, 0.03f, "resting on the shelf");

        // The box is asleep by now, so the switch must also wake it, or it would stay hanging in
        // the air. The fall of 5.1 takes about a second.
        shelf.isTrigger = true;
        Run(1.5f);
        Near(-4.5f, box.transform.position.Y, 0.03f, "fell to the floor");
        // The solid contact has to end before the trigger one begins. Only the first four events
        // are compared, because leaving the shelf and landing on the floor add more.
        Assert.Equal(new[] { "CollisionEnter:shelf", "CollisionStay:shelf", "CollisionExit:shelf", "TriggerEnter:shelf" },
            boxLog.Story().Take(4));
    }

    [Fact]
    public void A_collision_gives_both_sides_the_contact_point_a_normal_away_from_the_other_and_the_impact_speed()
    {
        Floor(tag: "Terr");
        var floorLog = GameObject.Find("floor")!.AddComponent<Recorder>();
        var box = Body("box", new Vector3(1, 1.7f, 2));
        var boxLog = box.gameObject.AddComponent<Recorder>();

        // Stops at the first step that reports a contact, so the values below are those of the
        // impact and not of the box at rest.
        Assert.True(host.StepUntil(() => boxLog.calls.Count > 0, 200));
        Assert.Equal("CollisionEnter:floor", boxLog.calls[0]);
        Assert.Equal("CollisionEnter:box", floorLog.calls[0]);
        Assert.InRange(boxLog.lastContactCount, 1, 4);
        Near(0f, boxLog.lastPoint.point.Y, 0.1f, "point on the floor's top");
        // The box spans x from 0.5 to 1.5; the range allows 0.05 more on each side.
        Assert.InRange(boxLog.lastPoint.point.X, 0.45f, 1.55f);
        Near(Vector3.UnitY, boxLog.lastPoint.normal, 1e-3f, "box normal");
        Near(-Vector3.UnitY, floorLog.lastPoint.normal, 1e-3f, "floor normal");
        Assert.Equal("floor", boxLog.lastPoint.otherCollider.name);
        // The box's underside starts 1.2 above the floor, which gives about 4.9 at impact; 4
        // leaves room for the step size. The sign is positive for the falling box, so the value is
        // the other side's velocity minus its own.
        Assert.True(boxLog.lastRelativeVelocity.Y > 4f, $"fell about 1.2 m: {boxLog.lastRelativeVelocity}");
        Near(-boxLog.lastRelativeVelocity, floorLog.lastRelativeVelocity, 1e-4f);

        Run(0.5f);
        Assert.Equal(new[] { "CollisionEnter:floor", "CollisionStay:floor" }, boxLog.Story());
        box.position = new Vector3(1, 5, 2); // lifted clear
        // One step is enough: the exit must be reported in the first step after the box is moved
        // away.
        host.Step(1, Step);
        Assert.Equal("CollisionExit:floor", boxLog.calls[^1]);
        Assert.Equal("CollisionExit:box", floorLog.calls[^1]);
    }

    [Fact]
    public void Callbacks_reach_the_body_object_of_a_child_collider()
    {
        Floor();
        var root = new GameObject("car");
        root.transform.position = new Vector3(0, 1, 0);
        var part = new GameObject("bumper", root.transform);
        part.AddComponent<BoxCollider>();
        // Added after the child's collider, so the body has to take up colliders that are already
        // below it. The root has no collider of its own, and its events can only come through the
        // bumper.
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<Recorder>();
        var partLog = part.AddComponent<Recorder>();
        Run(1f);
        Assert.Equal("CollisionEnter:floor", rootLog.calls.FirstOrDefault());
        Assert.Equal("CollisionEnter:floor", partLog.calls.FirstOrDefault());
    }
}
