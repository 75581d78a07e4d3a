using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Physics;

namespace Game.vehicle;

public sealed partial class Car
{
    protected override void FixedUpdate() => PhysicsStep();

    /// <summary>One fixed step of the car, in the order the rest of the game relies on.</summary>
    public void PhysicsStep()
    {
        // 1. Measurements.
        Vector3 velocity = carRigidBody.velocity;
        Speed = velocity.Length() * 2.4f;
        localVel = transform.InverseTransformDirection(velocity);
        drift_angle = Mathf.Clamp(localVel.X / (MathF.Abs(localVel.Z) + 1f) * 40f, -90f, 90f);

        // 2. Cars simulated elsewhere only follow their replicated state.
        if (!isMine)
        {
            FollowRemote();
            return;
        }

        // 3. and 4.
        UpdateAIVisibility();
        UpdateEngineVolumes();

        if (Driveble)
        {
            rpm = DriveTrain < 0.5f
                ? (MathF.Abs(FL.rpm) + MathF.Abs(FR.rpm)) / 2f
                : (MathF.Abs(RL.rpm) + MathF.Abs(RR.rpm)) / 2f;

            // Revving in neutral rocks the body.
            if (gear == 0) carRigidBody.AddTorque(transform.forward * (ThrottleValue * -1000f), ForceMode.Force);

            if (gear < 0) ReverseGear();
            else if (gear == 0) NeutralGear();
            else ForwardGear();

            UpdateExhaustAndLights();
            if (RevEngineSound is not null && RevEngineSound.isPlaying) RevEngineSound.Stop();

            if (localVel.Z > 2f)
                carRigidBody.AddForce(transform.forward * (BrakeValue * -600f * (1f + brake_power / 200f)), ForceMode.Force);

            Steering();

            // Each gear has a top speed; past it the car is held back hard.
            if (gear >= 1 && Speed >= 110f / gears[gear - 1] && localVel.Z > 0.1f)
                carRigidBody.AddForce(transform.forward * -20000f, ForceMode.Force);

            RelaxClutch();
            HandbrakeAndDriftMode();
            WheelTorque();
            BrakesAndStandstillGear();

            if (!AI)
            {
                ReadControls();
                UpdateDriftSignal();
                if (deathmatch_race) AimWeapon();
            }
            else
            {
                DriveByComputer();
            }
            if (!AI) MoveCameraMount();
        }

        // 6. Gearbox, whether or not the car takes input.
        if (WaitMode)
        {
            EBrakeValue = 1f;
            gear = 0;
        }
        else if (AutoGearBox && !Shifting)
        {
            AutomaticShift();
        }

        // 7.
        UpdateVisibleWheels();

        if (Driveble)
        {
            // 8.
            SetFriction(FL);
            SetFriction(FR);
            SetFriction(RL);
            SetFriction(RR);
            float drag = carRigidBody.angularDrag;
            carRigidBody.angularDrag = AI || Speed > 20f ? Mathf.Lerp(drag, 1f, 0.02f) : 0.2f;
            if (!dead && health <= 0f) Kill();
            if (!FL.isGrounded && !FR.isGrounded && !RL.isGrounded && !RR.isGrounded && carRigidBody.angularVelocity.Length() < 3f)
                carRigidBody.AddTorque(transform.forward * (100f * -SteerValue), ForceMode.Impulse);
        }
        else
        {
            // 9. A frozen car holds still.
            FL.motorTorque = FR.motorTorque = RL.motorTorque = RR.motorTorque = 0f;
            FL.brakeTorque = FR.brakeTorque = RL.brakeTorque = RR.brakeTorque = 400f;
        }

        // 10.
        FollowRemote();
    }

    /// <summary>Limiter hit: both engine sounds dip and the revs fall back by the limiter delay.</summary>
    void LimiterHit()
    {
        if (RevEngineSound is not null) RevEngineSound.volume = 0.3f;
        if (RevExhaustSound is not null) RevExhaustSound.volume = 0.3f;
        EnginePitch -= limiter_delay;
    }

    /// <summary>True when a uniform integer in [0, n) comes up 0.</summary>
    bool OneIn(int n) => Random.Range(0, n) == 0;

    internal void ReverseGear()
    {
        float r = gears[0];
        float red = RedPitch;
        float pitch = EnginePitch;
        if (rpm / 10f + 1f < 150f / r * red)
        {
            float pedal = AutoGearBox ? BrakeValue : ThrottleValue;
            WHP = (r / 6f + 0.1f) * (-pedal * (SHP + THP)) * HP.Evaluate(pitch);
        }
        else
        {
            WHP = -30f;
        }
        pitch = Mathf.Lerp(pitch, Mathf.Clamp((1f - ClutchValue) * (rpm / 9f + 1f) / (145f / r), 0.1f, red + 0.01f), 0.2f);
        EnginePitch = pitch;
        if (pitch < red)
        {
            EnginePitch = pitch + ThrottleValue / 19f * ClutchValue * 4.4f;
        }
        else
        {
            LimiterHit();
            if (OneIn(3) && EnginePitch > 0.7f) ShotBackFire();
        }
    }

