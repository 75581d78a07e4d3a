using System.Numerics;
using System.Runtime.CompilerServices;
using Platform.Core;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>Objects that collided and were then destroyed are not kept alive by the physics world.</summary>
public class DestroyedObjectRetentionTests
{
    /// <summary>Drops <paramref name="count"/> crates side by side, lets them land, destroys them all.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference[] DropAndDestroy(PhysicsScene scene, int count)
    {
        var crates = Enumerable.Range(0, count)
            .Select(i => scene.Box(new Vector3(3f * i, 1.5f, 0f), Vector3.One, 10f, "Crate" + i)).ToArray();
        foreach (var c in crates) c.gameObject.AddComponent<EventRecorder>();
        scene.StepSeconds(1.5f);
        foreach (var c in crates) Assert.Contains(c.gameObject.GetComponent<EventRecorder>()!.Log, e => e.kind == "CollisionEnter");
        var weak = crates.Select(c => new WeakReference(c.gameObject)).ToArray();
        foreach (var c in crates) scene.Engine.Destroy(c.gameObject);
        scene.Step(3);
        return weak;
    }

    [Fact]
    public void CratesThatLandedAndWereDestroyed_AreCollected_AfterFewerLandLater()
    {
        using var scene = new PhysicsScene();
        scene.Ground();
        // A city's worth of contacts ends at once, then a smaller scene uses only some of the pooled pairs again.
        var first = DropAndDestroy(scene, 4);
        DropAndDestroy(scene, 1);
        DropAndDestroy(scene, 1);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.Equal(0, first.Count(w => w.IsAlive));
    }
}
