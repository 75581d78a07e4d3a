/*
 * Drives a four-wheeled test car through a stepped physics scene and checks its wheels against
 * hand-worked mechanics: suspension rest, load sharing, slip, braking, sideways grip, steering and
 * allocation. Most tests build a scene and car, let the springs settle for a while, set torques or
 * a velocity, then step and read the wheels and body. CarOn supplies that pair and SideGrip turns
 * a run into one measured force. A step is 0.02 s, so step counts translate directly into seconds.
 * The last class feeds the wheels extreme, changing settings and checks only bounds.
 */
using System.Numerics;
using Platform.Physics;

namespace Platform.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// Builds a car standing square on a slope, 5 cm above its rest height, so it drops and needs
    /// settling time before anything is measured. The caller owns the returned scene and must
    /// dispose it.
    /// </summary>
    static (PhysicsScene scene, TestCar car) CarOn(float slopePercent, float mass = 1200f)
    {
        var scene = new PhysicsScene();
        scene.Ground(slopePercent);
        // The negative angle about x lifts the car's +z end: at 10 percent it is atan(0.1), about
        // 5.7 degrees, nose up. The start offset below is turned by the same rotation, so the car
        // is raised along the slope's normal and not straight up.
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Atan(slopePercent / 100f));
        // Spring and damper grow in proportion to mass, so the static compression and the damping
        // ratio stay as they are at 1,200 kg; 2,400 kg gets 70,000 and 9,000.
        var car = new TestCar(scene, Vector3.Transform(new Vector3(0f, TestCar.RestHeight() + 0.05f, 0f), rot), rot, mass, spring: 35000f * mass / 1200f, damper: 4500f * mass / 1200f);
        return (scene, car);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(10f)]
    public void ParkedCar_SettlesAtTargetAndDoesNotCreep(float slopePercent)
    {
        var (scene, car) = CarOn(slopePercent);
        using var _ = scene;
        car.Brake(18000f);
        scene.StepSeconds(3f);
        float target = 0.5f * TestCar.Travel;
        foreach (var w in car.Wheels)
        {
            Assert.True(w.isGrounded, $"{w.name} should stand on the ground");
            Assert.True(MathF.Abs(w.Compression - target) < 0.01f, $"{w.name} rests at {w.Compression:F4} m, target {target} (within 1 cm)");
        }
        // Taken after the 3 s of settling, so the drop onto the springs does not count as creep.
        // The distance is checked on each step because a car that slid out and back would pass a
        // check at the end alone.
        var start = car.Body.position;
        // 10 s parked: the car may not move a centimetre.
        for (int i = 0; i < 500; i++)
        {
            scene.Step();
            Assert.True(Vector3.Distance(car.Body.position, start) < 0.01f, $"crept {car.Body.position - start} m by step {i}");
        }
        Assert.True(Vector3.Distance(car.Body.position, start) < 0.01f);
    }

    [Fact]
    public void SprungMasses_ShareTheBodyMassByTheWheelLayout()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var car = new TestCar(scene, new Vector3(0, TestCar.RestHeight(), 0), Quaternion.Identity);
        // Centre of mass 0.65 m ahead of the middle: the fronts carry more, moments balance.
        car.Body.centerOfMass = new Vector3(0f, 0.1f, 0.65f);
        // The wheel loads are read only after a step has run with the new centre of mass.
        scene.Step();
        float front = car.FL.sprungMass + car.FR.sprungMass, rear = car.RL.sprungMass + car.RR.sprungMass;
        Assert.Equal(1200f, front + rear, 1);
        // The axles lie 1.3 m either side of the middle, so the lever arms are 0.65 m in front and
        // 1.95 m behind. Balance gives 900 kg on the front pair and 300 kg on the rear pair.
        Assert.Equal(front * (1.3f - 0.65f), rear * (1.3f + 0.65f), 0);
        Assert.Equal(car.FL.sprungMass, car.FR.sprungMass, 2);
    }

    [Fact]
    public void Motor_DrivesStraightWithPositiveSlip_AndRollingWheelMatchesGroundSpeed()
    {
        var (scene, car) = CarOn(0f);
        using var _ = scene;
        scene.StepSeconds(1f);
        car.Motor(300f);
        float lastSpeed = 0f;
        for (int i = 0; i < 150; i++)
        {
            scene.Step();
            float speed = car.Body.velocity.Z;
            Assert.True(speed > lastSpeed, $"speed must keep rising under motor torque (step {i}: {speed} after {lastSpeed})");
            lastSpeed = speed;
            // Speed is checked from the first step, slip only from the sixth, which leaves the
            // wheels time to spin up from rest.
            if (i < 5) continue;
            foreach (var w in car.Wheels)
            {
                Assert.True(w.GetGroundHit(out var hit), $"{w.name} grounded");
                Assert.True(hit.forwardSlip > 0f, $"{w.name} driving needs positive forward slip, got {hit.forwardSlip}");
                Assert.True(hit.forwardSlip < 0.4f, $"{w.name} 300 N·m should not spin the wheel past the extremum, got {hit.forwardSlip}");
            }
        }
        // 1,200 N·m over r = 0.35 m on 1,200 kg is about 2.86 m/s²; 3 s of it gives about 8.6 m/s.
        Assert.InRange(lastSpeed, 7.5f, 8.8f);
        Assert.True(MathF.Abs(car.Body.velocity.X) < 0.01f * lastSpeed, $"straight line: sideways {car.Body.velocity.X}");

        // The torque comes off first because a driven wheel turns faster than the road passes.
        // After a second of coasting the two must agree within 1 percent: 8 m/s on a 0.35 m wheel
        // is about 218 rpm.
        car.Motor(0f);
        scene.StepSeconds(1f);
        float v = car.Body.velocity.Z;
        float groundRpm = v / (2f * MathF.PI * TestCar.WheelRadius) * 60f;
        foreach (var w in car.Wheels)
            Assert.True(MathF.Abs(w.rpm - groundRpm) < 0.01f * groundRpm, $"{w.name} rolls at {w.rpm:F1} rpm, ground speed gives {groundRpm:F1}");
    }

    [Fact]
    public void HardBrake_LocksTheWheelsWithoutReversingThem()
    {
        var (scene, car) = CarOn(0f);
        using var _ = scene;
        scene.StepSeconds(1f);
        // Only the body is given speed; the following second lets the road spin the wheels up to
        // match. 15 m/s is about 409 rpm, and the 300 rpm checked below is about 11 m/s.
        car.Body.velocity = new Vector3(0f, 0f, 15f);
        scene.StepSeconds(1f);
        float v0 = car.Body.velocity.Z;
        Assert.True(car.FL.rpm > 300f, "rolling at speed before braking");
        car.Brake(18000f);
        int steps = 0;
        // The cap of 500 steps, 10 s, ends the loop if the brakes fail to slow the car; the
        // deceleration check then fails. At 0.5 g the stop takes about 3 s.
        while (car.Body.velocity.Z > 1f && steps < 500)
        {
            scene.Step();
            steps++;
            foreach (var w in car.Wheels)
            {
                Assert.True(w.rpm >= 0f, $"{w.name} reversed to {w.rpm} rpm");
                Assert.True(w.GetGroundHit(out var hit));
                // The first two steps are left for the wheels to lock, and readings at 2 m/s or
                // less are left out, since slip is relative to ground speed and becomes touchy
                // near zero. A stopped wheel on a moving car has slip (0 − v) / v = −1.
                if (steps > 2 && car.Body.velocity.Z > 2f)
                {
                    Assert.Equal(0f, w.rpm);
                    Assert.True(MathF.Abs(hit.forwardSlip + 1f) < 0.02f, $"{w.name} locked should read slip −1, got {hit.forwardSlip}");
                }
            }
        }
        // Locked tyres slide on the asymptote: 0.5 g.
        float decel = (v0 - car.Body.velocity.Z) / (steps * 0.02f);
        // Half of 9.81 is 4.9 m/s²; the range of 4.41 to 5.40 allows a tenth either way.
        Assert.InRange(decel, 0.45f * 9.81f, 0.55f * 9.81f);
        scene.StepSeconds(2f);
        Assert.True(MathF.Abs(car.Body.velocity.Z) < 0.01f, $"stopped, not backing up: {car.Body.velocity.Z}");
        foreach (var w in car.Wheels) Assert.Equal(0f, w.rpm);
    }

    [Theory]
    [InlineData(1000f, 0f)]
    [InlineData(1000f, -60f)]
    [InlineData(2200f, -35f)]
    [InlineData(2200f, 60f)]
    public void BrakeAgainstSmallMotorTorque_StopsTheCarAndHoldsIt(float brake, float motor)
    {
        // Engine braking winds a slowed wheel backwards while the tyre drags it forwards; the brake must still
        // bring the car to rest rather than let it slide on at walking pace. Grippy tyres, as the drive model sets them.
        var (scene, car) = CarOn(0f);
        using var _ = scene;
        foreach (var w in car.Wheels) w.forwardFriction = w.forwardFriction with { stiffness = 3.2f };
        scene.StepSeconds(1f);
        car.Body.velocity = new Vector3(0f, 0f, 2f);
        scene.Step();
        car.Brake(brake);
        car.Motor(motor);
        // From 2 m/s the car has 1.5 s to stop, then must stay below 0.05 m/s for another 75
        // steps, 1.5 s, so a brief pass through zero is not enough.
        scene.StepSeconds(1.5f);
        for (int i = 0; i < 75; i++)
        {
            scene.Step();
            Assert.True(MathF.Abs(car.Body.velocity.Z) < 0.05f, $"still moving at {car.Body.velocity.Z} m/s {1.5f + i * 0.02f:0.00} s into braking");
        }
    }

    /// <summary>
    /// Measures the sideways force of sliding tyres, in newtons, from how far a known push falls
    /// short of its full acceleration. The push must exceed the grip: if the tyres held, the
    /// acceleration would be zero and the result would be the push itself. A much higher stiffness
    /// therefore needs a larger push.
    /// </summary>
    static float SideGrip(float stiffness, float mass)
    {
        var (scene, car) = CarOn(0f, mass);
        using var _ = scene;
        foreach (var w in car.Wheels)
        {
            var c = w.sidewaysFriction;
            c.stiffness = stiffness;
            w.sidewaysFriction = c;
        }
        scene.StepSeconds(1f);
        // Push sideways harder than any grip; the tyres' opposing force is what the push does not accelerate.
        float push = 2.5f * mass * 9.81f;
        // A force acts for one step only, so it is added again before each. These ten steps get
        // the car sliding and are left out of the measurement.
        for (int i = 0; i < 10; i++) { car.Body.AddForce(new Vector3(push, 0f, 0f)); scene.Step(); }
        float v0 = car.Body.velocity.X;
        for (int i = 0; i < 20; i++) { car.Body.AddForce(new Vector3(push, 0f, 0f)); scene.Step(); }
        float accel = (car.Body.velocity.X - v0) / 0.4f;
        // The 20 measured steps last 0.4 s. For 1,200 kg the push is 29,430 N; an acceleration of
        // 15 m/s² would leave 29,430 − 18,000 = 11,430 N of grip.
        return push - mass * accel;
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 2f)]
    [InlineData(0.5f, 2f)]
    public void SidewaysGrip_GrowsWithStiffness(float low, float high)
    {
        float a = SideGrip(low, 1200f), b = SideGrip(high, 1200f);
        // Checked before the division, since a ratio of two negative forces could still land in
        // the range.
        Assert.True(a > 0f, $"grip opposes the push ({a} N)");
        Assert.InRange(b / a, 0.85f * high / low, 1.15f * high / low);
    }

    [Fact]
    public void SidewaysGrip_GrowsWithLoad()
    {
        float light = SideGrip(1f, 1200f), heavy = SideGrip(1f, 2400f);
        // Doubling the mass doubles the load, the push and the springs, so the grip is expected to
        // double within 15 percent.
        Assert.InRange(heavy / light, 1.7f, 2.3f);
    }

    [Fact]
    public void WheelInTheAir_KeepsItsCurvesAndReportsNoHit()
    {
        using var scene = new PhysicsScene();
        // There is no ground in this scene, so the car just falls and its wheels have nothing to
        // touch.
        var car = new TestCar(scene, new Vector3(0f, 50f, 0f), Quaternion.Identity);
        var curve = new WheelFrictionCurve(0.3f, 1.2f, 0.9f, 0.6f, 3.5f);
        car.FL.forwardFriction = curve;
        car.FL.sidewaysFriction = curve;
        car.FL.motorTorque = 50f;
        scene.Step(20);
        Assert.False(car.FL.isGrounded);
        Assert.False(car.FL.GetGroundHit(out var hit));
        Assert.Null(hit.collider);
        Assert.Equal(0f, hit.force);
        Assert.Equal(curve, car.FL.forwardFriction);
        Assert.Equal(curve, car.FL.sidewaysFriction);
        Assert.True(car.FL.rpm > 0f, "a driven wheel in the air spins up");
        car.FL.GetWorldPose(out var pos, out _);
        var mount = car.FL.transform.position;
        // With no load the wheel hangs a full travel below its mount. Both positions are read
        // after the same step, so the car's fall cancels out.
        Assert.Equal(TestCar.Travel, mount.Y - pos.Y, 3);
    }

    [Fact]
    public void Steering_PositiveAngleTurnsTowardsPlusX()
    {
        var (scene, car) = CarOn(0f);
        using var _ = scene;
        scene.StepSeconds(1f);
        car.Body.velocity = new Vector3(0f, 0f, 8f);
        scene.StepSeconds(0.5f);
        car.FL.steerAngle = car.FR.steerAngle = 15f;
        scene.StepSeconds(1.5f);
        Assert.True(car.Body.velocity.X > 0.5f, $"turning right means moving towards +x, got {car.Body.velocity}");
        // The upper limit rejects a left turn whether the angle is given as −10 or wrapped to 350.
        Assert.True(car.Body.transform.eulerAngles.Y is > 5f and < 180f, $"heading turned positive about y: {car.Body.transform.eulerAngles.Y}");
    }

    [Fact]
    public void DrivingStep_AllocatesNothingOnceWarm()
    {
        var (scene, car) = CarOn(0f);
        using var _ = scene;
        car.Motor(200f);
        car.FL.steerAngle = 5f;
        // The warm-up runs with torque and steering already set, so first-time allocations on
        // those paths happen before the count begins.
        scene.StepSeconds(1f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Steps the world directly, which keeps the scene helper's own work out of the count. The
        // counter is a running total for this thread, so a collection in between cannot lower it.
        for (int i = 0; i < 100; i++) scene.World.FixedStep(0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}

public class WheelRobustnessTests
{
    [Fact]
    public void StiffnessRewrittenEveryStep_WithHugeTorques_StaysFiniteAndUpright()
    {
        using var scene = new PhysicsScene();
        scene.Ground(size: 4000f);
        var car = new TestCar(scene, new Vector3(0f, TestCar.RestHeight(), 0f), Quaternion.Identity);
        // The fixed seed gives repeated runs the same stiffness sequence, so a failing step can be
        // reproduced.
        var random = new Random(3);
        // 20 s: bursts of 3,000 N·m (cut above 30 m/s), hand-brake stabs of 18,000 N·m, gentle steering sweeps,
        // sideways grip from 0.1 to 6 and forward grip from 0.5 to 1.5 every step. Sharp steering (or braking) at
        // six times the grip would roll this tall box over, which is physics, not instability.
        for (int i = 0; i < 1000; i++)
        {
            // Brakes during the last 49 steps of each 200, just under 1 s in every 4 s.
            bool braking = i % 200 > 150;
            foreach (var w in car.Wheels)
            {
                var side = w.sidewaysFriction;
                side.stiffness = 0.1f + (float)random.NextDouble() * 5.9f;
                w.sidewaysFriction = side;
                var fwd = w.forwardFriction;
                fwd.stiffness = 0.5f + (float)random.NextDouble();
                w.forwardFriction = fwd;
                w.motorTorque = braking || car.Body.velocity.Length() > 30f ? 0f : 3000f;
                w.brakeTorque = braking ? 18000f : 0f;
            }
            car.FL.steerAngle = car.FR.steerAngle = 3f * MathF.Sin(i * 0.05f);
            scene.Step();
            var v = car.Body.velocity;
            Assert.True(float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z), $"finite velocity at step {i}");
            // Four times the speed at which the motor is cut, so only a runaway simulation reaches
            // it.
            Assert.True(v.Length() < 120f, $"bounded speed at step {i}: {v.Length()}");
            // An up component of 0.3 is a tilt of about 73 degrees, so heavy leaning passes and a
            // car on its side does not.
            Assert.True(car.Body.transform.up.Y > 0.3f, $"upright at step {i}: up {car.Body.transform.up}");
            Assert.True(car.Body.position.Y > 0f, $"on the ground at step {i}: {car.Body.position}");
            foreach (var w in car.Wheels) Assert.True(float.IsFinite(w.rpm));
            Assert.True(car.Body.angularVelocity.Length() < 3f, $"no spin-up at step {i}: {car.Body.angularVelocity}");
        }
        // Without this a car that never moved would satisfy the bounds above.
        Assert.True(car.Body.position.Length() > 50f, "it did drive");
    }
}
