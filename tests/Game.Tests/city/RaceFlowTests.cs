/*
 * Covers a race from the offer through the grid, countdown, checkpoints and placing to the finish,
 * the payout and the return to free roam. RaceFixture supplies the course, the cars, the UI and
 * saved preferences; tests either play the race with Pass and NextCheckpoint or call Finish
 * directly when just the result matters. Values that are refreshed while the game runs are read
 * after at least one simulated frame. Experience gain is tested here too, since a win feeds it.
 */
using System.Numerics;
using Game.city;
using Game.core;
using Game.progression;
using Game.vehicle;

namespace Game.Tests.city;

public class RaceFlowTests
{
    /// <summary>
    /// 83.5 s splits into 1 minute and 23.5 s. The 5.05 row guards the padding: 50 ms must read
    /// 050, as .50 would look like half a second.
    /// </summary>
    [Theory]
    [InlineData(83.5f, "01:23.500")]
    [InlineData(42.061f, "00:42.061")]
    [InlineData(5.05f, "00:05.050")]
    [InlineData(0f, "00:00.000")]
    [InlineData(3599.999f, "59:59.999")]
    public void TimeToString_MinutesSecondsAndPaddedMilliseconds(float seconds, string expected) =>
        Assert.Equal(expected, Gameplay_UI.time_to_string(seconds));

    [Fact]
    public void StartRace_FillsTheGrid_HoldsEveryCar_ThenTheCountdownReleasesThem()
    {
        using var r = new RaceFixture();
        r.UI.ShowRaceConfirmation(r.Race, new RaceOffer(3, 1, 1000));
        Assert.True(r.UI.race_confirmation!.activeSelf);
        r.UI.StartRaceAd();

        // Preparing: five computer cars and the player on the six slots, strongest in front, all held.
        Assert.True(r.UI.race_mode);
        Assert.False(r.UI.race_confirmation.activeSelf);
        Assert.Equal("准备好!", r.UI.race_title!.text);
        Assert.Equal(5, r.UI.bots.Length);
        // Single throws unless exactly one slot lies within half a unit of the car, so a car off
        // the grid fails the test as well.
        int SlotOf(Car c) => Enumerable.Range(0, 6).Single(k => Vector3.Distance(r.Race.spawn_points!.GetChild(k).position, c.transform.position) < 0.5f);
        // The player is appended last, which lets Take(5) below pick out the computer cars.
        var field = r.UI.bots.Select(b => b!.GetComponent<Car>()!).Append(r.Player).ToArray();
        foreach (var bot in field.Take(5))
        {
            Assert.True(bot.AI && bot.WaitMode && bot.gameObject.tag == "Bot");
            Assert.InRange(bot.aggressive_factor, 0.2f, 0.5f);
            Assert.Same(r.Race.path, bot.ai_path);
        }
        // The sorted slots must equal 0 to 5, which proves that no two cars share a slot and none
        // is left empty.
        Assert.Equal(Enumerable.Range(0, 6), field.Select(SlotOf).Order());
        // The player is left out of the power order because its slot is chosen by a different
        // rule, PlayerGridSlot, which can put it mid-grid among similar cars.
        var bySlot = field.OrderBy(SlotOf).Where(c => c != r.Player).Select(Gameplay_UI.RacePower).ToArray();
        Assert.Equal(bySlot.OrderDescending(), bySlot);
        Assert.True(r.Player.WaitMode);

        // 1.4 s to the countdown, 0.1 + 2 s of set-up, then 3, 2, 1 a second each.
        r.Game.Seconds(1.4f + 0.1f + 2f + 0.04f);
        // The extra 0.04 s steps just past the change of text, so rounding in the frame times
        // cannot leave the previous title showing.
        Assert.Equal("3", r.UI.race_title.text);
        Assert.Equal(6, r.Race.cars.Length);
        Assert.False(r.Race.race_started);
        r.Game.Seconds(3f);
        // The title means "start", and it appears at the same moment as the cars are released and
        // the first checkpoint becomes the navigation target.
        Assert.Equal("开始", r.UI.race_title.text);
        Assert.True(r.Race.race_started);
        Assert.All(r.Race.cars, c => Assert.False(c.WaitMode));
        Assert.Same(r.Race.checkpoints!.GetChild(0), r.UI.race_gps_target);
        r.Game.Seconds(1f);
        Assert.Equal("", r.UI.race_title.text);
    }

