/*
 * Checks what a pause does to the world offline and online, what the result window shows after a
 * finish, and how the map marks the next checkpoint. The tests share no state: each one creates a
 * fixture, runs it to the green light and acts through the race UI. The pause tests compare
 * readings from before and after two simulated seconds, while the result tests call Finish with a
 * chosen place and time.
 */
using System.Numerics;
using Game.city;

namespace Game.Tests.city;

public class RacePauseAndResultTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Pause_HoldsTheWorldAlone_ButOnlineTheClockAndCarsRunOn(bool online)
    {
        using var r = new RaceFixture(checkpoints: 5);
        r.StartAndRunToGreen();
        r.UI.isOnline = online;
        // A second of driving first gives the computer car speed, so the distance covered during
        // the pause tells a running world from a frozen one.
        r.Game.Seconds(1f);
        var bot = r.Bots[0];
        var at = bot.transform.position;
        float clock = r.Race.race_time;

        r.UI.Pause();
        r.Game.Seconds(2f);

        float moved = Vector3.Distance(at, bot.transform.position);
        if (online)
        {
            Assert.Equal(1f, r.Game.Engine.Time.timeScale);
            Assert.InRange(r.Race.race_time, clock + 1.9f, clock + 2.1f);
            // Progress of the clock alone would not prove that the cars still drive, so movement
            // is checked separately.
            Assert.True(moved > 1f, $"a computer car stood still during an online pause (moved {moved} m)");
        }
        else
        {
            Assert.Equal(0f, r.Game.Engine.Time.timeScale);
            Assert.Equal(clock, r.Race.race_time);
            Assert.True(moved < 1e-3f, $"a computer car moved {moved} m during the pause");
        }
        r.UI.Continue();
    }

    [Theory]
    [InlineData(1, 41.5f)]
    [InlineData(4, 63.25f)]
    public void ResultWindow_ShowsThePlayersTimeAndPlace_OneRefusal_AndNoReadoutsUnder(int place, float time)
    {
        using var r = new RaceFixture();
        r.StartAndRunToGreen();
        // The readouts must be visible beforehand, or finding them hidden after Finish would prove
        // nothing.
        Assert.True(r.UI.race_readouts!.activeInHierarchy);
        r.UI.Finish(place, time);

        Assert.True(r.Window.gameObject.activeSelf);
        Assert.Equal(Gameplay_UI.time_to_string(time), r.Window.time!.text);
        // The total is the number of cars in the race, including the player.
        Assert.Equal(place + "/" + r.Race.cars.Length, r.Window.place!.text);
        Assert.False(r.UI.race_readouts.activeInHierarchy, "the lap, place and clock bar stays under the result");
        // The window's own refusal is the only one: the race's leave button never turns into a second one.
        Assert.NotEqual("不, 谢谢", r.OkText.text);
        // The button reads "continue"; the text ruled out above is "no, thanks", the wording for
        // declining the double reward.
        Assert.Equal("继续", r.OkText.text);
    }
}

public class RaceMinimapMarkerTests
{
    [Fact]
    public void TheNextCheckpointsDot_IsLargerThanTheCoursesOtherDots()
    {
        using var r = new RaceFixture(checkpoints: 5);
        var holder = new Platform.Core.GameObject(r.Game.Engine, "map_race_checkpoints").transform;
        // Eight dots are made for a course of five checkpoints, so three are spare and must stay
        // hidden. All start inactive, which means the race has to switch on the ones it uses.
        for (int i = 0; i < 8; i++)
        {
            var dot = new Platform.Core.GameObject(r.Game.Engine, "checkpoint " + i);
            dot.AddComponent<Platform.UI.RectTransform>();
            dot.transform.SetParent(holder);
            dot.SetActive(false);
        }
        r.UI.map_race_checkpoints = holder;
        r.StartAndRunToGreen();
        // Passing gates 0 and 1 makes gate 2 the next one; the frame after it lets the map update
        // its dots.
        r.Pass(r.Player, 1);
        r.Game.Frames(1);

        var shown = Enumerable.Range(0, holder.childCount).Where(i => holder.GetChild(i).gameObject.activeSelf).ToArray();
        Assert.Equal([0, 1, 2, 3, 4], shown);
        float Size(int i) => holder.GetChild(i).GetComponent<Platform.UI.RectTransform>()!.sizeDelta.X;
        int next = r.Player.checkpoint;
        // Confirms which dot is due before sizes are compared, so a wrong checkpoint is not
        // mistaken for a wrong dot size.
        Assert.Equal(2, next);
        // The next dot must be more than one and a half times as wide as each other visible dot,
        // passed or still to come.
        foreach (int i in shown.Where(i => i != next))
            Assert.True(Size(next) > 1.5f * Size(i), $"next dot {Size(next)} against dot {i} at {Size(i)}");
    }
}
