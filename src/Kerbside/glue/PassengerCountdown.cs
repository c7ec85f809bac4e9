namespace Kerbside.Glue;

/// <summary>
/// The passengers' clock: while they are aboard and the level runs, the drop-off timer text counts the
/// HUD's passenger time down, turning red and pulsing in its last ten seconds. At zero the passengers are
/// lost: the panel says so and then the offer comes up (more time for a video, a new stop, or give up),
/// with its buttons bound to the HUD's operations.
/// </summary>
public sealed class PassengerCountdown : Behaviour
{
    public HoodScript? hud;
    public const float WarnBelow = 10f, LostPanelSeconds = 2f;

    string[] _texts = Array.Empty<string>();
    int _shown = -1;
    bool _warned;

    protected override void Awake()
    {
        // Every text the timer can show, made once: a steady frame makes no garbage.
        _texts = new string[1000];
        for (int s = 0; s < _texts.Length; s++) _texts[s] = Format(s);
    }

    /// <summary>The timer's text for whole seconds left: "01:25 sec".</summary>
    public static string Format(int seconds) => $"{seconds / 60:00}:{seconds % 60:00} sec";

    protected override void Update()
    {
        var h = hud;
        if (h == null) return;
        if (!h.picDone)
        {
            // Delivered: the timer goes once the drop-off is over (not while the offer is up).
            if (h.passengerDropTime is { } t && t.gameObject.activeSelf && !h.isPause && h.TimeUpPanel is not { activeSelf: true })
            {
                Calm(h);
                t.gameObject.SetActive(false);
            }
            return;
        }
        if (h.holdsLevel) return;
        h.passengerTime -= Time.deltaTime;
        Show(h);
        if (h.passengerTime <= 0f) Lost(h);
    }

    void Show(HoodScript h)
    {
        var text = h.passengerDropTime;
        if (text == null) return;
        int whole = Math.Clamp((int)MathF.Ceiling(h.passengerTime), 0, _texts.Length - 1);
        if (whole != _shown) { _shown = whole; text.text = _texts[whole]; }
        bool warn = h.passengerTime <= WarnBelow;
        if (warn == _warned) return;
        _warned = warn;
        if (warn)
        {
            text.color = Color.red;
            // A fresh pulse each time: one that was stopped does not start again.
            if (text.GetComponent<bubbleEffect>() is { } old) Destroy(old);
            text.gameObject.AddComponent<bubbleEffect>();
        }
        else Calm(h);
    }

    /// <summary>Back to a white, still timer.</summary>
    void Calm(HoodScript h)
    {
        _warned = false;
        if (h.passengerDropTime?.GetComponent<bubbleEffect>() is { } pulse) Destroy(pulse);
        h.ResetPassengerTimeText();
    }

    void Lost(HoodScript h)
    {
        h.passengerTime = 0f;
        h.picDone = false;
        if (h.passengerlost != null) PanelSlides.In(h.passengerlost.transform);
        h.Invoke(nameof(HoodScript.Goaway1), LostPanelSeconds);
    }

    // ---- the offer's buttons ------------------------------------------------------------------

    /// <summary>Two more minutes for a video.</summary>
    public void MoreTime()
    {
        var h = hud;
        if (h == null) return;
        Calm(h);
        h.OnWatchVideo();
    }

    /// <summary>Back to the stop: it opens again with new passengers.</summary>
    public void NewStop()
    {
        var h = hud;
        if (h == null) return;
        Calm(h);
        h.MakeDecionOnPassengerMissed();
        h.passengerDropTime?.gameObject.SetActive(false);
        h.TimeUpPanel?.SetActive(false);
        if (h.passengermissed != null) PanelSlides.In(h.passengermissed.transform);
        h.Invoke(nameof(HoodScript.Goaway), LostPanelSeconds);
        h.isPause = false;
    }

    /// <summary>Give up: the level ends as failed.</summary>
    public void GiveUp()
    {
        var h = hud;
        if (h == null) return;
        h.TimeUpPanel?.SetActive(false);
        h.WatchNotNow();
        // The offer held the clock; let the HUD run so it can end the level.
        h.isPause = false;
    }
}
