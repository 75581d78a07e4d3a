/*
 * Drives one copy of the game through an online session as a numbered sequence of stages. Run
 * prepares the saved preferences, then hands the window a local function, Script, which looks at
 * the live scene, waits until the current stage's condition holds, acts once and moves on. A path
 * returned from Script asks the window for a screenshot; null asks for nothing. Findings collect
 * in a list and are printed after the window closes. The two subclasses supply a name and the
 * Hosting flag, which picks the branch wherever the two sides differ.
 */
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
    /// <summary>
    /// 7,200 frames, two minutes at 60 a second. The window is given no frame limit, so Script
    /// measures this budget itself.
    /// </summary>
    const int FrameBudget = 60 * 120;

    /// <summary>
    /// Returns 2 when asked to run headless, 1 when a stage ran out of frames, and 0 when the last
    /// stage was reached.
    /// </summary>
    public int Run(AppOptions options, TextWriter output)
    {
        if (options.Headless)
        {
            output.WriteLine($"error: the {Name} run draws and takes screenshots; run it without --headless");
            return 2;
        }
        // The random suffix gives two copies on one machine separate preferences and screenshots
        // when no directory is passed in.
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
        // The stage is the step being waited on; since counts Script calls from its start. It
        // rises before any test, so the first call in a stage sees 1.
        int stage = 0, since = 0;
        string? failure = null;
        // Script needs the window to ask it to quit, yet the window is built with Script. This
        // variable closes the circle and must be set before host.Run.
        WindowHost? hostRef = null;

        string? Script(int frame)
        {
            since++;
            // Null outside the menu scene. Stages 2 to 4 dereference it, so they rely on the menu
            // still being the active scene.
            var menu = engine.SceneManager.ActiveSceneName == "menu" ? engine.FindObjectOfType<Menu>() : null;
            // Tested before the switch, so a stage whose condition never holds still ends the run,
            // and the message names that stage.
            if (frame >= FrameBudget - 1 && failure is null) failure = $"stuck at stage {stage}";
            if (failure is not null) { hostRef!.QuitRequested = true; return null; }
            string? Next(string? shot = null) { stage++; since = 0; return shot; }
            switch (stage)
            {
                case 0:
                    // The 60 frames count from the first call, including those spent before the
                    // menu was found.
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
                    // Being in the lobby is not enough: the loading overlay must also be gone, or
                    // it would cover the screenshot.
                    if (!room.InLobby || menu!.global_loading!.activeSelf || since < 30) return null;
                    if (Hosting) return Next(Path.Combine(shots, "lobby.png"));
                    // The joining copy stays here until a room is listed, so it may arrive before
                    // the host has created one.
                    if (menu.available_rooms.Count == 0) return null;
                    foreach (var r in menu.available_rooms)
                        seen.Add($"room={r.Name} mode={r.Properties.GetValueOrDefault("game_mode")} players={r.PlayerCount}/{r.MaxPlayers}");
                    return Next(Path.Combine(shots, "lobby.png"));
                case 4:
                    if (Hosting) menu!.CreateRoom();
                    else menu!.online_room_list!.GetChild(1).gameObject.GetComponent<Button>()!.onClick.Invoke();
                    return Next();
                case 5:
                    // The 240 frames run from the button press, so scene loading uses up part of
                    // them.
                    if (engine.SceneManager.ActiveSceneName != "open_city" || since < 240) return null;
                    return Next(Path.Combine(shots, "city.png"));
                case 6:
                {
                    // The host waits for the other copy and its car's stream.
                    if (room.CurrentRoom is not { PlayerCount: >= 2 } || since < 200) return null;
                    // A remote car counts once a stream has been read for it, so its mere presence
                    // in the scene is not taken as proof of contact.
                    var other = engine.FindObjectsOfType<Car>().FirstOrDefault(c => !c.isMine && c.streamsRead > 0);
                    if (other is null) return null;
                    var own = engine.FindObjectsOfType<Car>().FirstOrDefault(c => c.isMine);
                    if (Hosting) return Next();
                    // The joining copy parks beside the host's car once it has settled.
                    if (since < 120) return null;
                    if (own is not null)
                    {
                        // Side by side, a lane apart, where the ground is clear and flat: each chase camera has the other car in view.
                        var at = ClearSpotBeside(engine, other) + System.Numerics.Vector3.UnitY * 0.3f;
                        // Transform and rigid body get the same pose, and both velocities are
                        // cleared, so the car does not carry its old motion into the new spot.
                        own.transform.SetPositionAndRotation(at, other.transform.rotation);
                        own.carRigidBody.position = at;
                        own.carRigidBody.rotation = other.transform.rotation;
                        own.carRigidBody.angularVelocity = System.Numerics.Vector3.Zero;
                        own.carRigidBody.velocity = System.Numerics.Vector3.Zero;
                    }
                    return Next();
                }
                case 7:
                    if (since < (Hosting ? 200 : 150)) return null;
                    // Without a chat manager or input field nothing is sent and the stage still
                    // advances; the other copy then reports chat_from_other=0.
                    if (engine.FindObjectOfType<Game.city.ChatManager>() is { inputField: { } field } chat)
                    {
                        field.text = Hosting ? "hi from the host <b>as typed</b>" : "hello from the second copy";
                        chat.Send();
                    }
                    return Next();
                case 8:
                {
                    var log = engine.FindObjectOfType<Game.city.ChatManager>()?.chatLog?.text ?? "";
                    string theirs = Hosting ? "join_player: hello" : "host_player: hi";
                    // Waits up to 900 frames for the other side's line. Its absence is reported
                    // below but does not fail the run.
                    if (!log.Contains(theirs) && since < 900) return null;
                    if (since < 60) return null;
                    var all = engine.FindObjectsOfType<Car>();
                    var mine = all.FirstOrDefault(c => c.isMine);
                    var remote = all.FirstOrDefault(c => !c.isMine);
                    // -1 marks a distance that could not be measured because one of the cars was
                    // missing.
                    float apart = mine is not null && remote is not null ? System.Numerics.Vector3.Distance(mine.transform.position, remote.transform.position) : -1f;
                    seen.Add($"players_in_room={room.CurrentRoom?.PlayerCount} cars_in_city={all.Length} master={room.IsMasterClient}");
                    seen.Add($"remote_car={remote?.player_name} remote_streams={remote?.streamsRead} remote_looks={remote?.looksReceived} cars_apart_m={apart:0.0} remote_lod={(remote?.Model is { activeSelf: false } ? 1 : 0)}");
                    foreach (var line in log.Split('\n', StringSplitOptions.RemoveEmptyEntries)) seen.Add("chat: " + line);
                    seen.Add($"chat_from_other={(log.Contains(theirs) ? 1 : 0)}");
                    seen.Add($"net_players={engine.FindGameObjectsWithTag("NetPlayer").Length} main_camera={(Platform.Rendering.Camera.MainOf(engine) is not null ? 1 : 0)}");
                    if (engine.Find("players_names_list")?.transform is { } labels)
                        for (int i = 0; i < labels.childCount; i++)
                            if (labels.GetChild(i) is { gameObject.activeSelf: true } l)
                                seen.Add($"name_label={l.GetChild(0).GetComponent<Text>()?.text} at={l.GetComponent<RectTransform>()?.anchoredPosition}");
                    return Next(Path.Combine(shots, "city-together.png"));
                }
                default:
                    // The host lingers longer so that its car and room stay available while the
                    // joining copy finishes measuring.
                    if (since < (Hosting ? 300 : 60)) return null;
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

    /// <summary>A spot a lane to either side of <paramref name="other"/> (else ahead or behind) with open, level ground; dropping a car into a wall would fling it.</summary>
    static System.Numerics.Vector3 ClearSpotBeside(Engine engine, Car other)
    {
        var physics = Platform.Physics.PhysicsWorld.Of(engine);
        var t = other.transform;
        var up = System.Numerics.Vector3.UnitY;
        var from = t.position + up;
        // In order of preference: right or left by 4.5 m, then by 6 m, then 10 m ahead or behind.
        // The first clear one wins.
        System.Numerics.Vector3[] offsets = [t.right * 4.5f, -t.right * 4.5f, t.right * 6f, -t.right * 6f, t.forward * 10f, -t.forward * 10f];
        foreach (var offset in offsets)
        {
            var spot = t.position + offset;
            var dir = System.Numerics.Vector3.Normalize(offset);
            // Looks outward for walls, from 1.5 m beside the car to 3 m past the spot: for a 4.5 m
            // offset the ray covers 1.5 to 7.5 m.
            if (physics.Raycast(from + dir * 1.5f, dir, offset.Length() + 1.5f)) continue;
            // The ray drops from 3 m above the spot to 2 m below it. Ground must lie within 0.6 m
            // of the level expected under the other car, which rules out ledges and roofs.
            if (!physics.Raycast(spot + up * 3f, -up, out var ground, 5f) || MathF.Abs(ground.point.Y - (t.position.Y - Content.Cars.CarAssembler.GroundBelowOrigin)) > 0.6f) continue;
            bool blocked = false;
            // The sphere spans 0.2 to 2 m above the ground point, so level ground does not touch
            // it. Colliders of the other car are ignored; anything else blocks.
            foreach (var c in physics.OverlapSphere(ground.point + up * 1.1f, 0.9f))
                blocked |= c.attachedRigidbody != other.carRigidBody;
            if (!blocked) return new System.Numerics.Vector3(spot.X, t.position.Y, spot.Z);
        }
        // Reached when all six offsets were rejected; the first is used without a clear result.
        return t.position + t.right * 4.5f;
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
