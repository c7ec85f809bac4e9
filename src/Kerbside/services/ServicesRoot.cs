namespace Kerbside.Services;

/// <summary>
/// The one object that lives for the whole run and carries the ad identifiers, the analytics sink, the
/// reward dispatcher, the ad sequencer, the reminder notifications and the games service's leaderboards;
/// the full-screen cross-promotion window, when its switch is on, sits beside it on a canvas of its own.
/// The boot makes it before the first scene; anything that reaches for one of them earlier (a test, a
/// scene started on its own) makes it then.
/// </summary>
public static class ServicesRoot
{
    public const string ObjectName = "Services";

    static GameObject? _root;

    /// <summary>The services object, made with the house ad networks (or <paramref name="networks"/>) if there is none.</summary>
    public static GameObject Ensure(IAdNetwork?[]? networks = null)
    {
        if (_root is { destroyed: false }) return _root;
        var s = GameSettings.Current;
        var go = new GameObject(ObjectName);
        _root = go;
        // Into the lasting scene first, so each part wakes as it is added, in this order.
        GameObject.DontDestroyOnLoad(go);
        go.AddComponent<Forget>();
        go.AddComponent<AdIds>(ids => ids.From(s));
        var analytics = go.AddComponent<UAnalytical>();
        go.AddComponent<OnRewardedComplete>();
        // Made before the sequencer, which looks for it as it starts.
        if (s.fullscreenCrossPromotion) CrossPromoPanel.BuildFullscreen();
        go.AddComponent<AdsLoader>(a =>
        {
            a.Analyticals = analytics;
            a.networks = networks;
            a.DebugPackage = s.adsDebug;
            a.SendNotifications = s.sendNotifications;
            a.EnableVideoCrossPromotion = s.videoCrossPromotion;
            a.EnableFullscreenCrossPromotion = s.fullscreenCrossPromotion;
            a.NotificationStrings = (string[])Reminders.Clone();
        });
        GamesCatalogue.Install(s);
        go.AddComponent<LeaderBoard>();
        return go;
    }

    /// <summary>
    /// The jobs of a game's start, run once by the boot after <see cref="Ensure"/>: reminders that fell due
    /// while the game was closed are shown, and the reminder schedule is made (once per installation).
    /// A screen opened on its own in a test gets the long-lived services without them.
    /// </summary>
    public static void StartRun()
    {
        var go = Ensure();
        LocalNotifications.DeliverDue();
        if (go.GetComponent<PushNotifications>() == null) go.AddComponent<PushNotifications>();
    }

    /// <summary>Lets go of the root when it goes (an engine reset), so nothing stale is handed out.</summary>
    sealed class Forget : Behaviour
    {
        protected override void OnDestroy() { if (_root == gameObject) _root = null; }
    }

    /// <summary>The seven reminder texts, one per notification.</summary>
    public static readonly string[] Reminders =
    {
        "Your passengers are waiting at the stop. Time for the next shift!",
        "The city's buses are warming up. Can you earn three stars today?",
        "A new route is open: pick up the commuters before the clock runs out.",
        "Your garage misses you. Which bus will you drive next?",
        "Rush hour is here! Park it right and collect the fare.",
        "The jet is fuelled and cleared for take-off. Ready, captain?",
        "Night service tonight: switch on the lights and get everyone home.",
    };
}
