/*
 * Checks the city controller from outside: where the car appears, when its pose is saved or thrown
 * away, and what the read-outs and menus show. Each test writes its saves through the fixture's
 * callback, steps a frame so the controller starts and spawns the car, then calls the UI or reads
 * its fields. Spawn choice is random, so expectations are looked up through player_spawn instead
 * of being fixed to one point.
 */
using System.Numerics;
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Math;

namespace Game.Tests.city;

public class GameplayUiTests
{
    /// <summary>
    /// Compares by distance, because the car is a physics body that may already have moved slightly
    /// in the frame that spawned it.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tol = 0.05f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void FirstVisit_SpawnsAtARandomSpawnPoint_WithThatPointsRotation()
    {
        using var city = new CityFixture(CityFixture.OwnHatch);
        city.Game.Frames(1);
        var car = city.Car!;
        Assert.InRange(city.UI.player_spawn, 0, CityFixture.SpawnPositions.Length - 1);
        Near(CityFixture.SpawnPositions[city.UI.player_spawn], car.transform.position);
        Assert.True(Rotations.Angle(Rotations.Euler(0, CityFixture.SpawnYaws[city.UI.player_spawn], 0), car.transform.rotation) < 1f);
        Assert.Equal("CAR_0", car.gameObject.name);
        Assert.Same(city.UI, car.game_manager);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void SavedPositionAndRotation_AreEachReusedOnTheirOwn(bool savePos, bool saveRot)
    {
        // Differs from all three spawn points, and the 45 degree yaw from all three spawn yaws, so
        // a value taken from the wrong source fails the check.
        var pos = new Vector3(5f, 0.79f, 7f);
        var rot = Rotations.Euler(0, 45, 0);
        using var city = new CityFixture(g =>
        {
            CityFixture.OwnHatch(g);
            if (savePos) g.Prefs.SetVector3(SaveKeys.car_pos, pos);
            if (saveRot) g.Prefs.SetQuaternion(SaveKeys.car_rot, rot);
        });
        city.Game.Frames(1);
        // A spawn point is still picked when only one half is saved, and it supplies the missing
        // half: with a position but no rotation, the car stands at (5, 0.79, 7) with the spawn
        // point's yaw.
        var spawn = city.UI.player_spawn;
        Near(savePos ? pos : CityFixture.SpawnPositions[spawn], city.Car!.transform.position);
        var expectedRot = saveRot ? rot : Rotations.Euler(0, CityFixture.SpawnYaws[spawn], 0);
        Assert.True(Rotations.Angle(expectedRot, city.Car.transform.rotation) < 1f);
    }

    [Fact]
    public void DeletingTheSavedPose_DropsBothHalves_AndResetsToTheSpawnPoint()
    {
        using var city = new CityFixture(g =>
        {
            CityFixture.OwnHatch(g);
            g.Prefs.SetVector3(SaveKeys.car_pos, new Vector3(100, 0.79f, 100));
            g.Prefs.SetQuaternion(SaveKeys.car_rot, Rotations.Euler(0, 30, 0));
        });
        city.Game.Frames(1);
        city.UI.ResetCarPositionAndDeleteSave();
        Assert.False(city.Game.Prefs.HasKey(SaveKeys.car_pos));
        Assert.False(city.Game.Prefs.HasKey(SaveKeys.car_rot));
        // Read straight after the call with no frame between, so the reset has to move the car at
        // once.
        Near(CityFixture.SpawnPositions[city.UI.player_spawn], city.Car!.transform.position);
    }

    /// <summary>
    /// Ways a stored pose can be unusable: the wrong type under the key, a component that is not a
    /// number, or a quaternion that is not a unit rotation.
    /// </summary>
    public enum BadPose { PositionAsString, PositionNaN, RotationZero, RotationNaN, RotationNotUnit, RotationAsVector }

    [Theory]
    [InlineData(BadPose.PositionAsString)]
    [InlineData(BadPose.PositionNaN)]
    [InlineData(BadPose.RotationZero)]
    [InlineData(BadPose.RotationNaN)]
    [InlineData(BadPose.RotationNotUnit)]
    [InlineData(BadPose.RotationAsVector)]
    public void BadSavedPose_FallsBackToTheSpawnPoint_AndIsDropped(BadPose bad)
    {
        using var city = new CityFixture(g =>
        {
            CityFixture.OwnHatch(g);
            // Each case writes just one half of the pose and leaves the other absent, so both
            // position and rotation are expected from the spawn point.
            switch (bad)
            {
                case BadPose.PositionAsString: g.Prefs.SetString(SaveKeys.car_pos, "(5, 0.79, 7)"); break;
                case BadPose.PositionNaN: g.Prefs.SetVector3(SaveKeys.car_pos, new Vector3(float.NaN, 0.79f, 7f)); break;
                case BadPose.RotationZero: g.Prefs.SetQuaternion(SaveKeys.car_rot, default); break;
                case BadPose.RotationNaN: g.Prefs.SetQuaternion(SaveKeys.car_rot, new Quaternion(float.NaN, 0f, 0f, 1f)); break;
                // Normalised, this would be a valid 90 degree turn about Y, but its length is
                // about 4.24, and a stored rotation must already be of unit length.
                case BadPose.RotationNotUnit: g.Prefs.SetQuaternion(SaveKeys.car_rot, new Quaternion(0f, 3f, 0f, 3f)); break;
                case BadPose.RotationAsVector: g.Prefs.SetVector3(SaveKeys.car_rot, new Vector3(0f, 45f, 0f)); break;
            }
        });
        // Fifty frames are one second, long enough for a NaN pose to show up in the physics; the
        // looser limits of 1 unit and 5 degrees leave room for the car to settle.
        city.Game.Frames(50);
        var spawn = city.UI.player_spawn;
        var car = city.Car!.transform;
        Assert.True(Vector3.Distance(CityFixture.SpawnPositions[spawn], car.position) < 1f, $"car at {car.position}");
        Assert.True(Rotations.Angle(Rotations.Euler(0, CityFixture.SpawnYaws[spawn], 0), car.rotation) < 5f);
        Assert.False(city.Game.Prefs.HasKey(SaveKeys.car_pos));
        Assert.False(city.Game.Prefs.HasKey(SaveKeys.car_rot));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void BackgroundingTheGame_SavesThePose_OnlyOffline(bool online, bool saved)
    {
        using var city = new CityFixture(CityFixture.OwnHatch);
        city.Game.Frames(1);
        // Set after the first frame, so the car has spawned in the ordinary way and only the save
        // on pausing depends on it.
        city.UI.isOnline = online;
        city.Engine.SetApplicationPaused(true);
        Assert.Equal(saved, city.Game.Prefs.HasKey(SaveKeys.car_pos));
        Assert.Equal(saved, city.Game.Prefs.HasKey(SaveKeys.car_rot));
        if (saved) Near(city.Car!.transform.position, city.Game.Prefs.GetVector3(SaveKeys.car_pos), 1e-3f);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void NitrousControls_ShowOnlyWithANitrousUpgrade(int nosPower, bool shown)
    {
        using var city = new CityFixture(g =>
        {
            CityFixture.OwnHatch(g);
            // Has to be written before the scene, since the controls are expected to be right
            // after the very first frame.
            g.Prefs.SetInt("CAR_0NOS_Power", nosPower);
        });
        city.Game.Frames(1);
        Assert.All(city.UI.NOS_Obj, o => Assert.Equal(shown, o.activeSelf));
    }

    [Fact]
    public void NoSavedModel_SpawnsNothing_AndThePlayerTaggedCarIsAdopted()
    {
        using var city = new CityFixture();
        city.Game.Frames(1);
        Assert.Null(city.Car);
        // The clone carries the template's Player tag, and that tag alone lets the controller pick
        // it up within two frames.
        var stray = city.Engine.Instantiate(city.Engine.Resources.Load<GameObject>("Cars/Hatch")!, new Vector3(0, 0.79f, 0), Quaternion.Identity);
        city.Game.Frames(2);
        Assert.Same(stray.GetComponent<Car>(), city.Car);
    }

    [Theory]
    [InlineData(50f, "80")]
    [InlineData(700f, "999")]
    [InlineData(0f, "0")]
    public void SpeedReadout_IsSpeedTimesOnePointSix_CappedAt999(float speed, string shown)
    {
        using var city = new CityFixture(CityFixture.OwnHatch);
        city.Game.Frames(1);
        // Set by hand and shown through a direct DASH call, so no physics step can change it in
        // between. 50 * 1.6 gives 80, while 700 * 1.6 = 1120 is cut to 999.
        city.Car!.Speed = speed;
        city.UI.DASH();
        Assert.Equal(shown, city.UI.speed_text!.text);
    }

    [Fact]
    public void FrameRateText_RefreshesOnEverySeventhStep()
    {
        using var city = new CityFixture(CityFixture.OwnHatch);
        var refreshed = new List<int>();
        for (int step = 1; step <= 21; step++)
        {
            // Cleared before each step so that text left from an earlier refresh is not counted
            // again. Step 1 is the frame in which the controller starts, and it counts toward the
            // seven.
            city.UI.fps_text!.text = "";
            city.Game.Frames(1);
            if (city.UI.fps_text.text.EndsWith(" FPS", StringComparison.Ordinal)) refreshed.Add(step);
        }
        Assert.Equal(new[] { 7, 14, 21 }, refreshed);
    }

    [Fact]
    public void Teleport_LandsTheCarThreeUnitsAboveTheTarget_AndClosesTheCoverAfterASecond()
    {
        using var city = new CityFixture(CityFixture.OwnHatch);
        city.Game.Frames(1);
        var target = new Vector3(60f, 0f, 60f);
        city.UI.SetUpTeleport(target);
        Assert.True(city.UI.teleportDialog!.activeSelf);
        city.UI.AcceptTeleport();
        // Checked before another frame runs, as gravity would start pulling the car down from y =
        // 3.
        Near(target + new Vector3(0, 3, 0), city.Car!.transform.position, 1e-3f);
        Assert.False(city.UI.teleportDialog.activeSelf);
        Assert.True(city.UI.global_loading!.activeSelf);
        // Just over the one second that the loading cover stays up.
        city.Game.Seconds(1.05f);
        Assert.False(city.UI.global_loading.activeSelf);
    }

    [Fact]
    public void Pause_ShowsTheBalance_AndSwapsTheMenus()
    {
        using var city = new CityFixture(g => { CityFixture.OwnHatch(g); g.Prefs.SetInt(SaveKeys.Bank, 25000); });
        city.Game.Frames(1);
        city.UI.Pause();
        Assert.Equal("25,000 金币", city.UI.bank_text!.text);
        Assert.True(city.UI.pause_menu!.activeSelf);
        Assert.False(city.UI.game_menu!.activeSelf);
        city.UI.Continue();
        Assert.False(city.UI.paused);
        Assert.True(city.UI.game_menu.activeSelf);
    }
}
