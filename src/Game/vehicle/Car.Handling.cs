/*
 * Steers the front wheels, tracks the drift state and sets tyre grip from the car's motion.
 * Steering eases the wheel angles towards a target, which for a player comes from
 * PlayerSteerTarget. HandbrakeAndDriftMode and SetFriction share drift_mode_active and
 * ebrake_kick: the first sets both from the handbrake, the second turns them into stiffness and
 * can itself switch drifting on at low speed. UpdateDriftSignal passes the state on to DriftFlag.
 */
using Platform.Math;
using Platform.Physics;

namespace Game.vehicle;

public sealed partial class Car
{
    /// <summary>Where the front wheels aim and how fast they get there; the rows are tried in order.</summary>
    public readonly record struct SteerTarget(float Target, float Rate);

    /// <summary>The player's steering target and rate for the car's current state.</summary>
    public SteerTarget PlayerSteerTarget()
    {
        float lockAngle = SteerValue * SteerLock;
        if (gear < 0) return new(lockAngle / (Speed / 45f + 1f), 0.09f);
        if (RaceMode) return new(lockAngle / (Speed / 35f + 1f), 0.09f);
        // Counter-steer help into the slide; localVel.z enters signed.
        if (drift_mode_active)
            return new(lockAngle / (Speed / 45f * (DriveTrain + 0.01f) + 1f) + localVel.X / (localVel.Z / 25f + 1f) * 3.8f, 0.13f);
        if (Speed < 25f)
            return new(lockAngle / (Speed / 35f * (DriveTrain + 0.01f) + 1f) + localVel.X / (localVel.Z / 25f + 1f) * 4.5f, 0.13f);
        // DriveTrain scales how much speed narrows the lock: at Speed 90 a value of 0 divides by
        // 1.02, a value of 1 by 3.02.
        return new(lockAngle / (Speed / 45f * (DriveTrain + 0.01f) + 1f), 0.13f);
    }

    internal void Steering()
    {
        float limit = SteerLock;
        if (AI)
        {
            float steer = Mathf.Clamp(Mathf.Lerp(FL.steerAngle, SteerValue * SteerLock, 0.15f), -limit, limit);
            FL.steerAngle = steer;
            FR.steerAngle = steer;
            return;
        }
        var (target, rate) = PlayerSteerTarget();
        // The counter-steer term can push the target past the lock, so the clamp comes after the
        // easing.
        FL.steerAngle = Mathf.Clamp(Mathf.Lerp(FL.steerAngle, target, rate), -limit, limit);
        FR.steerAngle = Mathf.Clamp(Mathf.Lerp(FR.steerAngle, target, rate), -limit, limit);
    }

    internal void HandbrakeAndDriftMode()
    {
        if (EBrakeValue != 0f)
        {
            // With drift_mode set, the handbrake leaves drift_mode_active as it is.
            if (!drift_mode) drift_mode_active = true;
            ebrake_kicked = false;
        }
        else
        {
            // Runs once per release. The kick starts at 1 and loses 0.04 a call, so it first tests
            // below 0.1 on the 24th call, and drifting cannot end here sooner.
            if (!ebrake_kicked)
            {
                ebrake_kick = 1f;
                ebrake_kicked = true;
            }
            if (!drift_mode && drift_mode_active && ebrake_kick < 0.1f && MathF.Abs(drift_angle) < 8f)
                drift_mode_active = false;
        }
        if (ebrake_kick > 0f) ebrake_kick -= 0.04f;
    }

    static readonly WheelFrictionCurve ForwardBase = new() { extremumSlip = 0.7f, extremumValue = 0.8f, asymptoteSlip = 1f, asymptoteValue = 1f };
    static readonly WheelFrictionCurve SidewaysBase = new() { extremumSlip = 0.95f, extremumValue = 0.9f, asymptoteSlip = 1f, asymptoteValue = 1f };

