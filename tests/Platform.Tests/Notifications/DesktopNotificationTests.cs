/*
 * Checks the path of a local notification from its due time to the desktop's notification service,
 * and the in-game toast that takes over when no such service answers. The bus tests start a
 * private dbus-daemon, so they neither need nor disturb the user's session bus, and are skipped
 * where it is not installed. A fake service or a recording fallback stores what arrives. Time
 * comes from a manual clock, and the manager acts on it only when a headless frame runs, so tests
 * first advance the clock and then run a frame.
 */
using System.Diagnostics;
using Platform.Core;
using Platform.Hosting;
using Platform.Notifications;
using Tmds.DBus;

namespace Platform.Tests.Notifications;

/// <summary>A D-Bus daemon of our own on a socket in a temporary folder, stopped on dispose.</summary>
internal sealed class PrivateBus : IDisposable
{
    readonly Process daemon;
    readonly string folder;

    PrivateBus(Process daemon, string folder, string address)
    {
        this.daemon = daemon;
        this.folder = folder;
        Address = address;
    }

    public string Address { get; }

    /// <summary>Starts one, or answers null where dbus-daemon is not installed.</summary>
    public static PrivateBus? TryStart()
    {
        // Only these two fixed paths are tried; on a machine with neither, the caller gets null
        // and skips its test.
        string? exe = new[] { "/usr/bin/dbus-daemon", "/bin/dbus-daemon" }.FirstOrDefault(File.Exists);
        if (exe is null) return null;
        // The random part gives each bus its own folder, so test runs going on at once do not
        // share a socket.
        string folder = Path.Combine(Path.GetTempPath(), "citydrift-bus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // With --nofork the daemon stays the very process started here, so Dispose can kill it.
        // --print-address=1 sends the address to file descriptor 1, the redirected output read
        // below.
        var info = new ProcessStartInfo(exe, ["--session", "--nofork", "--print-address=1", "--address=unix:path=" + Path.Combine(folder, "bus")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        var process = Process.Start(info)!;
        var line = process.StandardOutput.ReadLineAsync();
        // Reading the address doubles as the wait for the daemon to come up. Ten seconds of
        // silence and a stream that closes without a line (a null result) both count as a failed
        // start.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            process.Kill();
            throw new InvalidOperationException("dbus-daemon did not print its address");
        }
        return new PrivateBus(process, folder, line.Result.Trim());
    }

    public void Dispose()
    {
        // Waits up to five seconds for the process to end before its folder, which holds the
        // socket, is deleted.
        try { daemon.Kill(); daemon.WaitForExit(5000); } catch (InvalidOperationException) { }
        daemon.Dispose();
        // A folder that cannot be removed stays behind in the temporary directory instead of
        // failing a test that has already run.
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}

/// <summary>A notification service that only writes down what it was asked to show.</summary>
public sealed class FakeNotificationService : IFreedesktopNotifications
{
    /// <summary>
    /// Doubles as the lock for its own writes, because calls arrive on the bus library's threads.
    /// </summary>
    public readonly List<(string app, string summary, string body)> received = new();
    /// <summary>
    /// Continuations run asynchronously so that the waiting test does not resume inside
    /// NotifyAsync, before the reply to the caller has been returned.
    /// </summary>
    public readonly TaskCompletionSource first = new(TaskCreationOptions.RunContinuationsAsynchronously);
    /// <summary>
    /// Taken from the presenter's own constant, so the fake sits at the path the presenter calls.
    /// </summary>
    public ObjectPath ObjectPath => DBusNotificationPresenter.ServicePath;

    public Task<uint> NotifyAsync(string appName, uint replacesId, string appIcon, string summary, string body, string[] actions,
        IDictionary<string, object> hints, int expireTimeout)
    {
        uint id;
        lock (received)
        {
            received.Add((appName, summary, body));
            // Counted after the add, so the first notification gets id 1 and 0 is never handed
            // out.
            id = (uint)received.Count;
        }
        // The Try form lets second and later notifications pass; SetResult would throw on them.
        first.TrySetResult();
        return Task.FromResult(id);
    }
}

/// <summary>Runs posted work at once, on the poster's thread.</summary>
sealed class InlineContext : SynchronizationContext
{
    /// <summary>
    /// Work handed to this context is finished when Post returns, so a test can check its effect
    /// without running frames.
    /// </summary>
    public override void Post(SendOrPostCallback d, object? state) => d(state);
}

sealed class RecordingFallback : INotificationPresenter
{
    public readonly List<(string title, string body)> shown = new();
    public void Show(string title, string body) { lock (shown) shown.Add((title, body)); }
}

public sealed class DesktopNotificationTests
{
    [SkippableFact]
    public async Task ADueNotification_ReachesTheSessionsNotificationService_WithItsTitleAndBody_AtItsTime()
    {
        using var bus = PrivateBus.TryStart();
        Skip.If(bus is null, "dbus-daemon is not installed");
        var service = new FakeNotificationService();
        using var server = new Connection(bus!.Address);
        await server.ConnectAsync();
        // The object is registered before the service name is claimed, so anyone who finds the
        // name also finds an object behind it. Both come before the presenter is made and sends
        // anything.
        await server.RegisterObjectAsync(service);
        await server.RegisterServiceAsync(DBusNotificationPresenter.ServiceName);

        // The log is captured because its lines go into the failure message below, the only view
        // of what went wrong on the bus side.
        var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false, capture: true) });
        var clock = new ManualClock(new DateTime(2026, 12, 24, 10, 0, 0));
        engine.Services.Set<IClock>(clock);
        var loop = new GameLoop(engine);
        var fallback = new RecordingFallback();
        using var presenter = new DBusNotificationPresenter(bus.Address, fallback, engine.Log.Log, mainThread: engine.MainThread);
        var manager = new GameObject(engine, "notifications").AddComponent<LocalNotificationsManager>();
        manager.Presenter = presenter;
        manager.ScheduleNotification(new LocalNotification { Title = "Fuel refilled!", Body = "+1 Fuel, you can join the race again!", FireTime = clock.Now.AddMinutes(1), Id = 1 });

        // At 59 of 60 seconds the notification must still be pending. One second later the clock
        // equals FireTime exactly, and that already counts as due.
        clock.Advance(TimeSpan.FromSeconds(59));
        loop.RunHeadlessFrame(0.02f);
        Assert.Single(manager.Pending);
        clock.Advance(TimeSpan.FromSeconds(1));
        loop.RunHeadlessFrame(0.02f);
        Assert.Empty(manager.Pending);

        // Awaited, not spun: the test thread must stay free for the bus library's callbacks.
        bool got = await Task.WhenAny(service.first.Task, Task.Delay(TimeSpan.FromSeconds(20))) == service.first.Task;
        // Losing the race against the 20 second delay makes this false, so a lost call fails with
        // the log instead of hanging the run.
        Assert.True(got, $"the service got the call (presenter failed: {presenter.Failed}; log: {string.Join(" | ", engine.Log.Lines)})");
        // The application name is not part of the scheduled notification; the presenter supplies
        // it.
        Assert.Equal([("City Drift", "Fuel refilled!", "+1 Fuel, you can join the race again!")], service.received);
        Assert.False(presenter.Failed);
        Assert.Empty(fallback.shown);
    }

