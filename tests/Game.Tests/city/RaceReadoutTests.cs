/*
 * Checks the race interface at two moments: the finish list after a race, and the place readout
 * before the start. Both tests build a RaceFixture, call its UI directly and read the resulting
 * texts and active flags back. The finish test lets the fixture run the race to green, while the
 * other steps single frames itself so that it can look at the interface after each one.
 */
using Game.city;

namespace Game.Tests.city;

public class RaceReadoutTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(6)]
    public void FinishList_ShowsThePlayerOnce_AndEveryOpponent(int place)
    {
        using var r = new RaceFixture();
        r.StartAndRunToGreen();
        r.Player.Car_Model = "PLAYER_CAR";
        var bots = r.Bots;
        // Each bot gets its own name, so the sorted comparison at the end catches an opponent that
        // is missing or listed twice.
        for (int i = 0; i < bots.Length; i++) bots[i].Car_Model = "BOT_CAR_" + i;
        Assert.Same(r.Player, r.Race.cars[0]); // the list of cars starts with the player's, as the scene finds them
        r.UI.Finish(place, 50f);

        var rows = r.List.cells.Where(c => c.gameObject.activeSelf).ToArray();
        Assert.Equal(6, rows.Length);
        // The place counts from 1 and the rows from 0, so place 4 is read from rows[3].
        Assert.Equal("YOU", rows[place - 1].playerName!.text);
        Assert.Equal("PLAYER_CAR", rows[place - 1].carName!.text);
        var others = rows.Where((_, i) => i != place - 1).Select(c => c.carName!.text).Order().ToArray();
        Assert.Equal(bots.Select(b => b.Car_Model).Order().ToArray(), others);
    }

    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 3f)]
    [InlineData(true, 5f)]
    public void BeforeTheStart_NoPlaceIsShown_AndTheIntroFlightShowsNoRaceInterface(bool boss, float intro)
    {
        using var r = new RaceFixture();
        r.UI.boss_race = boss;
        // The length goes into the slot for the kind of race and the other stays 0: a boss race
        // with 5 s gives [0, 5], an ordinary one with 3 s gives [3, 0].
        r.UI.intro_lengths = [boss ? 0f : intro, boss ? intro : 0f];
        r.UI.place_text!.text = "1/0"; // left from an earlier race
        r.UI.ShowRaceConfirmation(r.Race, new RaceOffer(3, 1, 1000));
        r.UI.StartRaceAd();
        float t = 0f;
        var seen = new HashSet<string>();
        while (!r.Race.race_started)
        {
            r.Game.Frames(1);
            t += 0.02f;
            // Loading takes 1.4 s, then the intro flies; the countdown follows it.
            if (t < 1.4f + intro - 0.03f) Assert.False(r.UI.race_mode_ui!.activeSelf, $"race interface shown {t:F2} s in, during the intro");
            if (r.UI.race_mode_ui!.activeSelf) seen.Add(r.UI.place_text.text);
            Assert.True(t < 30f, "the race never started");
        }
        // One empty text as the only entry proves two things: the interface did come up before the
        // start, and the stale "1/0" was not seen on it.
        Assert.Equal([""], seen);
        r.Game.Frames(2);
        Assert.True(r.UI.race_mode_ui!.activeSelf);
        int cars = boss ? 2 : 6;
        Assert.Matches($"^[1-{cars}]/{cars}$", r.UI.place_text.text);
    }
}
