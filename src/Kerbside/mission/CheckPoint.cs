namespace Kerbside.Mission;

/// <summary>
/// A gate on the route: the player's vehicle passing through shows the next route object, points the
/// navigation arrow at it and retires this gate. Ground off the route only shows the next one.
/// </summary>
public class CheckPoint : Behaviour
{
    /// <summary>The next route object to show: the next gate, or the stop the route leads to.</summary>
    public GameObject? otherObject;

    protected override void OnTriggerEnter(Collider other)
    {
        if (Tags.IsPlayer(other))
        {
            Handheld.Vibrate(100);
            otherObject?.SetActive(true);
            gameObject.SetActive(false);
            if (LookAtTransformScript.instance != null) LookAtTransformScript.instance.target = otherObject?.transform;
        }
        else if (other.CompareTag(Tags.OffRoad)) otherObject?.SetActive(true);
    }
}