    [SkippableFact]
    public async Task ABusWithoutANotificationService_FallsBackToTheToast_LoggingOnce()
    {
        using var bus = PrivateBus.TryStart();
        Skip.If(bus is null, "dbus-daemon is not installed");
        var log = new List<string>();
        var fallback = new RecordingFallback();
        // The test runner's own context would run the fallback later on another thread; the game's runs it on its frame.
        using var presenter = new DBusNotificationPresenter(bus!.Address, fallback, line => { lock (log) log.Add(line); },
            mainThread: new InlineContext());

        // The bus is up but nobody owns the service name, so this first send fails. Awaiting it
        // makes sure the failure has been dealt with before the second notification is shown.
        await presenter.SendAsync("Full Fuel Tank!", "You can join the race again!");
        // Show returns nothing to await, so once the presenter has failed it must reach the
        // fallback before returning. It must also add no second log line.
        presenter.Show("second", "one");

        Assert.True(presenter.Failed);
        Assert.Equal([("Full Fuel Tank!", "You can join the race again!"), ("second", "one")], fallback.shown);
        Assert.Single(log);
    }

    [Fact]
    public async Task NoBusAtAll_NeverThrows_AndEveryNotificationStillShows()
    {
        var fallback = new RecordingFallback();
        var log = new List<string>();
        // A socket path that nothing has created, so connecting fails without needing dbus-daemon,
        // and this test is never skipped.
        string missing = "unix:path=" + Path.Combine(Path.GetTempPath(), "citydrift-no-bus-" + Guid.NewGuid().ToString("N"));
        using var presenter = new DBusNotificationPresenter(missing, fallback, log.Add);

        await presenter.SendAsync("a", "b");
        // The second send meets the same missing bus: it must show its text as well, but leave the
        // log at one line.
        await presenter.SendAsync("c", "d");

        Assert.Equal([("a", "b"), ("c", "d")], fallback.shown);
        Assert.Single(log);
    }

