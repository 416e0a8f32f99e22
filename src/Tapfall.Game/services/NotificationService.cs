namespace Tapfall.Game;

/// <summary>What a local notification shows.</summary>
public sealed record NotificationContent
{
    public string Title { get; init; } = "";
    public string Subtitle { get; init; } = "";
    public string Body { get; init; } = "";
    public int Badge { get; init; }
    /// <summary>Texts, whole numbers and switches only.</summary>
    public IReadOnlyDictionary<string, object> UserInfo { get; init; } = new Dictionary<string, object>();
    public string CategoryId { get; init; } = "";
    public string SmallIcon { get; init; } = "ic_stat_em_default";
    public string LargeIcon { get; init; } = "ic_large_em_default";
}

/// <summary>A scheduled notification: when it next falls due, in UTC, and how it repeats.</summary>
public sealed record PendingNotification(string Id, NotificationContent Content, DateTime NextTriggerUtc, NotificationRepeat Repeat);

/// <summary>
/// The local-notification service: schedule by id with a delay and an optional repeat, cancel,
/// clear delivered, badge and the opened event. A new schedule of an id replaces the old one.
/// </summary>
public interface INotificationService
{
    bool IsInitialized { get; }
    void Initialize();
    void Schedule(string id, TimeSpan delay, NotificationContent content, NotificationRepeat repeat = NotificationRepeat.None);
    void Cancel(string id);
    void CancelAll();
    void ClearDelivered();
    int Badge { get; set; }
    /// <summary>Answers later, on the main thread, with the pending notifications in the order they fall due.</summary>
    void GetPending(Action<IReadOnlyList<PendingNotification>> answer);
    /// <summary>The player opened a delivered notification.</summary>
    event Action<PendingNotification>? Opened;
}