    [Fact]
    public void BossRace_HasOneOpponentInSlot0_AndThePlayerInSlot1()
    {
        using var r = new RaceFixture();
        // The flag has to be set before StartRace, which is where the grid gets filled.
        r.UI.boss_race = true;
        r.UI.ShowRaceConfirmation(r.Race, new RaceOffer(1, 1, 500));
        r.UI.StartRace();
        Assert.NotNull(r.UI.bots[0]);
        // The array keeps its unused places as null in a boss race, so code that walks bots must
        // allow for null entries.
        Assert.All(r.UI.bots.Skip(1), b => Assert.Null(b));
        Assert.Single(r.Game.Engine.FindObjectsOfType<Car>(), c => c.AI);
        Assert.True(Vector3.Distance(r.Race.spawn_points!.GetChild(1).position, r.Player.transform.position) < 0.5f);
    }

    [Theory]
    // bot lap, bot checkpoint, bot z, player lap, player checkpoint, player z, expected place
    [InlineData(2, 0, 0f, 1, 4, 300f, 2)]   // a lap ahead beats any checkpoint
    [InlineData(1, 3, 0f, 1, 2, 300f, 2)]   // same lap, later checkpoint
    [InlineData(1, 2, 215f, 1, 2, 200f, 2)] // same lap and checkpoint (the next one at z 230), nearer it
    [InlineData(1, 2, 200f, 1, 2, 215f, 1)]
    [InlineData(1, 1, 290f, 1, 2, 200f, 1)] // behind on checkpoints whatever the distance
    public void Place_RanksByLapThenCheckpointThenDistance(int botLap, int botCp, float botZ, int lap, int cp, float z, int place)
    {
        using var r = new RaceFixture(kind: "Circuit");
        r.StartAndRunToGreen(laps: 3);
        var bots = r.Bots;
        // The other four cars are put on lap 1 with no checkpoints, behind the player in all rows,
        // so the place can only be 1 or 2 and depends on bots[0] alone.
        foreach (var b in bots.Skip(1)) { b.lap = 1; b.checkpoint = 0; }
        var bot = bots[0];
        bot.lap = botLap; bot.checkpoint = botCp;
        r.Player.lap = lap; r.Player.checkpoint = cp;
        // Holding the cars keeps them from driving away from the positions set below. In the third
        // row the bot at 215 is 15 from the checkpoint at 230 and the player at 200 is 30 away, so
        // the player is second.
        foreach (var c in r.Race.cars) c.WaitMode = true;
        bot.carRigidBody.position = new Vector3(0f, 0.79f, botZ);
        r.Player.carRigidBody.position = new Vector3(3f, 0.79f, z);
        r.Game.Frames(1);
        Assert.Equal(place, r.Race.player_place);
    }

    [Fact]
    public void Checkpoints_CountOnlyInOrder()
    {
        using var r = new RaceFixture();
        r.StartAndRunToGreen();
        // Gates 1 and 3 are reported while gate 0 is still due, and neither may count.
        r.Race.NextCheckpoint(r.Player, 1);
        r.Race.NextCheckpoint(r.Player, 3);
        Assert.Equal(0, r.Player.checkpoint);
        r.Race.NextCheckpoint(r.Player, 0);
        Assert.Equal(1, r.Player.checkpoint);
        // Reporting gate 0 again must change nothing, since a car can stay near a gate for many
        // frames.
        r.Race.NextCheckpoint(r.Player, 0);
        Assert.Equal(1, r.Player.checkpoint);
        Assert.Same(r.Race.checkpoints!.GetChild(1), r.UI.race_gps_target);
    }