    [Fact]
    public void WithoutASessionBus_TheManagerShowsAToastInTheGame()
    {
        var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false, capture: true) });
        var clock = new ManualClock(new DateTime(2026, 12, 24, 10, 0, 0));
        engine.Services.Set<IClock>(clock);
        var loop = new GameLoop(engine);
        var host = new GameObject(engine, "notifications");
        var manager = host.AddComponent<LocalNotificationsManager>();
        var toast = host.AddComponent<ToastPresenter>();
        manager.Presenter = toast;
        manager.ScheduleNotification(new LocalNotification { Title = "Fuel refilled!", Body = "+1 Fuel, you can join the race again!", FireTime = clock.Now.AddMinutes(1) });
        loop.RunHeadlessFrame(0.02f);
        // Before the due time there is not even a banner object, hence null rather than inactive.
        Assert.Null(toast.Banner);

        clock.Advance(TimeSpan.FromMinutes(1));
        loop.RunHeadlessFrame(0.02f);

        Assert.Equal([("Fuel refilled!", "+1 Fuel, you can join the race again!")], toast.Shown);
        Assert.True(toast.Banner!.activeSelf);
        // 250 frames of 0.02 s make 5 seconds, by which time the banner must have hidden itself.
        // The object is kept and only switched off.
        for (int i = 0; i < 5 * 50; i++) loop.RunHeadlessFrame(0.02f);
        Assert.False(toast.Banner.activeSelf);
    }

    /// <summary>
    /// Only the choice of presenter is checked and no notification is sent, so the test does not
    /// depend on a bus at this address.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("unix:path=/run/user/1000/bus")]
    public void Choose_TakesTheBusWhenThereIsOne_WithTheToastBehindIt(string? bus)
    {
        var engine = new Engine(new EngineOptions { RethrowExceptions = true, Log = new DebugLog(echoToConsole: false, capture: true) });
        var host = new GameObject(engine, "notifications");

        var chosen = DesktopNotifications.Choose(engine, host, bus);

        var toast = host.GetComponent<ToastPresenter>();
        Assert.NotNull(toast);
        // Without a bus the toast itself is the presenter; with one, the same toast component must
        // be the bus presenter's fallback.
        if (bus is null) Assert.Same(toast, chosen);
        else Assert.Same(toast, Assert.IsType<DBusNotificationPresenter>(chosen).Fallback);
    }
}
