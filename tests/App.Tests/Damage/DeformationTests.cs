/*
 * Tests for bending a car's body on impact, which a stored preference switches on or off. Rig
 * builds a CarRig with a preference store in a temporary folder and writes the switch before any
 * car is spawned. Most tests then copy the body's vertices, cause an impact through DeformAll, a
 * wall or bullets, and compare the vertices, health and impact count afterwards. Dispose closes
 * the stores and rigs before it deletes the folder. The last test covers Mesh_Combine and needs no
 * store.
 */
using System.Numerics;
using App.Scenarios;
using Content.Cars;
using Game.vehicle;
using Platform.Core;
using Platform.Physics;
using Platform.Rendering;
using Platform.Storage;

namespace App.Tests.Damage;

public sealed class DeformationTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("body-damage").FullName;
    /// <summary>
    /// Disposed from front to back: Rig appends the rig and inserts its store at the front, so the
    /// store closes while its engine still exists.
    /// </summary>
    readonly List<IDisposable> owned = new();

    public void Dispose()
    {
        // The stores keep their data in the folder, so they are closed before it is deleted. A
        // folder that still cannot be removed does not fail the test.
        foreach (var d in owned) d.Dispose();
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    CarRig Rig(bool switchOn)
    {
        var rig = new CarRig();
        owned.Add(rig);
        var store = PlayerPrefs.Install(rig.Engine, new PreferenceStoreOptions { DataDirectory = dir });
        owned.Insert(0, store);
        // The store has to be installed before it can be fetched here. Writing the switch before
        // the rig is returned means that a car finds it set whenever it reads it.
        rig.Engine.Services.Get<PlayerPrefs>().SetInt(MeshDamage.SwitchKey, switchOn ? 1 : 0);
        return rig;
    }

    /// <summary>
    /// Reads the mesh the car shows at this moment, so call it again after a change instead of
    /// keeping the result. It throws if the car has no Model or mesh.
    /// </summary>
    static Mesh BodyOf(Car car) => car.Model!.GetComponent<MeshFilter>()!.sharedMesh!;

    /// <summary>A point on the body's front face, in the world.</summary>
    static Vector3 FrontOf(Car car)
    {
        // Takes the middle of the body's height at its largest Z. The mesh point goes through the
        // car's transform, so this relies on Model sitting at the car's origin without rotation or
        // scale.
        var b = BodyOf(car).bounds;
        return car.transform.TransformPoint(new Vector3(0f, b.center.Y, b.max.Z));
    }

    [Fact]
    public void Switch_OffByDefault_AContactBendsNothingAndTakesNoHealth()
    {
        var rig = Rig(switchOn: false);
        var car = rig.Spawn(CarCatalog.Cheapest.Name);
        rig.Step();
        var damage = car.GetComponent<MeshDamage>()!;
        Assert.False(damage.Active);
        // A clone, because a dent written into the same array would change the snapshot too and
        // hide the difference.
        var before = (Vector3[])BodyOf(car).vertices.Clone();
        damage.DeformAll(FrontOf(car), -Vector3.UnitZ, new Vector3(0f, 0f, -12000f));
        Assert.Equal(before, BodyOf(car).vertices);
        Assert.Equal(100f, car.health);
        Assert.Equal(0, damage.impacts);
    }

    [Fact]
    public void Switch_On_AnImpactDentsOnlyNearTheContact_MarksTheLiveryAndTakesHealth()
    {
        var rig = Rig(switchOn: true);
        var template = rig.Engine.Resources.Load<GameObject>(Car_List.Folder + "/" + CarCatalog.Cheapest.Name)!;
        // The template's mesh is fetched so the test can show that the spawned car bends a copy.
        // If both used one mesh, a dent would appear on every car made from the template.
        var shared = template.transform.Find("Model")!.GetComponent<MeshFilter>()!.sharedMesh!;
        var car = rig.Spawn(CarCatalog.Cheapest.Name);
        rig.Step();
        var damage = car.GetComponent<MeshDamage>()!;
        Assert.True(damage.Active);
        Assert.NotSame(shared, BodyOf(car));
        var before = (Vector3[])BodyOf(car).vertices.Clone();
        // Brought back into the car's space, because the vertices compared with it below are
        // local.
        var hit = car.transform.InverseTransformPoint(FrontOf(car));
        // 12000 N·s is a force of 120 on the routine's scale: reach 1 × (120 / 16 + 0.5) held to 2.5.
        damage.DeformAll(FrontOf(car), -Vector3.UnitZ, new Vector3(0f, 0f, -12000f));
        var after = BodyOf(car).vertices;
        // The formula gives 120 / 16 + 0.5 = 8, well over the limit, so the value seen is the cap.
        Assert.Equal(2.5f, damage.max_distance);
        int moved = 0;
        for (int i = 0; i < after.Length; i++)
        {
            float d = Vector3.Distance(before[i], hit);
            // Vertices are expected to move only within 2.5 / 1.4, about 1.79, of the hit. Beyond
            // that, plus a small tolerance for rounding, they must be exactly equal. Inside it a
            // vertex may stay put, so moves are counted and one is enough.
            if (d > 2.5f / 1.4f + 1e-3f) Assert.Equal(before[i], after[i]);
            else if (after[i] != before[i]) moved++;
        }
        Assert.True(moved > 0, "vertices near the hit are pushed");
        Assert.Equal(shared.vertices, template.transform.Find("Model")!.GetComponent<MeshFilter>()!.sharedMesh!.vertices);
        // This impact costs 5 of the 100 health, compared to three decimals.
        Assert.Equal(95f, car.health, 3);
        Assert.NotNull(car.livery_canvas!.transform.Find("damage_mark"));
        Assert.Equal(1f, damage.delay);
    }

    [Fact]
    public void Switch_On_DrivingIntoAWallDentsTheBody()
    {
        var rig = Rig(switchOn: true);
        var wall = new GameObject(rig.Engine, "Wall");
        // The wall is 1 deep, so its near face is at Z 7.5.
        wall.transform.position = new Vector3(0f, 1f, 8f);
        wall.AddComponent<BoxCollider>().size = new Vector3(10f, 2f, 1f);
        var car = rig.Spawn(CarCatalog.Cheapest.Name);
        rig.Step();
        var before = (Vector3[])BodyOf(car).vertices.Clone();
        for (int i = 0; i < 100 && car.GetComponent<MeshDamage>()!.impacts == 0; i++)
        {
            // The car is driven at 12 only until Z 4. From there it rolls on freely, so the crash
            // itself is left to the physics.
            if (car.transform.position.Z < 4f) car.carRigidBody.velocity = new Vector3(0f, car.carRigidBody.velocity.Y, 12f);
            rig.Step();
        }
        // The loop stops at the first counted impact, so this fails both when the wall was not
        // reached within 100 steps and when one step counted two.
        Assert.Equal(1, car.GetComponent<MeshDamage>()!.impacts);
        Assert.NotEqual(before, BodyOf(car).vertices);
        Assert.True(car.health < 100f);
    }

    [Fact]
    public void Bullets_DoNotBendTheBody()
    {
        var rig = Rig(switchOn: true);
        var shooter = rig.Spawn(CarCatalog.Cheapest.Name);
        var target = rig.Spawn(CarCatalog.Cheapest.Name, new Vector3(0f, 0f, 18f));
        rig.Run(0.3f);
        shooter.guns!.SetActive(true);
        var gun = (Gun)shooter.gun!;
        var before = (Vector3[])BodyOf(target).vertices.Clone();
        // Starts with the delay already served, so the first shot does not wait for it.
        gun.timer = gun.fire_dalay;
        gun.shooting = true;
        rig.RunUntil(() => gun.shots == 3, 2f);
        gun.shooting = false;
        // Gives the last bullets time to arrive after the trigger is released; the hits are
        // counted only then.
        rig.Run(1f);
        Assert.Equal(3, gun.hits);
        // Three hits at 10 each: 100 - 30 = 70. Health falls while the vertices and the impact
        // count stay as they were, so bullet damage does not pass through MeshDamage.
        Assert.Equal(70f, target.health);
        Assert.Equal(before, BodyOf(target).vertices);
        Assert.Equal(0, target.GetComponent<MeshDamage>()!.impacts);
    }

    [Fact]
    public void LoosePart_DetachesWhenAnImpactBreaksItsHinge()
    {
        var rig = Rig(switchOn: true);
        var car = rig.Spawn(CarCatalog.Cheapest.Name);
        var bonnet = new GameObject(rig.Engine, "bonnet");
        bonnet.transform.SetParent(car.Model!.transform, false);
        // Placed 0.3 behind the front face, which puts the part close to the point both knocks
        // strike.
        bonnet.transform.localPosition = car.transform.InverseTransformPoint(FrontOf(car)) - new Vector3(0f, 0f, 0.3f);
        bonnet.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Box(Vector3.Zero, new Vector3(1.2f, 0.05f, 0.8f), Platform.Math.Color.white).Build("bonnet");
        var info = bonnet.AddComponent<Mesh_Info>();
        info.rigid = true;
        // On the scale where 12000 N·s is a force of 120, the first knock of 2000 is 20 and the
        // second of 15000 is 150, one on each side of this limit of 80.
        info.hinge = new Hinge { break_force = 80f };
        rig.Step();
        car.GetComponent<MeshDamage>()!.Prepare();
        // A light knock leaves the hinge whole.
        car.GetComponent<MeshDamage>()!.DeformAll(FrontOf(car), -Vector3.UnitZ, new Vector3(0f, 0f, -2000f));
        // An impact leaves delay at 1, so more than a second passes before the next knock.
        rig.Run(1.1f);
        Assert.False(info.detached);
        Assert.NotNull(info.hinge);
        car.GetComponent<MeshDamage>()!.DeformAll(FrontOf(car), -Vector3.UnitZ, new Vector3(0f, 0f, -15000f));
        // The hinge is gone as soon as DeformAll returns, but the part comes loose only in the
        // following step.
        Assert.Null(info.hinge);
        rig.Step();
        Assert.True(info.detached);
        // Without a parent and with a Rigidbody of its own, the part no longer follows the car and
        // falls by itself.
        Assert.Null(bonnet.transform.parent);
        Assert.NotNull(bonnet.GetComponent<Rigidbody>());
        float y = bonnet.transform.position.Y;
        rig.Run(0.5f);
        Assert.True(bonnet.transform.position.Y < y, "the loose part falls");
    }

    [Fact]
    public void MeshCombine_MergesTheDescendantsIntoOneMeshAndHidesThem()
    {
        using var rig = new CarRig();
        var group = new GameObject(rig.Engine, "group");
        // Kept inactive while it is filled, so that the combine finds all three parts when the
        // group is switched on. The merged mesh is read right after that, with no step between.
        group.SetActive(false);
        var material = new Material("m");
        for (int i = 0; i < 3; i++)
        {
            var part = new GameObject(rig.Engine, "part" + i);
            part.transform.SetParent(group.transform, false);
            part.transform.localPosition = new Vector3(i * 2f, 0f, 0f);
            part.AddComponent<MeshFilter>().sharedMesh = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Platform.Math.Color.white).Build("box");
            part.AddComponent<MeshRenderer>().sharedMaterial = material;
        }
        group.AddComponent<Mesh_Combine>();
        group.SetActive(true);
        var merged = group.GetComponent<MeshFilter>()!.sharedMesh!;
        int one = new MeshBuilder().Box(Vector3.Zero, Vector3.One, Platform.Math.Color.white).Build("box").vertexCount;
        // Three times the count of one identical box: vertices are carried over and none are
        // joined.
        Assert.Equal(3 * one, merged.vertexCount);
        // The parts sit at X 0, 2 and 4, and the last unit box reaches half a unit further, to
        // 4.5.
        Assert.Equal(4.5f, merged.bounds.max.X, 3);
        Assert.All(Enumerable.Range(0, 3), i => Assert.False(group.transform.GetChild(i).gameObject.activeSelf));
    }
}
