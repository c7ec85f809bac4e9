using System.Collections;

namespace Kerbside.Services.Notifications;

/// <summary>
/// Once per installation, schedules seven reminders that bring the player back a day and a half to two
/// days later. A few seconds after each start it makes the seven channels, registers them, then
/// schedules one reminder a second with the ad sequencer's texts. "NotificationsSent" is written only
/// after the seventh, so a start cut short (the game closed within those seconds, or a reminder that
/// could not be made) schedules all seven again next time. Waits are in game time.
/// </summary>
public class PushNotifications : Behaviour
{
    public const string Warning = "<color=red>Local Notification:</color> Make sure you have entered strings in AdsLoader NotificationStrings";
    public const float InitialDelay = 3f, RegisterDelay = 2f, SendInterval = 1f;
    /// <summary>Whole hours between scheduling and firing, drawn afresh for each reminder.</summary>
    public const int MinHours = 36, MaxHours = 47;
    public const string LargeIcon = "icon_0", SmallIcon = "icon_1";

    /// <summary>The channels to register; their number is the number of reminders.</summary>
    public NotificationChannel[] channels = new NotificationChannel[7];

    protected override void Start() => Invoke(nameof(IntilizeNotification), InitialDelay);

    static AdsLoader ads => AdsLoader.instance;

    public void IntilizeNotification()
    {
        var a = ads;
        if (!a.SendNotifications) return;
        Debug.Log(Warning);
        a.Log(Warning);
        if (PlayerPrefs.GetInt(PrefKeys.NotificationsSent) != 0) return;
        a.Log("Creating Channels....");
        for (int i = 0; i < channels.Length; i++)
        {
            channels[i] = new NotificationChannel
            {
                Id = "channel_" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Name = "Default Channel",
                Importance = Importance.High,
                Description = "Generic notifications",
            };
            a.Log("Channels" + i.ToString(System.Globalization.CultureInfo.InvariantCulture) + " - " + channels[i].Id + " created.");
        }
        Invoke(nameof(RegisterChannels), RegisterDelay);
    }

    public void RegisterChannels()
    {
        var a = ads;
        a.Log("Registering Channels ");
        try
        {
            foreach (var c in channels)
            {
                LocalNotifications.RegisterChannel(c);
                a.Log("Registered Channel " + c.Id);
            }
        }
        catch (Exception e)
        {
            Debug.Log("Local Notification: could not register the channels (" + e.Message + "); trying again next start.");
            return;
        }
        StartCoroutine(SendNotifications());
    }

    /// <summary>One reminder a second; the once-only mark is set after the last.</summary>
    public IEnumerator SendNotifications()
    {
        var a = ads;
        for (int i = 0; i < channels.Length; i++)
        {
            yield return new WaitForSeconds(SendInterval);
            try
            {
                var n = new LocalNotification
                {
                    Title = Application.productName,
                    // In the player's language, as the reminder will be read days later.
                    Text = Localization.Translate(a.NotificationStrings[i] ?? ""),
                    LargeIcon = LargeIcon,
                    SmallIcon = SmallIcon,
                    FireTime = LocalClock.now.AddHours(Random.Range(MinHours, MaxHours + 1)),
                };
                LocalNotifications.Schedule(n, channels[i].Id);
            }
            catch (Exception e)
            {
                // Those already scheduled stay; the mark is not set, so the next start schedules all seven again.
                Debug.Log($"Local Notification: reminder {i} could not be scheduled ({e.Message}); trying again next start.");
                yield break;
            }
            a.Log("Notification sent: " + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        PlayerPrefs.SetInt(PrefKeys.NotificationsSent, 1);
    }
}
