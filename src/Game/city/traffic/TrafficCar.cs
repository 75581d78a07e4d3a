using System.Numerics;
using Game.vehicle;
using Platform.Audio;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;

namespace Game.city.traffic;

/// <summary>
/// An ambient car: steers its front wheels towards the point it was given, slows near it when too fast, brakes for
/// what is ahead, honks and swerves away from the player's car alongside, and gives up after a hard crash.
/// </summary>
public sealed class TrafficCar : Behaviour
{
    public const string PlayerColliderTag = "PlayerCollider";

    public MeshRenderer? vehicalMeshRenderer;
    public int bodyMaterialIndex;
    public VisibleChecker? visibleChecker;
    public float maxMotorTorque, maxBreakTorque;
    /// <summary>Speed, m/s, at and above which no drive torque is applied.</summary>
    public float maxVelocity;
    /// <summary>Highest speed, m/s, allowed closer to the target than <see cref="brakingDistance"/>.</summary>
    public float maxRotateVelocity;
    /// <summary>Full steering angle, degrees.</summary>
    public float maxWheelAngle;
    public float brakingDistance;
    public float wheelRotationSpeed;
    public AudioSource? beepAudioSource;
    /// <summary>Seconds a honk blocks the next one.</summary>
    public float beepDuration;
    /// <summary>Crash force, N (impulse over the step), that stops the car for good.</summary>
    public float deadCollisionForce;
    public TrafficCarWheel? rfWheel, lfWheel;
    public Transform? rightSensor, leftSensor;
    public float sensorLength;
    public int sensorsLayer = ~0;
    public Transform? targetTransform;
    public float currentMotorTorque, currentBrakeTorque;
    public Vector3 reletiveVectorToTarget;
    public bool brake;
    public bool playerOnTheRight, playerOnTheLeft;
    public bool beep;
    public bool carIsDead;

    float beepLeft;

    /// <summary>Something was ahead at the last drive step.</summary>
    public bool Blocked { get; private set; }

    /// <summary>Honks played since the car was made.</summary>
    public int Honks { get; private set; }
    Rigidbody? body;

    Rigidbody? Body => body ??= GetComponent<Rigidbody>();

    /// <summary>Numbers the cars of a scene in the order they were made, so sets of cars walk in the same order every run.</summary>
    public int Serial { get; private set; }

    /// <summary>Compares cars by identity and hashes them by <see cref="Serial"/>.</summary>
    public static readonly IEqualityComparer<TrafficCar> BySerial = new SerialComparer();

    sealed class SerialComparer : IEqualityComparer<TrafficCar>
    {
        public bool Equals(TrafficCar? x, TrafficCar? y) => ReferenceEquals(x, y);
        public int GetHashCode(TrafficCar car) => car.Serial;
    }

    protected override void Awake() => Serial = LiveTrafficCars.Of(Engine).NextSerial();

    protected override void OnEnable() => LiveTrafficCars.Of(Engine).Cars.Add(this);
    protected override void OnDisable() => LiveTrafficCars.Of(Engine).Cars.Remove(this);

    /// <summary>Prepares a car the pool handed out: alive again, with a fresh random paint.</summary>
    public void ResetCar()
    {
        carIsDead = false;
        if (vehicalMeshRenderer is null) return;
        var materials = vehicalMeshRenderer.materials;
        if (bodyMaterialIndex < 0 || bodyMaterialIndex >= materials.Length) return;
        float h = Random.Range(0f, 1f), s = Random.Range(0f, 1f), v = Random.Range(0.7f, 1f);
        materials[bodyMaterialIndex].SetColor("MainColor", Color.HSVToRGB(h, s, v));
    }

