using Game.core;
using Game.garage;
using Game.vehicle;
using Platform.Core;
using Platform.Hosting;
using Platform.Net;
using Platform.UI;

namespace App.Scenarios;

/// <summary>
/// One side of a two-copy online run in the window. "online-host" goes online from the garage, creates a room and
/// drives into the city (the first copy starts the embedded server); "online-join", started as a second copy, goes
/// online, lists the host's room, joins it and follows into the city. The lobby's buttons are called directly.
/// Each copy saves screenshots under its data directory's "screenshots" and prints what it saw.
/// </summary>
public abstract class OnlineScenario : IScenario
{
    public abstract string Name { get; }
    protected abstract bool Hosting { get; }
    const int FrameBudget = 60 * 80;

    public int Run(AppOptions options, TextWriter output)
    {
        if (options.Headless)
        {
            output.WriteLine($"error: the {Name} run draws and takes screenshots; run it without --headless");
            return 2;
        }
        string dataDir = options.DataDir ?? Path.Combine(Path.GetTempPath(), $"citydrift-{Name}-" + Guid.NewGuid().ToString("N"));
        using var engine = Launcher.CreateEngine(options with { DataDir = dataDir });
        string shots = Path.Combine(dataDir, "screenshots");
        var prefs = engine.Services.Get<Platform.Storage.PlayerPrefs>();
        // A returning player with one car, named for the side it plays.
        string model = Content.Cars.CarCatalog.StoredOrder()[0];
        prefs.SetString(SaveKeys.Slot(0), model);
        prefs.SetInt(SaveKeys.NewCar, 1);
        prefs.SetInt(SaveKeys.NewGame, 1);
        prefs.SetBool(SaveKeys.tutorialCompleted, true);
        prefs.SetString(SaveKeys.PlayerName, Hosting ? "host_player" : "join_player");

        var room = engine.Services.Get<IRoomConnection>();
        var seen = new List<string>();
        int stage = 0, since = 0;
        string? failure = null;
        WindowHost? hostRef = null;

        string? Script(int frame)
        {
            since++;
            var menu = engine.SceneManager.ActiveSceneName == "menu" ? engine.FindObjectOfType<Menu>() : null;
            if (frame >= FrameBudget - 1 && failure is null) failure = $"stuck at stage {stage}";
            if (failure is not null) { hostRef!.QuitRequested = true; return null; }
            string? Next(string? shot = null) { stage++; since = 0; return shot; }
            switch (stage)
            {
                case 0:
                    if (menu is null || since < 60) return null;
                    menu.GoSettings();
                    return Next();
                case 1:
                    if (since < 10) return null;
                    return Next(Path.Combine(shots, "settings.png"));
                case 2:
                    menu!.Back();
                    menu.GoOnline();
                    return Next();
                case 3:
                    if (!room.InLobby || menu!.global_loading!.activeSelf || since < 30) return null;
                    if (Hosting) return Next(Path.Combine(shots, "lobby.png"));
                    if (menu.available_rooms.Count == 0) return null;
                    foreach (var r in menu.available_rooms)
                        seen.Add($"room={r.Name} mode={r.Properties.GetValueOrDefault("game_mode")} players={r.PlayerCount}/{r.MaxPlayers}");
                    return Next(Path.Combine(shots, "lobby.png"));
                case 4:
                    if (Hosting) menu!.CreateRoom();
                    else menu!.online_room_list!.GetChild(1).gameObject.GetComponent<Button>()!.onClick.Invoke();
                    return Next();
                case 5:
                    if (engine.SceneManager.ActiveSceneName != "open_city" || since < 240) return null;
                    return Next(Path.Combine(shots, "city.png"));
                case 6:
                    // The host waits for the other copy; both then show the city with two cars in the room.
                    if (room.CurrentRoom is not { PlayerCount: >= 2 } || since < 200) return null;
                    int cars = engine.FindObjectsOfType<Car>().Length;
                    seen.Add($"players_in_room={room.CurrentRoom.PlayerCount} cars_in_city={cars} master={room.IsMasterClient}");
                    return Next(Path.Combine(shots, "city-together.png"));
                default:
                    if (since < (Hosting ? 400 : 60)) return null;
                    hostRef!.QuitRequested = true;
                    return null;
            }
        }

        using (var host = new WindowHost(engine, new WindowOptions { Script = Script }))
        {
            hostRef = host;
            engine.SceneManager.LoadImmediately("menu");
            host.Run();
        }
        foreach (var line in seen) output.WriteLine(line);
        output.WriteLine($"screenshots={shots}");
        output.WriteLine($"failure={failure ?? "none"}");
        output.WriteLine($"completed={(failure is null ? 1 : 0)}");
        return failure is null ? 0 : 1;
    }
}

public sealed class OnlineHostScenario : OnlineScenario
{
    public override string Name => "online-host";
    protected override bool Hosting => true;
}

public sealed class OnlineJoinScenario : OnlineScenario
{
    public override string Name => "online-join";
    protected override bool Hosting => false;
}
