using System.Numerics;
using Game.city;
using Game.city.traffic;
using Game.vehicle;
using Platform.Core;
using Platform.Hosting;
using Platform.Rendering;

namespace App.Scenarios;

/// <summary>
/// The headless city with its traffic and the player's car driven round a circuit course's line by the computer
/// driver (course <c>--course N</c>, or the first circuit). One physics step per frame; the fixed step is timed
/// on its own and the frame's culling (what feeds the traffic's visibility) runs after it as in a drawn frame.
/// </summary>
sealed class TrafficRun : IDisposable
{
    readonly string dataDir;
    readonly bool ownsData;
    readonly RenderRegistry registry;
    readonly RenderSettings? settings;

    public Engine Engine { get; }
    public Gameplay_UI Ui { get; }
    public Car Player { get; }
    public TrafficController Traffic { get; }
    public Race Loop { get; }
    public Camera Camera { get; }
    public List<TrafficCar> Live => LiveTrafficCars.Of(Engine).Cars;
    /// <summary>Player's collisions with traffic cars that began since the run started.</summary>
    public int PlayerContacts => contacts?.Count ?? 0;

    readonly ContactCounter? contacts;

    TrafficRun(Engine engine, string dataDir, bool ownsData, Gameplay_UI ui, Car player, TrafficController traffic, Race loop, Camera camera)
    {
        Engine = engine;
        this.dataDir = dataDir;
        this.ownsData = ownsData;
        Ui = ui;
        Player = player;
        Traffic = traffic;
        Loop = loop;
        Camera = camera;
        registry = RenderRegistry.For(engine);
        settings = engine.Services.Find<RenderSettings>();
        contacts = player.gameObject.AddComponent<ContactCounter>();
    }

    public static TrafficRun? Open(AppOptions options, TextWriter output)
    {
        bool owns = options.DataDir is null;
        string dataDir = options.DataDir ?? System.IO.Path.Combine(System.IO.Path.GetTempPath(), "citydrift-traffic-" + Guid.NewGuid().ToString("N"));
        var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
        engine.Log.EchoToConsole = false;
        engine.Services.Get<Platform.Storage.PlayerPrefs>().SetBool(Game.core.SaveKeys.tutorialCompleted, true);
        var loop = new GameLoop(engine);
        engine.SceneManager.LoadImmediately(Content.City.CityScene.Name);
        for (int i = 0; i < 10; i++) loop.RunHeadlessFrame(GameTime.FixedStep);
        var ui = engine.FindObjectOfType<Gameplay_UI>();
        var traffic = engine.FindObjectOfType<TrafficController>();
        var camera = Camera.MainOf(engine);
        if (ui?.car is not { } player || traffic is null || camera is null)
        {
            output.WriteLine("error=the city has no player car, traffic or camera");
            engine.Dispose();
            return null;
        }
        var course = DriveLoop(ui, player, options.Course);
        if (course is null)
        {
            output.WriteLine("error=the city has no circuit course to drive round");
            engine.Dispose();
            return null;
        }
        return new TrafficRun(engine, dataDir, owns, ui, player, traffic, course, camera);
    }

    /// <summary>Puts the player's car at the start of a circuit's line (course <paramref name="courseIndex"/> or the first circuit) with the computer driver on it.</summary>
    public static Race? DriveLoop(Gameplay_UI ui, Car player, int courseIndex)
    {
        var circuits = ui.Races.Where(r => r.IsCircuit && r.path is not null).ToArray();
        var course = courseIndex < ui.Races.Length && ui.Races[courseIndex].IsCircuit ? ui.Races[courseIndex] : circuits.FirstOrDefault();
        if (course?.path is not { childCount: > 1 } line) return null;
        var start = line.GetChild(0);
        var next = line.GetChild(1);
        float yaw = MathF.Atan2(next.position.X - start.position.X, next.position.Z - start.position.Z);
        ui.MovePlayerCar(start.position + new Vector3(0f, 0.8f, 0f), Quaternion.CreateFromYawPitchRoll(yaw, 0f, 0f));
        player.AI = true;
        player.aggressive_factor = 0.3f;
        player.ai_path = line;
        player.circuit_race = true;
        return course;
    }

    /// <summary>One frame with one physics step; returns the step's time in milliseconds and what it allocated.</summary>
    public (double ms, long bytes) Frame()
    {
        Engine.BeginFrame(GameTime.FixedStep);
        long before = GC.GetAllocatedBytesForCurrentThread();
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        Engine.RunFixedStep();
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Engine.RunFrameUpdate();
        registry.CullWithoutDrawing(settings);
        Engine.EndFrame();
        return ((t1 - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency, bytes);
    }

    public void Seconds(float seconds)
    {
        int n = (int)MathF.Round(seconds / GameTime.FixedStep);
        for (int i = 0; i < n; i++) Frame();
    }

    public void Dispose()
    {
        Engine.Dispose();
        if (ownsData) try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    /// <summary>Counts the collisions of its car with traffic cars.</summary>
    sealed class ContactCounter : Behaviour
    {
        public int Count;

        protected override void OnCollisionEnter(Platform.Physics.Collision collision)
        {
            if (collision.collider.GetComponentInParent<TrafficCar>() is not null) Count++;
        }
    }
}
