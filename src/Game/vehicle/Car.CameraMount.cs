using System.Numerics;
using Platform.Math;

namespace Game.vehicle;

// The camera mount the chase camera trails: it slides back with speed and slip, yaws into slides, and turns round in reverse.
public sealed partial class Car
{
    partial void MoveCameraMount()
    {
        var mount = Cam;
        if (mount is null) return;
        var target = new Vector3(CamTargetPos.X, CamTargetPos.Y, Speed / 120f - 0.16f + MathF.Abs(drift_angle / 240f));
        mount.localPosition = Vectors.Lerp(mount.localPosition, target, 0.06f);
        if (gear == -1)
        {
            float yaw = Speed > 6f ? Mathf.Lerp(mount.localEulerAngles.Y, 180f, 0.05f) : 0f;
            mount.localRotation = Rotations.Euler(0f, yaw, 0f);
            mount.localPosition = Vectors.Lerp(mount.localPosition, CamTargetPos, 0.06f);
            return;
        }
        var (k, limit) = RaceMode ? (-30f, 8f) : drift_mode_active ? (35f, 35f) : (15f, 15f);
        float h = localVel.X / (MathF.Abs(localVel.Z) + 1f);
        cam_angle = Mathf.Lerp(cam_angle, h * k, 0.15f);
        mount.localRotation = Rotations.Euler(0f, Mathf.Clamp(cam_angle, -limit, limit), 0f);
    }
}
