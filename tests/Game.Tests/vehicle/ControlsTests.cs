/*
 * Checks how player input reaches the car through the keyboard, device tilt and the on-screen
 * buttons of Gameplay_UI, and how nitrous burns and refills. NitrousStep is tested as a plain
 * function; the other tests use a car on a TestTrack, prepared by Driven, or by City when the
 * buttons are needed. Key and tilt state is set on track.Keys and takes effect in the next step.
 * The inputs write the same fields of the car, so the order of writes within a step decides the
 * result.
 */
using Game.city;
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Storage;
using static Game.vehicle.Car;

namespace Game.Tests.vehicle;

public class ControlsTests
{
    /// <summary>
    /// Burning costs 0.02 a step. Speed refills 0.003 on the keyboard and 0.01 on screen, and
    /// drifting adds 0.003 in both, so the on-screen row with both gives 2 + 0.01 + 0.003 = 2.013.
    /// From 2.995 the first addition already reaches the cap of 3.
    /// </summary>
    [Theory]
    // onScreen, tank, held, throttle, speed, |drift|, expected tank, expected active
    [InlineData(false, 2f, true, 1f, 80f, 0f, 1.98f, true)]        // burning
    [InlineData(true, 2f, true, 1f, 80f, 0f, 1.98f, true)]
    [InlineData(false, 2f, true, 0f, 80f, 30f, 2f, false)]         // held without throttle: unchanged (was not active)
    [InlineData(false, 2f, false, 1f, 80f, 0f, 2.003f, false)]     // keyboard refill at speed
    [InlineData(true, 2f, false, 1f, 80f, 0f, 2.01f, false)]       // on-screen refills faster at speed
    [InlineData(false, 2f, false, 0f, 30f, 20f, 2.003f, false)]    // drifting refills both columns alike
    [InlineData(true, 2f, false, 0f, 80f, 20f, 2.013f, false)]
    [InlineData(true, 2.995f, false, 0f, 80f, 20f, 3f, false)]     // each addition capped at the tank size
    [InlineData(false, 2f, false, 0f, 50f, 15f, 2f, false)]        // thresholds are strict
    [InlineData(false, 0f, false, 0f, 80f, 20f, 0.006f, false)]    // empty tank refills when not held
    [InlineData(true, -0.01f, false, 0f, 80f, 0f, 0f, false)]
    [InlineData(true, 0f, true, 1f, 80f, 20f, 0f, false)]          // empty and held: nothing burns or refills
    public void NitrousStep_FollowsTheTable(bool onScreen, float tank, bool held, float throttle, float speed, float drift, float expected, bool active)
    {
        // The flag goes in as false and the tank size is 3. A false result therefore cannot tell a
        // cleared flag from an untouched one; the next test passes in true to settle that.
        var next = NitrousStep(onScreen, new NitrousState(tank, false), 3f, held, throttle, speed, drift);
        Assert.Equal(expected, next.Amount, 5);
        Assert.Equal(active, next.Active);
    }

    [Fact]
    public void NitrousStep_HeldWithoutThrottle_KeepsBurningFlag()
    {
        var next = NitrousStep(false, new NitrousState(1f, true), 3f, held: true, throttle: 0f, speed: 90f, driftAngle: 0f);
        Assert.Equal(new NitrousState(1f, true), next);
    }

    /// <summary>
    /// Thirty steps are 0.6 s, long enough for the shift from neutral into first gear that follows
    /// creation to finish. The caller disposes the track.
    /// </summary>
    static (TestTrack, Car) Driven()
    {
        var track = new TestTrack();
        var car = track.Spawn();
        track.Step(30);
        return (track, car);
    }

    [Fact]
    public void Keyboard_HoldSetsOne_ReleaseSetsZero_OtherwiseTheLastWriterWins()
    {
        var (track, car) = Driven();
        using var _ = track;
        track.Keys.Press(KeyCode.W);
        track.Step();
        Assert.Equal(1f, car.ThrottleValue);
        track.Keys.Release(KeyCode.W);
        track.Step();
        Assert.Equal(0f, car.ThrottleValue);
        // An on-screen pedal written between frames stays until a key is held or released.
        car.ThrottleValue = 0.4f;
        // Three steps with no key touched prove that the keyboard writes nothing while idle. Zero
        // is written in the step that sees a release, not whenever a key is up.
        track.Step(3);
        Assert.Equal(0.4f, car.ThrottleValue);
        track.Keys.Press(KeyCode.DownArrow);
        track.Step();
        Assert.Equal(1f, car.BrakeValue);
        track.Keys.Release(KeyCode.DownArrow);
        track.Step();
        Assert.Equal(0f, car.BrakeValue);
    }