    [Fact]
    public void Circuit_OfTwoLaps_Reads1Of2Then2Of2_AndFinishesOnLap2()
    {
        using var r = new RaceFixture(kind: "Circuit", checkpoints: 3);
        r.StartAndRunToGreen(laps: 2);
        // A held computer car cannot finish first and turn the expected win into a loss.
        foreach (var b in r.Bots) b.WaitMode = true;
        Assert.Equal("1/2", r.UI.lap_text!.text);
        // Passing gates 0 to 2 completes the lap, which raises the lap count and returns
        // checkpoint to 0 without finishing the race.
        r.Pass(r.Player, 2);
        r.Game.Frames(1);
        Assert.Equal("2/2", r.UI.lap_text.text);
        Assert.Equal(0, r.Player.checkpoint);
        Assert.False(r.Race.finished);
        r.Pass(r.Player, 1);
        Assert.False(r.Race.finished);
        // The last gate is reported directly and no frame is run afterwards, so the finish must
        // take effect within the call itself.
        r.Race.NextCheckpoint(r.Player, 2);
        Assert.True(r.Race.finished);
        Assert.True(r.Player.WaitMode);
        Assert.Equal("你赢了", r.UI.race_title!.text);
    }

    [Fact]
    public void Sprint_OfFiveCheckpoints_ReadsFifths_AndReaches100OnlyAtTheFinish()
    {
        using var r = new RaceFixture(checkpoints: 5);
        r.StartAndRunToGreen();
        foreach (var b in r.Bots) b.WaitMode = true;
        var seen = new List<string> { r.UI.lap_text!.text };
        // Each of the five gates is worth 100 / 5 = 20 %. The finish is checked before each pass,
        // so gates 0 to 3 are shown not to end the race.
        for (int c = 0; c < 5; c++)
        {
            Assert.False(r.Race.finished);
            r.Race.NextCheckpoint(r.Player, c);
            r.Game.Frames(1);
            seen.Add(r.UI.lap_text.text);
        }
        Assert.Equal(["0%", "20%", "40%", "60%", "80%", "100%"], seen);
        Assert.True(r.Race.player_finished);
    }

    [Fact]
    public void PlayersCheckpoint_IsTakenWithin35_AndTheLastOnlyWithin10()
    {
        using var r = new RaceFixture(checkpoints: 3);
        r.StartAndRunToGreen();
        foreach (var c in r.Race.cars) c.WaitMode = true;
        // Gives a point the stated distance short of a checkpoint along z, raised by 0.79 as the
        // cars are elsewhere in these tests.
        Vector3 At(int i, float before) => r.Race.checkpoints!.GetChild(i).position + new Vector3(0f, 0.79f, -before);
        void Put(Vector3 p) => r.UI.MovePlayerCar(p, System.Numerics.Quaternion.Identity);

        // No gate is reported by hand in this test; the race must notice the car's position during
        // the frame. The distances 36 and 33 bracket the limit of 35, while 12 and 8 bracket the
        // limit of 10.
        Put(At(0, 36f)); r.Game.Frames(1);
        Assert.Equal(0, r.Player.checkpoint);
        Put(At(0, 33f)); r.Game.Frames(1);
        Assert.Equal(1, r.Player.checkpoint);
        Put(At(1, 30f)); r.Game.Frames(1);
        Assert.Equal(2, r.Player.checkpoint);
        Put(At(2, 12f)); r.Game.Frames(1);
        Assert.False(r.Race.finished, "the last checkpoint needs 10 units");
        Put(At(2, 8f)); r.Game.Frames(1);
        Assert.True(r.Race.finished);
    }

