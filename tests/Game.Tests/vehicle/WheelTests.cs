/*
 * Checks how a Wheel builds its visible rims, turns tuning settings into pose and suspension
 * travel, switches rims and paints them. Make gives each test a new game with the rim collection
 * registered and one front corner under "CAR_0"; the test then calls a Wheel method and reads the
 * result from the transforms, the physics wheel or the materials. The expected numbers are worked
 * out from the settings and the fixture's values, so a change to either has to be made here as
 * well.
 */
using System.Numerics;
using Game.vehicle;
using Platform.Math;
using Platform.Rendering;

namespace Game.Tests.vehicle;

public class WheelTests
{
    /// <summary>
    /// The corner's starting position, against which the pose tests measure every shift.
    /// </summary>
    static readonly Vector3 rest = new(-0.8f, 0.3f, 1.3f);

    /// <summary>
    /// The caller owns the returned game and has to dispose it, which the tests do with a using on
    /// the tuple's first item.
    /// </summary>
    static (TestGame game, Wheel wheel) Make(float direction = 1f)
    {
        var game = new TestGame();
        WheelFixture.RegisterRims(game.Engine);
        var w = WheelFixture.Corner(game.Engine, "CAR_0", "FL", "Front", direction, rest);
        return (game, w);
    }

    [Fact]
    public void Set_up_replaces_the_placeholders_with_a_mirrored_copy_of_the_rims()
    {
        var (game, w) = Make();
        using var _ = game;
        var holder = w.wheel!.transform.Find("WHEEL")!;
        Assert.Null(holder.Find("front1"));
        Assert.Null(holder.Find("WheelAsset"));
        var rims = Assert.IsType<Platform.Core.Transform>(w.Rims);
        Assert.Equal(new Vector3(-1f, 1f, 1f), rims.localScale);
        // The three rims plus the brake, so the whole collection is copied and not just the
        // entries of the wheels array.
        Assert.Equal(WheelFixture.RimCount + 1, rims.childCount);
        Assert.Equal(rest, w.default_pos);
    }

    // radius, camber, height, spacer, wide body → expected scale y/z, lean (deg), x offset, travel
    [Theory]
    [InlineData(0f, 0f, 0f, 0f, false, 0.9f, 0f, 0f, 0.23f)]
    [InlineData(0.5f, 0f, 0f, 0f, false, 0.9f + 0.5f / 11f, 0f, 0f, 0.23f)]
    [InlineData(2f, 0f, 0f, 0f, false, 0.9f + 0.5f / 11f, 0f, 0f, 0.23f)]
    [InlineData(-0.5f, 0f, 0f, 0f, false, 0.9f - 0.5f / 11f, 0f, 0f, 0.23f)]
    [InlineData(0f, 0.5f, 0f, 0f, false, 0.9f, 7.5f, 0f, 0.23f)]
    [InlineData(0f, -3f, 0f, 0f, false, 0.9f, -7.5f, 0f, 0.23f)]
    [InlineData(0f, 0f, 0.5f, 0f, false, 0.9f, 0f, 0f, 0.5f / 3.5f + 0.23f)]
    [InlineData(0f, 0f, -0.5f, 0f, false, 0.9f, 0f, 0f, -0.5f / 3.5f + 0.23f)]
    [InlineData(0f, 0f, 0f, 0.5f, false, 0.9f, 0f, -0.5f / 14f, 0.23f)]
    [InlineData(0f, 0f, 0f, 0.5f, true, 0.9f, 0f, -0.5f / 14f - 0.05f, 0.23f)]
    [InlineData(0f, 0f, 0f, 0f, true, 0.9f, 0f, -0.05f, 0.23f)]
    public void LoadAdjust_turns_settings_into_pose_and_travel(float radius, float camber, float height, float spacer, bool wide,
        float scale, float lean, float dx, float travel)
    {
        // Each side gets its own game, so no pose carries over. Both use the same rest position;
        // only the sign of direction differs.
        foreach (float direction in (float[])[1f, -1f])
        {
            var (game, w) = Make(direction);
            using var _ = game;
            w.wide_body = wide;
            w.LoadAdjust(radius, camber, height, spacer);
            var t = w.transform;
            // Width keeps its 0.9 scale whatever the radius. Only y and z grow: a radius of 2 is
            // clamped to 0.5 and gives 0.9 + 0.5 / 11, about 0.945.
            Assert.Equal(0.9f, t.localScale.X, 5);
            Assert.Equal(scale, t.localScale.Y, 5);
            Assert.Equal(scale, t.localScale.Z, 5);
            // the lean is about the car's forward axis, signed by side
            var expected = Rotations.Euler(new Vector3(0, 0, lean * direction));
            // A quaternion and its negative are the same rotation, hence the absolute value. The
            // limit lets through an error of about half a degree.
            Assert.True(MathF.Abs(Quaternion.Dot(expected, t.localRotation)) > 0.99999f, $"lean {lean}° on side {direction}");
            // outward is −direction along x
            Assert.Equal(rest.X + dx * direction, t.localPosition.X, 5);
            Assert.Equal(rest.Y, t.localPosition.Y, 5);
            Assert.Equal(rest.Z, t.localPosition.Z, 5);
            Assert.Equal(travel, w.suspension_travel, 5);
            // The field holds the clamped setting, not the angle: -3 is kept as -0.5, which leans
            // the wheel by 7.5 degrees.
            Assert.Equal(System.Math.Clamp(camber, -0.5f, 0.5f), w.camber, 5);
        }
    }