    internal void NeutralGear()
    {
        WHP = 0f;
        float pitch = EnginePitch;
        if (LaunchControl)
        {
            if (pitch < 0.75f)
            {
                EnginePitch = pitch + ThrottleValue / 30f - (pitch > 0.1f ? 0.005f : 0f);
            }
            else
            {
                LimiterHit();
                carRigidBody.AddTorque(transform.forward * 200f, ForceMode.Impulse);
                if (OneIn(3)) ShotBackFire();
            }
            return;
        }
        if (pitch >= RedPitch)
        {
            LimiterHit();
            carRigidBody.AddTorque(transform.forward * 200f, ForceMode.Impulse);
            if (OneIn(3) && EnginePitch > 0.7f) ShotBackFire();
        }
        else if (pitch > 0.1f)
        {
            if (Speed < 20f || EBrakeValue >= 0.1f) EnginePitch = pitch + ThrottleValue / 30f - 0.005f;
            else EnginePitch = pitch - 0.006f;
        }
        else
        {
            EnginePitch = pitch + ThrottleValue / 30f;
        }
    }

    internal void ForwardGear()
    {
        float r = gears[gear - 1];
        float red = RedPitch;
        float pitch = EnginePitch;

        // 1. Revs.
        if (Shifting)
        {
            if (pitch > 0.15f)
            {
                if (RevEngineSound is not null) RevEngineSound.volume = 0.3f;
                EnginePitch = pitch - 0.013f;
            }
            if (OneIn(LaunchControl ? 8 : 30) && EnginePitch > 0.7f) ShotBackFire();
        }
        else if (pitch < red)
        {
            if (ClutchValue > 0f && ClutchValue < 0.98f)
            {
                // Clutch slipping: the revs are pulled toward the wheels' speed.
                pitch = Mathf.Lerp(pitch, Mathf.Clamp((1f - ClutchValue) * (rpm / 9f + 1f) / (145f / r), 0.1f, red + 0.15f), 0.08f);
                EnginePitch = pitch;
                float k = Random.Range(0.96f, 1.1f);
                if (pitch < k * red)
                {
                    EnginePitch = pitch + ThrottleValue / 22f * ClutchValue * 2.3f;
                }
                else
                {
                    if (RevEngineSound is not null) RevEngineSound.volume = 0.3f;
                    EnginePitch = pitch + Random.Range(0.8f, 1.8f) * -0.05f;
                    if (OneIn(3) && EnginePitch > 0.7f) ShotBackFire();
                    ShotAntiLag();
                }
            }
            else if (ClutchValue >= 0.98f)
            {
                if (ThrottleValue > 0.1f) EnginePitch = pitch + ThrottleValue / 22f * 0.5f;
                else if (pitch > 0.1f) EnginePitch = pitch - 0.01f;
            }
        }
        else
        {
            if (RevEngineSound is not null) RevEngineSound.volume = 0.3f;
            EnginePitch = pitch - limiter_delay;
        }

        // 2. Nitrous flame.
        if (NOS_Active && ThrottleValue > 0f)
        {
            EnginePitch += 0.01f;
            NitrousFlame();
        }

        // 3. The clutch relaxes a first time.
        RelaxClutch();

        // 4. Release pulse bookkeeping.
        if (ebrake_kick > 0f) ebrake_kick -= 0.01f;
        if (EBrakeValue != 0f) ebrake_kicked = false;
        else if (!ebrake_kicked)
        {
            ebrake_kick = 1f;
            ebrake_kicked = true;
        }

        // 5. Drive power.
        WHP = ForwardDrivePower();
    }

    /// <summary>Drive power in a forward gear from the current clutch, throttle, speed and revs.</summary>
    internal float ForwardDrivePower()
    {
        float r = gears[gear - 1];
        // The driven wheels turn faster than this gear allows.
        if (rpm / 10f + 1f >= 150f / r * RedPitch) return -30f;
        if (gear == 1 && Speed <= 20f) return LaunchPower();
        float power = SHP + THP;
        if (NOS_Active) power += 1.5f * NOS_Power;
        float boost = FullBoostSound?.volume ?? 0f;
        return (1f - ClutchValue) * ThrottleValue * power * (1f + 0.25f * boost) * (r / 6f + 0.1f) * HP.Evaluate(EnginePitch);
    }