    /// <summary>Recomputes one wheel's tyre curves from the car's slip, speed, upgrades and drift state.</summary>
    public void SetFriction(WheelCollider wheel)
    {
        bool grounded = wheel.GetGroundHit(out WheelHit hit);
        var sideways = wheel.sidewaysFriction;
        var forward = wheel.forwardFriction;
        forward = ForwardBase with { stiffness = forward.stiffness };
        sideways = SidewaysBase with { stiffness = sideways.stiffness };
        // In the air the wheel keeps the curves it had, since nothing has been written back yet.
        if (!grounded) return;

        bool front = wheel == FL || wheel == FR;
        float absZ = MathF.Abs(localVel.Z);
        float snow = Snow + 1f;
        float S;
        if (front)
        {
            // Capping sideways speed at forward speed keeps the slip term under 0.5, so the 3
            // falls no lower than 2.
            float c = Mathf.Clamp(localVel.X, -absZ, absZ);
            S = (1f + 0.5f * Mathf.Clamp(front_grip, -1f, 1f)) * (3f / (MathF.Abs(c / 6f) / (absZ + 1f) * 3f + 1f))
                / (MathF.Abs(hit.forwardSlip * 1.1f) + 1.2f) / snow;
            if (gear < 0) S /= 2.5f;
            if (!drift_mode_active) S *= Speed / 100f + (AI ? 0.7f : 0.8f);
        }
        else if (EBrakeValue != 0f)
        {
            // A held handbrake replaces the whole rear formula, upgrades included, with a small
            // grip that lets the tail slide.
            S = 0.1f / snow;
        }
        else
        {
            float c = Mathf.Clamp(localVel.X * 0.5f, -absZ / 2.8f, absZ);
            float f = drift_mode_active ? 1.7f : 0.5f;
            S = (1f + 0.5f * Mathf.Clamp(rear_grip, -1f, 1f)) * (1f / (MathF.Abs(c / 2.8f) / (absZ + 1f) * 0.9f + 1f))
                / (MathF.Abs(hit.forwardSlip * f) + 1.2f) / snow / (ebrake_kick + 1f);
            float s = slip_curve.Evaluate(MathF.Abs(drift_angle) / 90f);
            // Full throttle (1) multiplies the curve value by about 3.58, coasting under 12
            // degrees by 4.1; a wider coasting slide ignores the curve.
            if (ThrottleValue > 0.1f) S = S * s * 4.5f / (ThrottleValue / 3.9f + 1f);
            else if (MathF.Abs(drift_angle) < 12f) S = S * s * 4.1f;
            else S *= 2f;
            if (AI)
            {
                S *= 1.5f;
                if (!drift_mode_active) S *= Speed / 20f + 1f;
            }
            else if (Speed < 20f)
            {
                S *= 0.85f / (ThrottleValue * 1.5f + 1f);
                // Set after f was picked from the old state but before F reads it, so this wheel's
                // forward grip already takes the drifting branch.
                drift_mode_active = true;
            }
            else if (!drift_mode_active)
            {
                S *= Speed / 20f + 1f;
            }
        }

        float F;
        if (front)
        {
            F = 2.9f;
        }
        else
        {
            float g = drift_mode_active ? 2.9f / (MathF.Abs(hit.sidewaysSlip * 0.9f) + 1f) : 2.9f;
            // A kick of 1 cuts forward grip to a third and, above, sideways grip to half; both
            // recover as it decays.
            F = g / snow / (2f * ebrake_kick + 1f) * (1f + 0.5f * Mathf.Clamp(rear_grip, -1f, 1f));
            if (MathF.Abs(localVel.X / (absZ + 1f) * 90f) >= 140f) F /= 1.1f;
            if (!drift_mode_active) F *= Speed / 100f + 1.1f;
        }

        forward.stiffness = F;
        sideways.stiffness = S;
        wheel.forwardFriction = forward;
        wheel.sidewaysFriction = sideways;
    }

    /// <summary>Tells the city controller whether the player is drifting, from the rear tyres' slip.</summary>
    internal void UpdateDriftSignal()
    {
        var holder = DriftFlag;
        bool rightDown = RR.GetGroundHit(out hitR);
        bool leftDown = RL.GetGroundHit(out hitL);
        if (!drift_mode_active || !rightDown || !leftDown)
        {
            if (holder is not null) holder.drifting = false;
            return;
        }
        // One slipping rear tyre is enough to update the flag, but raising it takes both above
        // 0.45 sideways: 0.5 and 0.42 clear it. Without slip the last value stays.
        bool slipping = MathF.Abs(hitR.sidewaysSlip) > 0.4f || MathF.Abs(hitR.forwardSlip) > 0.5f
            || MathF.Abs(hitL.sidewaysSlip) > 0.4f || MathF.Abs(hitL.forwardSlip) > 0.5f;
        if (slipping && holder is not null)
            holder.drifting = Speed >= 15f && gear > 0 && MathF.Abs(hitR.sidewaysSlip) > 0.45f && MathF.Abs(hitL.sidewaysSlip) > 0.45f;
    }
}
