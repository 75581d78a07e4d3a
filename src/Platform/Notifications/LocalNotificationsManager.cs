using Platform.Core;

namespace Platform.Notifications;

/// <summary>
/// Schedules local notifications and delivers each one on the first frame at or after its time, on the engine's
/// clock, while the game runs (the desktop has no scheduler that would show them after the game quits).
/// Delivery goes to <see cref="Presenter"/>; when none was set, the desktop's notification service over D-Bus
/// when the session has a bus, else an in-game toast.
/// </summary>
public sealed class LocalNotificationsManager : Behaviour
{
    readonly List<PendingNotification> pending = new();

    /// <summary>Where due notifications go; chosen on first delivery when left null.</summary>
    public INotificationPresenter? Presenter { get; set; }

    public IReadOnlyList<PendingNotification> Pending => pending;

    /// <summary>Queues <paramref name="notification"/>; one with the same id that is still pending is dropped.</summary>
    public PendingNotification ScheduleNotification(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        if (notification.Id is int id)
            for (int i = pending.Count - 1; i >= 0; i--)
                if (pending[i].Notification.Id == id)
                {
                    pending[i].Replaced = true;
                    pending.RemoveAt(i);
                }
        var entry = new PendingNotification(notification);
        pending.Add(entry);
        return entry;
    }

    public void CancelNotification(int id) => pending.RemoveAll(p => p.Notification.Id == id);

    public void CancelAllNotifications() => pending.Clear();

    protected internal override void Update() => DeliverDue();

    /// <summary>Shows every notification whose time has come, earliest first.</summary>
    public void DeliverDue()
    {
        if (pending.Count == 0) return;
        var now = Engine.Clock().Now;
        List<PendingNotification>? due = null;
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Notification.FireTime > now) continue;
            (due ??= new()).Add(pending[i]);
            pending.RemoveAt(i);
        }
        if (due is null) return;
        due.Sort((a, b) => a.Notification.FireTime.CompareTo(b.Notification.FireTime));
        Presenter ??= DesktopNotifications.Choose(Engine, gameObject);
        foreach (var p in due)
        {
            p.Delivered = true;
            Presenter.Show(p.Notification.Title, p.Notification.Body);
        }
    }
}
