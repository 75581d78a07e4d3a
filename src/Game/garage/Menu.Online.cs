using Game.core;
using Platform.Core;
using Platform.Net;
using Platform.UI;
using RoomProtocol;

namespace Game.garage;

// The online lobby: the checks before connecting, the room rows, creating and joining rooms, and the room
// service's callbacks. The service delivers callbacks on the main thread between frames.
public sealed partial class Menu : IRoomCallbacks
{
    public const string FreeRoamMode = "free roam";
    public const string GameModeProperty = "game_mode";
    public const int RoomMaxPlayers = 20;
    public const string ShortNameHint = "player name is too short!";
    public const string ModCarHint = "Mods are not supported in online yet!";

    /// <summary>Every room the lobby reported since the panel opened, one entry per room.</summary>
    public List<RoomEntry> available_rooms = new();
    /// <summary>The room rows; child 0 is the hidden template with the children "name", "game_mode" and "players".</summary>
    public Transform? online_room_list;
    public Text? players_online;

    IRoomConnection? Room => Engine.Services.Find<IRoomConnection>();

    public void SetPlayerName(string val) => Prefs.SetString(SaveKeys.PlayerName, val);

    /// <summary>
    /// The online button. The refusals come before the fuel is taken: a mod car or a short name costs nothing,
    /// and the unit is spent only when the garage actually connects.
    /// </summary>
    public void GoOnline()
    {
        if (car is { MOD_CAR: true })
        {
            ShowHint(ModCarHint);
            return;
        }
        if (Prefs.GetString(SaveKeys.PlayerName).Length < 4)
        {
            ShowHint(ShortNameHint);
            return;
        }
        if (!main_mode) return;
        var room = Room;
        if (room is null) return;
        if (!TryStartRace()) return;
        UnlockDailyReward();

        global_loading?.SetActive(true);
        main_mode = false;
        online_mode = true;
        available_rooms = new List<RoomEntry>();
        resetRoomList();
        room.AddCallbackTarget(this);
        room.Connect(Prefs.GetString(SaveKeys.PlayerName));
    }

    public void CreateRoom()
    {
        var room = Room;
        if (room is null) return;
        var options = new RoomOptions
        {
            MaxPlayers = RoomMaxPlayers,
            CustomRoomProperties = new Dictionary<string, string> { [GameModeProperty] = FreeRoamMode },
            CustomRoomPropertiesForLobby = [GameModeProperty],
        };
        room.CreateRoom(Prefs.GetString(SaveKeys.PlayerName), options);
        Debug.Log("Creating Room...");
        global_loading?.SetActive(true);
    }

    public void JoinRoom(RoomEntry room)
    {
        global_loading?.SetActive(true);
        bool hasMode = room.Properties.TryGetValue(GameModeProperty, out var mode);
        Debug.Log("game_mode: " + mode + " Room name: " + room.Name);
        if (hasMode) Prefs.SetString(SaveKeys.game_mode, mode!);
        Room?.JoinRoom(room.Name);
    }

    /// <summary>Rebuilds the rows from <see cref="available_rooms"/>: a copy of the template per room, in order.</summary>
    public void resetRoomList()
    {
        if (online_room_list is null || online_room_list.childCount == 0) return;
        var template = online_room_list.GetChild(0);
        for (int i = online_room_list.childCount - 1; i >= 1; i--)
            Engine.DestroyImmediate(online_room_list.GetChild(i).gameObject);
        foreach (var room in available_rooms)
        {
            var row = Instantiate(template.gameObject, online_room_list);
            row.transform.localScale = System.Numerics.Vector3.One;
            row.transform.localPosition = System.Numerics.Vector3.Zero;
            row.transform.localRotation = System.Numerics.Quaternion.Identity;
            SetChildText(row, "name", room.Name);
            SetChildText(row, "game_mode", room.Properties.TryGetValue(GameModeProperty, out var mode) ? mode : "");
            SetChildText(row, "players", room.PlayerCount + "/" + room.MaxPlayers);
            if (row.GetComponent<Button>() is { } button)
            {
                button.onClick.RemoveAllListeners();
                var chosen = room;
                button.onClick.AddListener(() => JoinRoom(chosen));
            }
            row.SetActive(true);
        }
        RoomRowsChanged?.Invoke(online_room_list);
    }

    /// <summary>Raised after the rows are rebuilt, so the scene can lay them out.</summary>
    public event Action<Transform>? RoomRowsChanged;

    static void SetChildText(GameObject row, string child, string text)
    {
        if (row.transform.Find(child)?.gameObject.GetComponent<Text>() is { } label) label.text = text;
    }

    /// <summary>Leaves the lobby (the online panel's Back).</summary>
    partial void DisconnectOnline() => Room?.Disconnect();

    partial void FollowRoomMasterScene()
    {
        if (Room is { } room) room.AutomaticallySyncScene = true;
    }

    partial void ShowPlayersOnline()
    {
        if (players_online is null || Room is not { InLobby: true } room) return;
        players_online.text = room.CountOfPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy() => Room?.RemoveCallbackTarget(this);

    /// <summary>Back on the main panel with the overlay hidden and the reason in the hint banner.</summary>
    void LeaveLobbyWith(string why)
    {
        global_loading?.SetActive(false);
        if (online_mode)
        {
            online_mode = false;
            main_mode = true;
        }
        ShowHint(why);
    }

    // ---- service callbacks ----

    void IRoomCallbacks.OnConnectedToMaster()
    {
        Debug.Log("Connected to master server");
        Room?.JoinLobby();
    }

    void IRoomCallbacks.OnJoinedLobby()
    {
        Debug.Log("Joined lobby");
        global_loading?.SetActive(false);
    }

    void IRoomCallbacks.OnDisconnected(DisconnectCause cause, string message)
    {
        Debug.LogWarning("Disconnected from the room server: " + cause + " " + message);
        if (cause == DisconnectCause.ByClient) return;
        LeaveLobbyWith("已断开连接: " + message);
    }

    void IRoomCallbacks.OnJoinRandomFailed(string message) => Debug.Log("Join random room failed: " + message);

    void IRoomCallbacks.OnJoinRoomFailed(string message) => JoinFailed(message);

    void IRoomCallbacks.OnCreateRoomFailed(string message) => JoinFailed(message);

    void JoinFailed(string message)
    {
        Debug.Log("Joining a room failed: " + message);
        Room?.Disconnect();
        LeaveLobbyWith("无法加入房间: " + message);
    }

    void IRoomCallbacks.OnJoinedRoom()
    {
        var room = Room;
        if (room is { IsMasterClient: true }) room.LoadLevel(CityScene);
        FindObjectOfType<IInterstitialAdverts>()?.ShowInterstitial("online_join");
        Debug.Log("Joined room " + room?.CurrentRoom?.Name);
    }

    /// <summary>Merges an update into the list: one entry per room, changed in place, gone when the room closes.</summary>
    void IRoomCallbacks.OnRoomListUpdate(IReadOnlyList<RoomEntry> rooms)
    {
        foreach (var entry in rooms)
        {
            int at = available_rooms.FindIndex(r => r.Name == entry.Name);
            if (entry.Removed)
            {
                if (at >= 0) available_rooms.RemoveAt(at);
            }
            else if (at >= 0) available_rooms[at] = entry;
            else available_rooms.Add(entry);
        }
        resetRoomList();
    }
}
