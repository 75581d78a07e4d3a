/*
 * Measures how much relaying a RoomHost can carry. Run, in the parent process, starts the same
 * program again as the server, drives the clients from a few threads and talks to the child in
 * lines of text. The child prints its port first, then obeys "reset", "stats" and "quit",
 * answering "stats" with name=value lines closed by "end"; Child is that other end, so the names
 * must match on both sides. Run's order matters: connect, create, join, spawn, stream, warm up,
 * and only then measure.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;

namespace RoomServer;

/// <summary>
/// Rooms of 20 clients, each streaming one object at 20 Hz on loopback, against a server in a child process
/// (so its CPU is its own). Prints the server's relay rate, turn times, CPU, drops and allocation per message.
/// </summary>
static class ServerBench
{
    /// <summary>
    /// Clients are dealt to the threads by index modulo ClientThreads: 50 rooms make 1000 clients,
    /// so each thread drives 166 or 167 of them.
    /// </summary>
    const int PerRoom = 20, Hz = 20, ClientThreads = 6;

    /// <summary>
    /// Returns 0 once the figures are printed; a setup step that outlasts its limit ends the run
    /// with a TimeoutException instead.
    /// </summary>
    public static int Run(int rooms, int seconds)
    {
        using var child = StartChild();
        // Blocks until the child has bound its port, because Child prints it only after Start;
        // null means its output closed without a line.
        string? portLine = child.StandardOutput.ReadLine();
        if (portLine is null || !portLine.StartsWith("port=", StringComparison.Ordinal)) throw new InvalidOperationException("the server did not start: " + portLine);
        int port = int.Parse(portLine[5..], CultureInfo.InvariantCulture);

        var clients = new BenchClient[rooms * PerRoom];
        for (int i = 0; i < clients.Length; i++) clients[i] = new BenchClient();
        var running = new CancellationTokenSource();
        bool streaming = false;
        var threads = new List<Thread>();
        for (int t = 0; t < ClientThreads; t++)
        {
            // The lambda captures variables, not values, and the loop has a single t; without this
            // copy a thread could read a later number and drive the wrong clients.
            int part = t;
            var th = new Thread(() =>
            {
                var mine = clients.Where((_, i) => i % ClientThreads == part).ToArray();
                var sw = Stopwatch.StartNew();
                long last = 0;
                var next = new double[mine.Length];
                for (int i = 0; i < mine.Length; i++) next[i] = i * (1.0 / Hz) / mine.Length;
                while (!running.IsCancellationRequested)
                {
                    double now = sw.Elapsed.TotalSeconds;
                    for (int i = 0; i < mine.Length; i++)
                    {
                        // The flag is a local shared by the main thread and the client threads,
                        // hence the volatile read here and the volatile writes below.
                        if (Volatile.Read(ref streaming) && mine[i].InRoom && now >= next[i])
                        {
                            mine[i].Stream();
                            next[i] += 1.0 / Hz;
                            // A client more than a period behind skips the missed sends instead of
                            // bursting: due at 2.00 s but sent at 2.12 s, its next time of 2.05 is
                            // already past, so it becomes 2.17.
                            if (next[i] < now) next[i] = now + 1.0 / Hz;
                        }
                        mine[i].Update(sw.ElapsedMilliseconds - last);
                    }
                    last = sw.ElapsedMilliseconds;
                    Thread.Sleep(1);
                }
            }) { IsBackground = true, Name = "bench clients " + t };
            // As background threads they cannot keep the process alive when a timeout is thrown
            // below.
            th.Start();
            threads.Add(th);
        }

        for (int i = 0; i < clients.Length; i++)
        {
            // Declared inside the loop so that each posted action captures its own name.
            string name = "bench" + i;
            clients[i].Post(c => c.Connect(port, name));
        }
        WaitFor(() => clients.All(c => c.Connected), "every client connects", 60);
        for (int r = 0; r < rooms; r++)
        {
            string room = "room" + r;
            // The first client of each block of PerRoom creates the room, and the others join it
            // once it exists.
            clients[r * PerRoom].Post(c => c.CreateOrJoin(room, create: true));
        }
        WaitFor(() => Enumerable.Range(0, rooms).All(r => clients[r * PerRoom].InRoom), "every room is created", 30);
        for (int i = 0; i < clients.Length; i++)
        {
            if (i % PerRoom == 0) continue;
            // Integer division finds the room: client 47 joins room2, which client 40 created.
            string room = "room" + (i / PerRoom);
            clients[i].Post(c => c.CreateOrJoin(room, create: false));
        }
        WaitFor(() => clients.All(c => c.InRoom), "every client joins", 30);
        foreach (var c in clients) c.Post(static c => c.Spawn());
        Thread.Sleep(500);
        Volatile.Write(ref streaming, true);
        // Three seconds of streaming before the baselines are taken keep start-up costs out of the
        // figures.
        Thread.Sleep(3000);

        child.StandardInput.WriteLine("reset");
        child.StandardInput.Flush();
        // The CPU baselines are read right after "reset", so that they cover nearly the same span
        // as the child's own counters.
        var cpu0 = child.TotalProcessorTime;
        var ownCpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        // CPU seconds over wall seconds gives cores in use: 90 s of CPU in a 60 s window is 1.50.
        var cpu = (child.TotalProcessorTime - cpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
        var clientCpu = (Process.GetCurrentProcess().TotalProcessorTime - ownCpu0).TotalSeconds / wall.Elapsed.TotalSeconds;
        child.StandardInput.WriteLine("stats");
        child.StandardInput.Flush();
        var figures = new Dictionary<string, string>();
        // Stops at "end", or at null if the child's output closes; waiting for null alone would
        // hang, since the child stays alive after answering.
        for (string? line; (line = child.StandardOutput.ReadLine()) is not null && line != "end";)
        {
            int eq = line.IndexOf('=');
            if (eq > 0) figures[line[..eq]] = line[(eq + 1)..];
        }

        // Sending stops half a second before the client threads do, so that writes still on their
        // way can arrive before losses are counted.
        Volatile.Write(ref streaming, false);
        Thread.Sleep(500);
        running.Cancel();
        // After the joins no client thread touches the clients any more, so their counters can be
        // read here without locks.
        foreach (var th in threads) th.Join();
        long lost = 0;
        for (int r = 0; r < rooms; r++)
        {
            // A room is PerRoom consecutive clients, and each client is checked against the
            // members of its own room.
            var room = clients.Skip(r * PerRoom).Take(PerRoom).ToArray();
            foreach (var c in room) lost += c.Gaps + c.Missing(room);
        }
        foreach (var c in clients) c.Stop();
        child.StandardInput.WriteLine("quit");
        child.WaitForExit(5000);

        // The default lets the summary print even when the child closed its output without
        // answering.
        long serverDropped = long.Parse(figures.GetValueOrDefault("server_dropped", "0"), CultureInfo.InvariantCulture);
        Console.WriteLine($"seconds={seconds}");
        Console.WriteLine($"rooms={rooms}");
        Console.WriteLine($"clients={clients.Length}");
        Console.WriteLine($"relayed_msgs_per_s={figures.GetValueOrDefault("relayed_msgs_per_s")}");
        Console.WriteLine($"tick_ms_p50={figures.GetValueOrDefault("tick_ms_p50")}");
        Console.WriteLine($"tick_ms_p99={figures.GetValueOrDefault("tick_ms_p99")}");
        Console.WriteLine($"client_cpu_cores={clientCpu.ToString("F2", CultureInfo.InvariantCulture)}");
        // The first field of Linux's load file is the one-minute average, which shows how busy the
        // whole machine was.
        Console.WriteLine($"machine_load={File.ReadAllText("/proc/loadavg").Split(' ')[0]}");
        Console.WriteLine($"server_cpu_cores={cpu.ToString("F2", CultureInfo.InvariantCulture)}");
        Console.WriteLine($"server_alloc_bytes_per_msg={figures.GetValueOrDefault("server_alloc_bytes_per_msg")}");
        Console.WriteLine($"loop_alloc_bytes_per_msg={figures.GetValueOrDefault("loop_alloc_bytes_per_msg")}");
        // Adds the losses the clients noticed to the stream messages the server itself dropped
        // since "reset".
        Console.WriteLine($"dropped_msgs={lost + serverDropped}");
        return 0;
    }

    /// <summary>
    /// Polls every 10 ms on the calling thread, and names the awaited step in the exception when
    /// the limit passes.
    /// </summary>
    static void WaitFor(Func<bool> done, string what, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) throw new TimeoutException("timed out waiting until " + what);
            Thread.Sleep(10);
        }
    }

    static Process StartChild()
    {
        string self = Environment.ProcessPath!;
        var info = new ProcessStartInfo(self) { RedirectStandardInput = true, RedirectStandardOutput = true, UseShellExecute = false };
        // Started as "dotnet X.dll", the process path is the dotnet host, which needs the assembly
        // as its first argument; an executable of its own needs only the switch.
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") info.ArgumentList.Add(typeof(ServerBench).Assembly.Location);
        info.ArgumentList.Add("--bench-child");
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the server process");
    }

    /// <summary>The child's side: a server on loopback that measures itself between "reset" and "stats" read from standard input.</summary>
    public static int Child()
    {
        using var host = new RoomHost();
        host.Start(0, IPAddress.Loopback);
        Console.WriteLine("port=" + host.Port);
        // Baselines for counters that only grow; left at zero, a "stats" without a "reset" counts
        // from the server's start.
        long relayed0 = 0, alloc0 = 0, dropped0 = 0, loop0 = 0;
        var sw = Stopwatch.StartNew();
        // The end of input also ends the child, so it does not outlive a parent that died without
        // sending "quit".
        for (string? line; (line = Console.ReadLine()) is not null;)
        {
            switch (line)
            {
                case "reset":
                    host.Ticks.Clear();
                    relayed0 = host.RelayedMessages;
                    dropped0 = host.DroppedMessages;
                    alloc0 = GC.GetTotalAllocatedBytes(precise: true);
                    loop0 = host.LoopAllocatedBytes;
                    sw.Restart();
                    break;
                case "stats":
                {
                    double s = sw.Elapsed.TotalSeconds;
                    long relayed = host.RelayedMessages - relayed0;
                    // Counts the whole process, the transport's threads included, whereas the loop
                    // figure below covers the server loop's thread alone.
                    long alloc = GC.GetTotalAllocatedBytes(precise: true) - alloc0;
                    Console.WriteLine("relayed_msgs_per_s=" + (relayed / s).ToString("F0", CultureInfo.InvariantCulture));
                    Console.WriteLine("tick_ms_p50=" + host.Ticks.QuantileMs(0.50).ToString("F3", CultureInfo.InvariantCulture));
                    Console.WriteLine("tick_ms_p99=" + host.Ticks.QuantileMs(0.99).ToString("F3", CultureInfo.InvariantCulture));
                    // With nothing relayed the figure is 0 rather than a division by zero;
                    // 3,000,000 bytes over 1,500,000 messages prints 2.00.
                    Console.WriteLine("server_alloc_bytes_per_msg=" + (relayed > 0 ? (double)alloc / relayed : 0).ToString("F2", CultureInfo.InvariantCulture));
                    Console.WriteLine("server_dropped=" + (host.DroppedMessages - dropped0));
                    Console.WriteLine("loop_alloc_bytes_per_msg=" + (relayed > 0 ? (double)(host.LoopAllocatedBytes - loop0) / relayed : 0).ToString("F2", CultureInfo.InvariantCulture));
                    Console.WriteLine("end");
                    break;
                }
                case "quit":
                    return 0;
            }
        }
        return 0;
    }

    /// <summary>
    /// Prints totals since the host started, with no baseline taken off, for a server that ran for
    /// a fixed time.
    /// </summary>
    public static void PrintServerFigures(RoomHost host)
    {
        Console.WriteLine("relayed=" + host.RelayedMessages);
        Console.WriteLine("tick_ms_p50=" + host.Ticks.QuantileMs(0.50).ToString("F3", CultureInfo.InvariantCulture));
        Console.WriteLine("tick_ms_p99=" + host.Ticks.QuantileMs(0.99).ToString("F3", CultureInfo.InvariantCulture));
        Console.WriteLine("server_exceptions=" + host.Exceptions);
    }
}
