using System.Text.Json;
using System.Text.Json.Serialization;

namespace Kerbside.Engine;

/// <summary>How strongly a channel's notifications ask for attention (the phone platforms' scale; 4 is high).</summary>
public enum Importance { None = 0, Min = 1, Low = 2, Default = 3, High = 4 }

/// <summary>A notification channel: its notifications share a name, an importance and a description.</summary>
public sealed class NotificationChannel
{
    public string Id { get; set; } = "";
    public string Name { get; set; } = "";
    public Importance Importance { get; set; } = Importance.Default;
    public string Description { get; set; } = "";
}

/// <summary>One local notification to be shown at its fire time (local date and time).</summary>
public sealed class LocalNotification
{
    public string Title { get; set; } = "";
    public string Text { get; set; } = "";
    public string LargeIcon { get; set; } = "";
    public string SmallIcon { get; set; } = "";
    public DateTime FireTime { get; set; }
}

/// <summary>A notification waiting for its time, as the service keeps it.</summary>
public sealed class ScheduledNotification
{
    public int Id { get; set; }
    public string Channel { get; set; } = "";
    /// <summary>The local time it was scheduled at.</summary>
    public DateTime ScheduledAt { get; set; }
    public LocalNotification Notification { get; set; } = new();
}

/// <summary>
/// The desktop's local-notification service. Channels and scheduled notifications are kept in
/// <see cref="FileName"/> in the data folder, so they outlive the game. A desktop game cannot wake
/// itself up, so the notifications whose time has come are delivered when the game next starts
/// (<see cref="DeliverDue"/>): the newest on the desktop through its notification service when it has
/// one (<see cref="desktop"/>), otherwise, or when the desktop refuses it, as a toast in the game.
/// Older ones that fell due while the game was closed are dropped rather than shown in a burst.
/// </summary>
public static class LocalNotifications
{
    public const string FileName = "notifications.json";
    const string Who = "Notifications";

    /// <summary>Seconds the in-game toast stays up when the desktop cannot show a notification.</summary>
    public const float ToastSeconds = 4f;

    /// <summary>Who shows notifications on the desktop; tests put in their own.</summary>
    public static IDesktopNotifier desktop { get; set; } = new FreedesktopNotifier();

    sealed class Document
    {
        public List<NotificationChannel> Channels { get; set; } = new();
        public List<ScheduledNotification> Scheduled { get; set; } = new();
        public int NextId { get; set; } = 1;
    }

    static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        Converters = { new JsonStringEnumConverter() },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    static Document? _doc;
    static string? _loadedFrom;

    public static string filePath => DataFiles.PathOf(FileName);

    public static IReadOnlyList<NotificationChannel> channels => Doc.Channels;
    public static IReadOnlyList<ScheduledNotification> scheduled => Doc.Scheduled;

    /// <summary>Registers a channel, or replaces the one with the same identifier.</summary>
    public static void RegisterChannel(NotificationChannel channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (string.IsNullOrEmpty(channel.Id)) throw new ArgumentException("A channel needs an identifier.", nameof(channel));
        var d = Doc;
        d.Channels.RemoveAll(c => c.Id == channel.Id);
        d.Channels.Add(Clone(channel));
        Save();
    }

