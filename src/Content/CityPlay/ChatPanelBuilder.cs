using System.Numerics;
using Game.city;
using Platform.Core;
using Platform.Hosting;
using Platform.Math;
using Platform.UI;
using RoomProtocol;

namespace Content.CityPlay;

/// <summary>The city's online interface: the chat on the left, under the status panel, and the name labels over the other players' cars.</summary>
public static class ChatPanelBuilder
{
    static readonly Vector2 Left = new(0f, 1f);
    const float Width = 560f;
    // Under the status panel, so the middle of the road stays clear; the minimap keeps the lower left.
    const float LogTop = -150f, LogHeight = 220f;

    public static ChatManager Build(Engine engine, Gameplay_UI ui, Transform root, UiTheme theme)
    {
        BuildNameLabels(ui, root, theme);

        // The chat's own object goes inactive at once outside a room, so it is made last and holds its panels.
        var holder = UiFactory.Element(root, "Chat").Stretch();
        holder.gameObject.SetActive(false);
        var chat = holder.gameObject.AddComponent<ChatManager>();

        var logPanel = UiFactory.Panel(holder.transform, "chat_log_panel", new Vector2(Width, LogHeight), theme);
        logPanel.rectTransform.Place(Left, new Vector2(30, LogTop), new Vector2(Width, LogHeight));
        logPanel.raycastTarget = false;
        var log = UiFactory.Label(logPanel.transform, "", theme.SmallSize, TextAnchor.LowerLeft, theme.Text, new Vector2(Width - 36, LogHeight - 20), theme);
        log.rectTransform.Stretch();
        log.rectTransform.offsetMin = new Vector2(18, 10);
        log.rectTransform.offsetMax = new Vector2(-18, -10);
        log.gameObject.name = "chatLog";
        log.horizontalOverflow = HorizontalWrapMode.Wrap;
        log.raycastTarget = false;
        chat.chatLog = log;

        bool phone = engine.Application.Edition != Edition.Desktop;
        float fieldWidth = phone ? Width - 150 : Width;
        var field = UiFactory.InputField(holder.transform, "输入消息，回车发送", new Vector2(fieldWidth, 64), theme);
        // Placed by their top-left corners.
        float fieldY = LogTop - LogHeight - 12;
        field.GetComponent<RectTransform>()!.Place(Left, new Vector2(30, fieldY), new Vector2(fieldWidth, 64));
        field.gameObject.name = "chat_input";
        chat.inputField = field;
        var panels = new List<GameObject?> { logPanel.gameObject, field.gameObject };
        if (phone)
        {
            var send = UiFactory.Button(holder.transform, "发送", chat.Send, new Vector2(136, 64), accent: true, theme: theme);
            send.GetComponent<RectTransform>()!.Place(Left, new Vector2(30 + Width - 136, fieldY), new Vector2(136, 64));
            panels.Add(send.gameObject);
        }

        var note = UiFactory.Label(holder.transform, ChatManager.FullNote, theme.SmallSize, TextAnchor.MiddleLeft, theme.Negative, new Vector2(Width, 34), theme);
        note.rectTransform.Place(Left, new Vector2(30, fieldY - 70), new Vector2(Width, 34));
        note.gameObject.name = "chat_limit_note";
        note.gameObject.SetActive(false);
        chat.limitNote = note;

        var hide = UiFactory.Button(holder.transform, "◀", chat.ShowHideChat, new Vector2(56, 56), theme: theme);
        hide.GetComponent<RectTransform>()!.Place(Left, new Vector2(30 + Width + 12, LogTop), new Vector2(56, 56));
        hide.gameObject.name = "chat_hide_button";
        chat.hide_button = hide.transform;
        chat.objectsToHide = [.. panels];

        ui.chatManager = chat;
        holder.gameObject.SetActive(true);
        return chat;
    }

    /// <summary>One label per other player a room can hold, each a name on a dark plate, hidden until placed.</summary>
    static void BuildNameLabels(Gameplay_UI ui, Transform root, UiTheme theme)
    {
        var list = UiFactory.Element(root, "players_names_list").Stretch();
        for (int i = 0; i < Limits.MaxPlayersPerRoom - 1; i++)
        {
            var plate = UiFactory.Panel(list.transform, "name_label", new Vector2(260, 44), theme);
            plate.raycastTarget = false;
            plate.rectTransform.pivot = new Vector2(0.5f, 0f);
            var text = UiFactory.Label(plate.transform, "", theme.SmallSize, TextAnchor.MiddleCenter, theme.Text, new Vector2(260, 44), theme);
            text.rectTransform.Stretch();
            text.raycastTarget = false;
            // Names are players' own text: shown as typed, never read as markup.
            text.supportRichText = false;
            plate.transform.SetSiblingIndex(i);
            plate.gameObject.SetActive(false);
            // The label's text is its first child, as the controller reads it.
            text.transform.SetSiblingIndex(0);
        }
        ui.players_names_list = list.transform;
    }
}
