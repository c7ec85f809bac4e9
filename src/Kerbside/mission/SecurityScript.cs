namespace Kerbside.Mission;

/// <summary>An assist object's zone: the player's vehicle arriving switches its help on.</summary>
public class SecurityScript : Behaviour
{
    public GameObject? securityON;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Tags.IsPlayer(other)) securityON?.SetActive(true);
    }
}
