/*
 * Builds the smallest scene the city controller can run in, so a test can step frames and read the
 * controller's state and labels. The constructor creates the game, lets the caller write saves,
 * then lays out ground, car template, spawn points, camera and UI. Nothing is stepped here, so a
 * test can still add objects or change fields before its first frame. Disposing the fixture
 * disposes the game.
 */
using System.Numerics;
using Game.city;
using Game.core;
using Game.Tests.vehicle;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.Rendering;
using Platform.UI;

namespace Game.Tests.city;

/// <summary>
/// A city scene in miniature: flat ground, three spawn points, a one-car catalogue, a main camera and the city
/// controller with its read-outs. The controller starts on the first frame.
/// </summary>
sealed class CityFixture : IDisposable
{
    /// <summary>
    /// Paired by index with SpawnYaws: spawn point 1 stands at (-20, 0.79, 30) and faces 90
    /// degrees. Tests look up both with player_spawn, so the arrays must keep the same length and
    /// order.
    /// </summary>
    public static readonly Vector3[] SpawnPositions = [new(10, 0.79f, 0), new(-20, 0.79f, 30), new(40, 0.79f, -40)];
    public static readonly float[] SpawnYaws = [0f, 90f, 200f];

    public CityFixture(Action<TestGame>? beforeScene = null, int seed = 3)
    {
        Game = new TestGame(seed: seed);
        // Runs before any scene object exists, so saves written here are in place when the
        // controller starts; the callback cannot reach the UI or the car.
        beforeScene?.Invoke(Game);
        var engine = Game.Engine;
        PhysicsWorld.Install(engine);
        var ground = new GameObject(engine, "Ground").AddComponent<BoxCollider>();
        ground.size = new Vector3(800f, 1f, 800f);
        // A box 1 unit high centred at -0.5 puts the driving surface exactly at y = 0.
        ground.center = new Vector3(0f, -0.5f, 0f);

        var template = TestTrack.Template(engine, "Hatch");
        // Clones inherit this tag, which is how a car that the controller did not spawn itself can
        // still be found.
        template.tag = "Player";
        engine.Resources.Register("Cars/Hatch", () => template);
        var list = new GameObject(engine, "Car_List").AddComponent<Car_List>();
        list.cars = ["Hatch"];

        var spawns = new GameObject(engine, "spawns").transform;
        for (int i = 0; i < SpawnPositions.Length; i++)
        {
            var p = new GameObject(engine, "spawn" + i).transform;
            p.SetParent(spawns);
            p.SetPositionAndRotation(SpawnPositions[i], Rotations.Euler(0, SpawnYaws[i], 0));
        }

        var camera = new GameObject(engine, "Main Camera") { tag = "MainCamera" };
        Camera = camera.AddComponent<Camera>();

        var canvas = new GameObject(engine, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        UI = canvas.AddComponent<Gameplay_UI>();
        UI.spawns = spawns;
        UI.speed_text = Label(canvas, "speed");
        UI.gear_text = Label(canvas, "gear");
        UI.fps_text = Label(canvas, "fps");
        UI.health_text = Label(canvas, "health");
        UI.bank_text = Label(canvas, "bank");
        UI.health_bar = new GameObject(engine, "health_bar").transform;
        UI.NOS_Obj = [new GameObject(engine, "nos_button"), new GameObject(engine, "nos_bar")];
        UI.pause_menu = new GameObject(engine, "pause_menu");
        UI.pause_menu.SetActive(false);
        UI.game_menu = new GameObject(engine, "game_menu");
        UI.teleportDialog = new GameObject(engine, "teleport");
        UI.teleportDialog.SetActive(false);
        UI.global_loading = new GameObject(engine, "loading");
        UI.global_loading.SetActive(false);
    }

    Text Label(GameObject canvas, string name)
    {
        var go = new GameObject(Game.Engine, name);
        go.transform.SetParent(canvas.transform);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Text>();
    }

    public TestGame Game { get; }
    public Engine Engine => Game.Engine;
    public Gameplay_UI UI { get; }
    public Camera Camera { get; }
    /// <summary>
    /// Null until the controller has spawned or adopted a car, so tests step at least one frame
    /// before reading it.
    /// </summary>
    public Car? Car => UI.car;

    /// <summary>Saves "Hatch" as the model of slot 0 so the controller spawns it.</summary>
    public static void OwnHatch(TestGame game)
    {
        game.Prefs.SetInt(SaveKeys.Car, 0);
        game.Prefs.SetString(SaveKeys.CarPrefix(0), "Hatch");
    }

    public void Dispose() => Game.Dispose();
}
