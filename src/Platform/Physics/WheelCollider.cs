using System.Numerics;
using Jitter2.Dynamics;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// A ray-cast wheel on its own object at the suspension mount; the body is the nearest <see cref="Rigidbody"/> in
/// its parents. The wheel hangs along the object's local −y by up to <see cref="suspensionDistance"/> metres
/// (target position 0 = fully extended, 1 = fully compressed). Torques in N·m, angles in degrees, positive
/// steering turns towards +x. The spring carries the wheel's <see cref="sprungMass"/> at its target position.
/// Tyre forces follow the friction curves times the load, solved per substep so they never overshoot.
/// </summary>
public sealed partial class WheelCollider : Behaviour
{
    JointSpring spring = new(35000f, 4500f, 0.5f);
    WheelFrictionCurve forward = new(0.4f, 1f, 0.8f, 0.5f, 1f);
    WheelFrictionCurve sideways = new(0.2f, 1f, 0.5f, 0.75f, 1f);
    float radiusValue = 0.5f;
    float massValue = 20f;
    float travel = 0.3f;

    internal PhysicsWorld? World;
    internal Rigidbody? Owner;
    internal bool OwnerDirty = true;
    internal float SprungMassValue;

    /// <summary>Drive torque on the axle, N·m (positive drives forward).</summary>
    public float motorTorque { get; set; }

    /// <summary>Brake torque, N·m (not negative); it slows the wheel towards standstill and never reverses it.</summary>
    public float brakeTorque
    {
        get => brake;
        set => brake = MathF.Max(0f, value);
    }
    float brake;

    /// <summary>Steering angle about the wheel's up axis, degrees; positive turns towards +x.</summary>
    public float steerAngle { get; set; }

    /// <summary>Wheel radius, metres.</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            radiusValue = value;
        }
    }

    /// <summary>Wheel mass, kg (its spin inertia is ½·m·r²).</summary>
    public float mass
    {
        get => massValue;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            massValue = value;
        }
    }

    /// <summary>Spin damping, N·m per rad/s.</summary>
    public float wheelDampingRate { get; set; } = 0.25f;

    /// <summary>Suspension travel, metres.</summary>
    public float suspensionDistance
    {
        get => travel;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            travel = value;
            if (Owner is not null) Owner.SprungDirty = true;
        }
    }

    /// <summary>Height above the base of the resting wheel where suspension and tyre forces act, metres.</summary>
    public float forceAppPointDistance { get; set; }

    /// <summary>Offset of the mount from the object's origin, in the object's local space.</summary>
    public Vector3 center
    {
        get => centerValue;
        set { centerValue = value; if (Owner is not null) Owner.SprungDirty = true; }
    }
    Vector3 centerValue;

    public JointSpring suspensionSpring
    {
        get => spring;
        set
        {
            spring = value;
            if (Owner is not null) Owner.SprungDirty = true;
        }
    }

    public WheelFrictionCurve forwardFriction { get => forward; set => forward = value; }
    public WheelFrictionCurve sidewaysFriction { get => sideways; set => sideways = value; }

    /// <summary>Axle speed in rotations per minute (positive rolling forward).</summary>
    public float rpm => omega * 60f / (2f * MathF.PI);

    /// <summary>Whether the wheel touched the ground in the last physics step.</summary>
    public bool isGrounded => grounded;

    /// <summary>The share of the body's mass this wheel carries, kg.</summary>
    public float sprungMass
    {
        get
        {
            if (Owner is { SprungDirty: true } o) PhysicsWorld.ComputeSprungMasses(o);
            return SprungMassValue;
        }
    }

    public Rigidbody? attachedRigidbody => Owner ?? GetComponentInParent<Rigidbody>();

    /// <summary>The last step's contact; false (and a default hit) when the wheel is in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = grounded ? lastHit : default;
        return grounded;
    }

    /// <summary>Where the visible wheel is: after suspension, steering and spin, world space.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        var t = transform;
        var rot = t.rotation;
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var mount = t.position + Vector3.Transform(centerValue, rot);
        pos = mount - up * (travel - compression);
        quat = rot * Quaternion.CreateFromAxisAngle(Vector3.UnitY, steerAngle * (MathF.PI / 180f))
                   * Quaternion.CreateFromAxisAngle(Vector3.UnitX, spin);
    }

    /// <summary>Suspension compression, metres from fully extended.</summary>
    public float Compression => compression;

    internal override void AfterCopy()
    {
        World = null;
        Owner = null;
        OwnerDirty = true;
        ResetSolverState();
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Register(this);

    protected internal override void OnDisable()
    {
        World?.Unregister(this);
        grounded = false;
    }
}
