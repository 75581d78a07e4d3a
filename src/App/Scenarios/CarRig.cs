using System.Numerics;
using Content.Cars;
using Game.vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Physics;

namespace App.Scenarios;

/// <summary>
/// A headless test track: an engine with physics, a flat ground and cars spawned from their resources, stepped one
/// frame per physics step so timed routines run as they do in the game.
/// </summary>
public sealed class CarRig : IDisposable
{
    public CarRig(int seed = 1)
    {
        // The figures are the output; diagnostic log lines stay out of it.
        Engine = new Engine(new EngineOptions { Seed = seed, RethrowExceptions = true, Log = new DebugLog(echoToConsole: false) });
        PhysicsWorld.Install(Engine);
        CarAssembler.RegisterAll(Engine);
        var ground = new GameObject(Engine, "Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(4000f, 1f, 4000f);
        box.center = new Vector3(0f, -0.5f, 0f);
        // Every driving scene has a skid-mark strip; without one each wheel would search for it every step.
        new GameObject(Engine, "Skidmarks").AddComponent<Skidmarks>();
        Keys = (ScriptedInput)Engine.Input.Source;
        new GameObject(Engine, "Skidmarks").AddComponent<Skidmarks>();
    }

    public Engine Engine { get; }
    public ScriptedInput Keys { get; }
    public int Steps { get; private set; }
    public float Seconds => Steps * GameTime.FixedStep;

    /// <summary>The model named, or the cheapest when none is given. Throws for an unknown name.</summary>
    public static CarModel Model(string? name) =>
        name is null ? CarCatalog.Cheapest : CarCatalog.Find(name) ?? throw new ArgumentException($"no car model named '{name}' (known: {string.Join(", ", CarCatalog.Models.Select(m => m.Name))})");

    /// <summary>Puts a copy of the model on the ground at <paramref name="at"/>, facing +z after <paramref name="yaw"/> degrees.</summary>
    public Car Spawn(string modelName, Vector3 at = default, float yaw = 0f)
    {
        var template = Engine.Resources.Load<GameObject>(Car_List.Folder + "/" + modelName)
            ?? throw new ArgumentException($"no car resource '{modelName}'");
        var go = Engine.Instantiate(template, at + new Vector3(0f, CarAssembler.GroundBelowOrigin + 0.05f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f));
        return go.GetComponent<Car>()!;
    }

    /// <summary>One frame holding one physics step.</summary>
    public void Step()
    {
        Engine.BeginFrame(GameTime.FixedStep);
        Engine.RunFixedStep();
        Engine.RunFrameUpdate();
        Engine.EndFrame();
        Steps++;
    }

    public void Run(float seconds, Action? eachStep = null)
    {
        int n = (int)MathF.Round(seconds / GameTime.FixedStep);
        for (int i = 0; i < n; i++)
        {
            Step();
            eachStep?.Invoke();
        }
    }

    /// <summary>Steps until <paramref name="done"/> holds or <paramref name="limitSeconds"/> pass; true when it held.</summary>
    public bool RunUntil(Func<bool> done, float limitSeconds, Action? eachStep = null)
    {
        int n = (int)MathF.Round(limitSeconds / GameTime.FixedStep);
        for (int i = 0; i < n; i++)
        {
            Step();
            eachStep?.Invoke();
            if (done()) return true;
        }
        return false;
    }

    public void Hold(params KeyCode[] keys)
    {
        Keys.ReleaseAll();
        foreach (var k in keys) Keys.Press(k);
    }

    /// <summary>The speed read-out the dashboard shows.</summary>
    public static float Readout(Car car) => car.Speed * 1.6f;

    /// <summary>True once the car's up axis leans more than 70 degrees from the vertical.</summary>
    public static bool Rolled(Car car) => car.transform.up.Y < MathF.Cos(70f * MathF.PI / 180f);

    public void Dispose() => Engine.Dispose();
}
