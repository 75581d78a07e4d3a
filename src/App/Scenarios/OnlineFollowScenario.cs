using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Numerics;
using Content.Cars;
using Game.vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Net;
using RoomServer;

namespace App.Scenarios;

/// <summary>
/// A server and two clients in one process, each client behind its own seeded relay (100 ms one way, 5 % loss).
/// Client A drives a lap of a 350 × 120 m rectangle at up to 100 km/h; every step the distance between A's car and
/// B's copy of it is taken. Runs in real time, since the relay's delay is real time. Prints err_m_median, err_m_p95,
/// err_m_max, jumps, stream_hz and the lap's own figures. --rate sets A's stream writes per second (default the
/// view's 20); --follow body|stream|predicted picks how the copy makes up for the delay (see <see cref="Car.LagVelocity"/>).
/// </summary>
public sealed class OnlineFollowScenario : IScenario
{
    public string Name => "online-follow";
    public const double DelaySeconds = 0.100, Loss = 0.05;
    const float TopSpeed = 100f / 3.6f, CornerSpeed = 45f / 3.6f;
    static readonly Vector2[] Corners = [new(0, 350), new(120, 350), new(120, 0), new(0, 0)];

    sealed class Side : IDisposable
    {
        public readonly CarRig Rig;
        public readonly RoomClient Client;
        public readonly RoomObjects Objects;
        public readonly LossyRelay Relay;

        public Side(int serverPort, int seed)
        {
            Relay = new LossyRelay(serverPort, DelaySeconds, Loss, seed, TimeSpan.FromMinutes(3));
            Rig = new CarRig(seed);
            Client = new RoomClient("127.0.0.1:" + Relay.Port);
            Rig.Engine.AddSystem(Client);
            Rig.Engine.Services.Set<IRoomConnection>(Client);
            Objects = new RoomObjects(Rig.Engine, Client);
            Car.FollowRoom(Objects);
        }

        public void Dispose()
        {
            Client.Dispose();
            Rig.Dispose();
            Relay.Dispose();
        }
    }