    [Fact]
    public void LoadAdjust_pushes_the_travel_into_the_physics_wheel()
    {
        var (game, w) = Make();
        using var _ = game;
        // The fixture's "Collider" node has no physics wheel, so LoadAdjust has to reach one that
        // was added after the corner was set up.
        var physics = w.collider!.AddComponent<Platform.Physics.WheelCollider>();
        physics.suspensionDistance = 0.1f;
        w.LoadAdjust(0f, 0f, 0.35f, 0f);
        // 0.35 / 3.5 + 0.23 = 0.33, replacing the 0.1 set above.
        Assert.Equal(0.33f, physics.suspensionDistance, 5);
        w.LoadAdjust(0f, 0f, -2f, 0f);
        // A height of -2 is clamped to -0.5, which leaves a travel of about 0.087.
        Assert.Equal(-0.5f / 3.5f + 0.23f, physics.suspensionDistance, 5);
    }

    [Fact]
    public void LoadSavedAdjust_reads_this_axles_keys_under_the_car_prefix()
    {
        var (game, w) = Make();
        using var _ = game;
        // A key is the car node's name, the wheel's axle and the setting, joined without
        // separators.
        game.Prefs.SetFloat("CAR_0FrontRadius", 0.5f);
        game.Prefs.SetFloat("CAR_0FrontCamber", 0.2f);
        game.Prefs.SetFloat("CAR_0FrontHeight", 0.35f);
        game.Prefs.SetFloat("CAR_0FrontSpacer", 0.14f);
        // A decoy for the other axle: if the axle were ignored, camber could come out as 0.5
        // instead of 0.2.
        game.Prefs.SetFloat("CAR_0RearCamber", 0.5f);
        w.LoadSavedAdjust();
        Assert.Equal(0.9f + 0.5f / 11f, w.transform.localScale.Y, 5);
        Assert.Equal(0.2f, w.camber, 5);
        Assert.Equal(0.33f, w.suspension_travel, 5);
        // A spacer of 0.14 moves the wheel 0.14 / 14 = 0.01 outward.
        Assert.Equal(rest.X - 0.01f, w.transform.localPosition.X, 5);
    }

    [Fact]
    public void A_negative_rim_takes_the_wheel_off_and_a_valid_one_puts_it_back()
    {
        var (game, w) = Make();
        using var _ = game;
        var rims = w.Rims!;
        var fixedChild = rims.GetChild(rims.childCount - 1).gameObject;

        w.SetRim(-1);
        Assert.False(w.wheel!.activeSelf, "no visible wheel on rim -1");
        Assert.False(w.collider!.activeSelf, "no physics wheel on rim -1");

        w.SetRim(2);
        Assert.True(w.wheel.activeSelf);
        Assert.True(w.collider.activeSelf);
        Assert.Equal([false, false, true], Enumerable.Range(0, WheelFixture.RimCount).Select(i => rims.GetChild(i).gameObject.activeSelf));
        Assert.True(fixedChild.activeSelf, "the last child is never switched");

        // Switched off by hand, because the check above would also pass if SetRim turned this
        // child on each time.
        fixedChild.SetActive(false);
        w.SetRim(0);
        Assert.False(fixedChild.activeSelf, "the last child is left as it was");
        Assert.Equal([true, false, false], Enumerable.Range(0, WheelFixture.RimCount).Select(i => rims.GetChild(i).gameObject.activeSelf));
    }

    [Fact]
    public void LoadColor_tints_only_rim_materials_of_this_wheel()
    {
        var game = new TestGame();
        using var _ = game;
        WheelFixture.RegisterRims(game.Engine);
        var a = WheelFixture.Corner(game.Engine, "CAR_0", "FL", "Front", 1f, rest);
        // Joins the same car as a control: if the two copies shared materials, painting the first
        // wheel would show up on this one.
        var b = WheelFixture.Corner(game.Engine, "CAR_0", "FR", "Front", -1f, -rest);
        a.LoadColor(0.5f, 0.25f, 0f);

        var rim0 = a.Rims!.GetChild(0);
        var mats = rim0.GetComponent<MeshRenderer>()!.sharedMaterials;
        Assert.Equal(Color.black, mats[0].color);
        // Each channel is multiplied by 1.4, alpha included: 0.5 becomes 0.7, 0.25 becomes 0.35
        // and an alpha of 1 becomes 1.4.
        Assert.Equal(new Color(0.7f, 0.35f, 0f, 1.4f), mats[1].color);
        Assert.Equal(new Color(0.7f, 0.35f, 0f, 1.4f), rim0.Find("cap")!.GetComponent<MeshRenderer>()!.sharedMaterials[0].color);
        var brake = a.Rims.GetChild(WheelFixture.RimCount).GetComponent<MeshRenderer>()!.sharedMaterials[1];
        Assert.Equal(Color.gray, brake.color);
        Assert.Equal(Color.gray, b.Rims!.GetChild(0).GetComponent<MeshRenderer>()!.sharedMaterials[1].color);
    }
}
