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

    /// <summary>A chase camera behind a standing car, level with its mount, and something solid placed behind the car.</summary>
    static (Vector3 mount, Vector3 camera, float distance) CameraWith(Action<CityFixture, Car> place, int gear = 1)
    {
        using var city = new CityFixture(CityFixture.OwnHatch);
        var cam = city.Camera.gameObject.AddComponent<CAM>();
        cam.height = 0f; // level with the mount, so the sweep back to the camera runs flat
        city.Game.Frames(1);
        var car = city.Car!;
        car.Driveble = false;
        car.gear = gear;
        car.Cam!.localPosition = new Vector3(0f, 1.6f, 0f); // where the mount rests at a standstill
        place(city, car);
        city.Game.Frames(3);
        return (car.Cam!.position, city.Camera.transform.position, cam.distance);
    }

    static void Wall(CityFixture city, Car car, float along)
    {
        var wall = new GameObject(city.Engine, "Wall").AddComponent<BoxCollider>();
        wall.size = new Vector3(20f, 10f, 0.5f);
        wall.transform.position = car.transform.position + car.transform.forward * along;
    }

    [Fact]
    public void AnObstacleBetweenCarAndCamera_PullsTheCameraInFrontOfIt_HigherWhenCloser()
    {
        float Height(float wallZ)
        {
            var (mount, camPos, distance) = CameraWith((city, car) => Wall(city, car, wallZ));
            float wallDistance = MathF.Abs(wallZ);
            // The wall's face is a quarter metre nearer than its middle, and the ball stops its radius short of it.
            float reach = wallDistance - 0.25f - CAM.ClearRadius;
            var flat = new Vector3(camPos.X - mount.X, 0f, camPos.Z - mount.Z);
            Assert.Equal(reach, flat.Length(), 2);
            // the car settles on its springs after the camera's step, so the mount may have moved a few millimetres
            float lift = camPos.Y - mount.Y;
            Assert.True(MathF.Abs(1f - reach / distance - lift) < 0.01f, $"lift {lift:F3}, expected {1f - reach / distance:F3}");
            return camPos.Y - mount.Y;
        }
        float near = Height(-2.5f), far = Height(-5f);
        Assert.True(near > far, $"closer obstacles lift the camera more ({near:F2} vs {far:F2})");
    }

    [Theory]
    [InlineData(0.2f, true)]    // a post just beside the line: a single ray would miss it, the ball does not
    [InlineData(-0.2f, true)]
    [InlineData(1.2f, false)]   // well clear of the ball: the camera stays where it trails
    public void APostBesideTheLine_StopsTheCamera(float sideways, bool stops)
    {
        const float PostZ = -3.5f;
        var (mount, camPos, distance) = CameraWith((city, car) =>
        {
            var post = new GameObject(city.Engine, "Lamp Post").AddComponent<BoxCollider>();
            post.size = new Vector3(0.14f, 6f, 0.14f);
            post.transform.position = car.Cam!.position + car.transform.forward * PostZ + car.transform.right * sideways;
        });
        var flat = new Vector3(camPos.X - mount.X, 0f, camPos.Z - mount.Z);
        if (stops) Assert.True(flat.Length() < MathF.Abs(PostZ), $"camera {flat.Length():F2} m back, post {MathF.Abs(PostZ)} m");
        else Assert.Equal(distance, flat.Length(), 1);
    }

    [Fact]
    public void Reversing_TowardAWall_KeepsTheCameraLevelAndInFrontOfIt()
    {
        var (mount, camPos, _) = CameraWith((city, car) => Wall(city, car, -2.5f), gear: -1);
        var flat = new Vector3(camPos.X - mount.X, 0f, camPos.Z - mount.Z);
        Assert.True(flat.Length() <= 2.5f - 0.25f - CAM.ClearRadius + 0.01f, $"camera {flat.Length():F2} m back");
        Assert.True(MathF.Abs(camPos.Y - mount.Y) < 0.01f, $"camera {camPos.Y - mount.Y:F3} m above the mount");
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
