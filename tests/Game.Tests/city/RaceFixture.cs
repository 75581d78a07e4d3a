/*
 * Sets up a race for tests on top of CityFixture, which owns the engine and is released through
 * Dispose. The constructor builds the course, then the interface objects the controller writes to,
 * then a level manager if asked for, and runs one frame once all is connected. A test normally
 * calls StartAndRunToGreen first, then Pass to move a car through the course without driving it,
 * and reads the outcome from UI, Window and List.
 */
using System.Numerics;
using Game.city;
using Game.progression;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.UI;

namespace Game.Tests.city;

/// <summary>
/// The miniature city with one straight course along +z: a six-slot grid, checkpoints every 40 m with trigger
/// gates, a waypoint every 10 m, and the race read-outs, result window and finish list on the controller.
/// </summary>
sealed class RaceFixture : IDisposable
{
    public const float CheckpointGap = 40f;

    public RaceFixture(string kind = "Sprint", int checkpoints = 5, bool level = false)
    {
        City = new CityFixture(CityFixture.OwnHatch);
        var engine = City.Engine;
        var ui = City.UI;
        var go = new GameObject(engine, "Race " + kind);
        Race = go.AddComponent<Race>();
        Race.race_type = kind;
        Race.spawn_points = Child(go.transform, "spawn_points");
        for (int i = 0; i < 6; i++)
        {
            var slot = Child(Race.spawn_points, "slot " + i);
            // Integer division puts the slots in rows of two, 8 m apart: slots 0 and 1 at z = 100,
            // slot 3 at x = 3, z = 92.
            slot.SetPositionAndRotation(new Vector3(i % 2 == 0 ? -3f : 3f, 0.79f, 100f - i / 2 * 8f), Quaternion.Identity);
        }
        Race.checkpoints = Child(go.transform, "checkpoints");
        for (int i = 0; i < checkpoints; i++)
        {
            var cp = Child(Race.checkpoints, "checkpoint " + i);
            // Distances count from z = 110, ahead of the front row, so with five checkpoints the
            // first is at 150 and the last at 310.
            cp.position = new Vector3(0f, 0f, 110f + CheckpointGap * (i + 1));
            cp.gameObject.AddComponent<Checkpoint>().race = Race;
            var gate = cp.gameObject.AddComponent<BoxCollider>();
            gate.isTrigger = true;
            gate.size = new Vector3(14f, 6f, 4f);
            // Half the gate's height, so that it stands on the ground and reaches up to 6 m.
            gate.center = new Vector3(0f, 3f, 0f);
        }
        Race.path = Child(go.transform, "path");
        // Five checkpoints give 24 waypoints from z = 120 to 350. Every fourth lies on a
        // checkpoint, and the last four lead 40 m past the final one, so cars still have a path to
        // follow there.
        for (int i = 0; i < (checkpoints + 1) * 4; i++) Child(Race.path, "waypoint " + i).position = new Vector3(0f, 0f, 110f + 10f * (i + 1));
        Race.roadLine = Child(go.transform, "roadLine").gameObject;
        go.SetActive(false);
        // The only course, so an event's saved race index must be 0 to find it.
        ui.Races = [Race];

        var canvas = ui.transform;
        ui.race_mode_ui = Node(canvas, "race_mode_ui");
        ui.race_mode_ui.SetActive(false);
        ui.race_confirmation = Node(canvas, "race_confirmation");
        ui.race_confirmation.SetActive(false);
        ui.lap_text = Label(canvas, "lap_text");
        ui.place_text = Label(canvas, "place_text");
        ui.lap_time_text = Label(canvas, "lap_time_text");
        ui.race_title = Label(canvas, "race_title");
        ui.total_time_text = Label(canvas, "total_time_text");
        ui.race_reward_text = Label(canvas, "race_reward_text");
        ui.ok_button = Node(canvas, "ok_button");
        OkText = Label(ui.ok_button.transform, "Text");
        ui.try_again_button = Node(canvas, "try_again_button");
        ui.try_again_button_pause = Node(canvas, "try_again_button_pause");
        ui.restartEventButton = Node(canvas, "restartEventButton");
        ui.finishEventButton = Node(canvas, "finishEventButton");
        ui.reset_button = Node(canvas, "reset_button");

        var window = Node(canvas, "result window");
        Window = window.AddComponent<RacingResultWindow>();
        Window.reward = Label(window.transform, "reward");
        Window.doubleReward = Label(window.transform, "doubleReward");
        Window.time = Label(window.transform, "time");
        Window.place = Label(window.transform, "place");
        // Placed under race_mode_ui, so hiding that object hides the read-outs too.
        ui.race_readouts = Node(ui.race_mode_ui.transform, "race_bar");
        window.SetActive(false);
        ui.resultWindow = Window;

        var list = Node(canvas, "finish list");
        List = list.AddComponent<FinishPlayerListController>();
        List.gameplayUi = ui;
        List.list = list;
        List.names = new NamesSO { names = ["Ada", "Bo", "Cy"] };
        // Eight cells for a grid of six, so the list has more rows than there are cars to fill
        // them.
        List.cells = Enumerable.Range(0, 8).Select(i =>
        {
            var cell = Node(list.transform, "cell " + i).AddComponent<FinishListCell>();
            cell.playerName = Label(cell.transform, "playerName");
            cell.carName = Label(cell.transform, "carName");
            cell.place = Label(cell.transform, "place");
            return cell;
        }).ToArray();
        list.SetActive(false);
        ui.finishPlayerListController = List;

        // Without the flag Level stays null and the controller is given no manager here, so both
        // cases can be tested.
        if (level)
        {
            Level = new GameObject(engine, "LevelManager").AddComponent<LevelManager>();
            ui.levelManager = Level;
        }
        City.Game.Frames(1);
    }

