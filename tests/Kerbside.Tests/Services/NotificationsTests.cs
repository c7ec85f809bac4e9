namespace Kerbside.Tests.Services;

/// <summary>
/// The reminder schedule as the game's start makes it, on a clock of the test's own, and the reminders
/// that fell due shown at the next start: on the desktop when it has a notification service, else in
/// the game.
/// </summary>
public class NotificationsTests : ServicesTest
{
    static readonly DateTime Start = new(2025, 3, 14, 18, 30, 0);
    DateTime _clockAtStart = Start;

    public NotificationsTests()
    {
        LocalNotifications.Reset();
        // The device's calendar follows the frames from a fixed moment, so every run reads the same times.
        LocalClock.source = () => _clockAtStart.AddSeconds(Time.unscaledTime);
        host.frameTime = 1f / 30f;
    }

    public override void Dispose()
    {
        base.Dispose();
        LocalNotifications.Reset();
    }

    /// <summary>The game's start: the services with their start-up jobs, as the boot makes them.</summary>
    AdsLoader StartGame(bool debug = true)
    {
        ServicesRoot.StartRun();
        var ads = AdsLoader.instance;
        ads.DebugPackage = debug;
        return ads;
    }

    /// <summary>The game closed and opened again later: the engine starts over, the store and files stay.</summary>
    void Restart(TimeSpan later)
    {
        PlayerPrefs.Save();
        GameLoop.Reset();
        LocalNotifications.Reset();
        _clockAtStart += later;
        LocalClock.source = () => _clockAtStart.AddSeconds(Time.unscaledTime);
        log.Clear();
    }

    static int NotificationsSent => PlayerPrefs.GetInt(PrefKeys.NotificationsSent);

    [Fact]
    public void A_fresh_install_schedules_seven_reminders_a_day_and_a_half_to_two_days_ahead()
    {
        var ads = StartGame();
        host.Run(2.9f);
        Assert.DoesNotContain(log, l => l.Contains("Creating Channels"));
        host.Run(0.2f);
        Assert.Contains(PushNotifications.Warning, log);
        Assert.Contains("Channels0 - channel_0 created.", log);
        Assert.Contains("Channels6 - channel_6 created.", log);
        Assert.Empty(LocalNotifications.channels); // registered two seconds later
        host.Run(2.1f);
        Assert.Equal(Enumerable.Range(0, 7).Select(i => "channel_" + i), LocalNotifications.channels.Select(c => c.Id));
        Assert.All(LocalNotifications.channels, c => Assert.Equal(("Default Channel", Importance.High, "Generic notifications"), (c.Name, c.Importance, c.Description)));
        host.Run(7.2f);

        var all = LocalNotifications.scheduled;
        Assert.Equal(7, all.Count);
        for (int i = 0; i < 7; i++)
        {
            var n = all[i].Notification;
            Assert.Equal((Application.productName, ads.NotificationStrings[i], "icon_0", "icon_1"), (n.Title, n.Text, n.LargeIcon, n.SmallIcon));
            double hours = (n.FireTime - all[i].ScheduledAt).TotalHours;
            Assert.True(hours == Math.Floor(hours) && hours is >= 36 and <= 47, $"reminder {i} fires {hours} h after it was scheduled");
            Assert.Contains("Notification sent: " + i, log);
        }
        Assert.True(all.Select(s => s.ScheduledAt).Distinct().Count() == 7, "one reminder a second");
        Assert.Equal(1, NotificationsSent);

        // Kept in the data folder: a new run reads the same schedule.
        LocalNotifications.Reset();
        Assert.Equal(7, LocalNotifications.scheduled.Count);
    }

    [Fact]
    public void A_later_start_warns_and_schedules_nothing()
    {
        PlayerPrefs.SetInt(PrefKeys.NotificationsSent, 1);
        StartGame();
        host.Run(14f);
        Assert.Contains(PushNotifications.Warning, log);
        Assert.DoesNotContain(log, l => l.Contains("Creating Channels"));
        Assert.Empty(LocalNotifications.scheduled);
        Assert.False(File.Exists(LocalNotifications.filePath));
    }

