/*
 * Runs a full race in the city with every car, the player's included, under computer control.
 * Headless runs go to Race, which steps the game loop itself, samples the cars after every step
 * and prints measurements. Windowed runs go to Watch, where a staged frame script plays the same
 * race and takes screenshots. Both must load the city, spawn the player's model, confirm and start
 * the race, and only then switch the player's car to AI on the race's path. The remaining helpers
 * turn positions, collisions and finish times into the printed figures.
 */
using System.Globalization;
using System.Numerics;
using Game.city;
using Game.vehicle;
using Platform.Core;
using Platform.Hosting;

namespace App.Scenarios;

/// <summary>
/// A whole race on course N of the city (<c>--course N</c>), the player's car driven by a computer driver too:
/// grid, countdown, the race until every car has finished or 20 minutes have passed. Prints each car's finish time,
/// the steps spent stuck (speed under 1 for over 5 s once away from its grid slot), the lowest any car got, and
/// finished=cars that finished/cars that started last.
/// </summary>
public sealed class RaceScenario : IScenario
{
    public string Name => "race";

    /// <summary>
    /// Simulated seconds, not wall-clock time; it applies to the headless race.
    /// </summary>
    const float TimeLimit = 1200f;
    /// <summary>The scripted player's car: the middle of the catalogue by price and power.</summary>
    public const string PlayerModel = "Kaze";
    /// <summary>A knock with the scenery counts as a crash above this closing speed, m/s (about 25 km/h).</summary>
    public const float CrashSpeed = 7f;
    /// <summary>
    /// Counted in fixed steps, so the seconds it stands for change with GameTime.FixedStep.
    /// </summary>
    const int StuckAfterSteps = 250;

    public int Run(AppOptions options, TextWriter output) => Run(options, output, TimeLimit);