    /// <summary>Schedules a notification on a registered channel; returns its number. An unknown channel is refused with an exception.</summary>
    public static int Schedule(LocalNotification notification, string channelId)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var d = Doc;
        if (!d.Channels.Any(c => c.Id == channelId))
            throw new InvalidOperationException($"There is no notification channel '{channelId}'; register it first.");
        var s = new ScheduledNotification
        {
            Id = d.NextId++,
            Channel = channelId,
            ScheduledAt = LocalClock.now,
            Notification = Clone(notification),
        };
        d.Scheduled.Add(s);
        Save();
        return s.Id;
    }

    /// <summary>
    /// Takes out every notification whose fire time has passed and shows the newest of them. Returns how
    /// many fell due. Called once as the game starts.
    /// </summary>
    public static int DeliverDue()
    {
        var now = LocalClock.now;
        var d = Doc;
        var due = d.Scheduled.Where(s => s.Notification.FireTime <= now).OrderBy(s => s.Notification.FireTime).ThenBy(s => s.Id).ToList();
        if (due.Count == 0) return 0;
        d.Scheduled.RemoveAll(s => s.Notification.FireTime <= now);
        Save();
        if (due.Count > 1) Debug.Log($"{Who}: {due.Count - 1} older reminder(s) fell due while the game was closed; showing the newest.");
        var latest = due[^1];
        var channel = d.Channels.FirstOrDefault(c => c.Id == latest.Channel);
        Show(latest.Notification, channel?.Importance ?? Importance.Default);
        return due.Count;
    }

    static void Show(LocalNotification n, Importance importance)
    {
        bool offered;
        try { offered = desktop.available; }
        catch (Exception e) { Debug.Log($"{Who}: the desktop's notification service could not be asked ({e.Message})."); offered = false; }
        if (!offered) { InGame(n); return; }
        Task<bool> shown;
        try { shown = desktop.Show(Application.productName, n.Title, n.Text, importance); }
        catch (Exception e) { shown = Task.FromException<bool>(e); }
        GameLoop.System(() => new Pump()).Watch(shown, n);
    }

    static void InGame(LocalNotification n) => Toast.Show(n.Text, ToastSeconds);

    /// <summary>Takes the desktop's answer on the main thread; a refusal falls back to the toast.</summary>
    sealed class Pump : IFrameSystem
    {
        readonly List<(Task<bool> task, LocalNotification n)> _waiting = new();

        public void Watch(Task<bool> task, LocalNotification n) => _waiting.Add((task, n));

        void IFrameSystem.BeginFrame()
        {
            for (int i = _waiting.Count - 1; i >= 0; i--)
            {
                var (task, n) = _waiting[i];
                if (!task.IsCompleted) continue;
                _waiting.RemoveAt(i);
                if (task.IsCompletedSuccessfully && task.Result) continue;
                string why = task.IsFaulted ? task.Exception!.GetBaseException().Message : "it was refused";
                Debug.Log($"{Who}: the desktop did not show the reminder ({why}); showing it in the game.");
                InGame(n);
            }
        }
    }

    // ---- the file ----------------------------------------------------------------------------------

    static Document Doc
    {
        get
        {
            string dir = Application.persistentDataPath;
            if (_doc == null || _loadedFrom != dir)
            {
                _loadedFrom = dir;
                _doc = Load();
            }
            return _doc;
        }
    }

    static Document Load()
    {
        string? text = DataFiles.ReadText(filePath, Who);
        if (text == null) return new Document();
        try
        {
            var d = JsonSerializer.Deserialize<Document>(text, Json) ?? new Document();
            d.Channels.RemoveAll(c => c == null || string.IsNullOrEmpty(c.Id));
            d.Scheduled.RemoveAll(s => s == null || s.Notification == null);
            d.NextId = Math.Max(d.NextId, d.Scheduled.Count == 0 ? 1 : d.Scheduled.Max(s => s.Id) + 1);
            return d;
        }
        catch (JsonException e)
        {
            Debug.Log($"{Who}: {filePath} is damaged ({e.Message}); starting with no channels or reminders.");
            return new Document();
        }
    }

    static void Save() => DataFiles.WriteAtomic(filePath, JsonSerializer.Serialize(Doc, Json), Who);

    static NotificationChannel Clone(NotificationChannel c) =>
        new() { Id = c.Id, Name = c.Name, Importance = c.Importance, Description = c.Description };

    static LocalNotification Clone(LocalNotification n) =>
        new() { Title = n.Title, Text = n.Text, LargeIcon = n.LargeIcon, SmallIcon = n.SmallIcon, FireTime = n.FireTime };

    /// <summary>Forgets what was read (tests, or a new data folder); the desktop notifier goes back to the real one.</summary>
    public static void Reset()
    {
        _doc = null;
        _loadedFrom = null;
        desktop = new FreedesktopNotifier();
    }
}
