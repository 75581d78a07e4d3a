namespace Platform.Notifications;

/// <summary>A notification to show on the device at a local date and time.</summary>
public sealed class LocalNotification
{
    public string Title { get; set; } = "";
    public string Body { get; set; } = "";
    /// <summary>Local date and time of delivery.</summary>
    public DateTime FireTime { get; set; }
    /// <summary>The caller's id; a later notification with the same id replaces a pending one. Null: none given.</summary>
    public int? Id { get; set; }
}

/// <summary>A notification handed to the manager, until (and after) it is delivered.</summary>
public sealed class PendingNotification(LocalNotification notification)
{
    public LocalNotification Notification { get; } = notification;
    public bool Delivered { get; internal set; }
    /// <summary>Replaced by a later notification with the same id before it was due.</summary>
    public bool Replaced { get; internal set; }
}

/// <summary>Puts a due notification in front of the player (the desktop's notification service, or a toast in the game).</summary>
public interface INotificationPresenter
{
    /// <summary>Called on the main thread; must never throw.</summary>
    void Show(string title, string body);
}
