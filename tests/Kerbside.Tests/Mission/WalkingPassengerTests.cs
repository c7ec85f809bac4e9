using Kerbside.Tests.Engine;

namespace Kerbside.Tests.Mission;

/// <summary>
/// A passenger who comes to the bus on foot, driven by the flags its bindings set: turning toward the bus,
/// walking under physics, taken aboard at the door, and put back home when the bus goes without them.
/// </summary>
public class WalkingPassengerTests : EngineTest
{
    PassengerControllerScript _walker = null!;
    GameObject _passenger = null!, _home = null!;
    Animator _anim = null!;

    void Build()
    {
        _home = new GameObject("Waiting");
        _passenger = new GameObject("Walker", _home.transform);
        _passenger.transform.localPosition = new Vector3(2, 0, 0);
        _passenger.AddComponent<BoxCollider>(c => c.isTrigger = true);
        _passenger.AddComponent<Rigidbody>(r => { r.isKinematic = true; r.useGravity = false; });
        _passenger.AddComponent<PassengerEntrance>();
        _anim = _passenger.AddComponent<Animator>();
        var door = new GameObject("Door Target");
        door.transform.position = new Vector3(10, 0, 0);
        _walker = new GameObject("Controller").AddComponent<PassengerControllerScript>(w =>
        {
            w.passenger = _passenger; w.m_animatorObj = _anim; w.targettowardsHardle = door.transform; w.temporaryPosition = new Vector3(2, 0, 0);
        });
        host.Step();
    }

    [Fact]
    public void Parked_turns_the_passenger_to_the_bus_and_five_seconds_after_the_last_of_it_sends_them_home()
    {
        Build();
        _walker.isvehicleParked = true;
        host.Run(1f);
        Assert.True(_anim.GetBool(Tags.IsParked));
        Assert.True(Vector3.Dot(_passenger.transform.forward, Vector3.UnitX) > 0.9f, "not turned toward the door");
        _walker.isvehicleParked = false; // the bus is gone: no more renewals
        host.Run(4.9f);
        Assert.True(_home.activeSelf);
        host.Run(0.3f);
        Assert.False(_home.activeSelf);
        Assert.False(_anim.GetBool(Tags.IsParked));
        Assert.Equal(Quaternion.Identity, _passenger.transform.localRotation);
    }

    [Fact]
    public void Walking_to_the_bus_the_passenger_is_taken_in_at_its_back_door()
    {
        Build();
        _walker.isVehicleArrive = true;
        host.Step(2);
        Assert.False(_passenger.GetComponent<Rigidbody>()!.isKinematic);
        var door = new GameObject("Bus Door") { tag = Tags.BackDoor };
        door.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(2, 2, 2); });
        door.transform.position = _passenger.transform.position;
        host.Step(3);
        Assert.False(_passenger.activeSelf);
        Assert.False(_walker.isVehicleArrive);
    }
}