    /// <summary>Stands the car still where it is: no speed, no spin, as a car just placed.</summary>
    public void Place(Vector3 position, Quaternion rotation)
    {
        transform.SetPositionAndRotation(position, rotation);
        if (Body is { } rb)
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
        }
    }

    protected override void FixedUpdate()
    {
        float dt = Time.fixedDeltaTime;
        if (beep)
        {
            beepLeft -= dt;
            if (beepLeft <= 0f) beep = false;
        }
        if (carIsDead) return;
        Drive(dt);
    }

    void Drive(float dt)
    {
        playerOnTheRight = SensorSeesPlayer(rightSensor);
        playerOnTheLeft = SensorSeesPlayer(leftSensor);
        if (playerOnTheRight || playerOnTheLeft)
        {
            Honk();
            Steer(playerOnTheRight ? -maxWheelAngle : maxWheelAngle, dt);
            currentMotorTorque = 2f * maxMotorTorque;
            currentBrakeTorque = 0f;
        }
        else
        {
            bool hasTarget = targetTransform != null;
            if (hasTarget)
            {
                reletiveVectorToTarget = transform.InverseTransformPoint(targetTransform!.position);
                float length = reletiveVectorToTarget.Length();
                if (length > 1e-6f) Steer(reletiveVectorToTarget.X / length * maxWheelAngle, dt);
            }
            float v = Body?.velocity.Length() ?? 0f;
            float r = reletiveVectorToTarget.Length();
            bool tooFastNearTarget = r < brakingDistance && v > maxRotateVelocity;
            if (hasTarget && !brake && !tooFastNearTarget)
            {
                currentMotorTorque = v >= maxVelocity ? 0f : maxMotorTorque;
                currentBrakeTorque = 0f;
            }
            else
            {
                currentMotorTorque = 0f;
                currentBrakeTorque = maxBreakTorque;
            }
        }
        ApplyTorques(currentMotorTorque, currentBrakeTorque);
        Blocked = brake;
        brake = false;
    }

    bool SensorSeesPlayer(Transform? sensor)
    {
        if (sensor is null) return false;
        var world = PhysicsWorld.Of(Engine);
        return world.Raycast(sensor.position, sensor.forward, out var hit, sensorLength, sensorsLayer)
            && hit.collider is { } c && c.CompareTag(PlayerColliderTag);
    }

    void Honk()
    {
        if (beep) return;
        beep = true;
        beepLeft = beepDuration;
        Honks++;
        beepAudioSource?.Play();
    }

    void Steer(float angle, float dt)
    {
        if (rfWheel?.wheel is not { } rf) return;
        float steer = Mathf.LerpAngle(rf.steerAngle, angle, wheelRotationSpeed * dt);
        rf.steerAngle = steer;
        if (lfWheel?.wheel is { } lf) lf.steerAngle = steer;
    }

    void ApplyTorques(float motor, float brakeTorque)
    {
        if (rfWheel?.wheel is { } rf) { rf.motorTorque = motor; rf.brakeTorque = brakeTorque; }
        if (lfWheel?.wheel is { } lf) { lf.motorTorque = motor; lf.brakeTorque = brakeTorque; }
    }

    /// <summary>Another traffic car or a car's collider ahead keeps the brake on for the next drive step.</summary>
    protected override void OnTriggerStay(Collider other)
    {
        if (!IsCarPart(other)) return;
        if (transform.InverseTransformPoint(other.transform.position).Z > 0f) brake = true;
    }

    bool IsCarPart(Collider other)
    {
        var traffic = other.GetComponentInParent<TrafficCar>();
        if (traffic is not null) return !ReferenceEquals(traffic, this);
        return other.transform.parent?.GetComponent<Car>() is not null;
    }

    protected override void OnCollisionEnter(Collision collision) => Crash(collision.impulse);

    /// <summary>A collision of this impulse (N·s over one physics step) stops the car for good when its force reaches <see cref="deadCollisionForce"/>.</summary>
    public void Crash(Vector3 impulse)
    {
        float force = impulse.Length() / Time.fixedDeltaTime;
        if (force >= deadCollisionForce) OnDead();
    }

    /// <summary>Stops the car for good: no drive, full brake.</summary>
    public void OnDead()
    {
        carIsDead = true;
        ApplyTorques(0f, maxBreakTorque);
    }
}
