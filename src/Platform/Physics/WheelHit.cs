using System.Numerics;

namespace Platform.Physics;

/// <summary>
/// A wheel's contact with the ground this step, world space. <see cref="force"/> is the load in newtons;
/// <see cref="forwardSlip"/> is (ωr − v)/max(|v|, |ωr|, 1 m/s): positive spinning, −1 locked and sliding;
/// <see cref="sidewaysSlip"/> is the slip angle in radians, positive sliding towards the wheel's right.
/// </summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public float force;
    public float forwardSlip;
    public float sidewaysSlip;
    public Collider? collider;
}
