/*
 * Turns the command line into one run: a dedicated server, the relay bench, that bench's child
 * process or the fuzzer. Run reads all options first and dispatches afterwards, so their order
 * does not matter, except that the last mode or repeated value wins. Its result is the exit code,
 * 2 for an option it cannot read.
 */
using System.Globalization;
using System.Net;

namespace RoomServer;

/// <summary>The console: run a dedicated server, or one of the benches.</summary>
static class ServerCommand
{
    public const int DefaultPort = 27960;
    const string Usage = "usage: RoomServer [--port N] [--bind ADDRESS] | --bench [--rooms N] [--seconds S] | --fuzz [--packets N]";

    public static int Run(string[] args)
    {
        int port = DefaultPort, rooms = 50, seconds = 60, packets = 1_000_000;
        double statsAfter = 0;
        var bind = IPAddress.Any;
        string mode = "serve";
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                // Takes the next argument and moves i onto it, so the loop does not read it as an
                // option: in "--port 5000" i goes from 0 to 1 here, then to 2. An option in last
                // place throws.
                string Value() => i + 1 < args.Length ? args[++i] : throw new FormatException($"option {args[i]} needs a value");
                int Int() => int.Parse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                switch (args[i])
                {
                    case "--port": port = Int(); break;
                    case "--bind": bind = IPAddress.Parse(Value()); break;
                    case "--bench": mode = "bench"; break;
                    case "--fuzz": mode = "fuzz"; break;
                    case "--bench-child": mode = "bench-child"; break;
                    case "--rooms": rooms = Int(); break;
                    case "--seconds": seconds = Int(); break;
                    case "--packets": packets = Int(); break;
                    // Used by the bench: run for this long, then print the server's own figures and exit.
                    case "--stats-after": statsAfter = double.Parse(Value(), CultureInfo.InvariantCulture); break;
                    default: throw new FormatException($"unknown option '{args[i]}'");
                }
            }
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(Usage);
            return 2;
        }

        return mode switch
        {
            "bench" => ServerBench.Run(rooms, seconds),
            "fuzz" => FuzzBench.Run(packets),
            "bench-child" => ServerBench.Child(),
            _ => Serve(port, bind, statsAfter),
        };
    }

    /// <summary>
    /// Runs until Ctrl+C or process exit, or for statsAfter seconds when that is above zero.
    /// </summary>
    static int Serve(int port, IPAddress bind, double statsAfter)
    {
        using var host = new RoomHost();
        // Subscribed before Start, because the server thread can raise the event as soon as it
        // runs.
        host.ClientDropped += reason => Console.WriteLine("dropped a client: " + reason);
        host.Start(port, bind);
        Console.WriteLine($"room server listening on {bind}:{host.Port}");
        if (statsAfter > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds(statsAfter));
            ServerBench.PrintServerFigures(host);
            return 0;
        }
        var done = new ManualResetEventSlim();
        // Cancelling the key press keeps the process alive, so that Serve returns normally and the
        // using stops the host's thread and transport.
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Set(); };
        AppDomain.CurrentDomain.ProcessExit += (_, _) => done.Set();
        done.Wait();
        return 0;
    }
}
