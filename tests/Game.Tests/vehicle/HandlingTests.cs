/*
 * Checks the car's steering, handbrake, drift signal and tyre friction by calling the handling
 * methods directly. Each test takes a settled car from Parked, overwrites the fields that matter
 * for its case, makes the call and compares the result with numbers worked out by hand. The track
 * is not stepped again after the fields are set, so no simulation step can change them before the
 * call. The track is disposed when the test ends.
 */
using System.Numerics;
using Game.vehicle;

namespace Game.Tests.vehicle;

public class HandlingTests
{
    static (TestTrack, Car) Parked(float driveTrain = 1f)
    {
        var track = new TestTrack();
        var car = track.Spawn(driveTrain: driveTrain);
        // These steps let the car settle onto its wheels. SetFriction's test needs a grounded
        // wheel, and the drift signal tests need rear tyres that are not slipping.
        track.Step(30);
        return (track, car);
    }

    /// <summary>
    /// Targets are for full steer (SteerValue 1) and build on 40 degrees divided by a speed term.
    /// The "slow" row gives 40 / 1.289 + 4.5, about 35.5, and "otherwise" gives 40 / 3.02, about
    /// 13.2, with no sideways part. Where localVel counts, x is divided by a term that fits 1 + z /
    /// 25: z = 25 gives 2 and z = -12.5 gives 0.5. Early rows also meet the conditions of later
    /// ones, so a changed order of checks fails here.
    /// </summary>
    public static TheoryData<string, int, bool, bool, float, float, float, float, float> SteerRows => new()
    {
        // row, gear, RaceMode, drift active, Speed, localVel.x, localVel.z, target, rate
        { "reverse beats every other row", -1, true, true, 45f, 3f, -10f, 40f / 2f, 0.09f },
        { "race mode", 2, true, true, 35f, 3f, 10f, 40f / 2f, 0.09f },
        { "drift active", 2, false, true, 45f, 2f, 25f, 40f / (1.01f + 1f) + 2f / 2f * 3.8f, 0.13f },
        { "slow", 1, false, false, 10f, 2f, 25f, 40f / (10f / 35f * 1.01f + 1f) + 2f / 2f * 4.5f, 0.13f },
        { "slow, rolling back: z enters signed", 0, false, false, 10f, 1f, -12.5f, 40f / (10f / 35f * 1.01f + 1f) + 1f / 0.5f * 4.5f, 0.13f },
        { "otherwise", 3, false, false, 90f, 5f, 30f, 40f / (2f * 1.01f + 1f), 0.13f },
    };

    [Theory]
    [MemberData(nameof(SteerRows))]
    public void PlayerSteerTarget_TriesTheRowsInOrder(string row, int gear, bool raceMode, bool drift, float speed, float x, float z, float target, float rate)
    {
        var (track, car) = Parked();
        using var _ = track;
        car.gear = gear;
        car.RaceMode = raceMode;
        car.drift_mode_active = drift;
        car.Speed = speed;
        car.localVel = new Vector3(x, 0f, z);
        car.SteerValue = 1f;
        var t = car.PlayerSteerTarget();
        // The row name goes into the message because the targets alone would not tell which case
        // failed.
        Assert.True(MathF.Abs(target - t.Target) < 1e-3f, $"{row}: target {t.Target}, expected {target}");
        Assert.Equal(rate, t.Rate);
    }

    [Fact]
    public void PlayerSteering_EachFrontWheelFollowsItsOwnAngle()
    {
        var (track, car) = Parked();
        using var _ = track;
        // Reverse at zero speed gives a target of 40 and a rate of 0.09. Each wheel closes 9% of
        // its own gap: the left goes from 0 to 3.6, the right from 20 to 21.8.
        car.gear = -1;
        car.Speed = 0f;
        car.SteerValue = 1f;
        car.FL.steerAngle = 0f;
        car.FR.steerAngle = 20f;
        car.Steering();
        Assert.Equal(40f * 0.09f, car.FL.steerAngle, 4);
        Assert.Equal(20f + 20f * 0.09f, car.FR.steerAngle, 4);
    }

    [Fact]
    public void BotSteering_RightWheelCopiesTheLeft()
    {
        var (track, car) = Parked();
        using var _ = track;
        car.AI = true;
        car.SteerValue = -1f;
        car.FL.steerAngle = 10f;
        // The right wheel starts far from the left, so the two can only match afterwards if the
        // left angle is copied over. The left moves 15% of the way from 10 to -40, which gives
        // 2.5.
        car.FR.steerAngle = 33f;
        car.Steering();
        float expected = 10f + (-40f - 10f) * 0.15f;
        Assert.Equal(expected, car.FL.steerAngle, 4);
        Assert.Equal(car.FL.steerAngle, car.FR.steerAngle);
    }

