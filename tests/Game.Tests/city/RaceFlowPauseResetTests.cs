/*
 * Drives a simulated race through RaceFixture and checks what pausing, leaving, resetting and
 * restarting do to the clock, the time scale and the player's car. A test builds its own fixture,
 * brings the race to the green light, calls the UI methods a button would reach, then advances
 * simulated time before reading state. Simulated seconds pass only when the test asks for them, so
 * a reading taken between two steps stays exact.
 */
using System.Numerics;
using Game.city;
using Platform.Core;

namespace Game.Tests.city;

public class RaceFlowPauseResetTests
{
    /// <summary>
    /// The second value is the expected freeze: an online race keeps running through a pause, an
    /// offline one stops.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Pause_FreezesClockAndComputerCars_OnlyWhenAlone(bool online, bool frozen)
    {
        using var r = new RaceFixture(checkpoints: 5);
        r.StartAndRunToGreen();
        r.UI.isOnline = online;
        r.Game.Seconds(2f);
        var bot = r.Bots[0];
        float clock = r.Race.race_time;
        var at = bot.transform.position;

        r.UI.Pause();
        r.Game.Seconds(2f);
        Assert.Equal(frozen, r.UI.RaceFrozen);
        if (frozen)
        {
            // Exact equality is intended, because a frozen clock must not gain even one frame.
            Assert.Equal(clock, r.Race.race_time);
            Assert.True(Vector3.Distance(at, bot.transform.position) < 1e-3f, "a computer car moved during the pause");
        }
        else
        {
            Assert.InRange(r.Race.race_time, clock + 1.9f, clock + 2.1f);
        }

        r.UI.Continue();
        // The new reading is taken after Continue, so the last check suits both rows: offline the
        // clock still stands at the old value, online it is about 2 s further on.
        float resumed = r.Race.race_time;
        r.Game.Seconds(1f);
        Assert.InRange(r.Race.race_time, resumed + 0.9f, resumed + 1.1f);
        Assert.Equal(1f, r.Game.Engine.Time.timeScale);
    }

    [Fact]
    public void LeavingAPausedRace_GivesTheWorldItsTimeBack()
    {
        using var r = new RaceFixture();
        r.StartAndRunToGreen();
        r.UI.Pause();
        Assert.Equal(0f, r.Game.Engine.Time.timeScale);
        // EndRace is called without Continue, so it has to restore the time scale itself;
        // otherwise the city would stay at scale 0 after the race.
        r.UI.EndRace();
        Assert.Equal(1f, r.Game.Engine.Time.timeScale);
    }

    [Fact]
    public void Reset_PutsTheCarAtTheLastCheckpointPassed_FacingTheNext_AtRest()
    {
        using var r = new RaceFixture(checkpoints: 5);
        var startSlot = Vector3.Zero;
        r.UI.ShowRaceConfirmation(r.Race, new RaceOffer(3, 1, 1000));
        r.UI.StartRaceAd();
        startSlot = r.Player.transform.position;
        // The start is stepped by hand, 6.54 s in all, because the slot must be read before the
        // car is released.
        r.Game.Seconds(1.4f + 0.1f + 2f + 3f + 0.04f);
        var grid = r.Race.spawn_points!.MinBy(t => Vector3.Distance(t.position, startSlot))!;

        // Before the first gate the car goes back to its grid slot.
        r.UI.MovePlayerCar(new Vector3(40f, 0.79f, 20f), Quaternion.Identity);
        r.UI.ResetCarPosition();
        Assert.True(Vector3.Distance(grid.position, r.Player.transform.position) < 0.01f);

        // Passing gates 0 and 1 leaves checkpoint at 2, so the reset has to use gate 1 for the
        // place and gate 2 for the heading.
        r.Pass(r.Player, 1);
        r.UI.MovePlayerCar(new Vector3(300f, 0.79f, -200f), Quaternion.Identity);
        // A moving car is needed here, or the zero velocity checked below would prove nothing.
        r.Player.carRigidBody.velocity = new Vector3(20f, 0f, 5f);
        r.UI.ResetCarPosition();

        var last = r.Race.checkpoints!.GetChild(1).position;
        var next = r.Race.checkpoints.GetChild(2).position;
        var p = r.Player.transform.position;
        Assert.True(MathF.Abs(p.X - last.X) < 0.01f && MathF.Abs(p.Z - last.Z) < 0.01f, $"at {p}, not at {last}");
        // The height comes from the grid slot and not from the checkpoint, which is why the check
        // above compares X and Z alone.
        Assert.Equal(grid.position.Y, p.Y, 3);
        // A dot product above 0.999 allows the heading to be off by about 2.5 degrees.
        Assert.True(Vector3.Dot(r.Player.transform.forward, Vector3.Normalize(next - last)) > 0.999f);
        Assert.Equal(Vector3.Zero, r.Player.carRigidBody.velocity);
        Assert.True(r.UI.race_mode && r.Race.race_started && !r.Race.finished);
        Assert.Equal(2, r.Player.checkpoint);
    }

    [Fact]
    public void Restart_ClearsLapsProgressAndClock_AndTheClockStartsAtTheGreenLight()
    {
        using var r = new RaceFixture(kind: "Circuit", checkpoints: 3);
        r.StartAndRunToGreen(laps: 2);
        foreach (var b in r.Bots) b.WaitMode = true;
        r.Pass(r.Player, 2);
        // With three gates, the first call completes lap 1 and this one takes gate 0 of lap 2, so
        // lap and checkpoint both differ from their starting values before the restart.
        r.Pass(r.Player, 0);
        r.Game.Seconds(3f);
        Assert.Equal(2, r.Player.lap);
        Assert.True(r.Race.race_time > 2.9f);

        r.UI.TyAgain();
        r.Game.Frames(1);
        Assert.Equal(1, r.Player.lap);
        Assert.Equal(0, r.Player.checkpoint);
        Assert.Equal("1/2", r.UI.lap_text!.text);
        Assert.Equal(0f, r.Race.race_time);

        // Through the intro and the countdown the clock stays at zero.
        r.Game.Seconds(1.4f + 0.1f + 2f + 3f - 0.1f);
        Assert.False(r.Race.race_started);
        Assert.Equal(0f, r.Race.race_time);
        // This moves from about 6.4 s to 6.54 s after the restart, across the green light at 6.5
        // s. The clock therefore already holds a few hundredths when the next full second is
        // added.
        r.Game.Seconds(0.14f);
        Assert.True(r.Race.race_started);
        r.Game.Seconds(1f);
        Assert.InRange(r.Race.race_time, 0.95f, 1.1f);
        Assert.Equal("00:01", r.UI.lap_time_text!.text[..5]);
    }
}
