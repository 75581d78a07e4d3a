/*
 * Checks the car's drive model: gear choice, engine power, clutch, torque split, upgrades and the
 * states that hold the car still. Many tests let the car settle on a TestTrack, overwrite the
 * fields one method reads and call that method directly, because a full step would recompute some
 * of those inputs. The rest run whole steps to see the parts work together. Gear shifts are
 * coroutines: they set their flag when started but need further steps to finish.
 */
using System.Collections;
using System.Numerics;
using Game.core;
using Game.vehicle;
using Platform.Input;
using Platform.Math;
using Platform.Storage;

namespace Game.Tests.vehicle;

public class DriveModelTests
{
    /// <summary>
    /// Brake alone at rest selects reverse, so the brake pedal doubles as the reverse pedal. The
    /// method is called by itself, after the car has settled in first, so the gear read back is its
    /// own choice.
    /// </summary>
    [Theory]
    // throttle, brake, expected gear after one step at rest with the automatic gearbox
    [InlineData(0f, 1f, -1)]
    [InlineData(1f, 0f, 1)]
    [InlineData(1f, 1f, 1)]   // throttle wins over brake
    [InlineData(0f, 0f, 1)]   // nothing pressed leaves first gear
    public void Standstill_AutomaticGearbox_PedalsSelectTheGear(float throttle, float brake, int expected)
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(60);
        Assert.Equal(1, car.gear);
        car.ThrottleValue = throttle;
        car.BrakeValue = brake;
        car.BrakesAndStandstillGear();
        Assert.Equal(expected, car.gear);
    }

    [Fact]
    public void Standstill_HoldingBrake_DrivesBackwards_ThenThrottleEngagesFirst()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(60);
        Vector3 from = car.transform.position;
        car.BrakeValue = 1f;
        // Two seconds of braking from rest. Velocity and distance travelled along the forward axis
        // are both checked, so a car that merely reports reverse gear does not pass.
        track.Step(100);
        Assert.Equal(-1, car.gear);
        Assert.True(car.localVel.Z < -1f, $"brake at rest should reverse, local z velocity {car.localVel.Z}");
        Assert.True(Vector3.Dot(car.transform.position - from, car.transform.forward) < -1f);
        car.BrakeValue = 0f;
        car.ThrottleValue = 1f;
        // The car is still rolling backwards at more than 1 here, yet a single step with the
        // throttle open engages first gear.
        track.Step(1);
        Assert.Equal(1, car.gear);
    }

    /// <summary>
    /// Each point of power adds 5 rpm to the red line up to 2000, so 399 gives 1995 and both 400
    /// and 500 give 2000. Power itself keeps rising beyond that, up to 2000, and nitrous power
    /// stops at 1000.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0f, 0f, 0f)]
    [InlineData(100, 20, 100f, 500f, 20f)]
    [InlineData(399, 0, 399f, 1995f, 0f)]
    [InlineData(400, 0, 400f, 2000f, 0f)]
    [InlineData(500, 0, 500f, 2000f, 0f)]   // the red line gains at most 2000 rpm
    [InlineData(-10, 0, 0f, 0f, 0f)]        // a negative sum (a damaged save) counts as none
    [InlineData(9000, 5000, 2000f, 2000f, 1000f)] // sums past any authored board are held to their ceilings
    public void SetPower_FromTheSavedKeys_SetsPowerRedLineAndNitrous(int powerIncrease, int nos, float thp, float rpmGain, float nosPower)
    {
        using var track = new TestTrack();
        string dir = Directory.CreateTempSubdirectory("car-prefs").FullName;
        try
        {
            var store = PlayerPrefs.Install(track.Engine, new PreferenceStoreOptions { DataDirectory = dir });
            var prefs = track.Engine.Services.Get<PlayerPrefs>();
            var car = track.Spawn();
            // The keys contain the car's name, so they can be written once it has spawned, and
            // they must be in place before SetPower reads them.
            prefs.SetInt(SaveKeys.PerCar(car.name, SaveKeys.CarSuffix.PowerIncrease), powerIncrease);
            prefs.SetInt(SaveKeys.PerCar(car.name, SaveKeys.CarSuffix.NOS_Power), nos);
            // A part-empty tank, so that the later check for 3 proves SetPower fills it.
            car.NOS_Amount = 0.5f;
            car.SetPower();
            Assert.Equal(thp, car.THP);
            Assert.Equal(car.StockRPM + (int)rpmGain, car.MaxRPM);
            Assert.Equal(nosPower, car.NOS_Power);
            Assert.Equal(3f, car.NOS_Amount);
            // The store keeps its data in the temporary folder, so it goes before the folder does.
            store.Dispose();
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Grip is divided by 70 and held within 0 to 1: 35 gives 0.5. Each weight point removes 4 from
    /// the mass of 1200, so 30 points leave 1080 and 150 leave 600, which is also the lower limit.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0f, 1200f)]
    [InlineData(40, 35, 150, 0.5f, 600f)]
    [InlineData(0, 70, 30, 1f, 1080f)]
    [InlineData(0, 140, 0, 1f, 1200f)]      // grip past 70 does nothing in the tyres, so it is held there
    [InlineData(0, 0, 300, 0f, 600f)]       // 300 points would take the whole mass: at most half goes
    [InlineData(0, 0, 1000, 0f, 600f)]
    [InlineData(0, -50, -300, 0f, 1200f)]   // negative sums never add grip loss or weight
    public void ApplySpecs_SetsBrakesGripAndMass(int brake, int grip, int weight, float gripFactor, float mass)
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        car.ApplySpecs(brake, grip, weight);
        // The brake figure is stored as given, while grip is turned into a factor shared by both
        // axles.
        Assert.Equal(brake, car.brake_power);
        Assert.Equal(gripFactor, car.front_grip, 5);
        Assert.Equal(gripFactor, car.rear_grip, 5);
        Assert.Equal(mass, car.carRigidBody.mass, 2);
    }

    [Fact]
    public void NewCar_WithoutUpgradeKeys_HasStockFigures()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        // With no upgrades saved the sums are zero, so the red line is StockRPM itself and the
        // mass is the full 1200. The tank is filled all the same.
        car.SetPower();
        car.SetSpecs();
        Assert.Equal(0, car.THP);
        Assert.Equal(7000, car.MaxRPM);
        Assert.Equal(3f, car.NOS_Amount);
        Assert.Equal(1200f, car.carRigidBody.mass);
        Assert.Equal(0f, car.rear_grip);
        Assert.Equal(100f, car.health);
    }

    /// <summary>
    /// The boundary belongs to the launch formula: exactly 20 still uses it, 20.01 uses the curve.
    /// </summary>
    [Theory]
    // speed, expected: launch formula (true) or power curve (false)
    [InlineData(0f, true)]
    [InlineData(19.99f, true)]
    [InlineData(20f, true)]
    [InlineData(20.01f, false)]
    [InlineData(40f, false)]
    public void FirstGear_UpToSpeed20_UsesTheLaunchFormula(float speed, bool launch)
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(60);
        car.gear = 1;
        // Zero wheel revs keep the cut for wheels that outrun their gear from replacing the
        // result.
        car.rpm = 0f;
        car.Speed = speed;
        car.ThrottleValue = 1f;
        car.ClutchValue = 0.25f;
        car.EnginePitch = 0.5f;
        float withCurve = car.ForwardDrivePower();
        // Swapping the power curve between two calls shows which branch ran: the launch formula
        // ignores the curve and returns the same number, while the other branch changes. A flat
        // curve of 3 also makes the expected value independent of the revs.
        car.HP = AnimationCurve.Linear(0f, 3f, 1f, 3f);
        float withOtherCurve = car.ForwardDrivePower();
        // The 0.75 is 1 minus the clutch value of 0.25. The last factor fades with speed, from 1 +
        // 1 / 1 = 2 at rest to 1 + 1 / 5 = 1.2 at speed 20.
        float expectedLaunch = 0.5f * 1f * 0.75f * car.SHP * (1f + 1f / (1f + speed / 5f));
        if (launch)
        {
            Assert.Equal(withCurve, withOtherCurve);
            Assert.Equal(expectedLaunch, withCurve, 3);
        }
        else
        {
            Assert.NotEqual(withCurve, withOtherCurve);
            // Ratios are stored from index 0, so gear 1 uses gears[0].
            float r = car.gears[0];
            Assert.Equal(0.75f * car.SHP * (r / 6f + 0.1f) * 3f, withOtherCurve, 2);
        }
    }

    [Fact]
    public void ForwardDrivePower_WheelsFasterThanTheGearAllows_IsMinus30()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(60);
        car.gear = 2;
        car.ThrottleValue = 1f;
        float r = car.gears[1];
        // Solves (rpm / 10 + 1) * ratio / RedPitch = 150 for rpm, which puts the wheels exactly on
        // the limit. There the method returns a flat -30, and one rpm less brings back the normal
        // calculation.
        car.rpm = (150f / r * car.RedPitch - 1f) * 10f;
        Assert.Equal(-30f, car.ForwardDrivePower());
        car.rpm -= 1f;
        Assert.NotEqual(-30f, car.ForwardDrivePower());
    }

    [Fact]
    public void ShiftUp_InTopGear_CutsTheClutchButKeepsTheGear()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(60);
        // Manual box, so the automatic rules do not step down from top gear at rest.
        car.AutoGearBox = false;
        int top = car.gears.Length;
        car.gear = top;
        car.EnginePitch = 0.5f;
        car.ClutchValue = 0f;
        // Starting the routine runs it up to its first wait, which is why the flag and the open
        // clutch can be checked without a step.
        car.StartCoroutine(car.ShiftUp());
        Assert.True(car.Shifting);
        Assert.Equal(1f, car.ClutchValue);
        track.Step(5);
        Assert.False(car.Shifting);
        Assert.Equal(top, car.gear);
    }

    [Theory]
    // gear, speed as a share of the gear's top-speed wall (110 / ratio), engine pitch, expected: an up-shift starts
    [InlineData(1, 1.00f, 0.5f, true)]   // at the wall the revs do not matter
    [InlineData(3, 0.995f, 0.3f, true)]
    [InlineData(1, 0.95f, 0.5f, false)]  // short of the wall, low revs keep the gear
    [InlineData(1, 0.90f, 1.3f, true)]   // past the (raised) up-shift revs the rule shifts as before
    [InlineData(5, 1.00f, 0.5f, false)]  // top gear has no next gear to go to
    public void AutomaticShift_AtTheTopSpeedWall_ShiftsUpWhateverTheRevs(int gear, float wallShare, float pitch, bool shifts)
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(60);
        // Raises the red line and with it the revs for an up-shift. A pitch of 0.5 then lies below
        // them and 1.3 above, so the rows can separate the speed rule from the rev rule.
        car.ApplyPower(400, 0);
        car.gear = gear;
        car.EnginePitch = pitch;
        // A share of 0.95 means 104.5 / ratio. The rows place the start of the wall rule between
        // 0.95 and 0.995 of the limit.
        car.Speed = wallShare * 110f / car.gears[gear - 1];
        car.AutomaticShift();
        Assert.Equal(shifts, car.Shifting);
    }

    [Theory]
    [InlineData(1, 2)]
    [InlineData(4, 5)]
    public void ShiftUp_BelowTopGear_EngagesTheNextAfterShiftTime(int from, int to)
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(60);
        // Keeps the automatic rules from shifting as well; at rest they would step down out of
        // gear 4.
        car.AutoGearBox = false;
        car.gear = from;
        car.EnginePitch = 0.9f;
        car.StartCoroutine(car.ShiftUp());
        Assert.Equal(from, car.gear);
        // 0.05 s of shift time is the third 0.02 s frame; the gear lands in that frame's routine pass.
        int frames = 0;
        // The bound of 10 frames ends the loop if the gear is not engaged; the checks below then
        // fail instead of the test hanging.
        while (car.gear == from && frames < 10)
        {
            track.Step();
            frames++;
        }
        Assert.Equal(to, car.gear);
        Assert.Equal(3, frames);
        Assert.False(car.Shifting);
        Assert.Equal(0.2f, car.ClutchValue);   // a high-rev shift closes the clutch part way
    }

    /// <summary>
    /// The limit of 15 backwards is inclusive: -15 cuts the torque and -14.5 does not. Otherwise
    /// each wheel gets -50 * 14 * 0.5 = -350, the same on all four because the drive is split
    /// evenly.
    /// </summary>
    [Theory]
    // gear, local z velocity, expect zero torque
    [InlineData(0, -15.5f, true)]
    [InlineData(-1, -15f, true)]
    [InlineData(-1, -14.5f, false)]
    [InlineData(0, -3f, false)]
    public void ReverseOrNeutral_RollingBackFast_GetsNoMotorTorque(int gear, float localZ, bool zero)
    {
        using var track = new TestTrack();
        var car = track.Spawn(driveTrain: 0.5f);
        track.Step(60);
        car.gear = gear;
        // Written after the settling steps and read by WheelTorque directly; another step would
        // replace it with the real velocity.
        car.localVel = new Vector3(0f, 0f, localZ);
        car.WHP = -50f;
        car.WheelTorque();
        var torques = new[] { car.FL.motorTorque, car.FR.motorTorque, car.RL.motorTorque, car.RR.motorTorque };
        if (zero) Assert.All(torques, t => Assert.Equal(0f, t));
        else Assert.All(torques, t => Assert.Equal(-50f * 14f * 0.5f, t));
    }

    /// <summary>
    /// The split runs from 0, front wheels alone, to 1, rear wheels alone. At 0.3 a front wheel
    /// gets 1400 * 0.7 = 980 and a rear wheel 420; left and right both receive the full share of
    /// their axle.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.3f)]
    public void WheelTorque_SplitsDriveByDriveTrain(float driveTrain)
    {
        using var track = new TestTrack();
        var car = track.Spawn(driveTrain: driveTrain);
        track.Step(60);
        car.gear = 2;
        car.ThrottleValue = 1f;
        car.WHP = 100f;
        car.WheelTorque();
        Assert.Equal(1400f * (1f - driveTrain), car.FL.motorTorque, 3);
        Assert.Equal(1400f * (1f - driveTrain), car.FR.motorTorque, 3);
        Assert.Equal(1400f * driveTrain, car.RL.motorTorque, 3);
        Assert.Equal(1400f * driveTrain, car.RR.motorTorque, 3);
    }

    [Fact]
    public void Clutch_RelaxingForThousandsOfSteps_NeverReachesZero()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        car.gear = 3;
        car.ClutchValue = 1f;
        // Repeated shrinking would in time round down to zero. Ending on exactly float.Epsilon,
        // the smallest positive float, shows that the floor was reached and held, not that the
        // loop stopped short of it.
        for (int i = 0; i < 5000; i++) car.RelaxClutch();
        Assert.True(car.ClutchValue > 0f, "the clutch must stay positive once it has been opened");
        Assert.Equal(float.Epsilon, car.ClutchValue);
    }

    /// <summary>
    /// The floor applies when a positive value would relax to zero; 0.2 passes through unchanged.
    /// Note that the rows list the earlier value first, while KeepPositive takes the relaxed one
    /// first.
    /// </summary>
    [Theory]
    [InlineData(float.Epsilon, 0f, float.Epsilon)]
    [InlineData(0.5f, 0.2f, 0.2f)]
    [InlineData(0f, 0f, 0f)]   // a clutch that was never opened stays closed
    public void KeepPositive_HoldsTheSmallestPositiveFloat(float before, float relaxed, float expected) =>
        Assert.Equal(expected, Car.KeepPositive(relaxed, before));

    [Fact]
    public void Creation_StartsInNeutral_ThenFirstGearAfterShiftTime()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(1);
        Assert.True(car.Shifting);
        Assert.True(car.AutoGearBox);
        // Five steps in all make 0.1 s, past the 0.05 s shift time, so first gear is in.
        track.Step(4);
        Assert.Equal(1, car.gear);
        Assert.Equal(Car.CenterOfMass, car.carRigidBody.centerOfMass);
    }

    [Fact]
    public void NotDriveble_HoldsAllWheelsWithBrakeTorque400AndNoMotor()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(10);
        car.Driveble = false;
        // An open throttle makes the check meaningful: without it, zero motor torque would prove
        // nothing.
        car.ThrottleValue = 1f;
        track.Step(3);
        foreach (var w in new[] { car.FL, car.FR, car.RL, car.RR })
        {
            Assert.Equal(0f, w.motorTorque);
            Assert.Equal(400f, w.brakeTorque);
        }
    }

    [Fact]
    public void WaitMode_HoldsTheCarOnTheHandbrakeInNeutral_EveryStep()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(30);
        car.WaitMode = true;
        // The key stays down for the rest of the test. During the wait it must not move the car,
        // and after it the same held key is what drives the car away.
        track.Keys.Press(Platform.Input.KeyCode.W);
        track.Step(50);
        Assert.Equal(0, car.gear);
        Assert.Equal(1f, car.EBrakeValue);
        Assert.True(car.carRigidBody.velocity.Length() < 0.1f, "held at the line");
        car.WaitMode = false;
        // The wait leaves the handbrake at 1, so it is cleared along with the flag to let the car
        // pull away.
        car.EBrakeValue = 0f;
        track.Step(100);
        Assert.True(car.gear >= 1);
        Assert.True(car.localVel.Z > 2f, "released, the throttle drives it away");
    }

    [Fact]
    public void InTheAir_SteeringRollsTheBody()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Step(30);
        // Thirty units up, three steps of falling cannot bring the wheels back to the ground.
        // Clearing both velocities means that the roll measured below comes from steering in the
        // air.
        car.transform.position += new Vector3(0f, 30f, 0f);
        car.carRigidBody.velocity = Vector3.Zero;
        car.carRigidBody.angularVelocity = Vector3.Zero;
        car.SteerValue = 1f;
        track.Step(3);
        Assert.False(car.FL.isGrounded || car.RR.isGrounded);
        // Impulses about the forward axis times −SteerValue: a roll toward the left.
        float roll = Vector3.Dot(car.carRigidBody.angularVelocity, car.transform.forward);
        Assert.True(roll < -0.2f, $"roll rate {roll}");
    }
}
