/*
 * Checks the event records held in saved preferences and the markers, map entries and far-event
 * arrows the city builds from them. A test makes its own city with EventCity.Make, whose callback
 * can seed preferences before the first frame; that frame generates missing records and places the
 * markers. Preferences changed afterwards show only once ResetEvents has placed the markers again.
 * Results are read back through the SaveKeys.Event keys and the arrays on city.UI. Under
 * map_events and far_events child 0 is not an event, so the marker at index i belongs to child i +
 * 1.
 */
using System.Numerics;
using Game.city;
using Game.core;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.Tests.city;

public class MapEventTests
{
    static string Key(int i, string suffix) => SaveKeys.Event(i, suffix);

    [Fact]
    public void FirstVisit_GeneratesFourHundredRecords_ByTheirFormulas()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        var prefs = city.Game.Prefs;
        // Generation leaves this flag at 1, the value that makes a later visit keep its records.
        Assert.Equal(1, prefs.GetInt(SaveKeys.NewEvents));
        var extras = new HashSet<int>();
        for (int i = 0; i < SaveKeys.EventCount; i++)
        {
            // Positions are reused in turn: the event whose index equals PoseCount is back at
            // position 0.
            Assert.Equal(i % EventCity.PoseCount, prefs.GetInt(Key(i, SaveKeys.EventSuffix.Pos)));
            // Removes the fixed part of the reward, 500 plus 30 per index. A saved 850 for event
            // 10 leaves 850 - 500 - 300 = 50.
            int extra = prefs.GetInt(Key(i, SaveKeys.EventSuffix.Reward)) - 500 - 30 * i;
            Assert.Contains(extra, new[] { 0, 50, 100 });
            extras.Add(extra);
            Assert.InRange(prefs.GetInt(Key(i, SaveKeys.EventSuffix.Race)), 0, 1);
            Assert.InRange(prefs.GetInt(Key(i, SaveKeys.EventSuffix.RaceLaps)), 2, 4);
            var c = prefs.GetColor(Key(i, SaveKeys.EventSuffix.Color));
            // Full saturation and brightness: one channel at 255, one at 0, opaque.
            Assert.Equal(255, Math.Max(c.r, Math.Max(c.g, c.b)));
            Assert.Equal(0, Math.Min(c.r, Math.Min(c.g, c.b)));
            Assert.Equal(255, c.a);
            // The key must be absent altogether, which a stored 0 would not satisfy.
            Assert.False(prefs.HasKey(Key(i, SaveKeys.EventSuffix.Passed)));
        }
        // The membership check alone would pass if the same extra were drawn for every record, so
        // the set must end up holding all three.
        Assert.Equal(3, extras.Count);
    }

    [Fact]
    public void LaterVisits_KeepTheSavedRecords()
    {
        using var city = EventCity.Make(g =>
        {
            // The flag says records exist although just one reward is stored, so any generation
            // would show up.
            g.Prefs.SetInt(SaveKeys.NewEvents, 1);
            g.Prefs.SetInt(SaveKeys.Event(0, SaveKeys.EventSuffix.Reward), 12345);
        });
        city.Game.Frames(1);
        Assert.Equal(12345, city.Game.Prefs.GetInt(Key(0, SaveKeys.EventSuffix.Reward)));
        // A missing key for event 1 shows that generation was skipped as a whole, not merely that
        // existing values were spared.
        Assert.False(city.Game.Prefs.HasKey(Key(1, SaveKeys.EventSuffix.Reward)));
    }

    [Fact]
    public void FreshInstall_PlacesEventsZeroToFour_AtPositionsZeroToFour()
    {
        using var city = EventCity.Make();
        city.Game.Frames(2);
        var placed = city.UI.mapEventsInstances;
        Assert.Equal(5, placed.Length);
        Assert.Equal(5, city.UI.events.Length);
        for (int i = 0; i < 5; i++)
        {
            var e = placed[i];
            Assert.Equal(i, e.event_index);
            Assert.True(Vector3.Distance(EventCity.Pose(i), e.transform.position) < 1e-3f);
            Assert.InRange(e.reward, 500 + 30 * i, 600 + 30 * i);
            // With the range above, this leaves three possible rewards; for event 2 they are 560,
            // 610 and 660.
            Assert.Equal(0, (e.reward - 500 - 30 * i) % 50);
            // The saved number is an index into Races, and the marker must hold that very object,
            // because laps are written to the shared course.
            Assert.Same(city.UI.Races[city.Game.Prefs.GetInt(Key(i, SaveKeys.EventSuffix.Race))], e.race);
            Assert.Equal(e.race!.race_type + " 比赛", e.title!.text);
            Assert.Equal("奖励: " + e.reward + " 金币", e.info!.text);
            Assert.InRange(e.laps, 2, 4);
            Assert.Equal("Events", e.gameObject.tag);
        }
        // Markers sharing a course set its laps in turn; the last one placed wins.
        foreach (var group in placed.GroupBy(e => e.race)) Assert.Equal(group.Last().laps, group.Key!.laps);
        // Five events plus the child at index 0, which is there besides the entries.
        Assert.Equal(6, city.UI.map_events!.childCount);
        Assert.Equal(6, city.UI.far_events!.childCount);
        Assert.Equal(5, city.UI.mapEnevtsUI.Count);
        Assert.All(city.UI.mapEnevtsUI, m => Assert.Equal(1f, m.transform.localScale.X));
    }

    /// <summary>
    /// The number of markers is 5 minus the wins, filled with the lowest events not yet passed. One
    /// win with event 1 passed leaves four places, taken by 0, 2, 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0 }, 1, new[] { 1, 2, 3, 4 })]          // the first win leaves events 1 to 4
    [InlineData(new[] { 0, 1, 2 }, 3, new[] { 3, 4 })]
    [InlineData(new[] { 1 }, 1, new[] { 0, 2, 3, 4 })]          // won events are skipped, not counted
    [InlineData(new int[0], 0, new[] { 0, 1, 2, 3, 4 })]
    public void Placement_FollowsWinsAndPassedEvents(int[] passed, int wins, int[] expected)
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        foreach (var i in passed) city.Game.Prefs.SetInt(Key(i, SaveKeys.EventSuffix.Passed), 1);
        city.Game.Prefs.SetInt(SaveKeys.AVAILABLE_RACES_QTY, wins);
        // Markers are already standing from the first frame, so the changed wins and passed flags
        // need this call to take effect.
        city.UI.ResetEvents();
        city.Game.Frames(1);
        Assert.Equal(expected, city.UI.mapEventsInstances.Select(e => e.event_index));
        // Searches the scene by tag instead of reading the array, so a leftover marker that the
        // array no longer lists would still be counted.
        Assert.Equal(expected.Length, city.Engine.FindGameObjectsWithTag("Events").Length); // the old markers are gone
        Assert.Equal(expected.Length + 1, city.UI.map_events!.childCount);
        Assert.Equal(expected.Length + 1, city.UI.far_events!.childCount);
    }

    [Fact]
    public void BossDue_PlacesOneBossMarker_WithALargerLabelledEntry()
    {
        // Five wins leave no ordinary event available, yet one marker must appear. Event 0 is
        // passed, so event 1 is next, and its saved position 3 differs from its index to show
        // which of the two decides the place. The NewEvents flag keeps generation from overwriting
        // these values.
        using var city = EventCity.Make(g =>
        {
            g.Prefs.SetInt(SaveKeys.AVAILABLE_RACES_QTY, 5);
            g.Prefs.SetInt(SaveKeys.NewEvents, 1);
            g.Prefs.SetInt(SaveKeys.Event(0, SaveKeys.EventSuffix.Passed), 1);
            g.Prefs.SetInt(SaveKeys.Event(1, SaveKeys.EventSuffix.Pos), 3);
        });
        // Set before the first frame, because the entry and arrow are coloured when the marker is
        // placed.
        city.UI.bossEventColor = new Color(0.9f, 0.1f, 0.2f);
        city.Game.Frames(2);
        var placed = Assert.Single(city.UI.mapEventsInstances);
        Assert.Equal(1, placed.event_index);
        Assert.Equal("BOSS", placed.event_type);
        // A boss title is made from the event type, where an ordinary one uses the course's
        // race_type.
        Assert.Equal("BOSS 比赛", placed.title!.text);
        Assert.True(Vector3.Distance(EventCity.Pose(3), placed.transform.position) < 1e-3f);
        var entry = Assert.Single(city.UI.mapEnevtsUI);
        Assert.Equal(1.5f, entry.transform.localScale.X);
        Assert.True(entry.raceTypeText!.gameObject.activeSelf);
        Assert.Equal("BOSS", entry.raceTypeText.text);
        Assert.Equal(city.UI.bossEventColor, entry.GetComponent<Image>()!.color);
        // The arrow's image sits on a child of the arrow object, hence the second GetChild.
        Assert.Equal(city.UI.bossEventColor, city.UI.far_events!.GetChild(1).GetChild(0).GetComponent<Image>()!.color);
    }

    [Fact]
    public void EntryColours_AndMapPoints_ComeFromTheRecords()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        for (int i = 0; i < 5; i++)
        {
            var entry = city.UI.map_events!.GetChild(i + 1);
            Color expected = city.Game.Prefs.GetColor(Key(i, SaveKeys.EventSuffix.Color));
            Assert.Equal(expected, entry.GetComponent<Image>()!.color);
            var pose = EventCity.Pose(i);
            // Both axes are negated and halved: a marker at x = 100, z = -40 lands at (-50, 20).
            Assert.Equal(new Vector2(-pose.X * 0.5f, -pose.Z * 0.5f), entry.GetComponent<RectTransform>()!.anchoredPosition);
            Assert.False(city.UI.mapEnevtsUI[i].mapEventBtn!.gameObject.activeSelf); // labels only on the big map
        }
    }

    [Fact]
    public void EntryButton_OffersTheTeleportToItsMarker()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        // Invoking the event runs the handler directly, so it does not matter that the button is
        // hidden while the big map is closed.
        city.UI.mapEnevtsUI[2].mapEventBtn!.onClick.Invoke();
        Assert.True(city.UI.teleportDialog!.activeSelf);
        Assert.Equal(EventCity.Pose(2), city.UI.currentTeleportPosition);
    }

    [Theory]
    [InlineData(EventStyle.Default, 1f)]
    [InlineData(EventStyle.BossEvent, 1.5f)]
    public void EventStyle_ScalesTheEntry(EventStyle style, float scale)
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        var entry = city.UI.mapEnevtsUI[0];
        entry.SetEventStyle(style);
        Assert.Equal(new Vector3(scale), entry.transform.localScale);
    }

    [Fact]
    public void EventStyle_RejectsUnknownValues()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        // A cast lets any integer through as an EventStyle, so the method itself has to refuse 2.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => city.UI.mapEnevtsUI[0].SetEventStyle((EventStyle)2));
        Assert.Equal("eventStyle", e.ParamName);
    }

    [Fact]
    public void NearestEvent_IsTheClosestPlacedMarker_AndNoneWhenNothingIsPlaced()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        // No frame runs between the move and the query, so the answer must come from the car's
        // present position.
        city.UI.MovePlayerCar(EventCity.Pose(3) + new Vector3(2f, 0.8f, 0f), Quaternion.Identity);
        Assert.Equal(3, city.UI.GetNearestToPlayerMapEvent()!.event_index);
        city.UI.MovePlayerCar(EventCity.Pose(0) + new Vector3(-5f, 0.8f, 0f), Quaternion.Identity);
        Assert.Equal(0, city.UI.GetNearestToPlayerMapEvent()!.event_index);
        for (int i = 0; i < 5; i++) city.Game.Prefs.SetInt(Key(i, SaveKeys.EventSuffix.Passed), 1);
        // Four wins leave one place, and with 0 to 4 passed it goes to event 5, which is then
        // nearest at any distance.
        city.Game.Prefs.SetInt(SaveKeys.AVAILABLE_RACES_QTY, 4);
        city.UI.ResetEvents();
        Assert.Equal(5, city.UI.GetNearestToPlayerMapEvent()!.event_index);
        // One place is still open, but no unpassed event is left to fill it, so the result is
        // null.
        for (int i = 0; i < SaveKeys.EventCount; i++) city.Game.Prefs.SetInt(Key(i, SaveKeys.EventSuffix.Passed), 1);
        city.UI.ResetEvents();
        Assert.Null(city.UI.GetNearestToPlayerMapEvent());
    }

    [Fact]
    public void DisableEvents_HidesEveryMarker_AndTheMinimapHidesTheirEntries()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        city.UI.DisableEvents();
        // The map entries follow their markers' state on the next update, not inside
        // DisableEvents.
        city.Game.Frames(1);
        Assert.All(city.UI.events, e => Assert.False(e.activeSelf));
        for (int i = 1; i <= 5; i++)
        {
            Assert.False(city.UI.map_events!.GetChild(i).gameObject.activeSelf);
            Assert.False(city.UI.far_events!.GetChild(i).gameObject.activeSelf);
        }
    }

    [Fact]
    public void DrivingIntoAMarker_OffersItsRace_AndDrivingOutClosesTheOffer()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        var target = city.UI.mapEventsInstances[1];
        city.UI.race_confirmation = new GameObject(city.Engine, "race_confirmation");
        // Starts hidden, so finding it active later proves that the marker opened it.
        city.UI.race_confirmation.SetActive(false);
        city.Car!.Driveble = false;
        city.UI.MovePlayerCar(target.transform.position + new Vector3(0f, 0.8f, 0f), Quaternion.Identity);
        // Entering the trigger is noticed while frames run, not at the moment the car is moved.
        city.Game.Frames(5);
        Assert.True(city.UI.race_confirmation.activeSelf);
        Assert.Same(target.race, city.UI.current_race);
        Assert.Same(target, city.UI.current_event);
        Assert.False(city.UI.boss_race);
        city.UI.MovePlayerCar(target.transform.position + new Vector3(0f, 0.8f, 40f), Quaternion.Identity);
        city.Game.Frames(5);
        Assert.False(city.UI.race_confirmation.activeSelf);
        Assert.Null(city.UI.current_race);
        // Leaving clears current_race but keeps current_event, so a non-null current_event does
        // not mean an offer is open.
        Assert.Same(target, city.UI.current_event);
    }

    [Fact]
    public void Billboard_TurnsToFaceTheCamera()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        var e = city.UI.mapEventsInstances[0];
        // The camera stands level with the board and 10 m along +x, so the direction from camera
        // to board is exactly (-1, 0, 0).
        city.Camera.transform.position = e.billboard!.position + new Vector3(10f, 0f, 0f);
        city.Game.Frames(1);
        // The board's forward points from the camera through it.
        Assert.True(Vector3.Distance(new Vector3(-1f, 0f, 0f), e.billboard.forward) < 1e-3f, $"forward {e.billboard.forward}");
    }
}
