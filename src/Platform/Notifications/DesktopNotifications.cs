using Platform.Core;

namespace Platform.Notifications;

/// <summary>Picks how this machine shows notifications.</summary>
public static class DesktopNotifications
{
    /// <summary>The session bus address, or null when the session has none.</summary>
    public static string? SessionBusAddress()
    {
        string? address = Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS");
        return string.IsNullOrWhiteSpace(address) ? null : address;
    }

    /// <summary>
    /// D-Bus on Linux when a session bus exists, falling back to a toast on <paramref name="host"/>; a toast otherwise.
    /// </summary>
    public static INotificationPresenter Choose(Engine engine, GameObject host) =>
        Choose(engine, host, OperatingSystem.IsLinux() ? SessionBusAddress() : null);

    /// <summary>D-Bus at <paramref name="bus"/> with a toast on <paramref name="host"/> behind it; the toast alone without a bus.</summary>
    public static INotificationPresenter Choose(Engine engine, GameObject host, string? bus)
    {
        var toast = host.GetComponent<ToastPresenter>() ?? host.AddComponent<ToastPresenter>();
        if (bus is null) return toast;
        return new DBusNotificationPresenter(bus, toast, line => engine.Log.Log(line), mainThread: engine.MainThread);
    }
}
