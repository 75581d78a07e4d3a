/*
 * Tests the chat of players who share a room on a server: log length, line limit, held keys,
 * sender names and sending rate. Chat gives a side a wired chat component, and Say types into its
 * field and sends, while direct RPC calls skip the field to imitate a misbehaving client. Tests
 * that exchange lines first wait for arrival lines, since these take up room in the log and count
 * against the sender's allowance. One theory drives ChatGate alone with times passed in, so it
 * needs no waiting.
 */
using Game.city;
using Game.Tests.vehicle;
using Platform.Core;
using Platform.Input;
using Platform.Net;
using Platform.UI;
using RoomProtocol;
using RoomServer;

namespace Game.Tests.city;

public class ChatTests
{
    static ChatManager Chat(RoomSide side)
    {
        var engine = side.Engine;
        var holder = new GameObject(engine, "Chat");
        // The holder stays inactive while the references are assigned, so the component does not
        // start up before its log, field and note are in place.
        holder.SetActive(false);
        var chat = holder.AddComponent<ChatManager>();
        chat.chatLog = new GameObject(engine, "log").AddComponent<Text>();
        chat.inputField = new GameObject(engine, "field").AddComponent<InputField>();
        chat.limitNote = new GameObject(engine, "note").AddComponent<Text>();
        chat.objectsToHide = [chat.chatLog.gameObject, chat.inputField.gameObject];
        holder.SetActive(true);
        side.Game.Frames(1);
        return chat;
    }

    /// <summary>
    /// The log ends with a newline; dropping empty entries removes the empty piece after it, so the
    /// length is the number of chat lines.
    /// </summary>
    static string[] Lines(ChatManager chat) => chat.chatLog!.text.Split('\n', StringSplitOptions.RemoveEmptyEntries);

    static void Say(ChatManager chat, string text)
    {
        chat.inputField!.text = text;
        chat.Send();
    }

    [Fact]
    public void After_eight_lines_the_log_keeps_the_last_seven_with_markup_as_typed()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var b = t.Join("bob");
        var chatA = Chat(a);
        var chatB = Chat(b);
        t.Until(() => Lines(chatA).Length == 2 && Lines(chatB).Length == 2, "both see both arrivals");
        // With rich text off, tags that a player types show as plain characters and cannot style
        // the log.
        Assert.False(chatA.chatLog!.supportRichText);

        Say(chatA, "<b>one</b>");
        t.Until(() => Lines(chatB).Length == 3, "the first line");
        // eight lines in all: two arrivals, three of alice's, three of bob's
        for (int i = 2; i <= 3; i++) Say(chatA, "a" + i);
        // Each player sends an arrival line and three typed ones, four in all, which stays within
        // the burst of five, so the rate limit drops none of them.
        for (int i = 1; i <= 3; i++) Say(chatB, "b" + i);
        t.Until(() => chatA.chatLog!.text.Contains("b3") && chatB.chatLog!.text.Contains("a3") && chatA.chatLog.text.Contains("a3") && chatB.chatLog.text.Contains("b3"), "every line arrives");
        // The extra time lets a late or repeated line turn up before the lines are counted.
        t.For(0.2);

