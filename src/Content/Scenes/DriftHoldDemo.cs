using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Input;

namespace Content.Scenes;

/// <summary>
/// The proving ground with the drift driver at the wheel: a run-up, a flick and a tap of the handbrake, then a
/// slide held on a circle in the open south-west corner, clear of the cones, with the keys a player would press.
/// </summary>
public static class DriftHoldDemo
{
    public const string Name = "drift_hold";

    /// <summary>A rear-driven car unless one was chosen on the command line.</summary>
    public const string DefaultModel = "Tanuki";

    public static readonly Vector3 Start = new(-60f, 0f, -60f);

    public static void Build(Engine engine)
    {
        bool chosen = engine.Services.Find<CarChoice>() is not null;
        if (!chosen) engine.Services.Set(new CarChoice { Model = DefaultModel });
        ProvingGround.Build(engine);
        if (!chosen) engine.Services.Remove<CarChoice>();
        var car = engine.Find("CAR_0")!;
        car.transform.position += Start;
        var camera = engine.Find("Main Camera");
        if (camera is not null) camera.transform.position += Start;
        car.AddComponent<Autopilot>().driver = engine.Services.Find<DriftDriver>() ?? new DriftDriver();
    }

    /// <summary>Presses the keys the drift driver asks for, through a scripted input in place of the keyboard.</summary>
    public sealed class Autopilot : Behaviour
    {
        public DriftDriver driver = new();
        Car? car;
        readonly ScriptedInput keys = new();

        protected override void Start()
        {
            car = GetComponent<Car>();
            Engine.Input.Source = keys;
        }

        protected override void FixedUpdate()
        {
            if (car is null) return;
            driver.Step(car, Time.fixedDeltaTime);
            keys.ReleaseAll();
            if (driver.Input == DriftDriver.Hands.Stick)
            {
                driver.Apply(car);
                return;
            }
            if (driver.KeyUp) keys.Press(KeyCode.UpArrow);
            if (driver.KeyRight) keys.Press(KeyCode.RightArrow);
            if (driver.KeyLeft) keys.Press(KeyCode.LeftArrow);
            if (driver.KeySpace) keys.Press(KeyCode.Space);
        }
    }
}
