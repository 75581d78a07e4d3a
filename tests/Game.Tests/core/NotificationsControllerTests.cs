/*
 * Covers local notifications, which a controller passes to a manager's pending list, and push
 * notifications, which another controller relays from a platform service to listeners. The local
 * tests build controller and manager on one object through Controller; the push tests run with no
 * service, then with FakePush, whose stored callback lets the test play the part of the service.
 * Both controllers are also reached through a per-engine Instance, so the tests check which object
 * that returns.
 */
using Game.core;
using Platform.Core;
using Platform.Notifications;

namespace Game.Tests.core;

public sealed class NotificationsControllerTests
{
    /// <summary>
    /// Manager and controller share one object and are linked by hand. No frame has run when this
    /// returns, so start-up work that needs a frame is still to come.
    /// </summary>
    static NotificationsControllerSingleton Controller(Engine engine, string name)
    {
        var go = new GameObject(engine, name);
        var manager = go.AddComponent<LocalNotificationsManager>();
        var c = go.AddComponent<NotificationsControllerSingleton>();
        c.manager = manager;
        return c;
    }

    /// <summary>
    /// -1 stands for no id and becomes null, while 0 is a real id and must not be mistaken for a
    /// missing one.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    public void Schedule_SetsTheIdUnlessItIsMinusOne(int id, int? expected)
    {
        using var game = new TestGame();
        var c = Controller(game.Engine, "services");
        var at = new DateTime(2026, 12, 24, 10, 1, 0);

        var pending = c.ScheduleNotification("Fuel refilled!", "+1 Fuel, you can join the race again!", at, id)!;

        Assert.Equal(expected, pending.Notification.Id);
        Assert.Equal(("Fuel refilled!", "+1 Fuel, you can join the race again!", at), (pending.Notification.Title, pending.Notification.Body, pending.Notification.FireTime));
        // The returned object is the queued one itself, so a caller can follow its state later, as
        // the replacement test does through Replaced.
        Assert.Same(pending, Assert.Single(c.manager!.Pending));
    }

    [Fact]
    public void ASecondController_InALaterScene_DestroysItself_AndTheFirstStays()
    {
        using var game = new TestGame();
        var e = game.Engine;
        // Without DontDestroyOnLoad the first controller would go away with its scene, and the
        // newcomer would have no rival.
        e.SceneManager.Register("first", en => e.DontDestroyOnLoad(Controller(en, "kept").gameObject));
        e.SceneManager.Register("second", en => Controller(en, "newcomer"));
        e.SceneManager.LoadImmediately("first");
        game.Frames(1);
        var first = NotificationsControllerSingleton.Instance(e);

        e.SceneManager.LoadImmediately("second");
        // The newcomer removes itself while frames run, so the lookups below must come after them.
        game.Frames(2);

        Assert.NotNull(first);
        Assert.Same(first, NotificationsControllerSingleton.Instance(e));
        Assert.Null(e.Find("newcomer"));
        Assert.Single(e.FindObjectsOfType<NotificationsControllerSingleton>());
    }

    [Fact]
    public void ALaterNotificationWithTheSameId_ReplacesThePendingOne()
    {
        using var game = new TestGame();
        var c = Controller(game.Engine, "services");
        var first = c.ScheduleNotification("a", "a", new DateTime(2026, 12, 24, 10, 1, 0), 1)!;
        // This one has no id, so it must survive although it shares its fire time with the first.
        var other = c.ScheduleNotification("b", "b", new DateTime(2026, 12, 24, 10, 1, 0), -1)!;
        var second = c.ScheduleNotification("c", "c", new DateTime(2026, 12, 24, 10, 2, 0), 1)!;

        Assert.True(first.Replaced);
        // Only the notification with id 1 gives way. Its successor goes to the end of the list and
        // doesn't take the old place, so the order is b, then c.
        Assert.Equal([other, second], c.manager!.Pending);
    }

    /// <summary>
    /// Keeps what Start was given, so a test can read the app id and raise an opened notification
    /// itself. Permission is granted at once by a completed task, with no waiting.
    /// </summary>
    sealed class FakePush : IPushService
    {
        public Action<NotificationOpenedResult>? opened;
        public string? appId;
        public void Start(string appId, Action<NotificationOpenedResult> opened) { this.appId = appId; this.opened = opened; }
        public Task<bool> RequestPermissionAsync() => Task.FromResult(true);
    }

    [Fact]
    public void PushController_WithoutAPushService_LogsOnceAndDoesNothingElse()
    {
        using var game = new TestGame();
        var push = new GameObject(game.Engine, "push").AddComponent<PushNotificationsController>();
        game.Frames(1);
        // Counted after the first frame, so lines logged during start-up don't enter the check
        // below.
        int before = game.Log.Lines.Count;

        push.Initialize();
        push.Initialize();

        // Two calls but one line: the second Initialize must stay silent.
        Assert.Single(game.Log.Lines.Skip(before));
        Assert.Same(push, PushNotificationsController.Instance(game.Engine));
    }

    [Fact]
    public void PushController_RelaysOpenedNotificationsToItsListeners_AndIgnoresMissingHandlers()
    {
        using var game = new TestGame();
        var service = new FakePush();
        game.Engine.Services.Set<IPushService>(service);
        var push = new GameObject(game.Engine, "push").AddComponent<PushNotificationsController>();
        // Has to be set before Initialize, which hands it to the service.
        push.appId = "city-drift";
        game.Frames(1);
        var seen = new List<string>();
        Action<NotificationOpenedResult> listener = r => seen.Add(r.Title);
        // Removing a listener that was never added, and adding null, must both pass without an
        // exception and without disturbing the real listener.
        push.OnOtificationOpenedRemoveListner(listener);
        push.OnNotificationOpenedAddListner(null);
        push.OnNotificationOpenedAddListner(listener);

        push.Initialize();
        service.opened!(new NotificationOpenedResult("opened", "hello", "", new Dictionary<string, string>()));
        push.OnOtificationOpenedRemoveListner(listener);
        // Raised after the listener was removed, so "again" must not reach the list; only "hello"
        // remains.
        service.opened(new NotificationOpenedResult("opened", "again", "", new Dictionary<string, string>()));

        Assert.Equal("city-drift", service.appId);
        Assert.Equal(["hello"], seen);
        Assert.Contains("Push notifications permission: true", game.Log.Lines);
    }
}