    [Theory]
    [InlineData(new[] { KeyCode.RightArrow }, 1f)]
    [InlineData(new[] { KeyCode.A }, -1f)]
    [InlineData(new[] { KeyCode.LeftArrow, KeyCode.RightArrow }, 1f)]   // right beats left
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 1f)]
    public void Keyboard_Steering(KeyCode[] keys, float expected)
    {
        var (track, car) = Driven();
        using var _ = track;
        foreach (var k in keys) track.Keys.Press(k);
        track.Step();
        Assert.Equal(expected, car.SteerValue);
        // Letting go of the keys centres the steering in a single step, with no gradual return.
        track.Keys.ReleaseAll();
        track.Step();
        Assert.Equal(0f, car.SteerValue);
    }

    [Fact]
    public void Keyboard_ReleasingSpace_ClearsHandbrake_LeavesClutchToRelax()
    {
        var (track, car) = Driven();
        using var _ = track;
        track.Keys.Press(KeyCode.Space);
        track.Step();
        Assert.Equal(1f, car.EBrakeValue);
        // The key writes the clutch after the drive model relaxed it in this step.
        Assert.Equal(1f, car.ClutchValue);
        track.Keys.Release(KeyCode.Space);
        // The frame is begun and PC_Control called by hand instead of running a whole step, which
        // would also relax the clutch. A clutch still at exactly 1 then shows that the release
        // left it alone.
        track.Engine.BeginFrame(0.02f);
        car.PC_Control();
        Assert.Equal(0f, car.EBrakeValue);
        Assert.Equal(1f, car.ClutchValue);
    }

    [Fact]
    public void Keyboard_X_BurnsNitrousOnlyWithThrottle()
    {
        var (track, car) = Driven();
        using var _ = track;
        // Below the full 3, so a burn shows up as 2 - 0.02 = 1.98. The car is too slow here for
        // the speed refill to blur the figure.
        car.NOS_Amount = 2f;
        track.Keys.Press(KeyCode.X);
        track.Step();
        Assert.False(car.NOS_Active);
        // Nitrous is read before the pedal in the same step, so it lights one step after the throttle opens.
        track.Keys.Press(KeyCode.W);
        track.Step();
        Assert.False(car.NOS_Active);
        Assert.Equal(1f, car.ThrottleValue);
        track.Step();
        Assert.True(car.NOS_Active);
        Assert.Equal(1.98f, car.NOS_Amount, 5);
    }

    /// <summary>
    /// The device value is scaled by about 1.45 and limited to -1 to 1: 0.2 gives 0.29, 0.69 just
    /// reaches 1, and -0.8 would be -1.16 but is held at -1.
    /// </summary>
    [Theory]
    [InlineData(0.69f, 1f)]
    [InlineData(-0.8f, -1f)]
    [InlineData(0.2f, 0.29f)]
    public void Tilt_SteersByDeviceX_InTiltModeOnly(float x, float expected)
    {
        using var track = new TestTrack(Edition.Phone);
        var car = track.Spawn();
        track.Step(10);
        track.Keys.Acceleration = new System.Numerics.Vector3(x, 0f, -1f);
        car.ControlsMode = 0;
        // A marker value: if it survives the step, tilt was ignored in mode 0. The same device
        // reading then steers once the mode is 1.
        car.SteerValue = 0.1f;
        track.Step();
        Assert.Equal(0.1f, car.SteerValue);
        car.ControlsMode = 1;
        track.Step();
        Assert.Equal(expected, car.SteerValue, 2);
    }

    /// <summary>
    /// Links the two objects in both directions: the buttons write through ui.car, and the car
    /// holds the screen as its game_manager.
    /// </summary>
    static (TestTrack, Car, Gameplay_UI) City()
    {
        var (track, car) = Driven();
        var ui = new GameObject(track.Engine, "Gameplay_UI").AddComponent<Gameplay_UI>();
        ui.car = car;
        car.game_manager = ui;
        return (track, car, ui);
    }

    [Theory]
    // start gear, button, expected gear once the routine is over
    [InlineData(0, true, 1)]    // neutral up to first
    [InlineData(3, true, 4)]
    [InlineData(4, true, 5)]    // the second-highest gear shifts into the top one
    [InlineData(5, true, 5)]    // in top gear the up button does nothing
    [InlineData(1, false, 0)]
    [InlineData(0, false, -1)]
    [InlineData(-1, false, -1)] // down in reverse cuts the clutch but stays in reverse
    public void ManualGearButtons_RespectTheirLimits(int start, bool up, int expected)
    {
        var (track, car, ui) = City();
        using var _ = track;
        // The automatic rules would pick gears of their own during the steps below and spoil the
        // expected value.
        car.AutoGearBox = false;
        car.gear = start;
        car.ClutchValue = 0f;
        if (up) ui.ShiftUp(); else ui.ShiftDown();
        // Read before any step, because the shift routine runs up to its first wait as soon as it
        // is started. Four steps later it is over and the flag would be false again.
        bool started = car.Shifting;
        track.Step(4);
        Assert.Equal(expected, car.gear);
        // The one press that starts nothing is up in top gear. The button holds that limit itself,
        // since Car.ShiftUp started directly in top gear still cuts the clutch.
        Assert.Equal(!(up && start >= car.gears.Length), started);
    }

    [Fact]
    public void CityOperations_WriteTheCarAndSaveTheSwitches()
    {
        var (track, car, ui) = City();
        using var _ = track;
        string dir = Directory.CreateTempSubdirectory("car-ui").FullName;
        // The store is installed on this track's engine and pointed at a fresh temporary folder,
        // so saved settings from elsewhere cannot affect the checks.
        var store = PlayerPrefs.Install(track.Engine, new PreferenceStoreOptions { DataDirectory = dir });
        try
        {
            var prefs = track.Engine.Services.Get<PlayerPrefs>();
            ui.SetGas(0.7f);
            ui.SetBrake(0.3f);
            ui.SetEbrake(1f);
            ui.SetSteering(-0.5f);
            ui.NosInput(1);
            Assert.Equal((0.7f, 0.3f, 1f, -0.5f, true), (car.ThrottleValue, car.BrakeValue, car.EBrakeValue, car.SteerValue, car.NOS_Input));
            ui.NosInput(0);
            Assert.False(car.NOS_Input);

            // The mode buttons are toggles without an argument, so each is pressed twice to see
            // the car and the saved key go on and back. This key holds the opposite of
            // AutoGearBox: 1 means manual.
            ui.SetManualGearbox();
            Assert.False(car.AutoGearBox);
            Assert.Equal(1, prefs.GetInt(SaveKeys.ManualGearbox));
            ui.SetManualGearbox();
            Assert.Equal(0, prefs.GetInt(SaveKeys.ManualGearbox));

            ui.SetAccelerometerMode();
            Assert.Equal((1, 1), (car.ControlsMode, prefs.GetInt(SaveKeys.ControlsMode)));
            ui.SetAccelerometerMode();
            Assert.Equal((0, 0), (car.ControlsMode, prefs.GetInt(SaveKeys.ControlsMode)));

            // One press sets both drift flags together; the saved key follows them.
            ui.SetDriftMode();
            Assert.Equal((true, true, 1), (car.drift_mode, car.drift_mode_active, prefs.GetInt(SaveKeys.DriftMode)));
            ui.SetDriftMode();
            Assert.Equal((false, false, 0), (car.drift_mode, car.drift_mode_active, prefs.GetInt(SaveKeys.DriftMode)));
        }
        finally
        {
            // The store works inside the folder, so it is disposed before the folder is deleted.
            store.Dispose();
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void SetControlsUI_ShowsTheLayoutOfTheMode()
    {
        var (track, car, ui) = City();
        using var _ = track;
        // New objects start active, so the first check proves that the arrows were hidden and the
        // second that the tilt layout was hidden and the arrows came back.
        ui.arrowsModeControlsUI = new GameObject(track.Engine, "arrows");
        ui.accelerometerModeControlsUI = new GameObject(track.Engine, "tilt");
        car.ControlsMode = 1;
        ui.SetControlsUI();
        Assert.Equal((false, true), (ui.arrowsModeControlsUI.activeSelf, ui.accelerometerModeControlsUI.activeSelf));
        car.ControlsMode = 0;
        ui.SetControlsUI();
        Assert.Equal((true, false), (ui.arrowsModeControlsUI.activeSelf, ui.accelerometerModeControlsUI.activeSelf));
    }
}
