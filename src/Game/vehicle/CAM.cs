using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Storage;

namespace Game.vehicle;

/// <summary>
/// The chase camera: trails the car's camera mount, damps its yaw, shakes with speed, tilts with the drift angle and
/// pulls in front of obstacles between the car and itself. Runs once per physics step.
/// </summary>
public sealed class CAM : Behaviour
{
    public Transform? car;
    public float distance = 6.4f;
    public float height = 1.4f;
    public float rotationDamping = 3f;
    public Vector3 rotationVector;
    public float d_angle;
    public int camera_mode;
    public Car? camCarAttached;
    public Rigidbody? car_rigid;
    public GameObject? CAMCAM;
    public float cam_shake;

    protected override void Start() => camera_mode = 0;

    protected override void FixedUpdate()
    {
        if (car == null)
        {
            CAMCAM = Engine.FindWithTag("CAM");
            if (CAMCAM != null) car = CAMCAM.transform;
        }
        if (car != null && camCarAttached == null)
        {
            camCarAttached = car.parent?.parent?.GetComponent<Car>();
            car_rigid = camCarAttached?.GetComponent<Rigidbody>();
        }
        if (car == null || camCarAttached == null)
        {
            if ((Engine.Services.Find<PlainPreferences>()?.GetInt("prints") ?? 0) == 0) Debug.Log("error");
            return;
        }
        Follow(car, camCarAttached);
    }

    void Follow(Transform mount, Car target)
    {
        var t = transform;
        float yaw = Mathf.LerpAngle(t.eulerAngles.Y, rotationVector.Y, rotationDamping / 60f);
        Vector3 mountPos = mount.position;
        Vector3 pos = mountPos - Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, yaw, 0f)) * distance;
        pos.Y = mountPos.Y + mount.up.Y * height;
        t.position = pos;
        t.LookAt(mountPos);

        cam_shake = target.Speed / 30000f;
        rotationVector.Y = mount.eulerAngles.Y;

        d_angle = Mathf.Lerp(d_angle, -Mathf.Clamp(target.drift_angle / 3f, -12f, 12f), 0.06f);
        t.localRotation *= Rotations.Euler(MathF.Abs(d_angle / 12f), 0f, d_angle / 10f);

        t.position += t.right * Random.Range(-cam_shake, cam_shake) + t.up * Random.Range(-cam_shake, cam_shake);
        KeepClear(mountPos, target);
    }

    /// <summary>Radius of the ball swept from the mount to the camera: what the lens keeps clear of walls and posts.</summary>
    public const float ClearRadius = 0.3f;

    /// <summary>
    /// Sweeps a ball from the mount back to the camera and pulls the camera in front of the first solid thing it
    /// meets, higher the closer to the car. A ball rather than a ray, so a lamp post or tree trunk beside the line
    /// still stops it. Reversing it stays level: a lift there would put the view over the roof.
    /// </summary>
    void KeepClear(Vector3 mountPos, Car target)
    {
        var physics = PhysicsWorld.Of(Engine);
        if (physics is null) return;
        var t = transform;
        Vector3 back = t.position - mountPos;
        float d = back.Length();
        if (d < 1e-4f) return;
        back /= d;
        if (!physics.SphereCast(mountPos, ClearRadius, back, out var hit, d, ~0, QueryTriggerInteraction.Ignore, car_rigid)) return;
        var hitObject = hit.collider?.gameObject;
        if (hitObject is null || hit.collider!.isTrigger) return;
        if (hitObject.CompareTag("Player") || hitObject.CompareTag("PlayerCollider")) return;
        var parent = hitObject.transform.parent;
        if (parent is not null && parent.gameObject.CompareTag("Player")) return;
        float lift = target.gear < 0 ? 0f : 1f - hit.distance / distance;
        t.position = mountPos + back * hit.distance + Vector3.UnitY * MathF.Max(0f, lift);
    }
}