    /// <summary>The race, stopped after <paramref name="timeLimit"/> seconds if some car has not finished by then.</summary>
    public static int Run(AppOptions options, TextWriter output, float timeLimit)
    {
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), "citydrift-race-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
            engine.Log.EchoToConsole = false;
            // The time limit reaches Race alone; Watch is bounded by a frame count instead.
            return options.Headless ? Race(engine, options.Course, output, timeLimit) : Watch(engine, options, dataDir, output);
        }
        finally
        {
            // Deletes just the directory made up here, and keeps it after a windowed run because
            // the screenshots are in it. The engine is disposed on leaving the try block, before
            // this runs. An IOException is swallowed so that a failed clean-up does not replace
            // the race's result.
            if (options.DataDir is null && options.Headless) try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// In a window: the same race, sped up once running, with screenshots of the countdown, the read-outs mid-race and
    /// the result with the finish list, saved under the data directory's "screenshots".
    /// </summary>
    static int Watch(Engine engine, AppOptions options, string dataDir, TextWriter output)
    {
        string shots = Path.Combine(dataDir, "screenshots");
        Directory.CreateDirectory(shots);
        Gameplay_UI? ui = null;
        Race? race = null;
        // Stage 0 sets up, 1 and 2 cover the countdown, 3 to 5 the race, 6 the result and 7 quits.
        // The waited counter serves both the preview and the result.
        int stage = 0, waited = 0;
        bool chevronShot = false, previewShot = false;
        var taken = new List<string>();
        WindowHost? hostRef = null;
        string? Frame(int frame)
        {
            // Notes the path for the final listing and passes it on; the picture itself is taken
            // by the window after Frame returns.
            string? Shot(string name)
            {
                string path = Path.Combine(shots, name + ".png");
                taken.Add(path);
                return path;
            }
            switch (stage)
            {
                // A case whose guard fails falls through to the null at the end, so the same stage
                // is tried again next frame.
                case 0 when frame >= 30:
                    ui = engine.FindObjectOfType<Gameplay_UI>();
                    // Quitting here leaves the stage at 0, which makes the exit code 1.
                    if (ui?.car is null || options.Course >= ui.Races.Length) { hostRef!.QuitRequested = true; return null; }
                    race = ui.Races[options.Course];
                    // -1 when the catalogue lacks the model; the car already spawned is then kept.
                    int model = Array.IndexOf(ui.cars, PlayerModel);
                    if (model >= 0) ui.SpawnCar(model);
                    ui.ShowRaceConfirmation(race, new RaceOffer(0, race.IsCircuit ? 2 : 1, 1000));
                    ui.StartRaceAd();
                    // ui.car is read after SpawnCar, so these settings land on the car that will
                    // race.
                    ui.car.AI = true;
                    ui.car.aggressive_factor = 0.35f;
                    ui.car.ai_path = race.path;
                    stage = 1;
                    return null;
                // The counter rises only while the preview shows with no loading overlay, thanks
                // to short-circuiting; the shot comes on the 21st such frame. The stage stays at
                // 1, and previewShot lets later frames reach the countdown case.
                case 1 when !previewShot && ui!.course_preview is { activeSelf: true } && ui.global_loading is { activeSelf: false } && ++waited > 20:
                    previewShot = true;
                    waited = 0;
                    return Shot("preview");
                case 1 when ui!.race_title!.text == "2":
                    stage = 2;
                    return Shot("countdown");
                case 2 when race!.race_started:
                    engine.Time.timeScale = 4f;
                    stage = 3;
                    return null;
                // Tried while the race is sped up, up to 20 s of race time. Speed returns to
                // normal for the shot and stays there until stage 5.
                case 3 when !chevronShot && BoardAhead(ui!.car!, race!):
                    chevronShot = true;
                    engine.Time.timeScale = 1f;
                    return Shot("chevrons");
                // Normal speed is restored one frame before stage 4 takes its picture.
                case 3 when race!.race_time > 20f:
                    engine.Time.timeScale = 1f;
                    stage = 4;
                    return null;
                case 4:
                    stage = 5;
                    return Shot("race");
                case 5:
                    engine.Time.timeScale = 4f;
                    // Both are required: the player's car has stopped racing and the race itself
                    // reports its end.
                    if (ui!.car!.WaitMode && race!.finished) { engine.Time.timeScale = 1f; stage = 6; }
                    return null;
                case 6 when ++waited > 30:
                    stage = 7;
                    return Shot("result");
                // Quits one frame after the result shot was requested, which gives the window the
                // chance to save it.
                case 7:
                    hostRef!.QuitRequested = true;
                    return null;
            }
            return null;
        }
        // A returning player: the first-visit welcome would cover the race.
        engine.Services.Get<Platform.Storage.PlayerPrefs>().SetBool(Game.core.SaveKeys.tutorialCompleted, true);
        // 36,000 frames, ten minutes at 60 a second. A run that ends before stage 7 returns 1.
        using var host = new WindowHost(engine, new WindowOptions { Frames = 60 * 60 * 10, Script = Frame });
        hostRef = host;
        engine.SceneManager.LoadImmediately(Content.City.CityScene.Name);
        host.Run();
        for (int i = 0; i < taken.Count; i++) output.WriteLine($"screenshot_{i}={taken[i]}");
        output.WriteLine($"stage={stage}");
        return stage == 7 ? 0 : 1;
    }

    /// <summary>Whether a chevron board of the course stands 20 to 40 m ahead of the car, within about 35 degrees of straight on.</summary>
    static bool BoardAhead(Car car, Race race)
    {
        var boards = race.transform.Find("chevrons");
        if (boards is null) return false;
        var p = car.transform.position;
        var f = car.transform.forward;
        for (int i = 0; i < boards.childCount; i++)
        {
            var to = boards.GetChild(i).position - p;
            float d = to.Length();
            // The dot product of two unit vectors is the cosine of the angle between them. A board
            // 30 m ahead and 10 m aside gives 0.95 and passes; one 25 m ahead and 20 m aside gives
            // 0.78 and does not.
            if (d is > 20f and < 40f && Vector3.Dot(Vector3.Normalize(to), f) > 0.8f) return true;
        }
        return false;
    }

    /// <summary>
    /// Names what a stuck car is facing, for the trace. The ray starts 2.4 m in front of the car's
    /// origin and reaches 8 m further.
    /// </summary>
    static string Ahead(Engine engine, Car c)
    {
        var world = Platform.Physics.PhysicsWorld.Of(engine);
        var from = c.transform.position + c.transform.forward * 2.4f;
        return world.Raycast(from, c.transform.forward, out var hit, 8f) && hit.collider is { } col
            ? $"{col.gameObject.name}@{hit.distance:0.0}({col.transform.parent?.name})"
            : "nothing";
    }

    /// <summary>Spearman's rank correlation of two equally long lists (ties share their mean rank).</summary>
    public static float RankCorrelation(IReadOnlyList<float> a, IReadOnlyList<float> b)
    {
        // Unequal or too short lists have no meaningful correlation and read 0.
        if (a.Count != b.Count || a.Count < 2) return 0f;
        double[] ra = Ranks(a), rb = Ranks(b);
        // Pearson's formula applied to ranks. Powers 100, 200, 300 rank 0, 1, 2 and times 90, 80,
        // 70 rank 2, 1, 0, so num is -2, da and db are 2, and the result is -1.
        double ma = ra.Average(), mb = rb.Average(), num = 0, da = 0, db = 0;
        for (int i = 0; i < ra.Length; i++)
        {
            num += (ra[i] - ma) * (rb[i] - mb);
            da += (ra[i] - ma) * (ra[i] - ma);
            db += (rb[i] - mb) * (rb[i] - mb);
        }
        // A list whose values are all equal has no spread, so this avoids dividing by zero.
        return da == 0 || db == 0 ? 0f : (float)(num / Math.Sqrt(da * db));
    }

    /// <summary>
    /// Ranks start at 0 and come back in the order of the input. For 5, 3, 5 the sorted indices are
    /// 1, 0, 2; the 3 gets rank 0 and both 5s get (1 + 2) / 2 = 1.5.
    /// </summary>
    static double[] Ranks(IReadOnlyList<float> v)
    {
        var order = Enumerable.Range(0, v.Count).OrderBy(i => v[i]).ToArray();
        var r = new double[v.Count];
        for (int i = 0; i < order.Length;)
        {
            // Stretches j to the end of a run of equal values, which then share one rank; the loop
            // resumes after the run.
            int j = i;
            while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]]) j++;
            for (int k = i; k <= j; k++) r[order[k]] = (i + j) / 2.0;
            i = j + 1;
        }
        return r;
    }

    /// <summary>
    /// Index of the grid slot nearest to a position, the lower one on a tie, or -1 when the race
    /// has no slots.
    /// </summary>
    static int SlotOf(Race race, Vector3 at)
    {
        var slots = race.spawn_points;
        if (slots is null) return -1;
        int best = -1;
        float bestD = float.MaxValue;
        for (int i = 0; i < slots.childCount; i++)
        {
            float d = Vector3.Distance(slots.GetChild(i).position, at);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    /// <summary>Counts a car's hard knocks against scenery (colliders with no body of their own); the road surface and kerb-top bumps do not count.</summary>
    sealed class SceneryKnocks : Behaviour
    {
        public int Count;
        static readonly bool Trace = Environment.GetEnvironmentVariable("RACE_TRACE") is not null;

        protected override void OnCollisionEnter(Platform.Physics.Collision collision)
        {
            // A collider with a rigid body, such as another car, is not scenery.
            if (collision.rigidbody is not null) return;
            var closing = collision.relativeVelocity;
            if (collision.contactCount > 0)
            {
                var n = collision.GetContact(0).normal;
                // A normal this close to vertical means the car landed on something rather than
                // ran into it.
                if (MathF.Abs(n.Y) > 0.7f) return;
                // Keeps just the part of the velocity along the first contact's normal: scraping a
                // wall at 30 m/s while moving into it at 2 m/s counts as 2. With no contact points
                // the whole relative velocity is used.
                closing = n * Vector3.Dot(closing, n);
            }
            if (closing.Length() <= CrashSpeed) return;
            Count++;
            if (Trace)
                Console.Error.WriteLine(FormattableString.Invariant($"crash {gameObject.name} at {transform.position} into {collision.collider.gameObject.name} ({collision.collider.transform.parent?.name}) closing {closing.Length():0.0} m/s speed {GetComponent<Car>()?.Speed:0}"));
        }
    }

    static int Race(Engine engine, int courseIndex, TextWriter output, float timeLimit)
    {
        var loop = new GameLoop(engine);
        engine.SceneManager.LoadImmediately(Content.City.CityScene.Name);
        // Lets the scene run a few steps before its controller and cars are looked up.
        for (int i = 0; i < 10; i++) loop.RunHeadlessFrame(GameTime.FixedStep);

        var ui = engine.FindObjectOfType<Gameplay_UI>() ?? throw new InvalidOperationException("the city has no controller");
        if (courseIndex >= ui.Races.Length)
        {
            output.WriteLine($"error=course {courseIndex} does not exist; the city has {ui.Races.Length}");
            return 2;
        }
        var race = ui.Races[courseIndex];
        // A mid-range car for the player, so the field's powers fall either side of it.
        int model = Array.IndexOf(ui.cars, PlayerModel);
        if (model >= 0) ui.SpawnCar(model);
        var player = ui.car ?? throw new InvalidOperationException("no player car");
        int laps = race.IsCircuit ? 2 : 1;
        output.WriteLine($"course={courseIndex}");
        output.WriteLine($"name={race.gameObject.name}");
        output.WriteLine($"kind={race.race_type}");
        output.WriteLine($"laps={laps}");
        output.WriteLine($"checkpoints={race.CheckpointCount}");
        output.WriteLine($"waypoints={race.path?.childCount ?? 0}");

        ui.ShowRaceConfirmation(race, new RaceOffer(0, laps, 1000));
        ui.StartRaceAd();
        // The player's car drives itself like the others.
        player.AI = true;
        player.aggressive_factor = 0.35f;
        player.ai_path = race.path;

        int guard = 0;
        while (!race.race_started && guard++ < 1000) loop.RunHeadlessFrame(GameTime.FixedStep);
        var cars = race.cars;
        // From here on index i means the same car in every array. These positions stand for the
        // grid, both for telling when a car has left it and for naming its slot.
        var grid = cars.Select(c => c.transform.position).ToArray();
        // Attached after the wait, so knocks during the countdown are not counted.
        var knocks = cars.Select(c => c.gameObject.AddComponent<SceneryKnocks>()).ToArray();
        var finishedAt = new float[cars.Length];
        // -1 means not finished; the loop condition and the report both test for it.
        Array.Fill(finishedAt, -1f);
        var slow = new int[cars.Length];
        var left = new bool[cars.Length];
        int stuckSteps = 0, steps = 0;
        bool trace = Environment.GetEnvironmentVariable("RACE_TRACE") is not null;
        float lowest = float.MaxValue, clock = 0f;

        while (clock < timeLimit && finishedAt.Any(t => t < 0f))
        {
            loop.RunHeadlessFrame(GameTime.FixedStep);
            steps++;
            // Multiplying the step count avoids the rounding error that adding up many small steps
            // would gather.
            clock = steps * GameTime.FixedStep;
            for (int i = 0; i < cars.Length; i++)
            {
                var c = cars[i];
                if (c == null || finishedAt[i] >= 0f) continue;
                // A car entering WaitMode is taken as finished, so times are exact to one step.
                // Later steps skip it, and waiting after the finish does not count as stuck.
                if (c.WaitMode)
                {
                    finishedAt[i] = clock;
                    continue;
                }
                var p = c.transform.position;
                if (trace && steps % 250 == 0 && clock > 140f)
                    Console.Error.WriteLine($"late t={clock:0.0} {c.name} p={p} v={c.Speed:0} wp={c.path_target_index} lap={c.lap} cp={c.checkpoint} next={race.NextCheckpointOf(c)?.position}");
                lowest = MathF.Min(lowest, p.Y);
                // Stays true once set, so a slow start on the grid is not held against a car.
                if (!left[i] && Vector3.Distance(p, grid[i]) > 10f) left[i] = true;
                slow[i] = c.Speed < 1f ? slow[i] + 1 : 0;
                // Adds one for each step beyond the threshold, summed over all cars: standing
                // still for 300 steps adds 50.
                if (left[i] && slow[i] > StuckAfterSteps) stuckSteps++;
                // Equality rather than greater-than prints one line per standstill instead of one
                // per step.
                if (trace && slow[i] == StuckAfterSteps + 1)
                    Console.Error.WriteLine($"stuck t={clock:0.0} {c.name} p={p} ahead={Ahead(engine, c)} grounded={c.FL.isGrounded}{c.FR.isGrounded}{c.RL.isGrounded}{c.RR.isGrounded} torque={c.RL.motorTorque:0}/{c.RR.motorTorque:0} brake={c.RL.brakeTorque:0} rpm={c.RL.rpm:0} pitch={c.EnginePitch:0.00} clutch={c.ClutchValue:0.00} shifting={c.Shifting} drive={c.Driveble} v={c.carRigidBody.velocity} wp={c.path_target_index} thr={c.ThrottleValue} br={c.BrakeValue} eb={c.EBrakeValue} st={c.SteerValue:0.00} gear={c.gear} lap={c.lap} cp={c.checkpoint}");
            }
        }

        int done = 0, botCrashes = 0, worstBot = 0;
        var botPower = new List<float>();
        var botFinish = new List<float>();
        float playerFinish = -1f;
        for (int i = 0; i < cars.Length; i++)
        {
            var c = cars[i];
            string who = c == player ? "player" : c.gameObject.name.Replace(' ', '_');
            string time = finishedAt[i] >= 0f ? finishedAt[i].ToString("0.00", CultureInfo.InvariantCulture) : "none";
            if (finishedAt[i] >= 0f) done++;
            float power = Gameplay_UI.RacePower(c);
            // The player's car is left out of the crash totals and the power ranking, which
            // describe the bots.
            if (c == player) playerFinish = finishedAt[i];
            else
            {
                botCrashes += knocks[i].Count;
                worstBot = System.Math.Max(worstBot, knocks[i].Count);
                botPower.Add(power);
                // A car that never finished ranks behind every car that did.
                botFinish.Add(finishedAt[i] >= 0f ? finishedAt[i] : float.MaxValue);
            }
            var at = c.transform.position;
            output.WriteLine(FormattableString.Invariant($"car_{i}={who} model={c.Car_Model} hp={c.SHP + c.THP} hp_per_t={power:0} slot={SlotOf(race, grid[i])} finish_s={time} crashes={knocks[i].Count} lap={c.lap} checkpoint={c.checkpoint} x={at.X:R} z={at.Z:R}"));
        }
        output.WriteLine($"player_finish_s={(playerFinish >= 0f ? playerFinish.ToString("0.00", CultureInfo.InvariantCulture) : "none")}");
        output.WriteLine($"bot_crashes={botCrashes}");
        // The worst bot's crashes spread over the laps: 3 crashes in 2 laps read 1.50.
        output.WriteLine(FormattableString.Invariant($"bot_crashes_per_bot_lap_max={worstBot / (float)laps:0.00}"));
        // Power against pace: the more power, the shorter the time, so a perfect field reads 1.
        output.WriteLine(FormattableString.Invariant($"pace_rank_corr={-RankCorrelation(botPower, botFinish):0.00}"));
        output.WriteLine($"place={race.player_place}");
        output.WriteLine($"race_time_s={race.race_time.ToString("0.00", CultureInfo.InvariantCulture)}");
        output.WriteLine($"lowest_y={lowest.ToString("0.00", CultureInfo.InvariantCulture)}");
        output.WriteLine($"stuck_steps={stuckSteps}");
        output.WriteLine($"finished={done}/{cars.Length}");
        // Means the race was run and measured, even if the time limit cut it short; the finished
        // line tells how many cars made it.
        return 0;
    }
}
