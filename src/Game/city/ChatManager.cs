using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Net;
using Platform.UI;
using RoomProtocol;

namespace Game.city;

/// <summary>
/// The in-room chat: one remote call carries each line to every member (the sender too). Lines are shown as typed,
/// markup included; the log keeps the last seven. A line must start with its sender's name and fit in
/// <see cref="MaxLineChars"/> characters, name prefix counted; the input field stops at what fits.
/// </summary>
public sealed class ChatManager : Behaviour
{
    public const int MaxLineChars = 70;
    public const int LogLines = 7;
    /// <summary>The chat's view id among the scene's objects (the same on every member).</summary>
    public const int SceneViewId = 7;
    public const string FullNote = "消息已达长度上限";

    public Text? chatLog;
    public InputField? inputField;
    public GameObject?[] objectsToHide = [];
    public Transform? hide_button;
    /// <summary>Shown while the input field is at its limit.</summary>
    public Text? limitNote;
    public Car? car;
    public bool isVisible;
    NetworkView? view;
    IRoomConnection? room;

    IRoomConnection? Room => room ??= Engine.Services.Find<IRoomConnection>();
    bool InRoom => Room is { InRoom: true };

    /// <summary>The name lines go out under: the one the room knows this player by, which the others check.</summary>
    public string PlayerName
    {
        get
        {
            if (Room is { InRoom: true, NickName.Length: > 0 } r) return r.NickName;
            return Engine.Services.Find<Platform.Storage.PlayerPrefs>()?.GetString(SaveKeys.PlayerName) ?? "";
        }
    }

    protected override void Awake()
    {
        view = GetComponent<NetworkView>() ?? gameObject.AddComponent<NetworkView>();
        isVisible = true;
        if (!InRoom)
        {
            gameObject.SetActive(false);
            return;
        }
        view.AttachScene(Room!, SceneViewId);
    }

    protected override void Start()
    {
        if (chatLog is not null) chatLog.supportRichText = false;
        ClearInputField();
        if (chatLog is not null) chatLog.text = "";
        if (inputField is not null) inputField.onValueChanged.AddListener(FitInput);
        FitInput(inputField?.text ?? "");
        if (InRoom) SendLine(PlayerName + " has joined!");
    }

    protected override void FixedUpdate()
    {
        if (Engine.Input.GetKey(KeyCode.Return)) Send();
    }

    /// <summary>Sends the typed text under the player's name, then empties the field.</summary>
    public void Send()
    {
        if (!IsInputFieldNotEmpty()) return;
        SendLine(PlayerName + ": " + inputField!.text);
        ClearInputField();
    }

    void SendLine(string line) => view?.RPC(nameof(RPCSendMessage), CallTarget.All, line);

    /// <summary>Room: a line from <paramref name="sender"/>; shown only when it carries the sender's own name.</summary>
    [RoomCall]
    void RPCSendMessage(string message, RoomPlayer? sender)
    {
        if (sender is null || sender.NickName.Length == 0 || !message.StartsWith(sender.NickName, StringComparison.Ordinal))
        {
            Debug.Log("chat line refused: not under its sender's name");
            return;
        }
        SendMessageIntoChat(message);
    }

    /// <summary>Adds a line to the log; longer lines are dropped and only the last seven lines are kept.</summary>
    public void SendMessageIntoChat(string message)
    {
        if (chatLog is null || message.Length > MaxLineChars) return;
        string log = chatLog.text + message + "\n";
        var parts = log.Split('\n');
        if (parts.Length >= LogLines + 2)
        {
            var sb = new System.Text.StringBuilder();
            for (int i = 1; i <= parts.Length - 2; i++) sb.Append(parts[i]).Append('\n');
            log = sb.ToString();
        }
        chatLog.text = log;
    }

    /// <summary>Announces the departure; the city calls it before it leaves or reloads.</summary>
    public void OnPlayerLeft()
    {
        if (!InRoom) return;
        Debug.Log("Player Left The game");
        SendLine(PlayerName + " has left!");
    }

    public void ShowHideChat()
    {
        isVisible = !isVisible;
        if (hide_button is not null) hide_button.localEulerAngles = new System.Numerics.Vector3(0f, 0f, isVisible ? 0f : 180f);
        foreach (var o in objectsToHide) o?.SetActive(isVisible);
    }

    public bool IsInputFieldNotEmpty() => inputField is { text.Length: > 0 };

    public void ClearInputField()
    {
        inputField?.SetTextWithoutNotify("");
        FitInput("");
    }

    /// <summary>Characters the typed text may hold so that the whole line fits.</summary>
    public int InputRoom => Math.Max(0, MaxLineChars - (PlayerName.Length + 2));

    // The field stops at what fits and says so, instead of sending a line every receiver would drop.
    void FitInput(string text)
    {
        int room = InputRoom;
        if (inputField is not null)
        {
            inputField.characterLimit = room;
            if (text.Length > room)
            {
                int cut = room > 0 && char.IsHighSurrogate(text[room - 1]) ? room - 1 : room;
                text = text[..cut];
                inputField.SetTextWithoutNotify(text);
            }
        }
        limitNote?.gameObject.SetActive(text.Length >= room);
    }
}