    [Fact]
    public void ComputerCarFinishingFirst_LeavesThePlayersClockRunning_AndTheResultShowsThePlayersOwnTime()
    {
        using var r = new RaceFixture(checkpoints: 3);
        r.StartAndRunToGreen(reward: 1200);
        foreach (var c in r.Race.cars) c.WaitMode = true;
        r.Game.Seconds(1f);
        var bot = r.Bots[0];
        r.Pass(bot, 2);
        // The finished flag is raised by the first car home, not by the player, so it cannot be
        // used to tell whether the player's clock has stopped.
        Assert.True(r.Race.finished);
        float winner = r.Race.race_time;

        r.Game.Seconds(2f);
        Assert.InRange(r.Race.race_time, winner + 1.9f, winner + 2.1f);
        r.Pass(r.Player, 2);
        // Read straight after the player's last gate, this is the time that both the race screen
        // and the result window must show, rather than the winner's.
        float own = r.Race.race_time;
        Assert.Equal(Gameplay_UI.time_to_string(own), r.UI.total_time_text!.text);
        Assert.Equal(Gameplay_UI.time_to_string(own), r.Window.time!.text);
        Assert.Equal("2/6", r.Window.place!.text);
        Assert.Equal("你输了", r.UI.race_title!.text);
        Assert.True(r.UI.race_losed);
        // A loss pays a sixth of the reward: 1200 / 6 = 200.
        Assert.Equal(1200 / 6, r.Game.Prefs.GetInt(SaveKeys.Bank));
        // Once through, the clock stops.
        r.Game.Seconds(1f);
        Assert.Equal(own, r.Race.race_time);
    }