    /// <summary>First-gear pull off the line: strongest at rest, it does not read the power curve.</summary>
    public float LaunchPower() => 0.5f * ThrottleValue * (1f - ClutchValue) * (SHP + THP) * (1f + 1f / (1f + Speed / 5f));

    /// <summary>The clutch closes toward 0, slowly when pulling away in first gear.</summary>
    internal void RelaxClutch()
    {
        float t = gear == 1 && Speed < 10f ? 0.2f : 0.4f;
        ClutchValue = KeepPositive(Mathf.Lerp(ClutchValue, 0f, t), ClutchValue);
    }

    /// <summary>
    /// Once the clutch is positive it must never read exactly 0: the pitch rule for a slipping clutch keeps the
    /// revs tied to the wheels. The runtime may flush denormals, so hold at the smallest positive float.
    /// </summary>
    public static float KeepPositive(float relaxed, float before) =>
        before > 0f && relaxed <= 0f ? float.Epsilon : relaxed;

    /// <summary>split: the front wheels get value × (1 − DriveTrain), the rear wheels value × DriveTrain.</summary>
    void SplitTorque(float value)
    {
        float front = value * (1f - DriveTrain), rear = value * DriveTrain;
        FL.motorTorque = front;
        FR.motorTorque = front;
        RL.motorTorque = rear;
        RR.motorTorque = rear;
    }

    void NoTorque() => FL.motorTorque = FR.motorTorque = RL.motorTorque = RR.motorTorque = 0f;

    internal void WheelTorque()
    {
        if (gear <= 0)
        {
            if (localVel.Z <= -15f) NoTorque();
            else SplitTorque(WHP * 14f);
        }
        else if (ThrottleValue > 0f)
        {
            // Load holds the revs back.
            if (!Shifting) EnginePitch += WHP / -2000f * 0.01f;
            SplitTorque(WHP * 14f);
        }
        else if (localVel.Z > 0.1f && MathF.Abs(drift_angle) < 10f)
        {
            if (!Shifting) EnginePitch += 0.008f;
            SplitTorque(-100f);
        }
        else
        {
            NoTorque();
        }
    }

    internal void BrakesAndStandstillGear()
    {
        float b = 1f + brake_power / 200f;
        if (!AutoGearBox || localVel.Z > 0.1f)
        {
            FL.brakeTorque = FR.brakeTorque = BrakeValue * 2200f * b;
            RL.brakeTorque = RR.brakeTorque = BrakeValue * 1000f + EBrakeValue * 18000f * b;
            if (AutoGearBox && gear < 0) gear = 1;
        }
        else
        {
            FL.brakeTorque = FR.brakeTorque = 0f;
            RL.brakeTorque = RR.brakeTorque = EBrakeValue * 18000f;
            if (ThrottleValue != 0f) gear = 1;
            else if (BrakeValue > 0f) gear = -1;
        }
    }

    void UpdateVisibleWheels()
    {
        float dt = Time.deltaTime;
        SpinVisible(FLWheel, FL, dt);
        SpinVisible(FRWheel, FR, dt);
        SpinVisible(RLWheel, RL, dt);
        SpinVisible(RRWheel, RR, dt);
        SteerVisible(FLWheel, FL);
        SteerVisible(FRWheel, FR);
        ApplyLocalPositionToVisuals(FL);
        ApplyLocalPositionToVisuals(FR);
        ApplyLocalPositionToVisuals(RL);
        ApplyLocalPositionToVisuals(RR);
    }

    static void SpinVisible(Transform? visible, WheelCollider wheel, float dt)
    {
        if (visible is null) return;
        visible.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheel.rpm / 60f * 360f * dt * Mathf.Deg2Rad);
    }

    static void SteerVisible(Transform? visible, WheelCollider wheel)
    {
        if (visible is null) return;
        Vector3 e = visible.localEulerAngles;
        visible.localEulerAngles = new Vector3(e.X, wheel.steerAngle - e.Z, e.Z);
    }

    /// <summary>Moves the visible wheel beside a physics wheel to the physics wheel's pose position; rotation is left alone.</summary>
    public void ApplyLocalPositionToVisuals(WheelCollider wheel)
    {
        // The four corners were found at creation; only a stranger wheel needs the path search.
        var visible = wheel == FL ? FLWheel : wheel == FR ? FRWheel : wheel == RL ? RLWheel : wheel == RR ? RRWheel
            : wheel.transform.parent?.Find("Wheel");
        if (visible is null) return;
        wheel.GetWorldPose(out Vector3 position, out _);
        visible.position = position;
    }
}
