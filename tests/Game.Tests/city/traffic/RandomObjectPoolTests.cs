/*
 * Checks the weighted object pool through TrafficCarsPool. A pool is filled with templates and
 * weights first, then CreatePool works out the border values and makes the starting objects; after
 * that objects are handed out and returned. The tests cover the draw by weight, running out with
 * and without growth, parenting, refusal of foreign objects, error cases and destruction. One
 * TrafficRig per test supplies the engine and the car templates.
 */
using Game.city.traffic;
using Platform.Core;

namespace Game.Tests.city.traffic;

public sealed class RandomObjectPoolTests : IDisposable
{
    readonly TrafficRig rig = new();

    /// <summary>
    /// Adds one template for each weight, in the order given, and leaves CreatePool to the caller,
    /// so a test can look at how creation itself behaves. With no weights the template list stays
    /// empty.
    /// </summary>
    TrafficCarsPool Pool(int amount, bool grow, params float[] weights)
    {
        var pool = new GameObject(rig.Engine, "pool").AddComponent<TrafficCarsPool>();
        pool.amount = amount;
        pool.willGrow = grow;
        for (int i = 0; i < weights.Length; i++)
            pool.pooledObjects.Add(new RandomPooledObject { probability = weights[i], template = rig.CarTemplate("t" + i).GetComponent<TrafficCar>() });
        return pool;
    }

    [Fact]
    public void Borders_tile_the_sum_in_list_order_and_a_draw_on_a_shared_border_takes_the_first()
    {
        // An amount of 0 makes no objects, which leaves just the border arithmetic: weights 1 and
        // 3 give the ranges 0 to 1 and 1 to 4.
        var pool = Pool(0, false, 1f, 3f);
        pool.CreatePool();
        Assert.Equal(4f, pool.summChance);
        Assert.Equal((0f, 1f), (pool.pooledObjects[0].BottomLine, pool.pooledObjects[0].UpperLine));
        Assert.Equal((1f, 4f), (pool.pooledObjects[1].BottomLine, pool.pooledObjects[1].UpperLine));
        // The value 1 lies in both ranges, and the earlier entry wins; anything just above it
        // belongs to the second.
        Assert.Same(pool.pooledObjects[0].Template, pool.TemplateAt(1f));
        Assert.Same(pool.pooledObjects[1].Template, pool.TemplateAt(1.0001f));
        Assert.Same(pool.pooledObjects[1].Template, pool.TemplateAt(4f));
    }

    [Fact]
    public void Draws_follow_the_weights()
    {
        var pool = Pool(0, false, 1f, 3f);
        pool.CreatePool();
        int first = 0;
        for (int i = 0; i < 4000; i++) if (pool.GetRandomPooledObject() == pool.pooledObjects[0].Template) first++;
        // A weight of 1 in a sum of 4 gives about 1000 of 4000 draws. The standard deviation is
        // about 27, so the margin of 150 is more than five of them.
        Assert.InRange(first, 850, 1150);
    }

    [Fact]
    public void All_weights_zero_always_draw_the_first_template()
    {
        // With a sum of 0 each range shrinks to 0 to 0, so a draw of 0 matches the first entry
        // before the others are looked at.
        var pool = Pool(0, false, 0f, 0f, 0f);
        pool.CreatePool();
        for (int i = 0; i < 50; i++) Assert.Same(pool.pooledObjects[0].Template, pool.GetRandomPooledObject());
    }

    [Fact]
    public void Without_growth_the_fourth_request_gets_nothing_and_a_returned_object_comes_back_active()
    {
        var pool = Pool(3, false, 1f);
        pool.CreatePool();
        Assert.Equal(3, pool.instPooledObjects.Count);
        // Objects wait inactive in the pool; being handed out is what activates them.
        Assert.All(pool.instPooledObjects.Values, c => Assert.False(c.gameObject.activeSelf));
        var handed = new[] { pool.GetPooledObject(), pool.GetPooledObject(), pool.GetPooledObject() };
        Assert.All(handed, c => Assert.True(c!.gameObject.activeInHierarchy));
        // Three distinct objects show that one already handed out is not given again while it is
        // in use.
        Assert.Equal(3, handed.Distinct().Count());
        Assert.Null(pool.GetPooledObject());

        Assert.True(pool.ReturnToPool(handed[1]!));
        Assert.False(handed[1]!.gameObject.activeSelf);
        var again = pool.GetPooledObject();
        // The returned car is the only free one, so the next request has to give back that same
        // instance, and the count stays at 3.
        Assert.Same(handed[1], again);
        Assert.True(again!.gameObject.activeInHierarchy);
        Assert.Equal(3, pool.instPooledObjects.Count);
    }

