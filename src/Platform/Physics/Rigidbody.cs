using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// A simulated body: the colliders on its object and children move with it. Units are kg, metres, seconds; velocities
/// are world space (angular in rad/s). The pose is written to the object's transform after every physics step;
/// draw with <see cref="InterpolatedPosition"/> and <see cref="InterpolatedRotation"/>.
/// Forces added during a fixed step act in the same step.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    float massValue = 1f;
    bool kinematic;
    bool gravity = true;
    Vector3 comValue;
    bool comSet;
    Vector3 storedVelocity, storedAngular;

    internal RigidBody? Body;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new(2);
    internal readonly List<WheelCollider> Wheels = new(4);
    internal bool ShapesDirty = true;
    internal bool SprungDirty = true;
    internal Vector3 ForceAccum, TorqueAccum;
    internal Vector3 LastPosition, PreviousPosition;
    internal Quaternion LastRotation = Quaternion.Identity, PreviousRotation = Quaternion.Identity;
    internal Vector3 StepStartVelocity;
    internal bool HasKinematicTarget;
    internal Vector3 KinematicTargetPosition;
    internal Quaternion KinematicTargetRotation;
    internal int Serial;
    /// <summary>Switched off with its object; the solver body is kept, static and shapeless, for when it is back.</summary>
    internal bool Parked;

    /// <summary>Mass in kg (must be positive).</summary>
    public float mass
    {
        get => massValue;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive and finite");
            massValue = value;
            MarkShapes();
        }
    }

    /// <summary>Linear drag: each step velocity is multiplied by max(0, 1 − drag·dt).</summary>
    public float drag { get; set; }

    /// <summary>Angular drag: each step angular velocity is multiplied by max(0, 1 − angularDrag·dt).</summary>
    public float angularDrag { get; set; } = 0.05f;

    /// <summary>Largest angular speed, rad/s.</summary>
    public float maxAngularVelocity { get; set; } = 7f;

    public bool useGravity
    {
        get => gravity;
        set { gravity = value; if (Body is not null) Body.AffectedByGravity = value; }
    }

    /// <summary>Moved only by <see cref="MovePosition"/>/<see cref="MoveRotation"/> or its transform; pushes others, is never pushed.</summary>
    public bool isKinematic
    {
        get => kinematic;
        set
        {
            if (kinematic == value) return;
            kinematic = value;
            if (Body is not null)
            {
                Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
                if (value) { Body.Velocity = JVector.Zero; Body.AngularVelocity = JVector.Zero; }
                MarkShapes();
            }
        }
    }

    /// <summary>Centre of mass in the body's local frame (metres). Computed from the colliders until set.</summary>
    public Vector3 centerOfMass
    {
        get { World?.Flush(); return comValue; }
        set { comValue = value; comSet = true; MarkShapes(); }
    }

    /// <summary>Go back to the centre of mass computed from the colliders.</summary>
    public void ResetCenterOfMass() { comSet = false; MarkShapes(); }

    internal bool CenterOfMassSet => comSet;
    internal Vector3 CenterOfMassValue { get => comValue; set => comValue = value; }

    public Vector3 worldCenterOfMass => position + Vector3.Transform(centerOfMass, rotation);

    /// <summary>Velocity of the centre of mass, m/s, world space.</summary>
    public Vector3 velocity
    {
        get => Body is null ? storedVelocity : (Vector3)Body.Velocity;
        set
        {
            storedVelocity = value;
            if (Body is null || kinematic || Parked) return;
            Body.Velocity = value;
            Wake();
        }
    }

    /// <summary>Angular velocity, rad/s, world space.</summary>
    public Vector3 angularVelocity
    {
        get => Body is null ? storedAngular : (Vector3)Body.AngularVelocity;
        set
        {
            storedAngular = value;
            if (Body is null || kinematic || Parked) return;
            Body.AngularVelocity = value;
            Wake();
        }
    }

    /// <summary>Position of the body's object (not the centre of mass), world space. Setting it teleports the body.</summary>
    public Vector3 position
    {
        get => Body is null ? transform.position : LastPosition;
        set
        {
            transform.position = value;
            World?.Teleport(this);
        }
    }

    public Quaternion rotation
    {
        get => Body is null ? transform.rotation : LastRotation;
        set
        {
            transform.rotation = value;
            World?.Teleport(this);
        }
    }

    /// <summary>Pose between the last two physics steps, for drawing this frame.</summary>
    public Vector3 InterpolatedPosition => Vector3.Lerp(PreviousPosition, LastPosition, Engine.Time.FixedStepAlpha);

    public Quaternion InterpolatedRotation => Quaternion.Slerp(PreviousRotation, LastRotation, Engine.Time.FixedStepAlpha);

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || kinematic || Parked) return;
        World!.Flush();
        switch (mode)
        {
            case ForceMode.Force: ForceAccum += force; break;
            case ForceMode.Acceleration: ForceAccum += force * massValue; break;
            case ForceMode.Impulse: Body.Velocity += (JVector)(force / massValue); break;
            case ForceMode.VelocityChange: Body.Velocity += (JVector)force; break;
        }
        Wake();
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force given in the body's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, rotation), mode);

    /// <summary>A torque in N·m (or angular impulse, or angular velocity change), world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || kinematic || Parked) return;
        World!.Flush();
        switch (mode)
        {
            case ForceMode.Force: TorqueAccum += torque; break;
            case ForceMode.Acceleration: TorqueAccum += InertiaTimes(torque); break;
            case ForceMode.Impulse: Body.AngularVelocity += (JVector)PhysicsWorld.InverseInertiaTimes(Body, torque); break;
            case ForceMode.VelocityChange: Body.AngularVelocity += (JVector)torque; break;
        }
        Wake();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, rotation), mode);

    /// <summary>A force applied at a world point: adds the force and its torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (Body is null || kinematic || Parked) return;
        var torque = Vector3.Cross(worldPoint - (Vector3)Body.Position, force);
        switch (mode)
        {
            case ForceMode.Force:
            case ForceMode.Impulse:
                AddForce(force, mode);
                AddTorque(torque, mode);
                break;
            case ForceMode.Acceleration:
                AddForce(force * massValue, ForceMode.Force);
                AddTorque(torque * massValue, ForceMode.Force);
                break;
            case ForceMode.VelocityChange:
                AddForce(force * massValue, ForceMode.Impulse);
                AddTorque(torque * massValue, ForceMode.Impulse);
                break;
        }
    }

    /// <summary>Velocity of the body at a world point, m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body is null) return storedVelocity;
        return (Vector3)Body.Velocity + Vector3.Cross(Body.AngularVelocity, worldPoint - (Vector3)Body.Position);
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>Moves a kinematic body to a pose over the next step (pushing what it meets); teleports a dynamic one.</summary>
    public void MovePosition(Vector3 target)
    {
        if (Body is null || !kinematic) { position = target; return; }
        KinematicTargetPosition = target;
        if (!HasKinematicTarget) KinematicTargetRotation = LastRotation;
        HasKinematicTarget = true;
    }

    public void MoveRotation(Quaternion target)
    {
        if (Body is null || !kinematic) { rotation = target; return; }
        KinematicTargetRotation = Quaternion.Normalize(target);
        if (!HasKinematicTarget) KinematicTargetPosition = LastPosition;
        HasKinematicTarget = true;
    }

    public bool IsSleeping() => Body is not null && !Body.IsActive;
    public void Sleep() => Body?.SetActivationState(false);
    public void WakeUp() => Wake();

    internal void Wake()
    {
        if (Body is not null && !Body.IsActive) Body.SetActivationState(true);
    }

    Vector3 InertiaTimes(Vector3 angularAcceleration)
    {
        // τ = I·α in the body frame, from the stored local inverse inertia.
        Quaternion q = Body!.Orientation;
        var local = Vector3.Transform(angularAcceleration, Quaternion.Conjugate(q));
        JSymmetricMatrix.Inverse(Body.InverseInertia, out var inertia);
        Vector3 r = JVector.Transform(local, inertia);
        return Vector3.Transform(r, q);
    }

    internal override void AfterCopy()
    {
        if (Body is not null)
        {
            storedVelocity = Body.Velocity;
            storedAngular = Body.AngularVelocity;
        }
        Body = null;
        World = null;
        Parked = false;
        Colliders.Clear();
        Wheels.Clear();
        ShapesDirty = SprungDirty = true;
        ForceAccum = TorqueAccum = Vector3.Zero;
        HasKinematicTarget = false;
    }

    internal void MarkShapes()
    {
        ShapesDirty = true;
        SprungDirty = true;
        World?.MarkBodyDirty(this);
    }

    protected internal override void OnEnable() => PhysicsWorld.Of(Engine).Register(this);

    protected internal override void OnDisable() => World?.Park(this);
}
