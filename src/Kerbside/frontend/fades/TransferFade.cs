using System.Collections;

namespace Kerbside.Frontend.Fades;

/// <summary>
/// What the four transfer fades share. Each time its panel is shown, the fade covers the screen with its
/// image (game time), waits 2.5 s of game time, and then runs its own steps: setting the scene up behind
/// the cover, uncovering it and scheduling its follow-up in real seconds. Showing the panel again starts
/// the whole sequence over. The follow-up belongs to the level: it dies with it.
/// </summary>
public abstract class TransferFade : Behaviour
{
    /// <summary>The full-screen cover.</summary>
    public Image? splashImage;
    /// <summary>Seconds for the cover to turn opaque.</summary>
    public float timeforfadeIn = 0.6f;
    /// <summary>Seconds for the cover to clear.</summary>
    public float timeforfadeOut = 0.6f;

    /// <summary>The wait between covering and the member's steps.</summary>
    public const float Wait = 2.5f;

    /// <summary>Whether covering also stops the mission clock (the first panel of each pair).</summary>
    protected virtual bool pausesClock => false;

    protected HoodScript? hud => HoodScript.instance;
    protected GameManager? setup => GameManager.instance;
    protected BusCameraConfig? config => setup?.Vehicle != null ? BusCameraConfig.instance : null;

    Tween? _fade, _followUp;

    protected override void OnEnable()
    {
        StopAllCoroutines();
        _followUp?.Kill();
        StartCoroutine(Run());
    }

    IEnumerator Run()
    {
        var cover = Cover();
        if (cover != null)
        {
            cover.alpha = 0f;
            splashImage!.gameObject.SetActive(true);
        }
        FadeCover(1f, timeforfadeIn);
        if (pausesClock && hud != null) hud.isPause = true;
        yield return new WaitForSeconds(Wait);
        Steps();
    }

    /// <summary>The member's steps, once the screen is covered.</summary>
    protected abstract void Steps();

    CanvasGroup? Cover()
    {
        if (splashImage == null) return null;
        return splashImage.GetComponent<CanvasGroup>() ?? splashImage.gameObject.AddComponent<CanvasGroup>(g => g.blocksRaycasts = false);
    }

    protected void FadeCover(float to, float seconds)
    {
        var cover = Cover();
        if (cover == null) return;
        _fade?.Kill();
        _fade = cover.DOFade(to, seconds);
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of real time.</summary>
    protected void FollowUp(float seconds, Action action) =>
        _followUp = DOVirtual.DelayedCall(seconds, action, ignoreTimeScale: true).SetTarget(this);

    // ---- the scene behind the cover --------------------------------------------------------------

    /// <summary>The level's stop group.</summary>
    protected Transform? Stop
    {
        get
        {
            var gm = setup;
            if (gm == null) return null;
            int k = gm.levelpref - 1;
            return k >= 0 && k < gm.parkingPoints.Count ? gm.parkingPoints[k].transform : null;
        }
    }

    protected Transform? PassengerGroup => Stop is { childCount: > 2 } s ? s.GetChild(2) : null;

    /// <summary>The three passengers (fewer if the stop holds fewer).</summary>
    protected IEnumerable<GameObject> Passengers()
    {
        var g = PassengerGroup;
        if (g == null) yield break;
        for (int k = 0; k < 3 && k < g.childCount; k++) yield return g.GetChild(k).gameObject;
    }

    protected static void Walking(GameObject passenger, bool on) => passenger.GetComponent<Animator>()?.SetBool(Tags.IsParked, on);

    /// <summary>The side camera watches the door while the passengers walk; the driving camera takes over after.</summary>
    protected void SideView(bool on)
    {
        var side = config?.sideCamera;
        // Without a side camera the driving camera stays, rather than leaving the screen without one.
        if (side == null) return;
        side.SetActive(on);
        if (hud?.mainCamera != null) hud.mainCamera.enabled = !on;
    }

    /// <summary>The door swings open while the rotator is on; switched off it is put back closed.</summary>
    protected void Door(bool swinging)
    {
        var gate = config?.gate;
        if (gate?.GetComponent<HorizontalRotation>() is not { } r) return;
        r.enabled = swinging;
        if (!swinging)
        {
            gate.transform.DOKill();
            gate.transform.localRotation = Quaternion.Identity;
        }
    }

    protected Rigidbody? VehicleBody => setup?.Vehicle?.GetComponent<Rigidbody>();

    protected void VehicleSolid()
    {
        if (setup?.Vehicle?.GetComponent<BoxCollider>() is { } box) box.isTrigger = false;
    }

    protected void ReleaseVehicle()
    {
        if (VehicleBody is { } rb) rb.constraints = RigidbodyConstraints.None;
    }

    protected void ShowControls()
    {
        if (hud?.controls?.GetComponent<CanvasGroup>() is { } g) { g.alpha = 1f; g.blocksRaycasts = true; }
    }

    protected static SplinePath? PathOf(BusCameraConfig? config, int k)
    {
        var holder = config?.splinesHolder?.transform;
        return holder != null && k < holder.childCount ? holder.GetChild(k).GetComponent<SplinePath>() : null;
    }
}
