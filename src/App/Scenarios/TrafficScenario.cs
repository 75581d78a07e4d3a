using System.Globalization;
using System.Numerics;
using Game.city;
using Game.city.traffic;
using Game.vehicle;
using Platform.Rendering;

namespace App.Scenarios;

/// <summary>
/// The player's car drives a circuit's line through the city for 120 s with the traffic on. Prints the cars that
/// appeared where the camera could see them (spawned_in_view), the live and unblocked cars that made no progress
/// for 10 s (stuck_cars), the cars that died in crashes, the player's collisions with traffic; then starts a race
/// on that course and prints the traffic cars on its line when the countdown releases the cars, and the traffic
/// back in the city 20 s after leaving the race. With TRAFFIC_TRACE set, a line every 5 s shows the cars and the camera.
/// </summary>
public sealed partial class TrafficScenario : IScenario
{
    public string Name => "traffic";

    const float Duration = 120f, StuckAfter = 10f, Progress = 2f;
    /// <summary>Cars seen within this distance count as traffic in view (farther ones are specks in the haze).</summary>
    const float NearView = 200f;

    public int Run(AppOptions options, TextWriter output)
    {
        if (!options.Headless) return Watch(options, output);
        using var run = TrafficRun.Open(options, output);
        if (run is null) return 1;
        var engine = run.Engine;
        var camera = run.Camera;
        var settings = engine.Services.Find<RenderSettings>();
        float drawDistance = settings is { DrawDistance: > 0f } s ? s.DrawDistance : camera.farClipPlane;
        var planes = new Plane[6];
        int spawnedInView = 0, spawns = 0;
        var inViewAt = new List<string>();
        var mark = new Dictionary<TrafficCar, (Vector3 at, float since)>();
        var stuck = new HashSet<TrafficCar>();
        var dead = new HashSet<TrafficCar>();
        float clock = 0f;
        bool trace = Environment.GetEnvironmentVariable("TRAFFIC_TRACE") is not null;

        run.Traffic.Spawned = car =>
        {
            spawns++;
            mark[car] = (car.transform.position, clock);
            if (car.vehicalMeshRenderer is not { } body) return;
            camera.CalculateFrustumPlanes(planes);
            var box = body.bounds;
            if (!Camera.TestPlanesAABB(planes, box)) return;
            if (Vector3.Distance(box.center, camera.transform.position) - box.extents.Length() > drawDistance) return;
            spawnedInView++;
            if (inViewAt.Count < 5) inViewAt.Add($"{box.center.X:0},{box.center.Z:0}");
        };

        var start = run.Player.transform.position;
        float driven = 0f;
        var last = start;
        int steps = (int)MathF.Round(Duration / Platform.Core.GameTime.FixedStep);
        long liveSum = 0, inViewSum = 0;
        for (int i = 0; i < steps; i++)
        {
            run.Frame();
            clock += Platform.Core.GameTime.FixedStep;
            var p = run.Player.transform.position;
            driven += Vector3.Distance(p, last);
            last = p;
            liveSum += run.Live.Count;
            foreach (var car in run.Live)
                if (car.visibleChecker is { Visible: true } && Vector3.Distance(car.transform.position, camera.transform.position) < NearView) inViewSum++;
            if (trace && i % 250 == 0)
                Console.Error.WriteLine($"t={clock:0} live={run.Live.Count} tracked={run.Traffic.instCars.Count} seen={run.Live.Count(x => x.visibleChecker is { Visible: true })} infrustum={run.Live.Count(x => Game.vehicle.CameraExtensions.IsObjectVisible(camera, x.vehicalMeshRenderer!))} rvis={run.Live.Count(x => x.vehicalMeshRenderer!.isVisible)} spawns={run.Traffic.SpawnCount} returns={run.Traffic.ReturnCount} player={p.X:0},{p.Z:0} cam={camera.transform.position} fwd={camera.transform.forward} near={string.Join(" ", run.Live.Select(x => camera.transform.InverseTransformPoint(x.transform.position)).OrderBy(v => v.Length()).Take(3).Select(v => $"({v.X:0},{v.Y:0},{v.Z:0})"))}");
            foreach (var car in run.Live)
            {
                if (car.carIsDead) { dead.Add(car); mark.Remove(car); continue; }
                if (!mark.TryGetValue(car, out var m) || car.Blocked || Vector3.Distance(car.transform.position, m.at) > Progress)
                {
                    mark[car] = (car.transform.position, clock);
                    continue;
                }
                if (clock - m.since >= StuckAfter) stuck.Add(car);
            }
        }
        var c = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(c, $"player_driven_m={driven:F0}"));
        output.WriteLine(string.Create(c, $"traffic_cars_mean={liveSum / (double)steps:F1}"));
        output.WriteLine(string.Create(c, $"traffic_cars_in_view_mean={inViewSum / (double)steps:F2}"));
        output.WriteLine(string.Create(c, $"spawns={spawns}"));
        output.WriteLine(string.Create(c, $"honks={run.Live.Sum(car => car.Honks)}"));
        if (inViewAt.Count > 0) output.WriteLine($"spawned_in_view_at={string.Join(";", inViewAt)}");
        output.WriteLine($"stuck_cars={stuck.Count}");
        foreach (var (car, k) in stuck.Take(5).Select((car, k) => (car, k)))
            output.WriteLine(string.Create(c, $"stuck_car_{k}={car.name}@{car.transform.position.X:0},{car.transform.position.Z:0} target={(car.targetTransform is { } t ? t.name : "none")} dist={(car.targetTransform is { } tt ? Vector3.Distance(tt.position, car.transform.position) : 0f):0.0}"));
        output.WriteLine($"dead_cars={dead.Count}");
        output.WriteLine($"player_contacts={run.PlayerContacts}");

        // A race on the same course: at the release no traffic car stands on its line.
        var ui = run.Ui;
        var race = run.Loop;
        ui.ShowRaceConfirmation(race, new RaceOffer(0, 1, 1000));
        ui.StartRaceAd();
        int guard = 0;
        while (!race.race_started && guard++ < 2000) run.Frame();
        var line = race.path!;
        int onCourse = 0;
        foreach (var car in run.Live)
            for (int k = 0; k < line.childCount; k++)
                if (Vector3.Distance(line.GetChild(k).position, car.transform.position) < 15f) { onCourse++; break; }
        output.WriteLine($"race_started={race.race_started}");
        output.WriteLine($"traffic_cars_at_race_start={run.Live.Count}");
        output.WriteLine($"traffic_on_course_at_start={onCourse}");
        ui.EndRace();
        run.Seconds(20f);
        output.WriteLine($"traffic_cars_after_race={run.Live.Count}");
        output.WriteLine($"spawned_in_view={spawnedInView}");
        return 0;
    }
}