    [Fact]
    public void Handbrake_SwitchesDriftHandlingOn_AndOffOnceThePulseFadesAndTheCarIsStraight()
    {
        var (track, car) = Parked();
        using var _ = track;
        // With the drift switch off, only the handbrake, its pulse or a slide can hold drift
        // handling on.
        car.drift_mode = false;
        car.drift_mode_active = false;
        car.EBrakeValue = 1f;
        car.HandbrakeAndDriftMode();
        Assert.True(car.drift_mode_active);
        Assert.False(car.ebrake_kicked);

        // Release: the pulse fires once at 1 and decays by 0.04 per step.
        car.EBrakeValue = 0f;
        // An angle of 3 counts as straight, so the fading pulse alone decides when drift handling
        // ends.
        car.drift_angle = 3f;
        car.HandbrakeAndDriftMode();
        Assert.True(car.ebrake_kicked);
        Assert.Equal(0.96f, car.ebrake_kick, 4);
        int steps = 1;
        // The limit of 100 keeps the test from hanging if drift handling never switches off. The
        // count starts at 1 for the release call above.
        while (car.drift_mode_active && steps < 100)
        {
            car.HandbrakeAndDriftMode();
            steps++;
        }
        Assert.False(car.drift_mode_active);
        Assert.True(car.ebrake_kick < 0.1f);
        // The switch-off check runs before this step's decay: it sees a pulse below 0.1 after 23 decays.
        Assert.Equal(24, steps);
    }

    [Theory]
    [InlineData(true, 3f, true)]     // the drift switch keeps it on
    [InlineData(false, 20f, true)]   // still sliding keeps it on
    [InlineData(false, 3f, false)]
    public void DriftHandling_AfterThePulse_StaysOnWhileSwitchedOrSliding(bool driftSwitch, float angle, bool stillOn)
    {
        var (track, car) = Parked();
        using var _ = track;
        car.drift_mode = driftSwitch;
        car.drift_mode_active = true;
        car.EBrakeValue = 0f;
        // Marking the pulse as already fired, with nothing left of it, keeps a new one from
        // starting. Only the switch and the drift angle are left to decide.
        car.ebrake_kicked = true;
        car.ebrake_kick = 0f;
        car.drift_angle = angle;
        car.HandbrakeAndDriftMode();
        Assert.Equal(stillOn, car.drift_mode_active);
    }

    [Fact]
    public void DriftSignal_IsFalseWhenDriftHandlingIsOff()
    {
        var (track, car) = Parked();
        using var _ = track;
        // The flag starts true, so a false result proves that the call wrote it.
        var host = new DriftFlagHost { drifting = true };
        car.DriftFlag = host;
        car.drift_mode_active = false;
        car.UpdateDriftSignal();
        Assert.False(host.drifting);
    }

    /// <summary>
    /// Both starting values are needed: one alone could not tell "left as it was" from "always set"
    /// or "always cleared".
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void DriftSignal_WithGrippingRearTyres_KeepsItsValue(bool before)
    {
        var (track, car) = Parked();
        using var _ = track;
        var host = new DriftFlagHost { drifting = before };
        car.DriftFlag = host;
        car.drift_mode_active = true;
        car.drift_mode = true;
        car.UpdateDriftSignal();
        Assert.Equal(before, host.drifting);
    }

    [Fact]
    public void SetFriction_OnTheGround_WritesTheCurveShapesAndStiffness()
    {
        var (track, car) = Parked();
        using var _ = track;
        // Guards the premise of the test: the values below are for a wheel on the ground.
        Assert.True(car.RL.isGrounded, "the test car should rest on its wheels");
        car.EBrakeValue = 1f;
        car.Snow = 1f;
        car.SetFriction(car.RL);
        Assert.Equal(0.05f, car.RL.sidewaysFriction.stiffness, 4);
        Assert.Equal(0.7f, car.RL.forwardFriction.extremumSlip);
        Assert.Equal(0.95f, car.RL.sidewaysFriction.extremumSlip);
        // The front wheel is set under the same full handbrake and snow, yet its forward stiffness
        // is 2.9.
        car.SetFriction(car.FL);
        Assert.Equal(2.9f, car.FL.forwardFriction.stiffness);
    }
}
