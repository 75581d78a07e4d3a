/*
 * Tests that a DialogQueue keeps at most one dialog on screen and brings up the waiting ones in
 * the order they were shown. A small step language drives the queue, and after each step the
 * active dialogs are read from the objects themselves and compared with the expected sequence. A
 * separate test checks the opacity of dialogs built by UiFactory.
 */
using Platform.Core;
using Platform.UI;

namespace Platform.Tests.UI;

public class DialogQueueTests
{
    // Steps: "+a" shows a, "-a" hides a through the queue, "xa" closes a directly (a button turning it off), "f" a frame.
    // After each step the dialogs on screen are listed.
    [Theory]
    [InlineData("+a +b", "a a")]
    [InlineData("+a +b -a", "a a b")]
    [InlineData("+a +b xa f", "a a - b")]
    [InlineData("+a +b +c -b -a", "a a a a c")]
    [InlineData("+a +a -a", "a a -")]
    [InlineData("+a +b -b -a", "a a a -")]
    public void OneDialogAtATime_TheRestWaitInOrder(string steps, string shown)
    {
        var h = new UiHarness();
        var queue = new GameObject(h.Engine, "dialogs").AddComponent<DialogQueue>();
        var dialogs = "abc".ToDictionary(c => c, c =>
        {
            var d = new GameObject(h.Engine, c.ToString());
            // Dialogs start inactive, so one that becomes active can only have been shown by the
            // queue.
            d.SetActive(false);
            return d;
        });
        h.Frame();
        var seen = new List<string>();
        foreach (var step in steps.Split(' '))
        {
            switch (step[0])
            {
                case '+': queue.Show(dialogs[step[1]]); break;
                case '-': queue.Hide(dialogs[step[1]]); break;
                case 'x': dialogs[step[1]].SetActive(false); break;
                case 'f': h.Frame(); break;
            }
            var active = dialogs.Where(d => d.Value.activeSelf).Select(d => d.Key.ToString()).ToArray();
            Assert.True(active.Length <= 1, $"after '{step}' {string.Join(",", active)} are all up");
            seen.Add(active.Length == 0 ? "-" : active[0]);
        }
        Assert.Equal(shown, string.Join(' ', seen));
    }

    [Fact]
    public void Dialogs_AreOpaque()
    {
        var h = new UiHarness();
        var dialog = UiFactory.Dialog(h.Canvas.transform, "d", new System.Numerics.Vector2(400f, 200f));
        Assert.Equal(1f, dialog.color.a);
    }
}
