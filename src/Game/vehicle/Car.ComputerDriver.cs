using System.Numerics;
using Platform.Core;
using Platform.Navigation;
using Platform.Physics;
using Platform.Rendering;

namespace Game.vehicle;

// The computer driver: path following in races, chasing with the navigation agent, target search, aiming.
public sealed partial class Car
{
    static readonly RaycastHit[] aimHits = new RaycastHit[16];
    Camera? visibilityCamera;

    /// <summary>Yaw of a point as seen from the car, degrees in [0, 360): 0 ahead, 90 right, 270 left.</summary>
    public float BearingOf(Vector3 point)
    {
        var from = ai_driver is Transform d ? d.position : transform.position;
        return Bearing(transform.InverseTransformDirection(point - from));
    }

    /// <summary>Yaw of a direction given in the car's frame, degrees in [0, 360).</summary>
    public static float Bearing(Vector3 local)
    {
        float y = MathF.Atan2(local.X, local.Z) * (180f / MathF.PI);
        if (y < 0f) y += 360f;
        return y >= 360f ? 0f : y;
    }

    /// <summary>Steering and throttle toward a waypoint at bearing <paramref name="y"/>: behind the car it turns hard off the throttle.</summary>
    public static (float steer, float throttle) PathSteering(float y) => y switch
    {
        <= 90f => (y / 90f, 1f),
        <= 180f => (-1f, 0f),
        <= 270f => (1f, 0f),
        _ => (-(360f - y) / 90f, 1f),
    };

    /// <summary>How near a waypoint must be before the driver moves on to the next.</summary>
    public static float SwitchDistance(float speed, float aggressive) => speed / 9f + 10f + 25f * aggressive;

    /// <summary>Whether the driver brakes for a waypoint <paramref name="distance"/> away.</summary>
    public static bool BrakesFor(float speed, float aggressive, float distance) => speed / 1.2f / (aggressive + 1f) > distance + 10f;

    /// <summary>Chasing steer value before doubling, and whether the target is behind (back off).</summary>
    public static (float steer, bool behind) ChaseSteering(float y) => y switch
    {
        <= 90f => (y / 90f, false),
        <= 180f => ((90f - y) / 90f, true),
        <= 270f => ((y - 180f) / -90f, true),
        _ => ((360f - y) / -90f, false),
    };

    partial void DriveByComputer()
    {
        if (ai_path is Transform path) FollowPath(path);
        else if (target_enemy is not null) Chase();
        else LookForTarget();
    }

    void FollowPath(Transform path)
    {
        if (path.childCount == 0) return;
        if (ai_path_target is not Transform target)
        {
            ai_path_target = path.GetChild(System.Math.Clamp(path_target_index, 0, path.childCount - 1));
            return;
        }
        float y = BearingOf(target.position + ai_path_offset);
        EBrakeValue = 0f;
        BrakeValue = 0f;
        (SteerValue, ThrottleValue) = PathSteering(y);

        if (Speed > 20f)
        {
            var turned = transform.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 2f * SteerValue * (MathF.PI / 180f));
            carRigidBody.rotation = turned;
        }

        float d = Vector3.Distance(transform.position, target.position);
        if (d < SwitchDistance(Speed, aggressive_factor))
        {
            if (path_target_index < path.childCount - 1) path_target_index++;
            else if (circuit_race) path_target_index = 0;
            else
            {
                ThrottleValue = 0f;
                BrakeValue = 0f;
                EBrakeValue = 1f;
            }
            ai_path_offset = new Vector3(Random.Range(-2f, 2f), 0f, Random.Range(-2f, 2f));
            ai_path_target = path.GetChild(path_target_index);
        }

