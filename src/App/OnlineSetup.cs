using System.Net;
using Platform.Core;
using Platform.Net;
using Platform.Storage;
using RoomServer;

namespace App;

/// <summary>
/// Where the room server comes from: the address of <c>--server</c>, else the one saved in the settings, else the
/// default on loopback. On a loopback address with nothing listening, this process starts a server of its own,
/// so two copies of the game on one machine meet without any set-up.
/// </summary>
public static class OnlineSetup
{
    public const string DefaultAddress = "127.0.0.1:27960";

    static RoomHost? embedded;
    static readonly Lock gate = new();

    public static RoomClient Install(Engine engine, string? serverOption)
    {
        string saved = engine.Services.Find<PlainPreferences>()?.GetString(RoomClient.ServerAddressKey) ?? "";
        string address = serverOption ?? (saved.Length > 0 ? saved : DefaultAddress);
        RoomClient? client = null;
        client = new RoomClient(address, scene =>
        {
            // Messages wait while the scene loads, so the room's objects are made in the new scene.
            client!.IsMessageQueueRunning = false;
            engine.SceneManager.LoadSceneAsync(scene);
        });
        engine.SceneManager.SceneLoaded += _ => client.IsMessageQueueRunning = true;
        client.BeforeConnect = (host, port) => StartEmbeddedIfNoneListens(host, port, engine.Log);
        engine.Services.Set<IRoomConnection>(client);
        var objects = new RoomObjects(engine, client);
        // Another player's car is marked before its first frame, so it follows the room instead of the keys here.
        Game.vehicle.Car.FollowRoom(objects);
        engine.Services.Set(objects);
        engine.AddSystem(client);
        return client;
    }

    /// <summary>Starts a server in this process on a loopback address whose port is free; a taken port means one already runs there.</summary>
    public static void StartEmbeddedIfNoneListens(string host, int port, DebugLog log)
    {
        lock (gate)
        {
            if (embedded is not null) return;
            embedded = TryStartEmbedded(host, port);
            if (embedded is not null) log.Log("Started the embedded room server on 127.0.0.1:" + port);
        }
    }

    /// <summary>A server started on 127.0.0.1:<paramref name="port"/>, or null when the host is not loopback or the port is taken.</summary>
    internal static RoomHost? TryStartEmbedded(string host, int port)
    {
        if (!IsLoopback(host)) return null;
        var server = new RoomHost();
        try
        {
            server.Start(port, IPAddress.Loopback);
            return server;
        }
        catch (System.Net.Sockets.SocketException)
        {
            server.Dispose();
            return null;
        }
    }

    static bool IsLoopback(string host) =>
        host == "localhost" || (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
}
