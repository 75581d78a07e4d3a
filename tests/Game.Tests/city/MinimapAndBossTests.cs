/*
 * Checks the win count that leads to a boss race, and how the minimap, its edge arrows and the GPS
 * arrow follow the car and camera. The boss tests seed or raise the saved count and read it back
 * through bossSystem. The map tests call Rig where the pivot arrangement matters, place car and
 * camera, then run a frame so that the map is updated before anything is measured. Centre turns a
 * laid-out element into a point that can be compared with the marker's offset from the car.
 */
using System.Numerics;
using Game.city;
using Game.core;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.Tests.city;

public class MinimapAndBossTests
{
    /// <summary>
    /// Availability is 5 minus the wins and is not held at zero: 7 wins give -2. The boss is due
    /// from 5 wins upwards, not at 5 alone.
    /// </summary>
    [Theory]
    [InlineData(0, 5, false)]
    [InlineData(4, 1, false)]
    [InlineData(5, 0, true)]
    [InlineData(7, -2, true)]
    public void BossProgress_ReadsTheSavedCount(int wins, int available, bool bossDue)
    {
        using var city = EventCity.Make(g => g.Prefs.SetInt(SaveKeys.AVAILABLE_RACES_QTY, wins));
        city.Game.Frames(1);
        var boss = city.UI.bossSystem!;
        Assert.Equal(wins, boss.WinnedRaces);
        Assert.Equal(available, boss.AvaibleRaces);
        Assert.Equal(bossDue, boss.CurrentRaceIsBossRace);
        Assert.Equal(available, city.UI.CalculateUnlockedEventsCount());
    }