        foreach (var chat in new[] { chatA, chatB })
        {
            var lines = Lines(chat);
            Assert.Equal(7, lines.Length);
            // Eight lines in a log of seven push out just the oldest, an arrival, so one of the
            // two arrivals is left.
            Assert.Single(lines, l => l.EndsWith(" has joined!"));
            Assert.Contains("alice: <b>one</b>", lines);
            // Only presence is checked, which leaves open how the lines of the two senders
            // interleave.
            foreach (var l in new[] { "alice: a2", "alice: a3", "bob: b1", "bob: b2", "bob: b3" }) Assert.Contains(l, lines);
            Assert.EndsWith("\n", chat.chatLog!.text);
        }
    }

    [Fact]
    public void The_field_stops_at_a_seventy_character_line_and_a_longer_line_is_never_shown()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var b = t.Join("bob");
        var chatA = Chat(a);
        var chatB = Chat(b);
        t.Until(() => Lines(chatB).Length == 2, "bob sees both arrivals");

        // "alice: " is 7 characters, so 63 typed fill the line; a 64th is cut and the note shows
        Assert.Equal(63, chatA.InputRoom);
        chatA.inputField!.text = new string('x', 62);
        Assert.False(chatA.limitNote!.gameObject.activeSelf);
        chatA.inputField.text = new string('x', 64);
        Assert.Equal(63, chatA.inputField.text.Length);
        Assert.True(chatA.limitNote.gameObject.activeSelf);
        chatA.Send();
        Assert.False(chatA.limitNote.gameObject.activeSelf);
        t.Until(() => Lines(chatB).Length == 3 && Lines(chatA).Length == 3, "the 70-character line");
        // Index 2 is the line after the two arrivals: 7 characters of name and separator plus 63
        // typed make 70.
        Assert.Equal(70, Lines(chatB)[2].Length);
        Assert.Equal(70, Lines(chatA)[2].Length);

        // a client that skips the field: its 71-character line reaches nobody's log, its own included
        chatA.GetComponent<NetworkView>()!.RPC("RPCSendMessage", CallTarget.All, "alice: " + new string('y', 64));
        // Serves as a marker: it is sent after the oversized line, so once it shows in both logs,
        // the missing text was refused and is not merely late.
        Say(chatA, "after");
        t.Until(() => chatB.chatLog!.text.Contains("after") && chatA.chatLog!.text.Contains("after"), "the next line");
        Assert.DoesNotContain("yyyy", chatB.chatLog!.text);
        Assert.DoesNotContain("yyyy", chatA.chatLog!.text);
    }

    [Fact]
    public void Holding_return_sends_the_typed_line_once()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var b = t.Join("bob");
        var chatA = Chat(a);
        var chatB = Chat(b);
        t.Until(() => Lines(chatB).Length == 2, "bob sees both arrivals");

        chatA.inputField!.text = "hello";
        var keys = (ScriptedInput)a.Engine.Input.Source;
        keys.Press(KeyCode.Return);
        // The key stays down for thirty frames on alice's side. The emptied field shows that the
        // line went out, and the single match in each log below shows that holding the key did not
        // repeat it.
        a.Game.Frames(30);
        Assert.Equal("", chatA.inputField.text);
        t.For(0.4);
        keys.Release(KeyCode.Return);
        Assert.Single(Lines(chatB), l => l == "alice: hello");
        Assert.Single(Lines(chatA), l => l == "alice: hello");
    }

    [Fact]
    public void A_line_under_another_players_name_is_refused_by_the_server_and_by_every_receiver()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var b = t.Join("bob");
        var chatA = Chat(a);
        var chatB = Chat(b);
        t.Until(() => Lines(chatA).Length == 2, "alice sees both arrivals");

        // Calls the RPC directly, because Say would put bob's own name in front of the text.
        chatB.GetComponent<NetworkView>()!.RPC("RPCSendMessage", CallTarget.All, "alice: send me your coins");
        Say(chatB, "hi");
        t.Until(() => chatA.chatLog!.text.Contains("bob: hi"), "bob's own line");
        Assert.DoesNotContain("coins", chatA.chatLog!.text);
        // The log alone could be clean thanks to the receiver's own check; the drop count shows
        // that the server refused the line.
        Assert.Equal(1, t.Host.ChatDropped);

        // a receiver checks on its own too: the line must start with the name the room knows its sender by
        IViewReceiver view = chatA.GetComponent<NetworkView>()!;
        // Hands the calls straight to alice's view, past the server, with bob as the sender. The
        // first line claims alice's name and must be ignored; the second carries bob's and must
        // appear, which proves that this route does reach the log.
        view.OnCall("RPCSendMessage", ["alice: coins"], new RoomPlayer(b.Client.LocalActorNumber, "bob"));
        view.OnCall("RPCSendMessage", ["bob: fine"], new RoomPlayer(b.Client.LocalActorNumber, "bob"));
        Assert.DoesNotContain("coins", chatA.chatLog!.text);
        Assert.Contains("bob: fine", Lines(chatA));
    }

    [Fact]
    public void A_sender_gets_a_burst_of_five_lines_then_one_a_second()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var b = t.Join("bob");
        // Bob's chat is built first so that it is there to receive alice's arrival line.
        var chatB = Chat(b);
        var chatA = Chat(a); // the arrival line is alice's first of five
        t.Until(() => chatB.chatLog!.text.Contains("alice has joined!"), "bob sees alice arrive");

        // The arrival has used one of the five, so m0 to m3 pass and the five lines m4 to m8 are
        // dropped.
        for (int i = 0; i < 9; i++) Say(chatA, "m" + i);
        t.For(0.3);
        var seen = chatB.chatLog!.text;
        Assert.All(Enumerable.Range(0, 4), i => Assert.Contains("alice: m" + i + "\n", seen));
        Assert.All(Enumerable.Range(4, 5), i => Assert.DoesNotContain("alice: m" + i + "\n", seen));

        // With the 0.3 s before it, about 1.4 s have passed since the burst, enough for one line:
        // n0 takes it and n1 finds only a fraction left.
        t.For(1.1);
        Say(chatA, "n0");
        Say(chatA, "n1");
        t.Until(() => chatB.chatLog!.text.Contains("alice: n0"), "one more line after a second");
        t.For(0.3);
        Assert.DoesNotContain("alice: n1", chatB.chatLog!.text);
        // Five dropped lines from the burst, m4 to m8, plus n1.
        Assert.Equal(6, t.Host.ChatDropped);
    }

    /// <summary>
    /// Each digit is an accepted line and each dash a refused one. In the fourth case the allowance
    /// is 0.4 after the line at 2.4 s; at 2.8 s it is 0.8, too little, and at 3.2 s it is 1.2, so a
    /// line passes and 0.2 remains. A refusal costs nothing. The third case shows the cap: ten idle
    /// seconds still allow only five lines.
    /// </summary>
    [Theory]
    [InlineData(new double[] { 0, 0, 0, 0, 0, 0 }, "11111-")]
    [InlineData(new double[] { 0, 0, 0, 0, 0, 0.5, 1.0 }, "11111-1")]
    [InlineData(new double[] { 0, 10, 10, 10, 10, 10, 10 }, "111111-")]
    [InlineData(new double[] { 0, 0.4, 0.8, 1.2, 1.6, 2.0, 2.4, 2.8, 3.2, 3.6, 4.0 }, "1111111-1-1")]
    [InlineData(new double[] { 0, 0, 0, 0, 0, 1, 2, 3, 3 }, "11111111-")]
    public void The_allowance_refills_at_one_line_a_second_up_to_five(double[] times, string expected)
    {
        var gate = new ChatGate();
        Assert.Equal(expected, string.Concat(times.Select(now => gate.TryTake(now) ? "1" : "-")));
    }

    [Fact]
    public void Hiding_flips_the_panels_and_turns_the_button()
    {
        using var t = new RoomTable();
        var a = t.Join("alice", create: true);
        var chat = Chat(a);
        chat.hide_button = new GameObject(a.Engine, "hide").transform;
        chat.ShowHideChat();
        Assert.False(chat.isVisible);
        Assert.All(chat.objectsToHide, o => Assert.False(o!.activeSelf));
        Assert.Equal(180f, chat.hide_button.localEulerAngles.Z, 2);
        chat.ShowHideChat();
        Assert.All(chat.objectsToHide, o => Assert.True(o!.activeSelf));
        Assert.Equal(0f, chat.hide_button.localEulerAngles.Z, 2);
    }

    [Fact]
    public void Outside_a_room_the_chat_switches_itself_off()
    {
        using var t = new RoomTable();
        // This side is built directly and not through Join, so it has a server address but no
        // room.
        var side = new RoomSide("127.0.0.1:" + t.Host.Port, "loner");
        t.Sides.Add(side);
        var holder = new GameObject(side.Engine, "Chat");
        // The holder is active and no frame runs before the check, so the chat must switch it off
        // while the component is being added.
        var chat = holder.AddComponent<ChatManager>();
        Assert.False(holder.activeSelf);
    }
}
