using System.Numerics;
using Game.city;
using Game.vehicle;
using Platform.Animation;
using Platform.Core;
using Platform.Math;

namespace Content.CityPlay;

/// <summary>
/// The two race intros. The rig stands 3.5 m to the left of the car, facing along it, so the car's centre is at
/// (3.5, −0.3, 0) in the rig's frame; every key looks at the car and the last one ends behind it, where the chase
/// camera picks up.
/// </summary>
public static class RaceIntroClips
{
    public const string Regular = "intro_race", Boss = "intro_boss";
    static readonly Vector3 carCentre = new(3.5f, 0.2f, 0f);

    public static SinematicCameraController Build(Engine engine, Transform camera, CAM? chase, GameObject? hud)
    {
        var rig = new GameObject(engine, "SinematicCamera");
        var animator = rig.AddComponent<Animator>();
        animator.enabled = false;
        string path = camera.gameObject.name;

        var regular = Clip(Regular, path, [
            (0f, new Vector3(0.4f, 0.5f, 5.5f)),
            (1.2f, new Vector3(3.5f, 0.9f, 7.5f)),
            (2.4f, new Vector3(7.8f, 1.6f, 2.5f)),
            (3.5f, new Vector3(3.5f, 2.1f, -6.5f)),
        ]);
        var orbit = new List<(float, Vector3)>();
        for (int i = 0; i <= 5; i++)
        {
            float t = i / 5f;
            float angle = (-90f + 270f * t) * Mathf.Deg2Rad;
            float radius = 8f - 1.5f * t, height = 0.4f + 1.8f * t;
            orbit.Add((5.5f * t, carCentre + new Vector3(MathF.Sin(angle) * radius, height, MathF.Cos(angle) * radius)));
        }
        var boss = Clip(Boss, path, [.. orbit]);
        animator.AddClip(regular);
        animator.AddClip(boss);

        var controller = rig.AddComponent<SinematicCameraController>();
        controller.cameraTransform = camera;
        controller.cameraController = chase;
        controller.gameUI = hud;
        controller.camAnimator = animator;
        controller.animationInformations = [new AnimationInformation(Regular, regular.length), new AnimationInformation(Boss, boss.length)];
        return controller;
    }

    /// <summary>A clip through camera positions, each key looking at the car, with the yaw kept continuous.</summary>
    static AnimationClip Clip(string name, string path, (float time, Vector3 position)[] keys)
    {
        var poses = new (float, Vector3, Vector3)[keys.Length];
        float lastYaw = 0f;
        for (int i = 0; i < keys.Length; i++)
        {
            var (time, position) = keys[i];
            var look = Rotations.ToEuler(Rotations.LookRotation(carCentre - position, Vector3.UnitY));
            float yaw = look.Y;
            if (i > 0) yaw = lastYaw + Mathf.DeltaAngle(lastYaw, yaw);
            lastYaw = yaw;
            float pitch = Mathf.DeltaAngle(0f, look.X);
            poses[i] = (time, position, new Vector3(pitch, yaw, 0f));
        }
        return AnimationClip.FromPoses(name, path, poses);
    }
}
