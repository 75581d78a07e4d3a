/*
 * Runs the garage's Menu against a live RoomHost and checks what connecting, listing, creating,
 * joining and losing rooms does to its panels, hints and saved preferences. The garage's own
 * RoomClient is both the IRoomConnection service and an engine system, so it advances with the
 * harness's frames. Other players are bare clients held in others and serviced by hand. Replies
 * arrive after no fixed number of frames, so tests wait for them through Until. The test framework
 * creates the class anew for each case, which gives each its own server, client and preferences.
 */
using System.Diagnostics;
using Game.core;
using Game.garage;
using Platform.Core;
using Platform.Net;
using Platform.UI;
using RoomProtocol;
using RoomServer;

namespace Game.Tests.garage;

/// <summary>The scene's advert controller, recording the interstitials asked for.</summary>
internal sealed class FakeInterstitials : Behaviour, IInterstitialAdverts
{
    /// <summary>
    /// Kept in the order asked for, so a test can check both the placements and how many there
    /// were.
    /// </summary>
    public readonly List<string> shown = new();
    public void ShowInterstitial(string placement) => shown.Add(placement);
}

/// <summary>The garage's lobby against a real room server on loopback.</summary>
public sealed class GarageLobbyTests : IDisposable
{
    readonly RoomHost host = new();
    readonly GarageHarness g;
    readonly RoomClient client;
    readonly List<RoomClient> others = new();
    FakeInterstitials adverts = null!;

    public GarageLobbyTests()
    {
        // Port 0 asks the system for a free port; the real number is read back from host.Port, so
        // this has to come before any client is built.
        host.Start(0);
        g = new GarageHarness { WithFuel = true };
        g.Own("Hatch");
        // The callback lets the connection change the garage's scene, which is how a member
        // follows the room's master.
        client = new RoomClient("127.0.0.1:" + host.Port, scene => g.Engine.SceneManager.LoadSceneAsync(scene));
        // Set before the garage starts, so that the Menu can find the connection when it wakes.
        g.Engine.Services.Set<IRoomConnection>(client);
        g.Engine.AddSystem(client);
        g.Author = m =>
        {
            var list = new GameObject(g.Engine, "Rooms");
            // The row template: an inactive first child whose three named labels are the ones Rows
            // reads back.
            var row = new GameObject(g.Engine, "Row");
            row.AddComponent<Button>();
            row.transform.SetParent(list.transform, false);
            foreach (var child in new[] { "name", "game_mode", "players" })
                new GameObject(g.Engine, child).AddComponent<Text>().transform.SetParent(row.transform, false);
            row.SetActive(false);
            m.online_room_list = list.transform;
            m.players_online = new GameObject(g.Engine, "PlayersOnline").AddComponent<Text>();
            adverts = new GameObject(g.Engine, "Adverts").AddComponent<FakeInterstitials>();
        };
    }

    public void Dispose()
    {
        // Clients go first, then the game that drives the garage's client, and the server last.
        foreach (var o in others) o.Dispose();
        client.Dispose();
        g.Dispose();
        host.Dispose();
    }

    Menu Start(string name = "player_1")
    {
        // The name has to be saved before the garage loads, since tests never type it in.
        g.Game.Prefs.SetString(SaveKeys.PlayerName, name);
        return g.Start();
    }

