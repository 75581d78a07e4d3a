/*
 * Exercises the key and controller bindings on three levels: the rules of a fresh ControlBindings
 * with no store behind it, the effect of a rebound key on a car in a TestTrack, and the survival
 * of bindings in a preference store. The driving test must take its bindings from
 * ControlBindings.Of, because that instance belongs to the running engine. The storage test
 * instead puts several instances over one store, so anything they agree on has passed through the
 * store.
 */
using Game.core;
using Game.Tests.vehicle;
using Platform.Input;
using Platform.Storage;

namespace Game.Tests.core;

public class ControlBindingsTests
{
    [Theory]
    // action, key, accepted, the action that has the key when refused
    [InlineData(ControlAction.Throttle, KeyCode.I, true, null)]
    [InlineData(ControlAction.Throttle, KeyCode.W, true, null)]                     // its own key again
    [InlineData(ControlAction.Throttle, KeyCode.S, false, ControlAction.Brake)]
    [InlineData(ControlAction.Nitrous, KeyCode.Space, false, ControlAction.Handbrake)]
    [InlineData(ControlAction.Handbrake, KeyCode.LeftArrow, false, ControlAction.SteerLeft)] // the arrows always steer
    [InlineData(ControlAction.SteerLeft, KeyCode.LeftArrow, true, null)]
    [InlineData(ControlAction.Pause, KeyCode.None, false, null)]
    public void RebindingAKey_IsRefusedWhenAnotherActionHasIt(ControlAction action, KeyCode key, bool accepted, ControlAction? takenBy)
    {
        // A new object for each row, so an accepted binding can't turn into a conflict for a later
        // row.
        var b = new ControlBindings();
        var before = b.Key(action);
        // A null holder doesn't mean success: KeyCode.None is refused although no action has it,
        // so the return value has to be read too.
        Assert.Equal(accepted, b.TryBindKey(action, key, out var by));
        Assert.Equal(takenBy, by);
        // A refusal must leave the old key in place: asking for S on Throttle returns false and
        // Throttle still answers W.
        Assert.Equal(accepted ? key : before, b.Key(action));
    }

    [Fact]
    public void ControllerButtons_RefuseConflictsToo_AndStickActionsTakeNone()
    {
        var b = new ControlBindings();
        Assert.False(b.TryBindPad(ControlAction.Nitrous, GamepadButton.FaceRight, out var by));
        Assert.Equal(ControlAction.Handbrake, by);
        Assert.Equal(GamepadButton.FaceDown, b.Pad(ControlAction.Nitrous));
        Assert.True(b.TryBindPad(ControlAction.Nitrous, GamepadButton.FaceUp, out _));
        Assert.False(b.TryBindPad(ControlAction.Throttle, GamepadButton.FaceLeft, out _));
        // Throttle is driven by a stick, so it has no button to report, before or after a refused
        // attempt.
        Assert.Null(b.Pad(ControlAction.Throttle));
    }

    [Fact]
    public void ABoundKey_DrivesTheCar_AndResetRestoresTheDefault()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(30);
        var bindings = ControlBindings.Of(track.Engine);
        Assert.True(bindings.TryBindKey(ControlAction.Throttle, KeyCode.I, out _));
        track.Keys.Press(KeyCode.W);
        track.Step();
        Assert.Equal(0f, car.ThrottleValue);
        track.Keys.Release(KeyCode.W);
        track.Keys.Press(KeyCode.I);
        track.Step();
        Assert.Equal(1f, car.ThrottleValue);
        track.Keys.Release(KeyCode.I);
        track.Step();
        Assert.Equal(0f, car.ThrottleValue);

        bindings.ResetToDefaults();
        Assert.Equal(KeyCode.W, bindings.Key(ControlAction.Throttle));
    }

    [Fact]
    public void Bindings_AreRememberedInTheSavedSettings()
    {
        string dir = Path.Combine(Path.GetTempPath(), "citydrift-bind-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var store = new PreferenceStore(new PreferenceStoreOptions { DataDirectory = dir }, new Platform.Core.DebugLog(echoToConsole: false));
            var b = new ControlBindings(store.Plain);
            Assert.True(b.TryBindKey(ControlAction.Nitrous, KeyCode.N, out _));
            Assert.True(b.TryBindPad(ControlAction.Nitrous, GamepadButton.LeftStick, out _));
            // Nothing is saved explicitly between the two instances, so TryBindKey and TryBindPad
            // must write to the store themselves.
            var again = new ControlBindings(store.Plain);
            Assert.Equal(KeyCode.N, again.Key(ControlAction.Nitrous));
            Assert.Equal(GamepadButton.LeftStick, again.Pad(ControlAction.Nitrous));
            again.ResetToDefaults();
            // A third instance shows that the reset reached the store as well as the memory of the
            // second one.
            Assert.Equal(KeyCode.X, new ControlBindings(store.Plain).Key(ControlAction.Nitrous));
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
