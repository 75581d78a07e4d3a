/*
 * Checks that a body switched off leaves the physics queries, and that switching it on again
 * restores its mass, collisions and trigger without allocating once warm. Both tests switch the
 * object off, step the scene so the world takes notice, move it while it is off, and switch it on
 * again. Raycasts from above then tell which object is at a place.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>A body whose object is switched off and on again (a pooled car) is kept, not rebuilt, and acts as before.</summary>
public class SwitchedOffBodyTests
{
    static bool HitsAt(PhysicsScene scene, Vector3 top, out RaycastHit hit) =>
        scene.World.Raycast(top, -Vector3.UnitY, out hit, 20f);

    [Theory]
    // Size changed while off: the kept shape is thrown away and the box rests on its new half height.
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 1f)]
    public void SwitchedOff_IsGoneFromQueries_AndBackOn_FallsAndRestsWhereItIsPut(float sizeWhileOff, float restY)
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Box(new Vector3(0f, 0.5f, 0f), Vector3.One, 10f, "Crate");
        var log = rb.gameObject.AddComponent<EventRecorder>();
        scene.StepSeconds(0.5f);
        Assert.True(HitsAt(scene, new Vector3(0f, 10f, 0f), out var before) && before.collider!.name == "Crate");

        rb.gameObject.SetActive(false);
        scene.StepSeconds(0.2f);
        // With the crate gone the same ray must carry on to the ground beneath it.
        Assert.True(HitsAt(scene, new Vector3(0f, 10f, 0f), out var gone));
        Assert.Equal("Ground", gone.collider!.name);
        rb.GetComponent<BoxCollider>()!.size = new Vector3(sizeWhileOff);

        // Put down 5 m to the side and in the air, so that it has to fall and cannot pass by
        // simply staying where it was. A box of size 1 then rests at 0.5 and one of size 2 at 1.
        rb.transform.SetPositionAndRotation(new Vector3(5f, 3f, 0f), Quaternion.Identity);
        // The first landing may already be in the log, so only an increase proves a new one.
        int entersBefore = log.Log.Count(e => e.kind == "CollisionEnter");
        rb.gameObject.SetActive(true);
        scene.StepSeconds(2f);

        Assert.InRange(rb.transform.position.Y, restY - 0.05f, restY + 0.05f);
        Assert.InRange(rb.transform.position.X, 4.95f, 5.05f);
        Assert.True(HitsAt(scene, new Vector3(5f, 10f, 0f), out var back) && back.collider!.name == "Crate");
        Assert.True(log.Log.Count(e => e.kind == "CollisionEnter") > entersBefore, "it lands on the ground again");
        Assert.Equal(10f, rb.mass);
    }

    [Fact]
    public void SwitchingOnAgain_OnceWarm_AllocatesNothing()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        var rb = scene.Box(new Vector3(0f, 0.5f, 0f), new Vector3(1f, 0.5f, 2f), 800f, "Car");
        var sensor = new GameObject(scene.Engine, "Sensor");
        sensor.transform.SetParent(rb.transform, false);
        // Two units ahead of a car that reaches only one unit forward, so a ray down through the
        // sensor's centre misses the car's own box.
        sensor.transform.localPosition = new Vector3(0f, 0f, 2f);
        var trigger = sensor.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        long worst = 0;
        for (int cycle = 0; cycle < 4; cycle++)
        {
            scene.StepSeconds(0.2f);
            rb.gameObject.SetActive(false);
            scene.Step();
            rb.transform.SetPositionAndRotation(new Vector3(cycle, 0.5f, 0f), Quaternion.Identity);
            // The counter covers this thread only, so tests running in parallel do not add to it.
            long a = GC.GetAllocatedBytesForCurrentThread();
            rb.gameObject.SetActive(true);
            // Inside the measured span, so that work the activation leaves for the world to pick
            // up is counted too.
            scene.World.Flush();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a;
            // Cycles 0 and 1 are the warm-up; only cycles 2 and 3 count.
            if (cycle >= 2) worst = System.Math.Max(worst, bytes);
        }
        // Rebuilding the body and its two shapes each time cost about a kilobyte.
        Assert.Equal(0, worst);
        // The last cycle left the car at x = 3 and nothing has stepped since, so the sensor is at
        // (3, 0.5, 2). The ray has to ask for triggers to see it.
        Assert.True(scene.World.Raycast(new Vector3(3f, 10f, 2f), -Vector3.UnitY, out var hit, 20f, ~0, QueryTriggerInteraction.Collide));
        Assert.Equal("Sensor", hit.collider!.name);
    }
}