    [Fact]
    public void SixthWin_ResetsTheCount_AndRaisesTheLevelOnce()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        var levels = city.UI.gameObject.AddComponent<Game.progression.LevelManager>();
        city.UI.levelManager = levels;
        // Kept as a baseline, so the test does not depend on the level a new manager starts with.
        int level = levels.player_lever;
        var boss = city.UI.bossSystem!;
        for (int win = 1; win <= 5; win++)
        {
            boss.PlayerWonTheRace();
            // Each win must reach the preferences at once, with no frame or separate save in
            // between.
            Assert.Equal(win, city.Game.Prefs.GetInt(SaveKeys.AVAILABLE_RACES_QTY));
        }
        // The fifth win only makes the boss race due; the level must not move until that race is
        // won.
        Assert.True(boss.CurrentRaceIsBossRace);
        Assert.Equal(level, levels.player_lever);
        // This win is the boss race itself, which sets the count back to 0 and adds one level.
        boss.PlayerWonTheRace();
        Assert.Equal(0, boss.WinnedRaces);
        Assert.Equal(level + 1, levels.player_lever);
    }

    [Fact]
    public void BossWin_WithoutALevelManager_StillResetsTheCount()
    {
        // Starting from five saved wins makes the next win a boss win, the one path that would use
        // the level manager.
        using var city = EventCity.Make(g => g.Prefs.SetInt(SaveKeys.AVAILABLE_RACES_QTY, 5));
        city.Game.Frames(1);
        city.UI.bossSystem!.PlayerWonTheRace();
        Assert.Equal(0, city.UI.bossSystem.WinnedRaces);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(100f, 5f, -50f, -2.5f)]
    [InlineData(-40f, 300f, 20f, -150f)]
    [InlineData(12.5f, -8f, -6.25f, 4f)]
    public void MapPoint_IsMinusXAndMinusZTimesTheScale(float x, float z, float mx, float my)
    {
        // The height of 123 must have no effect. Exact comparison works because halving these
        // values loses no precision.
        Assert.Equal(new Vector2(mx, my), CityMap.MapPoint(new Vector3(x, 123f, z), 0.5f));
    }

    /// <summary>The minimap's own arrangement: a pivot turned by the camera, the map turned half a turn under it.</summary>
    static (RectTransform pivot, RectTransform map, RectTransform player) Rig(CityFixture city)
    {
        var pivot = new GameObject(city.Engine, "map_pivot").AddComponent<RectTransform>();
        pivot.transform.SetParent(city.UI.transform, false);
        // Reuses the city's own map and moves it under the pivot, so entries already parented to
        // it come along.
        var map = city.UI.minimap_map!;
        map.transform.SetParent(pivot.transform, false);
        // The half turn undoes the signs of MapPoint: an entry at (-x/2, -z/2) appears at (x/2,
        // z/2), with east to the right and north up.
        map.transform.localRotation = Rotations.Euler(0f, 0f, 180f);
        var player = new GameObject(city.Engine, "player").AddComponent<RectTransform>();
        // The player marker is a sibling of the map, so the map's half turn and sliding do not
        // reach it.
        player.transform.SetParent(pivot.transform, false);
        city.UI.map_pivot = pivot;
        city.UI.map_player_pivot = player;
        return (pivot, map, player);
    }

    /// <summary>Where the layout puts an element's centre.</summary>
    static Vector3 Centre(RectTransform rt)
    {
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonally opposite, so their midpoint is the centre whatever the
        // element's pivot or rotation: (0, 0) and (4, 2) give (2, 1).
        return (corners[0] + corners[2]) * 0.5f;
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void Minimap_PutsEachEntryWhereItsMarkerIsSeenFromTheCar(float cameraYaw)
    {
        using var city = EventCity.Make();
        var (pivot, _, player) = Rig(city);
        city.Game.Frames(1);
        city.Car!.Driveble = false;
        var carPos = new Vector3(-30f, 0.8f, 60f);
        city.UI.MovePlayerCar(carPos, Quaternion.Identity);
        // The car keeps facing +z while the camera yaws, so the test fails if the map is turned by
        // the car's heading.
        city.Camera.transform.SetPositionAndRotation(carPos + new Vector3(0f, 3f, 0f), Rotations.Euler(0f, cameraYaw, 0f));
        city.Game.Frames(1);
        // Read again because the car may have shifted during the frame, and the map was drawn for
        // where it is now.
        carPos = city.Car.transform.position;
        Vector3 pivotWorld = Centre(pivot);
        // The player marker stays at the pivot; the map moves beneath it.
        Assert.True(Vector3.Distance(pivotWorld, Centre(player)) < 1e-3f);
        for (int i = 0; i < 5; i++)
        {
            var entry = city.UI.map_events!.GetChild(i + 1);
            var offset = Centre(entry.GetComponent<RectTransform>()!) - pivotWorld;
            // In the camera's own frame (right, forward) the marker is at this offset, scaled onto the map.
            var toMarker = EventCity.Pose(i) - carPos;
            var cam = city.Camera.transform;
            // At a yaw of 90 the camera's right is -z and its forward +x, so a marker 20 m to the
            // east is expected at (0, 10). Forward is flattened and normalised again so that
            // camera pitch would not shorten the offset.
            var expected = new Vector2(Vector3.Dot(toMarker, cam.right), Vector3.Dot(toMarker, Vectors.ProjectOnPlane(cam.forward, Vector3.UnitY).Normalized())) * 0.5f;
            // At half scale, 0.05 on the map is 0.1 m on the ground.
            Assert.True(Vector2.Distance(expected, new Vector2(offset.X, offset.Y)) < 0.05f, $"event {i}: expected {expected}, got {offset}");
            Assert.True(Rotations.Angle(Quaternion.Identity, entry.rotation) < 0.01f, "entries stand upright");
        }
    }

    [Theory]
    [InlineData(false, 1000f, true)]  // every marker is about 500 m away: within 1 km it is an entry
    [InlineData(false, 100f, false)]  // beyond 100 m it is an edge arrow
    [InlineData(true, 100f, true)]    // the big map shows every entry whatever the distance
    public void FarEvents_BecomeEdgeArrowsOnTheMinimapOnly(bool bigMap, float farDistance, bool entryShown)
    {
        using var city = EventCity.Make();
        Rig(city);
        city.Game.Frames(1);
        city.Car!.Driveble = false;
        city.UI.MovePlayerCar(new Vector3(-60f, 0.8f, -400f), Quaternion.Identity); // far south of every marker
        city.UI.far_distance = farDistance;
        city.UI.BigMapMode = bigMap;
        city.Camera.transform.SetPositionAndRotation(new Vector3(-60f, 3f, -410f), Quaternion.Identity);
        city.Game.Frames(1);
        var entry = city.UI.map_events!.GetChild(1).gameObject;
        var arrow = city.UI.far_events!.GetChild(1);
        Assert.Equal(entryShown, entry.activeSelf);
        // Entry and arrow are alternatives: exactly one of the two is active for an event.
        Assert.Equal(!entryShown, arrow.gameObject.activeSelf);
        if (!entryShown)
        {
            // Event 0 lies straight ahead of the camera; event 4 (100 m to the east) turns its arrow clockwise.
            Assert.Equal(0f, Mathf.DeltaAngle(0f, arrow.localEulerAngles.Z), 0);
            var east = city.UI.far_events.GetChild(5);
            var to = EventCity.Pose(4) - new Vector3(-60f, 3f, -410f);
            // The sign is negative because a positive turn about z is counter-clockwise. A marker
            // 100 m east and 500 m ahead gives about -11.3 degrees.
            float expected = -MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
            // Euler angles may come back as 348.7 for -11.3; DeltaAngle compares them round the
            // circle.
            Assert.True(MathF.Abs(Mathf.DeltaAngle(expected, east.localEulerAngles.Z)) < 0.5f, $"arrow {east.localEulerAngles.Z}, expected {expected}");
        }
    }

    [Fact]
    public void GpsArrow_HidesWithoutATarget_AndLooksAtItTiltedTenDegrees()
    {
        using var city = EventCity.Make();
        city.Game.Frames(1);
        city.Car!.Driveble = false;
        var arrow = new GameObject(city.Engine, "gps_arrow").transform;
        city.UI.gps_arrow = arrow;
        city.Game.Frames(1);
        // A new object starts active, so this shows that the update hid it.
        Assert.False(arrow.gameObject.activeSelf);
        var target = new GameObject(city.Engine, "target").transform;
        // Equal steps in x and z give the yaw of 45, and the extra 20 m of height must leave the
        // fixed tilt of 10 degrees alone.
        target.position = city.Car.transform.position + new Vector3(50f, 20f, 50f);
        city.UI.gps_target = target;
        city.Game.Frames(1);
        Assert.True(arrow.gameObject.activeSelf);
        var e = arrow.localEulerAngles;
        Assert.Equal(10f, e.X, 2);
        Assert.Equal(45f, Mathf.DeltaAngle(0f, e.Y), 1);
        Assert.Equal(0f, Mathf.DeltaAngle(0f, e.Z), 2);
        city.UI.gps_target = null;
        city.Game.Frames(1);
        Assert.False(arrow.gameObject.activeSelf);
    }

    [Fact]
    public void DuringARace_EventEntriesAndArrowsAreHidden_AndAfterItComputerCarMarkersGo()
    {
        using var city = EventCity.Make();
        Rig(city);
        var markers = new GameObject(city.Engine, "map_bots").transform;
        markers.SetParent(city.UI.minimap_map!.transform, false);
        for (int i = 0; i < 2; i++)
        {
            var m = new GameObject(city.Engine, "bot marker " + i).AddComponent<RectTransform>();
            m.transform.SetParent(markers, false);
            m.gameObject.SetActive(false);
        }
        city.UI.map_bots = markers;
        city.Game.Frames(1);
        city.Car!.Driveble = false;
        // Puts every event within range, so an entry hidden later is hidden by the race and not by
        // distance.
        city.UI.far_distance = 10000f;
        city.Game.Frames(1);
        var entries = Enumerable.Range(1, 5).Select(i => city.UI.map_events!.GetChild(i).gameObject).ToArray();
        Assert.All(entries, e => Assert.True(e.activeSelf, "free roam shows the events"));

        var bot = new GameObject(city.Engine, "Bot 0");
        // The null slot must be tolerated, and the marker with the same index must stay hidden.
        city.UI.bots = [bot, null];
        city.UI.race_mode = true;
        city.Game.Frames(1);
        Assert.All(entries, e => Assert.False(e.activeSelf, "a race hides the events"));
        Assert.True(markers.GetChild(0).gameObject.activeSelf, "a racing computer car is on the map");
        Assert.False(markers.GetChild(1).gameObject.activeSelf);

        city.UI.race_mode = false;
        // The array is emptied before the car is destroyed, so no frame meets a destroyed car in
        // it. Marker 0 then has no slot left, and must still be hidden.
        city.UI.bots = [];
        city.Engine.Destroy(bot);
        city.Game.Frames(1);
        Assert.All(entries, e => Assert.True(e.activeSelf, "the events come back after the race"));
        Assert.False(markers.GetChild(0).gameObject.activeSelf, "the finished race's car leaves the map");
    }
}