    Transform Child(Transform parent, string name)
    {
        var t = new GameObject(City.Engine, name).transform;
        t.SetParent(parent);
        return t;
    }

    GameObject Node(Transform parent, string name) => Child(parent, name).gameObject;

    Text Label(Transform parent, string name)
    {
        var go = Node(parent, name);
        go.AddComponent<RectTransform>();
        return go.AddComponent<Text>();
    }

    public CityFixture City { get; }
    public Race Race { get; }
    public RacingResultWindow Window { get; }
    public FinishPlayerListController List { get; }
    public LevelManager? Level { get; }
    public Text OkText { get; }
    public Gameplay_UI UI => City.UI;
    public Car Player => City.Car!;
    public TestGame Game => City.Game;

    /// <summary>
    /// Skips empty slots and the player's car. The array is built anew on each access, so one taken
    /// before the cars are placed does not fill up later.
    /// </summary>
    public Car[] Bots => Race.cars.Where(c => c != null && c.gameObject.tag == "Bot").ToArray();

    /// <summary>Offers and starts the course, then runs until the start signal (loading 1.4 s, countdown 5.1 s).</summary>
    public void StartAndRunToGreen(int laps = 1, int reward = 1000, int eventIndex = 3)
    {
        // The offer has to come first, because StartRaceAd takes no course and relies on the one
        // on offer.
        UI.ShowRaceConfirmation(Race, new RaceOffer(eventIndex, laps, reward));
        UI.StartRaceAd();
        // The loading time, then the three parts of the countdown (0.1 + 2 + 3 = 5.1), then 0.04 s
        // to be just past the signal: 6.54 s in all.
        Game.Seconds(1.4f + 0.1f + 2f + 3f + 0.04f);
    }

    /// <summary>Takes every checkpoint the car needs up to and including index <paramref name="upTo"/>.</summary>
    public void Pass(Car car, int upTo)
    {
        // Starts at the checkpoint the car needs next: from 2 with upTo 4 it reports 2, 3 and 4.
        // If the car is already beyond upTo, nothing happens.
        for (int c = car.checkpoint; c <= upTo; c++) Race.NextCheckpoint(car, c);
    }

    public void Dispose() => City.Dispose();
}
