using Tmds.DBus;

namespace Platform.Notifications;

/// <summary>The freedesktop notification service as seen over D-Bus (only the call we make).</summary>
[DBusInterface("org.freedesktop.Notifications")]
public interface IFreedesktopNotifications : IDBusObject
{
    /// <summary>Shows a notification; answers its id on the server.</summary>
    Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions,
        IDictionary<string, object> hints, int expireTimeout);
}

/// <summary>
/// Shows notifications through the session's notification service over D-Bus. Calls run off the main thread and are
/// never awaited by the game; the first failure (no bus, no service, a broken reply) is logged once, and that
/// notification and every later one go to <see cref="Fallback"/> instead, on the main thread.
/// </summary>
public sealed class DBusNotificationPresenter : INotificationPresenter, IDisposable
{
    public const string ServiceName = "org.freedesktop.Notifications";
    public static readonly ObjectPath ServicePath = new("/org/freedesktop/Notifications");

    readonly string address;
    readonly string appName;
    readonly Action<string> log;
    readonly SynchronizationContext? mainThread;
    readonly SemaphoreSlim one = new(1, 1);
    Connection? connection;
    IFreedesktopNotifications? service;
    volatile bool failed;

    /// <param name="address">The bus address (the session's is in DBUS_SESSION_BUS_ADDRESS).</param>
    /// <param name="mainThread">Where the fallback is called after a failed call; the caller's context when null.</param>
    public DBusNotificationPresenter(string address, INotificationPresenter fallback, Action<string> log, string appName = "City Drift",
        SynchronizationContext? mainThread = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(address);
        ArgumentNullException.ThrowIfNull(fallback);
        ArgumentNullException.ThrowIfNull(log);
        this.address = address;
        Fallback = fallback;
        this.log = log;
        this.appName = appName;
        this.mainThread = mainThread ?? SynchronizationContext.Current;
    }

    public INotificationPresenter Fallback { get; }

    /// <summary>True after a failure: everything goes to the fallback from then on.</summary>
    public bool Failed => failed;

    /// <summary>Notifications the service accepted.</summary>
    public int Delivered { get; private set; }

    public void Show(string title, string body)
    {
        if (failed) { Fallback.Show(title, body); return; }
        // On the pool, with no synchronisation context, so the library's replies never wait for the game's frames.
        _ = Task.Run(() => SendAsync(title, body));
    }

    /// <summary>Sends one notification; completes when the service answered or the fallback was called. Never faults.</summary>
    public async Task SendAsync(string title, string body)
    {
        try
        {
            await one.WaitAsync().ConfigureAwait(false);
            try
            {
                if (failed) throw new InvalidOperationException("an earlier call failed");
                service ??= await ConnectAsync().ConfigureAwait(false);
                await service.NotifyAsync(appName, 0, "", title, body, [], new Dictionary<string, object>(), -1).ConfigureAwait(false);
                Delivered++;
                return;
            }
            finally { one.Release(); }
        }
        catch (Exception e)
        {
            if (!failed)
            {
                failed = true;
                log($"Notifications: the desktop notification service is not reachable ({e.GetType().Name}: {e.Message}); showing them in the game");
                DropConnection();
            }
        }
        Task shown;
        try
        {
            if (mainThread is null)
            {
                Fallback.Show(title, body);
                return;
            }
            // Finished only once the main thread has shown it, as the caller was promised.
            var done = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            mainThread.Post(_ =>
            {
                try { Fallback.Show(title, body); }
                finally { done.TrySetResult(); }
            }, null);
            shown = done.Task;
        }
        catch (Exception e)
        {
            log($"Notifications: could not show one ({e.Message})");
            return;
        }
        await shown.ConfigureAwait(false);
    }

    async Task<IFreedesktopNotifications> ConnectAsync()
    {
        var made = new Connection(address);
        connection = made;
        await made.ConnectAsync().ConfigureAwait(false);
        return made.CreateProxy<IFreedesktopNotifications>(ServiceName, ServicePath);
    }

    void DropConnection()
    {
        try { connection?.Dispose(); } catch (Exception) { }
        connection = null;
        service = null;
    }

    public void Dispose() => DropConnection();
}
