using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Input;

namespace Content.Scenes;

/// <summary>
/// The proving ground with the car driving itself, for looking at the effects: "drift_demo" spins donuts (smoke,
/// skid marks, tyre squeal); "rev_demo" holds the car in neutral and blips the throttle into the limiter (backfire
/// flames), seen from behind the exhaust.
/// </summary>
public static class EffectsDemo
{
    public const string DriftName = "drift_demo";
    public const string RevName = "rev_demo";

    public static void BuildDrift(Engine engine) => Build(engine, rev: false);

    public static void BuildRev(Engine engine) => Build(engine, rev: true);

    /// <summary>A rear-driven turbo car unless one was chosen on the command line.</summary>
    public const string DefaultModel = "Kaze";

    static void Build(Engine engine, bool rev)
    {
        bool chosen = engine.Services.Find<CarChoice>() is not null;
        if (!chosen) engine.Services.Set(new CarChoice { Model = DefaultModel });
        ProvingGround.Build(engine);
        if (!chosen) engine.Services.Remove<CarChoice>();
        var car = engine.Find("CAR_0")!.GetComponent<Car>()!;
        car.gameObject.AddComponent<Autopilot>().rev = rev;
        if (!rev) return;
        var camera = engine.Find("Main Camera")!;
        if (camera.GetComponent<FollowCamera>() is { } follow) follow.enabled = false;
        camera.transform.position = car.transform.position + new Vector3(2.6f, 0.6f, -5.2f);
        camera.transform.LookAt(car.transform.position + new Vector3(0.4f, -0.3f, -2.6f));
    }

    /// <summary>Presses the car's keys itself, through a scripted input in place of the keyboard.</summary>
    public sealed class Autopilot : Behaviour
    {
        public bool rev;
        Car? car;
        ScriptedInput keys = new();
        float clock;
        float kick = -1f;

        protected override void Start()
        {
            car = GetComponent<Car>();
            Engine.Input.Source = keys;
        }

        protected override void FixedUpdate()
        {
            if (car is null) return;
            clock += Time.fixedDeltaTime;
            keys.ReleaseAll();
            if (rev)
            {
                car.WaitMode = true;
                // Blips: 0.6 s on the limiter, 0.4 s off; every lift-off may pop.
                if (clock % 1f < 0.6f) keys.Press(KeyCode.UpArrow);
                return;
            }
            // Up to a read-out of 30, then full lock and throttle with a short pull of the handbrake to break the
            // rear loose; lock and throttle held after that keep it spinning.
            if (kick < 0f && car.Speed * 1.6f >= 30f) kick = clock;
            keys.Press(KeyCode.UpArrow);
            if (kick < 0f) return;
            keys.Press(KeyCode.RightArrow);
            if (clock - kick < 0.5f) keys.Press(KeyCode.Space);
            // The controls notice the handbrake key coming up only in a frame with a physics step; make sure it is off.
            else car.EBrakeValue = 0f;
        }
    }
}