    /// <summary>
    /// Steps the game and the other clients until the condition holds, and fails with the given
    /// text after five seconds of real time. The condition is tested before the first step, so one
    /// that already holds costs no frame.
    /// </summary>
    void Until(Func<bool> done, string what)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > 5) Assert.Fail("timed out waiting until " + what);
            g.Game.Frames(1);
            foreach (var o in others) o.Service();
            // A short pause in real time gives the server a chance to answer between frames.
            Thread.Sleep(2);
        }
    }

    RoomClient Other(string name)
    {
        var c = new RoomClient("127.0.0.1:" + host.Port);
        // Added before connecting, because Until services only the clients in this list, and so
        // that Dispose still reaches it if the wait fails.
        others.Add(c);
        c.Connect(name);
        Until(() => c.connected, name + " connects");
        return c;
    }

    Menu InLobby(string name = "player_1")
    {
        var m = Start(name);
        m.GoOnline();
        // Waits for the overlay as well as the connection, so a later check that the overlay is
        // shown cannot be met by the one from connecting.
        Until(() => client.InLobby && !m.global_loading!.activeSelf, "the garage is in the lobby with the overlay hidden");
        return m;
    }

    /// <summary>The active rows after the template: (name, mode, players).</summary>
    static List<(string, string, string)> Rows(Menu m)
    {
        var rows = new List<(string, string, string)>();
        // Starts at 1 to pass over the template.
        for (int i = 1; i < m.online_room_list!.childCount; i++)
        {
            var row = m.online_room_list.GetChild(i);
            if (!row.gameObject.activeSelf) continue;
            string T(string n) => row.Find(n)!.gameObject.GetComponent<Text>()!.text;
            rows.Add((T("name"), T("game_mode"), T("players")));
        }
        return rows;
    }

    /// <summary>
    /// The mode is set as a room property and also named for the lobby, so that it reaches clients
    /// that only list the room.
    /// </summary>
    static readonly RoomOptions FreeRoam = new()
    {
        CustomRoomProperties = new Dictionary<string, string> { ["game_mode"] = "free roam" },
        CustomRoomPropertiesForLobby = ["game_mode"],
    };

    /// <summary>
    /// The two cases sit on either side of the limit: three characters are refused, four are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("abc", false)]
    [InlineData("abcd", true)]
    public void A_name_of_three_is_refused_before_any_fuel_is_taken_and_one_of_four_connects(string name, bool connects)
    {
        var m = Start(name);
        m.GoOnline();
        if (!connects)
        {
            Assert.Equal(Menu.ShortNameHint, m.global_hint_text!.text);
            Assert.Equal(0, g.Fuel.asked);
            Assert.True(m.main_mode && !m.online_mode);
            // Twenty frames give a connection started by mistake time to show before its absence
            // is checked.
            g.Game.Frames(20);
            Assert.False(client.connected);
            return;
        }
        Assert.Equal(1, g.Fuel.asked);
        Until(() => client.InLobby && !m.global_loading!.activeSelf, "the lobby is joined and the overlay hidden");
        Assert.True(m.online_mode && !m.main_mode);
        Assert.Equal("abcd", client.NickName);
    }

    [Fact]
    public void A_mod_car_is_refused_before_any_fuel_is_taken()
    {
        var m = Start();
        // Set on the live car after the start, so the refusal must come from a check made when
        // going online.
        m.car!.MOD_CAR = true;
        m.GoOnline();
        Assert.Equal(Menu.ModCarHint, m.global_hint_text!.text);
        Assert.Equal(0, g.Fuel.asked);
        Assert.False(m.online_mode);
    }

    [Fact]
    public void No_fuel_opens_nothing_and_does_not_connect()
    {
        var m = Start();
        g.Fuel.allow = false;
        m.GoOnline();
        // The fuel is asked once, so it is its refusal, not an earlier check, that keeps the panel
        // closed.
        Assert.Equal(1, g.Fuel.asked);
        Assert.True(m.main_mode && !m.online_mode);
        g.Game.Frames(20);
        Assert.False(client.connected);
    }

    [Fact]
    public void A_room_is_one_row_updated_in_place_and_gone_when_it_closes()
    {
        var m = InLobby();
        var a = Other("alice");
        a.CreateRoom("alice", FreeRoam);
        Until(() => Rows(m).Count == 1, "the room is listed");
        // The options name no player limit, so the 20 is the default.
        Assert.Equal(("alice", "free roam", "1/20"), Rows(m)[0]);

        var b = Other("bob");
        b.JoinRoom("alice");
        // The pattern matches only a list of exactly one row, so a second row for the same room
        // would keep the wait from ending.
        Until(() => Rows(m) is [(_, _, "2/20")], "the row shows two players");
        Assert.Single(m.available_rooms);

        a.Disconnect();
        b.Disconnect();
        // Both players have left, which closes the room and removes its row.
        Until(() => Rows(m).Count == 0, "the row goes with the room");
        Assert.Empty(m.available_rooms);
    }

    [Fact]
    public void A_created_room_is_free_roam_one_of_twenty_in_another_lobby_and_its_master_loads_the_city()
    {
        var m = InLobby();
        var watcher = Other("watcher");
        var seen = new List<RoomEntry>();
        // Registered before joining the lobby, so that the first list is not missed.
        watcher.AddCallbackTarget(new ListWatcher(seen));
        watcher.JoinLobby();
        m.CreateRoom();
        Until(() => seen.Any(e => e.Name == "player_1"), "the watcher's lobby lists the room");
        // The watcher collects each update, so the room may appear several times; the last entry
        // is the newest.
        var entry = seen.Last(e => e.Name == "player_1");
        Assert.Equal("free roam", entry.Properties["game_mode"]);
        Assert.Equal((1, 20), (entry.PlayerCount, entry.MaxPlayers));
        Until(() => g.Engine.SceneManager.ActiveSceneName == Menu.CityScene, "the master loads the city for the room");
        // Creating the room asks for exactly one interstitial.
        Assert.Equal(["online_join"], adverts.shown);
    }

    /// <summary>
    /// Appends and never clears, so the list is a history of updates rather than the rooms now
    /// open.
    /// </summary>
    sealed class ListWatcher(List<RoomEntry> into) : IRoomCallbacks
    {
        public void OnRoomListUpdate(IReadOnlyList<RoomEntry> rooms) => into.AddRange(rooms);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Joining_a_room_saves_its_mode_only_when_it_has_one_and_follows_the_masters_scene(bool withMode)
    {
        var m = InLobby();
        var a = Other("alice");
        a.CreateRoom("alice", withMode ? FreeRoam : new RoomOptions());
        Until(() => a.InRoom, "alice is in her room");
        // The master picks the city before the garage joins, so the garage has a scene to follow
        // as soon as it is in.
        a.LoadLevel(Menu.CityScene);
        Until(() => m.available_rooms.Count == 1, "the room is listed");
        // Child 0 is the template, so child 1 is the only listed room.
        var row = m.online_room_list!.GetChild(1).gameObject.GetComponent<Button>()!;
        row.onClick.Invoke();
        Assert.True(m.global_loading!.activeSelf, "joining shows the overlay");
        Until(() => client.InRoom, "the garage joins the room");
        Assert.Equal(withMode, g.Game.Prefs.HasKey(SaveKeys.game_mode));
        if (withMode) Assert.Equal("free roam", g.Game.Prefs.GetString(SaveKeys.game_mode));
        // As a plain member the garage does not choose the scene, so the change awaited below
        // comes from following the master.
        Assert.False(client.IsMasterClient);
        Until(() => g.Engine.SceneManager.ActiveSceneName == Menu.CityScene, "the member follows the master into the city");
    }

    [Fact]
    public void A_failed_join_hides_the_overlay_returns_to_the_main_panel_and_says_why()
    {
        var m = InLobby();
        // The entry is made by hand for a room nobody created, so the request goes out and is
        // refused.
        m.JoinRoom(new RoomEntry("nobody", new Dictionary<string, string>(), 1, 20));
        Assert.True(m.global_loading!.activeSelf);
        Until(() => m.main_mode, "the garage returns to the main panel");
        Assert.False(m.global_loading.activeSelf);
        Assert.False(m.online_mode);
        Assert.Contains("no room of that name", m.global_hint_text!.text);
        Assert.False(client.connected);
    }

    [Fact]
    public void A_lost_connection_hides_the_overlay_returns_to_the_main_panel_and_says_why()
    {
        var m = InLobby();
        // Stops the server under a connected client; nothing is called on the Menu, which has to
        // react by itself.
        host.Stop();
        Until(() => m.main_mode, "the garage returns to the main panel");
        Assert.False(m.global_loading!.activeSelf);
        Assert.False(m.online_mode);
        // Only the beginning is compared, which leaves the rest of the message free.
        Assert.StartsWith("已断开连接", m.global_hint_text!.text);
    }

    [Fact]
    public void Back_disconnects_and_the_lobby_shows_the_players_online()
    {
        var m = InLobby();
        Other("alice");
        // The count includes the garage's own client, so one other player makes 2.
        Until(() => m.players_online!.text == "2", "two players online");
        m.Back();
        Assert.True(m.main_mode && !m.online_mode);
        // Checked with no wait, so Back has to drop the connection before it returns.
        Assert.False(client.connected);
        Assert.False(m.global_loading!.activeSelf);
    }
}