    [Theory]
    [InlineData(4f, 0)]
    [InlineData(8.6f, 3)]
    public void A_start_cut_short_schedules_all_seven_again_next_time(float closedAfter, int scheduledBefore)
    {
        StartGame();
        host.Run(closedAfter);
        Assert.Equal(0, NotificationsSent);
        Assert.Equal(scheduledBefore, LocalNotifications.scheduled.Count);

        Restart(TimeSpan.FromMinutes(10));
        StartGame();
        host.Run(13f);
        Assert.Contains("Registered Channel channel_0", log);
        Assert.Equal(1, NotificationsSent);
        // Those from the cut-short start stay scheduled beside the new seven.
        Assert.Equal(scheduledBefore + 7, LocalNotifications.scheduled.Count);
    }

    [Fact]
    public void With_the_switch_off_nothing_happens_and_nothing_is_said()
    {
        var ads = StartGame();
        ads.SendNotifications = false;
        host.Run(14f);
        Assert.DoesNotContain(PushNotifications.Warning, log);
        Assert.Empty(LocalNotifications.scheduled);
        Assert.Equal(0, NotificationsSent);
    }

    [Fact]
    public void Too_few_texts_end_the_schedule_where_they_run_out_without_the_once_only_mark()
    {
        var ads = StartGame();
        ads.NotificationStrings = ads.NotificationStrings[..4];
        host.Run(14f);
        Assert.Equal(4, LocalNotifications.scheduled.Count);
        Assert.Contains(log, l => l.Contains("reminder 4 could not be scheduled"));
        Assert.Equal(0, NotificationsSent);
    }

    // ---- showing the reminders that fell due -----------------------------------------------------

    sealed class FakeDesktop(bool offered, bool accepts) : IDesktopNotifier
    {
        public readonly List<string> shown = new();
        public bool available => offered;

        public Task<bool> Show(string appName, string title, string text, Importance importance)
        {
            shown.Add($"{appName}|{title}|{text}|{importance}");
            return Task.FromResult(accepts);
        }
    }

    /// <summary>Three reminders from an earlier run: two fell due at 20:00 and 21:00, one is still ahead.</summary>
    void EarlierRunScheduled()
    {
        LocalNotifications.RegisterChannel(new NotificationChannel { Id = "channel_0", Importance = Importance.High });
        foreach (var (text, at) in new[] { ("older", Start.AddHours(1.5)), ("newer", Start.AddHours(2.5)), ("ahead", Start.AddHours(40)) })
            LocalNotifications.Schedule(new LocalNotification { Title = "Kerbside", Text = text, FireTime = at }, "channel_0");
        PlayerPrefs.SetInt(PrefKeys.NotificationsSent, 1);
        Restart(TimeSpan.FromHours(3));
    }

    [Theory]
    [InlineData(true, true, false)]
    [InlineData(false, false, true)]
    [InlineData(true, false, true)]
    public void The_newest_reminder_that_fell_due_is_shown_at_the_next_start(bool desktopOffers, bool desktopAccepts, bool toast)
    {
        EarlierRunScheduled();
        var desktop = new FakeDesktop(desktopOffers, desktopAccepts);
        LocalNotifications.desktop = desktop;
        StartGame();
        host.Step(2);

        if (desktopOffers) Assert.Equal(new[] { "Kerbside|Kerbside|newer|High" }, desktop.shown);
        else Assert.Empty(desktop.shown);
        Assert.Equal(toast ? "newer" : null, Toast.message);
        Assert.Contains(log, l => l.Contains("1 older reminder(s) fell due"));
        Assert.Equal(new[] { "ahead" }, LocalNotifications.scheduled.Select(s => s.Notification.Text));

        // Shown once: the next start has nothing due.
        Restart(TimeSpan.FromMinutes(5));
        LocalNotifications.desktop = desktop;
        StartGame();
        host.Step(2);
        Assert.Equal(desktopOffers ? 1 : 0, desktop.shown.Count);
        Assert.Null(Toast.message);
    }

    [Fact]
    public void A_damaged_schedule_file_costs_one_line_and_the_schedule_starts_afresh()
    {
        File.WriteAllText(LocalNotifications.filePath, "{ \"Scheduled\": [ { \"Id\": ");
        StartGame();
        Assert.Single(log, l => l.Contains("notifications.json is damaged"));
        host.Run(13f);
        Assert.Equal(7, LocalNotifications.scheduled.Count);
        LocalNotifications.Reset();
        Assert.Equal(7, LocalNotifications.scheduled.Count);
    }
}
