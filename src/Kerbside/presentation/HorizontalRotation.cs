namespace Kerbside.Presentation;

/// <summary>Turns its object to a set angle about the vertical axis each time it is enabled (the bus door).</summary>
public class HorizontalRotation : Behaviour
{
    public float value;

    protected override void OnEnable() =>
        transform.DOLocalRotate(new Vector3(0f, value, 0f), 1f).SetUpdate(true);
}
