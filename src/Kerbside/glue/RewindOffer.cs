namespace Kerbside.Glue;

/// <summary>
/// The HUD's rewind offer: its ring shows how much of the bus's path there is to rewind, and the offer
/// is there only while the level runs (or the rewind itself does).
/// </summary>
public sealed class RewindOffer : Behaviour
{
    public GameObject? offer;
    Image? _fill;

    protected override void Update()
    {
        if (offer == null) return;
        var body = TimeBody.instance;
        var hud = HoodScript.instance;
        bool show = body != null && (body.isRewinding || hud is not { holdsLevel: true });
        if (offer.activeSelf != show) offer.SetActive(show);
        if (!show || body == null) return;
        _fill ??= offer.transform.childCount > 0 ? offer.transform.GetChild(0).GetComponent<Image>() : null;
        if (_fill != null) _fill.fillAmount = body.fullness;
    }
}
