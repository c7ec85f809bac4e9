using System.Collections;

namespace Kerbside.Mission;

/// <summary>
/// The landing zone on an aircraft level's runway: an aircraft that comes down on its wheels inside it
/// has landed. The panel slides in, the world all but stops, the drop-off cover comes up and the level
/// is complete.
/// </summary>
public class Planeland : Behaviour
{
    /// <summary>Carries the aircraft's follow camera.</summary>
    public GameObject? cam;
    GameObject? temp;
    bool _landing;

    /// <summary>
    /// Whether an aircraft counts as down: on its wheels after a flight. The zone lies on the runway, but
    /// neither a low pass over it nor the take-off roll through it is a landing.
    /// </summary>
    public Func<GameObject, bool> onTheGround = plane => plane.GetComponent<FlightRecord>() is not { } r || r.landed;

    protected override void OnTriggerEnter(Collider other) => TryLand(other);
    protected override void OnTriggerStay(Collider other) => TryLand(other);

    void TryLand(Collider other)
    {
        if (_landing || !Tags.IsPlayer(other)) return;
        var plane = other.attachedRigidbody?.gameObject ?? other.gameObject;
        if (!onTheGround(plane)) return;
        _landing = true;
        temp = plane;
        if (cam != null)
            foreach (var b in cam.GetComponentsInChildren<Behaviour>(true))
                if (b is IFollowCamera) b.enabled = false;
        StartCoroutine(Land());
    }

    IEnumerator Land()
    {
        yield return new WaitForSecondsRealtime(1f);
        var hud = HoodScript.instance;
        if (temp?.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
        if (hud?.gameComplete != null) hud.gameComplete.transform.DOLocalMove(Vector3.Zero, 0.5f).SetEase(Ease.Spring).SetUpdate(true);
        Time.timeScale = MissionRules.PausedTimeScale;
        yield return new WaitForSecondsRealtime(1f);
        if (hud != null)
        {
            hud.picDone = false;
            if (hud.controls?.GetComponent<CanvasGroup>() is { } g) { g.alpha = 0f; g.blocksRaycasts = false; }
            hud.passengerdropPanel1?.gameObject.SetActive(true);
        }
        yield return new WaitForSecondsRealtime(0.5f);
        if (hud != null) hud.endPosition = true;
    }
}
