namespace Kerbside.Mission;

/// <summary>On a walking passenger: reaching the bus's door trigger takes them aboard.</summary>
public class PassengerEntrance : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(Tags.BackDoor)) return;
        var walker = PassengerControllerScript.instance;
        if (walker == null) return;
        walker.passenger?.SetActive(false);
        walker.isVehicleArrive = false;
    }
}
