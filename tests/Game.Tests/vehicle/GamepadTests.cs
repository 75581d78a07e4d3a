using Game.vehicle;
using Platform.Core;
using Platform.Input;
using static Game.vehicle.Car;

namespace Game.Tests.vehicle;

public class GamepadTests
{
    static (TestTrack, Car) Driven()
    {
        var track = new TestTrack();
        var car = track.Spawn();
        track.Step(30);
        track.Keys.GamepadConnected = true;
        return (track, car);
    }

    [Theory]
    // axis, raw value, expected control value (stick dead zone 0.15, trigger 0.05, the rest stretched to the full range)
    [InlineData(GamepadAxis.LeftX, 0.1f, 0f)]
    [InlineData(GamepadAxis.LeftX, 0.15f, 0f)]
    [InlineData(GamepadAxis.LeftX, 0.575f, 0.5f)]
    [InlineData(GamepadAxis.LeftX, -0.575f, -0.5f)]
    [InlineData(GamepadAxis.LeftX, -1f, -1f)]
    [InlineData(GamepadAxis.RightTrigger, 0.04f, 0f)]
    [InlineData(GamepadAxis.RightTrigger, 0.525f, 0.5f)]
    [InlineData(GamepadAxis.RightTrigger, 1f, 1f)]
    [InlineData(GamepadAxis.LeftTrigger, 0.81f, 0.8f)]
    public void Axes_ReachTheControlValues_PastTheirDeadZone(GamepadAxis axis, float raw, float expected)
    {
        var (track, car) = Driven();
        using var _ = track;
        track.Keys.SetGamepadAxis(axis, raw);
        track.Step();
        float value = axis switch { GamepadAxis.LeftX => car.SteerValue, GamepadAxis.RightTrigger => car.ThrottleValue, _ => car.BrakeValue };
        Assert.Equal(expected, value, 3);
    }

    [Fact]
    public void ReleasingTheController_WritesZeroOnce_ThenOtherControlsKeepTheirValues()
    {
        var (track, car) = Driven();
        using var _ = track;
        track.Keys.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        track.Keys.SetGamepadAxis(GamepadAxis.LeftX, 0.6f);
        track.Step();
        Assert.Equal(1f, car.ThrottleValue);
        Assert.True(car.SteerValue > 0.4f);
        track.Keys.SetGamepadAxis(GamepadAxis.RightTrigger, 0f);
        track.Keys.SetGamepadAxis(GamepadAxis.LeftX, 0.05f); // a worn stick resting a little off centre
        track.Step();
        Assert.Equal(0f, car.ThrottleValue);
        Assert.Equal(0f, car.SteerValue);
        // An on-screen pedal written while the controller rests stays.
        car.ThrottleValue = 0.3f;
        track.Step(3);
        Assert.Equal(0.3f, car.ThrottleValue);
        // The handbrake button works like Space: held sets it and the clutch, let go clears the brake only.
        track.Keys.SetGamepadButton(PadHandbrake, true);
        track.Step();
        Assert.Equal(1f, car.EBrakeValue);
        track.Keys.SetGamepadButton(PadHandbrake, false);
        track.Step();
        Assert.Equal(0f, car.EBrakeValue);
    }

    [Theory]
    // rear sideways slip, forward slip, crash speed change (m/s) -> low motor, high motor
    [InlineData(0.1f, 0.1f, 0f, 0f, 0f)]        // gripping, no crash: still
    [InlineData(1f, 0f, 0f, 0.6f, 0f)]          // full slide: low motor at its cap
    [InlineData(0.675f, 0f, 0f, 0.3f, 0f)]      // half way into the slide
    [InlineData(0f, 0f, 1f, 0f, 0f)]            // a kerb tap is no crash
    [InlineData(0f, 0f, 6.5f, 0f, 0.5f)]        // a crash rumbles the high motor by its size
    [InlineData(0f, 0f, 40f, 0f, 1f)]
    [InlineData(1f, 0f, 11.5f, 0.6f, 1f)]       // sliding into a wall: both
    public void Rumble_FollowsSlipAndCrashes(float side, float forward, float crash, float low, float high)
    {
        var (l, h) = RumbleFor(side, forward, crash);
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    [Fact]
    public void ASlidingCar_RumblesTheController()
    {
        var (track, car) = Driven();
        using var _ = track;
        track.Keys.SetGamepadAxis(GamepadAxis.RightTrigger, 1f);
        track.Step(100);
        track.Keys.SetGamepadAxis(GamepadAxis.LeftX, 1f);
        track.Keys.SetGamepadButton(PadHandbrake, true);
        track.Step(60);
        Assert.Contains(track.Keys.Rumbles, r => r.low > 0.05f);
    }

    [Fact]
    public void HotPlug_AndTheLastDeviceUsed()
    {
        var input = new ScriptedInput();
        var state = new InputState(input);
        state.BeginFrame();
        Assert.False(state.gamepadConnected);
        Assert.Equal(0f, state.GetGamepadAxis(GamepadAxis.LeftX));

        input.GamepadConnected = true;            // plugged in while running
        input.SetGamepadButton(GamepadButton.FaceDown, true);
        state.BeginFrame();
        Assert.True(state.gamepadConnected);
        Assert.True(state.GetGamepadButtonDown(GamepadButton.FaceDown));
        Assert.Equal(InputDevice.Gamepad, state.LastDevice);

        input.Press(KeyCode.W);
        state.BeginFrame();
        Assert.Equal(InputDevice.KeyboardMouse, state.LastDevice);

        input.SetGamepadAxis(GamepadAxis.LeftX, 0.9f);
        state.BeginFrame();
        Assert.Equal(InputDevice.Gamepad, state.LastDevice);

        input.GamepadConnected = false;           // pulled out: nothing held, hints back to the keyboard
        state.BeginFrame();
        Assert.False(state.GetGamepadButton(GamepadButton.FaceDown));
        Assert.True(state.GetGamepadButtonUp(GamepadButton.FaceDown));
        Assert.Equal(0f, state.GetGamepadAxis(GamepadAxis.LeftX));
        Assert.Equal(InputDevice.KeyboardMouse, state.LastDevice);
        state.Rumble(1f, 1f, 1f);
        Assert.Empty(input.Rumbles);
    }
}