    public int Run(AppOptions options, TextWriter output)
    {
        // A quick car by default, so the straights reach 100 km/h.
        string model = CarRig.Model(options.Car ?? "Brawler").Name;
        using var host = new RoomHost();
        host.Start(0, IPAddress.Loopback);
        using var a = new Side(host.Port, options.Seed * 31 + 1);
        using var b = new Side(host.Port, options.Seed * 31 + 2);
        var clock = Stopwatch.StartNew();
        double nextTick = 0;

        void Tick()
        {
            a.Rig.Step();
            b.Rig.Step();
            nextTick += GameTime.FixedStep;
            double wait = nextTick - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        bool Until(Func<bool> done, double seconds)
        {
            double end = clock.Elapsed.TotalSeconds + seconds;
            while (!done())
            {
                if (clock.Elapsed.TotalSeconds > end) return false;
                Tick();
            }
            return true;
        }
        int Fail(string what)
        {
            output.WriteLine("failure=" + what);
            output.WriteLine("completed=0");
            return 1;
        }

        a.Client.Connect("driver_a");
        b.Client.Connect("watcher_b");
        if (!Until(() => a.Client.connected && b.Client.connected, 10)) return Fail("connect");
        a.Client.CreateRoom("follow", new RoomOptions());
        if (!Until(() => a.Client.InRoom, 10)) return Fail("create the room");
        b.Client.JoinRoom("follow");
        if (!Until(() => b.Client.InRoom, 10)) return Fail("join the room");

        float ground = CarAssembler.GroundBelowOrigin + 0.05f;
        var mineGo = a.Objects.Instantiate(Car_List.Folder + "/" + model, new Vector3(0, ground, 0), Quaternion.Identity);
        if (mineGo is null) return Fail("no car " + model);
        var mine = mineGo.GetComponent<Car>()!;
        if (options.Rate is { } rate) mine.View!.SerializationRate = rate;
        // B's own car waits at the side, so B's copy of A has a local car to measure its detail distance from.
        b.Objects.Instantiate(Car_List.Folder + "/" + model, new Vector3(-40, ground, 175), Quaternion.Identity);
        Car? copy = null;
        if (!Until(() => (copy = b.Rig.Engine.FindObjectsOfType<Car>().FirstOrDefault(c => c.View is { isMine: false })) is not null, 10))
            return Fail("B never got A's car");
        if (options.Follow is { } follow)
        {
            if (!Enum.TryParse<Car.LagVelocity>(follow, ignoreCase: true, out var mode)) return Fail("--follow takes body, stream or predicted");
            copy!.lagVelocity = mode;
        }
        for (int i = 0; i < 75; i++)
        {
            Tick();
            if (options.Trace && i % 5 == 0) output.WriteLine($"settle y={F(mine.transform.position.Y)} bcopy={a.Rig.Engine.FindObjectsOfType<Car>().Length}");
        }

        static string F(double x) => x.ToString("0.###", CultureInfo.InvariantCulture);
        var errors = new List<float>();
        int corner = 0, laps = 0, startReads = copy!.streamsRead, startJumps = copy.remoteJumps;
        float maxSpeed = 0f, distance = 0f;
        var last = mine.transform.position;
        double start = clock.Elapsed.TotalSeconds, startGame = a.Rig.Seconds;
        int turnSign = 0;
        float lastYaw = Yaw(mine);
        while (laps < 1 && clock.Elapsed.TotalSeconds - start < 120)
        {
            var p = mine.transform.position;
            var at = new Vector2(p.X, p.Z);
            var target = Corners[corner];
            float toCorner = Vector2.Distance(at, target);
            if (toCorner < 14f)
            {
                corner = (corner + 1) % Corners.Length;
                if (corner == 0) laps++;
                target = Corners[corner];
            }
            float speed = mine.carRigidBody.velocity.Length();
            float wanted = toCorner < 22f + speed * 1.6f ? CornerSpeed : TopSpeed;
            var keys = a.Rig.Keys;
            keys.ReleaseAll();
            if (speed < wanted - 0.5f) keys.Press(KeyCode.UpArrow);
            else if (speed > wanted + 2f) keys.Press(KeyCode.DownArrow);
            float err = HeadingError(mine, target);
            // Which key turns which way is learnt from the first turn: the yaw's change under a held right key.
            if (turnSign == 0 && speed > 5f) turnSign = 2;
            if (turnSign == 2)
            {
                keys.Press(KeyCode.RightArrow);
                float d = DeltaAngle(Yaw(mine), lastYaw);
                if (MathF.Abs(d) > 0.05f) turnSign = d > 0 ? 1 : -1;
            }
            else if (turnSign != 0 && MathF.Abs(err) > 2f && (MathF.Abs(err) > 12f || a.Rig.Steps % 3 == 0))
                // Small corrections are pulsed, so the keys' full lock does not weave the car down the straights.
                keys.Press(err * turnSign > 0 ? KeyCode.RightArrow : KeyCode.LeftArrow);
            lastYaw = Yaw(mine);

            Tick();
            var now = mine.transform.position;
            distance += Vector3.Distance(now, last);
            last = now;
            maxSpeed = MathF.Max(maxSpeed, mine.carRigidBody.velocity.Length());
            errors.Add(Vector3.Distance(now, copy.transform.position));
            if (options.Trace && errors.Count % 25 == 0)
                output.WriteLine($"t={F(a.Rig.Seconds - startGame)} x={F(now.X)} y={F(now.Y)} z={F(now.Z)} sign={turnSign} yaw={F(Yaw(mine))} kmh={F(mine.carRigidBody.velocity.Length() * 3.6)} corner={corner} err={F(errors[^1])}");
        }
        double wall = clock.Elapsed.TotalSeconds - start;
        double game = a.Rig.Seconds - startGame;
        errors.Sort();
        float Pct(double q) => errors.Count == 0 ? float.NaN : errors[Math.Min(errors.Count - 1, (int)(q * errors.Count))];
        output.WriteLine($"model={model}");
        output.WriteLine($"one_way_delay_ms={DelaySeconds * 1000:0} loss={F(Loss)}");
        output.WriteLine($"serialization_rate={F(mine.View!.SerializationRate)} lag_velocity={copy.lagVelocity}");
        output.WriteLine($"laps={laps} lap_s={F(game)} lap_m={F(distance)} max_kmh={F(maxSpeed * 3.6)}");
        output.WriteLine($"steps={errors.Count} realtime_ratio={F(game / wall)}");
        output.WriteLine($"err_m_median={F(Pct(0.5))}");
        output.WriteLine($"err_m_p95={F(Pct(0.95))}");
        output.WriteLine($"err_m_max={F(errors.Count == 0 ? float.NaN : errors[^1])}");
        output.WriteLine($"jumps={copy.remoteJumps - startJumps}");
        output.WriteLine($"stream_hz={F((copy.streamsRead - startReads) / wall)}");
        output.WriteLine($"relay_a_dropped={a.Relay.Dropped} relay_a_passed={a.Relay.Passed} relay_b_dropped={b.Relay.Dropped} relay_b_passed={b.Relay.Passed}");
        bool ok = laps >= 1;
        output.WriteLine($"completed={(ok ? 1 : 0)}");
        return ok ? 0 : 1;
    }

    static float Yaw(Car car)
    {
        var f = car.transform.forward;
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    static float DeltaAngle(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    /// <summary>Degrees from the car's heading to the target, in the same sense as <see cref="Yaw"/>.</summary>
    static float HeadingError(Car car, Vector2 target)
    {
        var p = car.transform.position;
        float want = MathF.Atan2(target.X - p.X, target.Y - p.Z) * 180f / MathF.PI;
        return DeltaAngle(want, Yaw(car));
    }
}
