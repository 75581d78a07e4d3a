using Platform.Core;
using Platform.Notifications;

namespace Game.core;

/// <summary>
/// The game's one way to schedule local notifications. The first controller of a run is the instance (it sits on
/// the services object that outlives scenes); one created later, in another scene, destroys itself.
/// </summary>
public sealed class NotificationsControllerSingleton : Behaviour
{
    public LocalNotificationsManager? manager;

    /// <summary>The run's controller, or null when none woke (a scene started without the loading scene).</summary>
    public static NotificationsControllerSingleton? Instance(Engine engine) =>
        engine.Services.Find<NotificationsControllerSingleton>() is { IsDestroyed: false } found ? found : null;

    protected override void Awake()
    {
        if (Instance(Engine) is { } existing && !ReferenceEquals(existing, this))
        {
            Destroy(gameObject);
            return;
        }
        Engine.Services.Set(this);
        manager ??= GetComponent<LocalNotificationsManager>() ?? gameObject.AddComponent<LocalNotificationsManager>();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Engine.Services.Find<NotificationsControllerSingleton>(), this)) Engine.Services.Remove<NotificationsControllerSingleton>();
    }

    /// <summary>Schedules a notification; an id of -1 means none is given to it.</summary>
    public PendingNotification? ScheduleNotification(string title, string body, DateTime fireTime, int id)
    {
        if (manager is null) return null;
        var notification = new LocalNotification { Title = title, Body = body, FireTime = fireTime };
        if (id != -1) notification.Id = id;
        return manager.ScheduleNotification(notification);
    }
}
