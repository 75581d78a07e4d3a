using System.Numerics;
using Game.core;
using Game.vehicle;
using Platform.Core;
using Platform.Math;
using Platform.Physics;
using Platform.UI;

namespace Game.Tests.city;

public class ChaseCameraTests
{
    [Theory]
    [InlineData(10f, 180f)]   // faster than 6 backwards: the view eases round toward 180
    [InlineData(4f, 0f)]      // slower: it snaps back to looking forward
    public void ReverseMount_LooksBackOnlyAboveSpeedSix(float speed, float settledYaw)
    {
        using var city = new CityFixture(CityFixture.OwnHatch);
        city.Game.Frames(1);
        var car = city.Car!;
        car.Driveble = false; // the rules are driven by hand below, free of the drive model
        car.gear = -1;
        car.Speed = speed;
        var mount = car.Cam!;
        for (int i = 0; i < 200; i++) InvokeMount(car);
        float yaw = mount.localEulerAngles.Y;
        Assert.True(MathF.Abs(Mathf.DeltaAngle(yaw, settledYaw)) < 2f, $"yaw {yaw}, expected about {settledYaw}");
    }

    [Theory]
    [InlineData(false, false, 15f)]
    [InlineData(false, true, 35f)]
    [InlineData(true, true, 8f)]    // race mode wins, and turns the other way
    public void MountYaw_IsLimitedByMode(bool raceMode, bool driftMode, float limit)
    {
        using var city = new CityFixture(CityFixture.OwnHatch);
        city.Game.Frames(1);
        var car = city.Car!;
        car.Driveble = false;
        car.gear = 1;
        car.RaceMode = raceMode;
        car.drift_mode_active = driftMode;
        car.localVel = new Vector3(20f, 0f, 1f); // a wild slide
        for (int i = 0; i < 200; i++) InvokeMount(car);
        float yaw = Mathf.DeltaAngle(0f, car.Cam!.localEulerAngles.Y);
        Assert.Equal(raceMode ? -limit : limit, yaw, 1);
    }

    static void InvokeMount(Car car) =>
        typeof(Car).GetMethod("MoveCameraMount", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!.Invoke(car, null);

    [Fact]
    public void AnObstacleBetweenCarAndCamera_PullsTheCameraInFrontOfIt_HigherWhenCloser()
    {
        float Height(float wallZ)
        {
            using var city = new CityFixture(CityFixture.OwnHatch);
            var cam = city.Camera.gameObject.AddComponent<CAM>();
            cam.height = 0f; // level with the mount, so the ray back to the camera runs flat
            city.Game.Frames(1);
            var car = city.Car!;
            car.Driveble = false;
            car.Cam!.localPosition = new Vector3(0f, 1.6f, 0f); // where the mount rests at a standstill
            // A wall across the road behind the car.
            var carPos = car.transform.position;
            var wall = new GameObject(city.Engine, "Wall").AddComponent<BoxCollider>();
            wall.size = new Vector3(20f, 10f, 0.5f);
            wall.transform.position = carPos + car.transform.forward * wallZ;
            city.Game.Frames(3);
            var mount = car.Cam!.position;
            var camPos = city.Camera.transform.position;
            float wallDistance = MathF.Abs(wallZ);
            Assert.True(Vector3.Distance(camPos, mount) < wallDistance + 0.1f, $"camera {Vector3.Distance(camPos, mount):F2} m from the mount, wall {wallDistance} m");
            // The wall's face is a quarter metre nearer than its middle; the lift is 1 − hit distance / distance.
            Assert.Equal(1f - (wallDistance - 0.25f) / cam.distance, camPos.Y - mount.Y, 2);
            return camPos.Y - mount.Y;
        }
        float near = Height(-2.5f), far = Height(-5f);
        Assert.True(near > far, $"closer obstacles lift the camera more ({near:F2} vs {far:F2})");
    }

    [Fact]
    public void PhotoMode_FirstEntryShowsOnlyTheHint_TheSecondGivesControl()
    {
        using var city = new CityFixture(CityFixture.OwnHatch);
        city.Game.Frames(1);
        var photo = new GameObject(city.Engine, "photo").AddComponent<PhotoMode>();
        photo.tutorial_ui = new GameObject(city.Engine, "hint");
        photo.tutorial_ui.SetActive(false);
        photo.exitButton = new GameObject(city.Engine, "exit");
        photo.cameraTransform = city.Camera.transform;
        photo.ActivatePhotoMode(true);
        Assert.True(photo.tutorial_ui.activeSelf);
        Assert.False(photo.isPhotoModeActive);
        Assert.False(city.Car!.Driveble);
        Assert.Equal(1, city.Game.Prefs.GetInt(SaveKeys.PhotoModeTutorial));
        photo.ActivatePhotoMode(false);
        Assert.True(city.Car.Driveble);
        photo.tutorial_ui.SetActive(false);
        photo.ActivatePhotoMode(true);
        Assert.False(photo.tutorial_ui.activeSelf);
        Assert.True(photo.isPhotoModeActive);
    }

    [Theory]
    [InlineData(30f, true, true, 0.8f)]
    [InlineData(75f, true, false, 0.5f)]   // scaled to 0.5 but hidden: 75 is not under 70
    [InlineData(80f, true, false, 0.5f)]
    [InlineData(20f, false, false, 0f)]    // behind the camera: hidden whatever the distance
    public void NameLabels_FollowTheDistanceAndAngleRules(float distance, bool ahead, bool shown, float scale)
    {
        using var city = new CityFixture(CityFixture.OwnHatch);
        city.Game.Frames(1);
        city.UI.isOnline = true;
        var list = new GameObject(city.Engine, "players_names_list");
        list.AddComponent<RectTransform>();
        var label = new GameObject(city.Engine, "label");
        label.transform.SetParent(list.transform);
        label.AddComponent<RectTransform>();
        city.UI.players_names_list = list.transform;
        city.Camera.transform.SetPositionAndRotation(new Vector3(0, 2, -500), Quaternion.Identity);
        var other = new GameObject(city.Engine, "other") { tag = "NetPlayer" };
        other.transform.position = new Vector3(0, 2, -500 + (ahead ? distance : -distance));
        city.UI.Players();
        Assert.Equal(shown, label.activeSelf);
        if (ahead) Assert.Equal(scale, label.transform.localScale.X, 3);
    }
}