        if (BrakesFor(Speed, aggressive_factor, d))
        {
            ThrottleValue = 0f;
            BrakeValue = 1f;
        }
        if (EBrakeValue == 0f) BrakeForBends(path);
        Unstick();
    }

    /// <summary>Seconds a path-following driver must sit still (handbrake off) before it backs out.</summary>
    public const float StuckSeconds = 2f;
    /// <summary>How long it then backs out, steering the other way.</summary>
    public const float BackOutSeconds = 1.2f;

    float stuck_time;

    // A driver wedged against a post or another car would push on for ever, and one turned round at a standstill
    // would sit with the throttle closed; either reverses out instead.
    void Unstick()
    {
        if (turn_timer > 0f)
        {
            turn_timer -= 0.02f;
            ThrottleValue = 0f;
            BrakeValue = 1f;
            SteerValue = -SteerValue;
            return;
        }
        // Only a car that is meant to drive can be stuck: held on the start line it waits, and sitting still with
        // the handbrake on is the end of a sprint.
        bool meantToDrive = !WaitMode && EBrakeValue == 0f;
        stuck_time = meantToDrive && Speed < 1f ? stuck_time + 0.02f : 0f;
        if (stuck_time < StuckSeconds) return;
        stuck_time = 0f;
        turn_timer = BackOutSeconds;
    }

    Transform? TargetTransform => target_enemy switch
    {
        Transform t => t,
        GameObject g => g.transform,
        Component c => c.transform,
        _ => null,
    };

    NavMeshAgent? Agent => NavAgent switch
    {
        NavMeshAgent a => a,
        GameObject g => g.GetComponent<NavMeshAgent>(),
        _ => null,
    };

    void Chase()
    {
        var target = TargetTransform;
        if (target is null)
        {
            target_enemy = null;
            return;
        }
        var agent = Agent;
        Vector3 lead = target.position;
        if (agent is not null)
        {
            agent.destination = target.position;
            float gap = Vector3.Distance(agent.transform.position, transform.position);
            agent.speed = gap < Speed / 5f + 40f ? 10000f : 0f;
            lead = agent.transform.position;
        }

        float y = BearingOf(lead);
        EBrakeValue = 0f;
        ThrottleValue = 1f;
        BrakeValue = 0f;
        var (s, backOff) = ChaseSteering(y);
        SteerValue = 2f * s;

        if (turn_timer > 0f)
        {
            ThrottleValue = 0f;
            BrakeValue = 1f;
            turn_timer -= 0.02f;
            SteerValue = -2f * SteerValue;
        }
        else
        {
            if (SensorHitsWall(right_sensor) || SensorHitsWall(left_sensor))
            {
                turn_timer = 1f;
                backOff = true;
            }
            if (backOff)
            {
                SteerValue = -SteerValue;
                ThrottleValue = 0f;
                BrakeValue = 1f;
            }
        }

        AimWeapon();
        if (target.GetComponent<Car>() is { dead: true }) target_enemy = null;
    }

    bool SensorHitsWall(GameObject? sensor)
    {
        if (sensor is null) return false;
        var world = PhysicsWorld.Of(Engine);
        var t = sensor.transform;
        return world.Raycast(t.position, t.forward, out var hit, 2f) && hit.collider is { } c && c.attachedRigidbody is null;
    }

    void LookForTarget()
    {
        ThrottleValue = 0f;
        BrakeValue = 0f;
        EBrakeValue = 1f;
        if (target_selected) return;
        var all = FindObjectsOfType<Car>();
        int alive = 0;
        foreach (var c in all)
            if (c != this && !c.dead) alive++;
        if (alive == 0)
        {
            target_selected = true;
            return;
        }
        var pick = all[Random.Range(0, all.Length)];
        if (pick != this && !pick.dead) target_enemy = pick.transform;
        if (Agent is { } agent) agent.Warp(transform.position);
    }

    partial void AimWeapon()
    {
        if (gun is not IWeapon weapon) return;
        var world = PhysicsWorld.Of(Engine);
        int n = world.RaycastNonAlloc(transform.position + transform.forward * 3f, transform.forward, aimHits, 80f);
        bool shooting = false;
        for (int i = 0; i < n && !shooting; i++)
        {
            var c = aimHits[i].collider;
            if (c is null || c.gameObject.tag != "PlayerCollider") continue;
            var owner = c.transform.parent;
            if (owner is null || owner == transform) continue;
            shooting = owner.GetComponent<Car>() is { dead: false };
        }
        weapon.shooting = shooting;
    }

    partial void UpdateAIVisibility()
    {
        if (!AI) return;
        // Looked up once: the search walks every object in the scene.
        if (visibilityCamera == null || visibilityCamera.IsDestroyed) visibilityCamera = Camera.MainOf(Engine);
        var cam = visibilityCamera;
        if (cam is null) return;
        float depth = Vector3.Dot(transform.position - cam.transform.position, cam.transform.forward);
        bool shown = depth > 0f;
        if (Model is not null && Model.activeSelf != shown) Model.SetActive(shown);
        if (dead && dead_fx is not null && dead_fx.activeSelf != shown) dead_fx.SetActive(shown);
    }
}

/// <summary>A car's weapon as the computer driver sees it: whether to fire this step.</summary>
public interface IWeapon
{
    bool shooting { get; set; }
}
