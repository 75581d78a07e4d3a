using Platform.Core;

namespace Game.core;

/// <summary>What the push service reports when the player opens one of its notifications.</summary>
public sealed record NotificationOpenedResult(string Action, string Title, string Body, IReadOnlyDictionary<string, string> Payload);

/// <summary>A push-notification service the host may provide (the desktop has none).</summary>
public interface IPushService
{
    /// <summary>Starts the service; <paramref name="opened"/> is called on the main thread for each opened notification.</summary>
    void Start(string appId, Action<NotificationOpenedResult> opened);

    /// <summary>Asks the player for permission; answers whether it was given.</summary>
    Task<bool> RequestPermissionAsync();
}

/// <summary>
/// Relays opened push notifications to whoever listens. Single per run like the local notifications controller.
/// Nothing at start-up initialises it; <see cref="Initialize"/> does, when a later step calls it.
/// </summary>
public sealed class PushNotificationsController : Behaviour
{
    public string appId = "";

    /// <summary>Raised for each opened notification while someone is subscribed.</summary>
    public event Action<NotificationOpenedResult>? OnNotificationOpened;

    bool reportedMissing;

    public static PushNotificationsController? Instance(Engine engine) =>
        engine.Services.Find<PushNotificationsController>() is { IsDestroyed: false } found ? found : null;

    public bool HasListeners => OnNotificationOpened is not null;

    protected override void Awake()
    {
        if (Instance(Engine) is { } existing && !ReferenceEquals(existing, this))
        {
            Destroy(gameObject);
            return;
        }
        Engine.Services.Set(this);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Engine.Services.Find<PushNotificationsController>(), this)) Engine.Services.Remove<PushNotificationsController>();
    }

    public void OnNotificationOpenedAddListner(Action<NotificationOpenedResult>? handler)
    {
        if (handler is null) return;
        OnNotificationOpened += handler;
    }

    public void OnOtificationOpenedRemoveListner(Action<NotificationOpenedResult>? handler)
    {
        if (handler is null || OnNotificationOpened is null) return;
        OnNotificationOpened -= handler;
    }

    /// <summary>Starts the push service and asks for permission; with no service on this platform it logs once and stops.</summary>
    public async void Initialize()
    {
        var service = Engine.Services.Find<IPushService>();
        if (service is null)
        {
            if (!reportedMissing) Debug.Log("Push notifications: this platform has no push service; not initialised");
            reportedMissing = true;
            return;
        }
        try
        {
            service.Start(appId, HandleOpened);
            bool allowed = await service.RequestPermissionAsync();
            Debug.Log("Push notifications permission: " + (allowed ? "true" : "false"));
        }
        catch (Exception e)
        {
            Debug.Log($"Push notifications: could not start ({e.Message})");
        }
    }

    void HandleOpened(NotificationOpenedResult result) => OnNotificationOpened?.Invoke(result);
}
