/*
 * Builds the online lobby and the server address line, and connects both to the objects that keep
 * them current. Build creates the labels, room list and buttons under a given root, stores the
 * ones that change later in the Menu fields, and returns the panel's object. Columns lays out the
 * header and the row template alike, so titles and values use the same anchors. After that,
 * Menu.RoomRowsChanged drives the list: its handler restacks the rows and shows or hides the hint
 * for an empty lobby. ServerField stands apart and works on the settings panel with the registered
 * room client.
 */
using System.Numerics;
using Game.garage;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The online lobby panel: the players-online count, the room list (row template first, hidden), the create
/// button and the way back. Also binds the main panel's name field to the saved player name.
/// </summary>
public static class OnlinePanel
{
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f), Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f), BottomLeft = new(0f, 0f), BottomRight = new(1f, 0f), Centre = new(0.5f, 0.5f);
    /// <summary>
    /// Used both for the template's own height and for the stacking step, so rows and spacing stay
    /// in agreement.
    /// </summary>
    const float RowHeight = 76f;

    public static GameObject Build(Transform root, Menu m, UiTheme theme)
    {
        var size = new Vector2(1200f, 820f);
        var panel = UiFactory.Panel(root, "Online", null, theme, raised: true).rectTransform.Place(Centre, Vector2.Zero, size);
        UiFactory.Label(panel.transform, "在线模式  ONLINE", theme.TitleSize - 8, TextAnchor.MiddleLeft, theme.Text, new Vector2(700f, 80f), theme)
            .rectTransform.Place(TopLeft, new Vector2(48f, -24f), new Vector2(700f, 80f));

        UiFactory.Label(panel.transform, "在线玩家  ONLINE", theme.SmallSize, TextAnchor.MiddleRight, theme.TextMuted, new Vector2(260f, 40f), theme)
            .rectTransform.Place(TopRight, new Vector2(-150f, -44f), new Vector2(260f, 40f));
        m.players_online = UiFactory.Label(panel.transform, "0", theme.BodySize, TextAnchor.MiddleLeft, theme.Accent, new Vector2(100f, 40f), theme);
        m.players_online.rectTransform.Place(TopRight, new Vector2(-40f, -44f), new Vector2(100f, 40f));
        m.players_online.gameObject.name = "players_online";

        // The width is 1200 - 96 = 1104 units, the same as the scroll view below it.
        var header = UiFactory.Element(panel.transform, "Header").Place(Top, new Vector2(0f, -120f), new Vector2(size.X - 96f, 40f));
        Columns(header.transform, "房间  ROOM", "模式  MODE", "玩家  PLAYERS", theme.SmallSize, theme.TextMuted, theme);

        var scroll = UiFactory.ScrollView(panel.transform, new Vector2(size.X - 96f, 480f), theme);
        RectTransform.Of(scroll.gameObject).Place(Top, new Vector2(0f, -170f), new Vector2(size.X - 96f, 480f));
        var content = scroll.content!;
        // Menu receives the scroll content itself, so the hidden template counts among the
        // children of this transform.
        m.online_room_list = content.transform;

        // No click action is given here, and the captions stay empty until a row is filled. It is
        // added before any room row, which makes it the first child.
        var template = UiFactory.Button(content.transform, "", null, new Vector2(size.X - 120f, RowHeight), theme: theme);
        template.gameObject.name = "Room Row";
        Columns(template.transform, "", "", "", theme.BodySize, theme.Text, theme);
        template.gameObject.SetActive(false);

        var empty = UiFactory.Label(panel.transform, "还没有房间, 创建一个吧  No rooms yet: create one", theme.SmallSize, TextAnchor.MiddleCenter, theme.TextMuted, new Vector2(900f, 50f), theme);
        empty.rectTransform.Place(Centre, new Vector2(0f, 40f), new Vector2(900f, 50f));
        // Must be raised after rows are added or removed, since positions and the hint are worked
        // out from the children present at that moment. Each Build call adds one more handler to
        // the menu.
        m.RoomRowsChanged += list =>
        {
            UiFactory.StackRows(content, RowHeight, 10f);
            // The hidden template is always one child, so a count of 1 means no rooms and shows
            // the hint, while 2 means one room and hides it.
            empty.gameObject.SetActive(list.childCount <= 1);
        };

        UiFactory.Button(panel.transform, "创建房间  CREATE ROOM", m.CreateRoom, new Vector2(420f, 84f), accent: true, theme: theme)
            .gameObject.GetComponent<RectTransform>()!.Place(BottomRight, new Vector2(-48f, 40f), new Vector2(420f, 84f));
        UiFactory.Button(panel.transform, "返回  BACK", m.Back, new Vector2(260f, 84f), theme: theme)
            .gameObject.GetComponent<RectTransform>()!.Place(BottomLeft, new Vector2(48f, 40f), new Vector2(260f, 84f));

        // The name field belongs to another panel and has to be set in the menu before Build runs;
        // if it is null, no listener is added.
        m.player_name?.onEndEdit.AddListener(m.SetPlayerName);
        return panel.gameObject;
    }

    /// <summary>
    /// The server line of the settings panel: the address later connections go to. A valid "HOST:PORT" is saved and
    /// used; anything else puts the current address back.
    /// </summary>
    public static void ServerField(Transform settings, Engine engine, UiTheme theme)
    {
        // Adds nothing when no room connection is registered or when it is another implementation,
        // because the address members are reached through RoomClient.
        if (engine.Services.Find<Platform.Net.IRoomConnection>() is not Platform.Net.RoomClient client) return;
        UiFactory.Label(settings, "服务器  SERVER", theme.BodySize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(300f, 64f), theme)
            .rectTransform.Place(TopLeft, new Vector2(48f, -432f), new Vector2(300f, 64f));
        var field = UiFactory.InputField(settings, "127.0.0.1:27960", new Vector2(460f, 64f), theme);
        RectTransform.Of(field.gameObject).Place(TopRight, new Vector2(-48f, -432f), new Vector2(460f, 64f));
        field.gameObject.name = "Server Address";
        field.text = client.ServerAddress;
        field.onEndEdit.AddListener(text =>
        {
            try
            {
                // Runs before the save on purpose: a malformed address throws FormatException
                // here, so the next line is skipped and the stored preference keeps its earlier
                // value.
                client.SetServerAddress(text.Trim());
                // Without a preferences service the address is still handed to the client, but it
                // is not stored.
                engine.Services.Find<Platform.Storage.PlainPreferences>()?.SetString(Platform.Net.RoomClient.ServerAddressKey, text.Trim());
            }
            catch (FormatException)
            {
                field.text = client.ServerAddress;
            }
        });
    }

    /// <summary>The three columns of a row, named as the lobby fills them.</summary>
    static void Columns(Transform row, string name, string mode, string players, int fontSize, Color color, UiTheme theme)
    {
        // The labels are anchored to the left edge, middle and right edge of the row, so they
        // follow its width.
        var a = UiFactory.Label(row, name, fontSize, TextAnchor.MiddleLeft, color, new Vector2(520f, 60f), theme);
        a.rectTransform.Place(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(520f, 60f));
        a.gameObject.name = "name";
        var b = UiFactory.Label(row, mode, fontSize, TextAnchor.MiddleLeft, color, new Vector2(320f, 60f), theme);
        b.rectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(80f, 0f), new Vector2(320f, 60f));
        b.gameObject.name = "game_mode";
        var c = UiFactory.Label(row, players, fontSize, TextAnchor.MiddleRight, color, new Vector2(200f, 60f), theme);
        c.rectTransform.Place(new Vector2(1f, 0.5f), new Vector2(-124f, 0f), new Vector2(200f, 60f));
        c.gameObject.name = "players";
    }
}
