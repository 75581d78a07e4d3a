/*
 * Tests for the gun's timing, its barrel, what a bullet does to the thing it hits, and automatic
 * aim. The first two step a bare Gun by hand, so no car or physics affects the counts. The others
 * get a rig, an armed car and its gun from Range, put a target ahead on the Z axis, and then
 * either shoot through FireOnce or let the car decide. Range hands its rig over undisposed, so
 * each caller takes it into a using variable.
 */
using System.Numerics;
using App.Scenarios;
using Content.Cars;
using Game.vehicle;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;

namespace App.Tests.Damage;

public class WeaponTests
{
    [Fact]
    public void Gun_AtFireDelayPointOne_FiresOnEverySeventhStep()
    {
        using var rig = new CarRig();
        var gun = new GameObject(rig.Engine, "gun").AddComponent<Gun>();
        gun.fire_dalay = 0.1f;
        gun.shooting = true;
        var shotSteps = new List<int>();
        // Seventy steps hold ten whole periods of seven. The list must be 7, 14 and so on to 70,
        // so one early or late shot anywhere breaks it.
        for (int step = 1; step <= 70; step++)
        {
            int before = gun.shots;
            gun.Step();
            if (gun.shots != before) shotSteps.Add(step);
        }
        // Five additions of 0.02f stay just under 0.1f, so six steps count up before the one that fires.
        Assert.Equal(Enumerable.Range(1, 10).Select(k => 7 * k), shotSteps);
    }

    [Fact]
    public void Gun_BarrelSpinsDownFor150StepsAfterShootingStops()
    {
        using var rig = new CarRig();
        var barrel = new GameObject(rig.Engine, "barrel");
        var gun = new GameObject(rig.Engine, "gun").AddComponent<Gun>();
        gun.roll_barrel = barrel.transform;
        gun.shooting = true;
        // Ten steps are enough to bring the barrel to its full speed of 15.
        for (int i = 0; i < 10; i++) gun.Step();
        Assert.Equal(15f, gun.roll_speed);
        gun.shooting = false;
        int spinningDown = 0, turning = 0;
        for (int i = 0; i < 400; i++)
        {
            // Speed and rotation are read before the step, so each counter sees the change of that
            // step alone. The 400 steps run far past the stop, which would expose a barrel that
            // goes on turning or a speed that falls below zero.
            float speed = gun.roll_speed;
            var before = barrel.transform.localRotation;
            gun.Step();
            if (gun.roll_speed < speed) spinningDown++;
            if (barrel.transform.localRotation != before) turning++;
        }
        // 15 / 0.1 steps of losing speed; the last of them brings it to zero, so the barrel turns on all but that one.
        Assert.Equal(150, spinningDown);
        Assert.Equal(149, turning);
    }

    static (CarRig rig, Car shooter, Gun gun) Range(int damage)
    {
        var rig = new CarRig();
        var cam = new GameObject(rig.Engine, "Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 3f, -8f);
        var shooter = rig.Spawn(CarCatalog.Cheapest.Name);
        // The car hides its gun when it builds itself; a deathmatch shows it afterwards.
        rig.Step();
        shooter.guns!.SetActive(true);
        var gun = (Gun)shooter.gun!;
        // Changes the bullet object the gun fires from, so it has to happen before the first shot.
        gun.bullet!.GetComponent<Bullet>()!.damage = damage;
        return (rig, shooter, gun);
    }

    static void FireOnce(CarRig rig, Gun gun)
    {
        // A full timer lets the gun fire without waiting out its delay. The trigger is released
        // once a shot is counted, and the extra second lets the bullet land. Callers check that
        // shots is 1, which catches a gun that did not fire or fired twice.
        gun.timer = gun.fire_dalay;
        gun.shooting = true;
        rig.RunUntil(() => gun.shots > 0, 1f);
        gun.shooting = false;
        rig.Run(1f);
    }

    /// <summary>
    /// Halving drops the remainder: 20 gives 10, 7 gives 3 and 1 gives 0.
    /// </summary>
    [Theory]
    [InlineData(20, 10f)]
    [InlineData(1, 0f)]
    [InlineData(7, 3f)]
    public void Bullet_TakesHalfTheTemplateDamage_InWholeNumbers(int damage, float taken)
    {
        var (rig, shooter, gun) = Range(damage);
        using var _ = rig;
        var target = rig.Spawn(CarCatalog.Cheapest.Name, new Vector3(0f, 0f, 20f));
        rig.Run(0.3f);
        FireOnce(rig, gun);
        Assert.Equal(1, gun.shots);
        Assert.Equal(100f - taken, target.health);
        Assert.Equal(100f, shooter.health);
        // A bullet that reaches the car but takes nothing, as with damage 1, is not counted as a
        // hit.
        Assert.Equal(taken > 0 ? 1 : 0, gun.hits);
        Assert.Empty(rig.Engine.FindObjectsOfType<Bullet>());
    }

    [Theory]
    [InlineData("wall")]
    [InlineData("traffic")]
    public void Bullet_HittingAWallOrTraffic_TakesNoHealthButShowsItsImpact(string what)
    {
        var (rig, shooter, gun) = Range(20);
        using var _ = rig;
        if (what == "wall")
        {
            var wall = new GameObject(rig.Engine, "Wall");
            wall.transform.position = new Vector3(0f, 1f, 20f);
            wall.AddComponent<BoxCollider>().size = new Vector3(10f, 4f, 1f);
        }
        else
        {
            var template = global::Content.Traffic.TrafficCars.Templates(rig.Engine)[0];
            // Set just above its resting height so it does not start inside the ground, and given
            // a quarter turn about the vertical axis.
            var traffic = rig.Engine.Instantiate(template, new Vector3(0f, global::Content.Traffic.TrafficCars.GroundBelow(global::Content.Traffic.TrafficTuning.Models[0]) + 0.05f, 20f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
            traffic.SetActive(true);
        }
        rig.Run(0.3f);
        FireOnce(rig, gun);
        Assert.Equal(1, gun.shots);
        Assert.Equal(0, gun.hits);
        // One impact with no hit tells a bullet that struck something harmless from one that
        // struck nothing.
        Assert.Equal(1, gun.impacts);
        Assert.Equal(100f, shooter.health);
        Assert.Empty(rig.Engine.FindObjectsOfType<Bullet>());
    }

    [Fact]
    public void Aim_ShootsOnlyAtALiveCarAhead()
    {
        var (rig, shooter, gun) = Range(20);
        using var _ = rig;
        // The test does not touch the trigger here: with this flag set, the car itself turns
        // gun.shooting on and off.
        shooter.deathmatch_race = true;
        var target = rig.Spawn(CarCatalog.Cheapest.Name, new Vector3(0f, 0f, 25f));
        rig.Run(0.2f);
        Assert.True(gun.shooting, "a live car 25 m ahead is in the line of fire");
        target.Kill();
        rig.Run(0.5f);
        Assert.False(gun.shooting, "a wreck is not shot at");
    }
}
