using System.Collections;
using Platform.Core;
using Platform.Physics;

namespace Game.vehicle;

public sealed partial class Car
{
    /// <summary>Up-shift pitch threshold, MaxRPM / 7200.</summary>
    public float UpShiftPitch => MaxRPM / 7200f;

    /// <summary>Down-shift pitch threshold, a 1.7th of the up-shift one.</summary>
    public float DownShiftPitch => UpShiftPitch / 1.7f;

    /// <summary>Share of a gear's top-speed wall (110 / ratio) at which the automatic box shifts up whatever the revs.</summary>
    public const float WallShiftShare = 0.99f;

    internal void AutomaticShift()
    {
        if (gear <= 0) return;
        float r = gears[gear - 1];
        float pitch = EnginePitch;
        float upSpeed = drift_mode_active ? 70f : 50f;
        float downSpeed = drift_mode_active ? 55f : 45f;
        // A tuned engine's up-shift revs (raised with its red line) can lie beyond what the gear's top-speed wall
        // lets the wheels turn; at the wall the box shifts anyway, or the car would sit in that gear for good.
        bool atWall = gear < gears.Length && Speed >= WallShiftShare * 110f / r;
        if ((pitch > UpShiftPitch && Speed > upSpeed / r) || atWall) StartCoroutine(ShiftUp());
        if (gear > 1 && pitch < DownShiftPitch && Speed < downSpeed / r) StartCoroutine(ShiftDown());
    }

    /// <summary>Cuts the clutch, waits ShiftTime, then engages the next gear (none past the top one).</summary>
    public IEnumerator ShiftUp()
    {
        if (Driveble)
        {
            ClutchValue = 1f;
            Shifting = true;
            if (TurboSound is not null) TurboSound.pitch = EnginePitch * 0.7f;
            if (ShiftUpSound is not null) ShiftUpSound.volume = EnginePitch * 0.2f + 0.5f;
            carRigidBody.AddTorque(transform.right * 100f, ForceMode.Impulse);
            if (Turbo)
            {
                float turboPitch = TurboSound?.pitch ?? 0f;
                if (turboPitch > 0.3f && EnginePitch > 0.3f && BOVSound is not null)
                {
                    BOVSound.volume = turboPitch * 1.6f;
                    BOVSound.Play();
                    BOV_played = true;
                }
                if (EnginePitch > 0.5f && OneIn(30)) BackfireBurst();
                if (TurboSound is not null) TurboSound.volume = 0f;
            }
            if (RevEngineSound is not null) RevEngineSound.volume = 0.4f;
        }
        yield return new WaitForSeconds(ShiftTime);
        if (gear < gears.Length) gear++;
        ClutchValue = EnginePitch > 0.7f ? 0.2f : 1f;
        carRigidBody.AddTorque(transform.right * -100f, ForceMode.Impulse);
        Shifting = false;
    }

    /// <summary>Cuts the clutch, waits a quarter of ShiftTime, then engages the gear below (neutral steps down to reverse).</summary>
    public IEnumerator ShiftDown()
    {
        if (Driveble)
        {
            ClutchValue = 1f;
            Shifting = true;
            if (ShiftDownSound is not null) ShiftDownSound.volume = EnginePitch * 0.2f + 0.4f;
            carRigidBody.AddTorque(transform.right * -100f, ForceMode.Impulse);
        }
        yield return new WaitForSeconds(ShiftTime * 0.25f);
        if (EnginePitch > 0.7f && OneIn(30)) BackfireBurst();
        if (gear >= 0) gear--;
        ClutchValue = 1f;
        if (RevEngineSound is not null) RevEngineSound.volume = 0.3f;
        carRigidBody.AddTorque(transform.right * 100f, ForceMode.Impulse);
        Shifting = false;
    }
}