    [Fact]
    public void Loss_Of1000_Pays166_AndDoublingReads332()
    {
        using var r = new RaceFixture();
        r.StartAndRunToGreen(reward: 1000);
        // A leftover value is stored first, so that the zero below shows Finish clearing it.
        r.Game.Prefs.SetInt(SaveKeys.TotalReward, 55);
        r.UI.Finish(3, 61.2f);
        // Integer division drops the remainder: 1000 / 6 = 166. Doubling works on the rounded
        // amount, giving 332 and not 333.
        Assert.Equal(166, r.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal(0, r.Game.Prefs.GetInt(SaveKeys.TotalReward));
        Assert.True(r.Window.gameObject.activeSelf);
        Assert.Equal("166 金币", r.Window.reward!.text);
        Assert.Equal("332 金币", r.Window.doubleReward!.text);
        // One refusal on screen: the window's; the race button only leaves.
        Assert.Equal("继续", r.OkText.text);
        Assert.False(r.UI.race_readouts!.activeSelf);
        Assert.True(r.UI.try_again_button!.activeSelf);

        // Asking for the double reward pays nothing yet; the bank stays at 166 until DoubleReward
        // adds the second 166.
        r.UI.GetDoubleReward();
        Assert.Equal(166, r.Game.Prefs.GetInt(SaveKeys.Bank));
        r.UI.DoubleReward();
        Assert.Equal(332, r.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal("+ 332 金币", r.UI.race_reward_text!.text);
        Assert.False(r.Window.gameObject.activeSelf);
        Assert.Equal(0, r.UI.double_reward_amount);
    }

    [Fact]
    public void Win_PaysTheReward_MarksTheEventPassed_AndEndRaceLeavesFreeRoam()
    {
        using var r = new RaceFixture(level: true);
        r.StartAndRunToGreen(reward: 2500, eventIndex: 17);
        r.UI.Finish(1, 70f);
        Assert.Equal(2500, r.Game.Prefs.GetInt(SaveKeys.Bank));
        Assert.Equal(1, r.Game.Prefs.GetInt(SaveKeys.Event(17, SaveKeys.EventSuffix.Passed)));
        Assert.Equal("+ 2,500 金币", r.UI.race_reward_text!.text);
        Assert.Equal("继续", r.OkText.text);
        Assert.Equal(2500, r.UI.total_reward);
        // A win is worth a seventh of the experience needed at the current level, here 800 / 7 =
        // 114 in whole numbers.
        Assert.Equal(800 / 7, r.Level!.player_exp);
        Assert.True(r.List.list!.activeSelf);

        r.UI.EndRace();
        // A frame is run before looking at the scene, so the check for leftover computer cars sees
        // it after the clean-up.
        r.Game.Frames(1);
        Assert.False(r.UI.race_mode);
        Assert.Null(r.UI.current_race);
        Assert.Null(r.UI.current_event);
        Assert.False(r.Race.gameObject.activeSelf);
        Assert.DoesNotContain(r.Game.Engine.FindObjectsOfType<Car>(), c => c.gameObject.tag == "Bot");
        Assert.False(r.Player.WaitMode);
    }

    [Fact]
    public void FinishList_PutsThePlayerAtItsPlace_AndHidesSpareRows()
    {
        using var r = new RaceFixture();
        r.StartAndRunToGreen();
        r.UI.Finish(4, 50f);
        for (int i = 0; i < r.List.cells.Length; i++)
        {
            var cell = r.List.cells[i];
            Assert.Equal(i < 6, cell.gameObject.activeSelf);
            // Rows past the six cars are hidden, so their text and colour are not checked. Place 4
            // is row index 3, as rows count from zero.
            if (i >= 6) continue;
            if (i == 3) Assert.Equal("YOU", cell.playerName!.text);
            else Assert.Contains(cell.playerName!.text, r.List.names!.names);
            Assert.Equal(i == 3 ? r.List.playerCellColor : r.List.defaultCellColor, cell.carName!.color);
        }
    }

    [Fact]
    public void TyAgain_WithNoCourse_DoesNothing_AndWithOne_StartsAFreshGrid()
    {
        using var r = new RaceFixture();
        r.UI.TyAgain();
        Assert.False(r.UI.race_mode);
        Assert.False(r.UI.global_loading!.activeSelf);

        r.StartAndRunToGreen();
        // The old cars are kept here because the restart replaces them; afterwards each must be
        // destroyed, and five tagged cars rather than ten must remain.
        var first = r.Bots;
        r.UI.TyAgain();
        r.Game.Frames(1);
        Assert.All(first, b => Assert.True(b.IsDestroyed));
        Assert.True(r.UI.race_mode);
        Assert.Equal(5, r.Game.Engine.FindObjectsOfType<Car>().Count(c => c.gameObject.tag == "Bot"));
        // The new countdown has only begun, so the player is held again.
        Assert.True(r.Player.WaitMode);
    }

    [Fact]
    public void Experience_SevenWinsAtLevel1Reach798_TheEighthGivesLevel2With112Left()
    {
        using var r = new RaceFixture(level: true);
        var level = r.Level!;
        Assert.Equal(800, level.max_exp);
        // Each step adds 800 / 7 = 114, and seven of them make 798, two short of the level.
        for (int i = 0; i < 7; i++) level.AddExp(level.max_exp / 7);
        Assert.Equal((1, 798), (level.player_lever, level.player_exp));
        level.AddExp(level.max_exp / 7);
        // The eighth step reaches 912. Level 1 takes 800 of it, 112 carries over, and the next
        // level needs 1100.
        Assert.Equal((2, 112, 1100), (level.player_lever, level.player_exp, level.max_exp));
        Assert.Equal(2, r.Game.Prefs.GetInt(SaveKeys.PlayerLevel));
        Assert.Equal(112, r.Game.Prefs.GetInt(SaveKeys.PlayerExp));
        Assert.Contains("Player Level: 2", r.Game.Log.Lines);
    }

    [Fact]
    public void Experience_GainsAtMostOneLevelPerCall()
    {
        using var r = new RaceFixture(level: true);
        r.Level!.AddExp(5000);
        // 5000 - 800 leaves 4200, which is more than level 2 needs, yet the level rises just once.
        Assert.Equal((2, 4200), (r.Level.player_lever, r.Level.player_exp));
        // LevelUp called directly sets the experience to 0 instead of subtracting the cost, so the
        // 4200 is not carried over.
        r.Level.LevelUp(1);
        Assert.Equal((3, 0), (r.Level.player_lever, r.Level.player_exp));
    }
}