    [Fact]
    public void With_growth_a_request_with_none_free_makes_one_more_and_hands_it_out_active()
    {
        var pool = Pool(2, true, 1f);
        pool.CreatePool();
        var a = pool.GetPooledObject();
        var b = pool.GetPooledObject();
        var c = pool.GetPooledObject();
        // Both starting objects are in use, so the third request can only be met by making a new
        // one.
        Assert.NotNull(c);
        Assert.NotSame(a, c);
        Assert.NotSame(b, c);
        Assert.True(c!.gameObject.activeInHierarchy);
        Assert.Equal(3, pool.instPooledObjects.Count);
        // A car made by growth is placed under the same node as the starting ones.
        Assert.Same(pool.pooledObjectsParentTransform, c.transform.parent);
    }

    [Fact]
    public void Objects_live_under_the_pool_node_and_go_back_under_it()
    {
        var pool = Pool(1, false, 1f);
        pool.CreatePool();
        Assert.Equal("PoolParentOf_RandomObjects", pool.pooledObjectsParentTransform!.name);
        var car = pool.GetPooledObject()!;
        // Moving the car out of the pool's node first makes the parent check below depend on
        // ReturnToPool putting it back.
        car.transform.SetParent(null, true);
        Assert.True(pool.ReturnToPool(car));
        Assert.Same(pool.pooledObjectsParentTransform, car.transform.parent);
    }

    [Fact]
    public void A_foreign_object_is_refused_and_changes_nothing()
    {
        var pool = Pool(2, false, 1f);
        pool.CreatePool();
        // This car is instantiated straight from a template, so the pool has no record of it.
        var stranger = rig.SpawnCar(System.Numerics.Vector3.Zero);
        Assert.False(pool.ReturnToPool(stranger));
        // The refusal must not switch the car off, as a successful return would.
        Assert.True(stranger.gameObject.activeSelf);
        Assert.Equal(2, pool.instPooledObjects.Count);
    }

    [Fact]
    public void An_empty_template_list_fails_with_the_odds_message_when_objects_are_wanted()
    {
        // One object is wanted but there is nothing to draw from, so creation itself throws.
        var pool = Pool(1, false);
        var error = Assert.Throws<InvalidOperationException>(pool.CreatePool);
        Assert.Equal("Error in calculating the odds of objects!", error.Message);
        // With an amount of 0 no draw is made, so the same empty list causes no error.
        var none = Pool(0, false);
        none.CreatePool();
        Assert.Empty(none.instPooledObjects);
    }

    [Fact]
    public void A_template_of_another_type_fails_as_a_cast_when_drawn()
    {
        var pool = new GameObject(rig.Engine, "pool").AddComponent<TrafficCarsPool>();
        var other = rig.Engine.CreateTemplate("not a car").AddComponent<VisibleChecker>();
        pool.pooledObjects.Add(new RandomPooledObject { probability = 1f, template = other });
        // Computing the borders accepts a template of any component type; the type matters only
        // when the draw converts it to a TrafficCar.
        pool.CalculateRandomValues();
        Assert.Throws<InvalidCastException>(() => pool.GetRandomPooledObject());
    }

    [Fact]
    public void Destroying_the_pool_destroys_its_node_and_objects()
    {
        var pool = Pool(2, false, 1f);
        pool.CreatePool();
        // The cars and the node are collected before destruction so that their state can still be
        // examined afterwards.
        var made = pool.instPooledObjects.Values.ToArray();
        var node = pool.pooledObjectsParentTransform!.gameObject;
        pool.DestroyPool();
        // A frame runs before the check, so objects destroyed at the end of a frame count as well.
        rig.Game.Frames(1);
        Assert.True(node.IsDestroyed);
        Assert.All(made, c => Assert.True(c.gameObject.IsDestroyed));
    }

    public void Dispose() => rig.Dispose();
}
