namespace Kerbside.Services;

/// <summary>
/// The analytics sink: hands each event to the analytics service as a custom event named by its whole
/// content. It sends the service's game-start event when made and the quit event, timed by its own
/// game-time clock, when the game quits.
/// </summary>
public class UAnalytical : Behaviour
{
    /// <summary>Game seconds since this sink was made (it follows the time scale).</summary>
    public float TotalGamePlayTime;

    protected override void Awake()
    {
        Analytics.GameStart();
        Application.quitting += OnQuit;
    }

    protected override void OnDestroy() => Application.quitting -= OnQuit;

    protected override void LateUpdate() => TotalGamePlayTime += Time.deltaTime;

    void OnQuit() => GameQuitLogEvent();

    public void LogEvent(string Message) => Analytics.CustomEvent(Message);

    string T => EventNames.Time(TotalGamePlayTime);

    public void MissionResultEventLog(int LevelScore, bool IsMissionSuccessful) => LogEvent(EventNames.MissionResult(LevelScore, IsMissionSuccessful));
    public void PauseEventLog() => LogEvent(EventNames.Paused(T));
    public void BackToMenuFromPauseEventLog() => LogEvent(EventNames.BackToMenuFromPause(T));
    public void BackToMenuFromMissionResultEventLog() => LogEvent(EventNames.BackToMenuFromMissionResult(T));
    public void NextFromMissionResultEventLog() => LogEvent(EventNames.NextFromMissionResult(T));
    public void OpenShopEventLog() => LogEvent(EventNames.ShopOpened(T));
    public void OpenGarageEventLog() => LogEvent(EventNames.GarageOpened(T));
    public void MissionOrLevelStartedEventLog(int MissionNumber) => LogEvent(EventNames.MissionStarted(MissionNumber, T));
    public void ItemPurchaseEventLog(string ItemName, int ItemPrice) => LogEvent(EventNames.ItemPurchased(ItemName, ItemPrice));
    public void GameQuitLogEvent() => LogEvent(EventNames.GameQuit(T));
}
