using System.Numerics;
using Game.vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.Tests.vehicle;

/// <summary>The wheel size setting reaches the physics wheel, which does not read the corner's scale itself.</summary>
public class WheelSizeTests
{
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0.5f, (0.9f + 0.5f / 11f) / 0.9f)]
    [InlineData(-0.5f, (0.9f - 0.5f / 11f) / 0.9f)]
    [InlineData(2f, (0.9f + 0.5f / 11f) / 0.9f)]
    public void ThePhysicsWheelGrowsWithTheVisibleOne(float radius, float factor)
    {
        using var game = new TestGame();
        var car = new GameObject(game.Engine, "CAR_0");
        var corner = new GameObject(game.Engine, "FL");
        corner.transform.SetParent(car.transform, false);
        corner.transform.localPosition = new Vector3(-0.8f, 0.3f, 1.3f);
        new GameObject(game.Engine, "Wheel").transform.SetParent(corner.transform, false);
        var colliderNode = new GameObject(game.Engine, "Collider");
        colliderNode.transform.SetParent(corner.transform, false);
        var physics = colliderNode.AddComponent<WheelCollider>();
        physics.radius = 0.34f;
        var w = corner.AddComponent<Wheel>();
        Assert.Equal(0.34f, w.base_radius);

        w.LoadAdjust(radius, 0f, 0f, 0f);
        Assert.Equal(0.34f * factor, physics.radius, 5);
        // The visible wheel's diameter scale and the physics radius keep one ratio.
        Assert.Equal(corner.transform.localScale.Y / w.radius_offset, physics.radius / w.base_radius, 5);

        // Going back to the factory size gives back the factory radius, whatever came before.
        w.LoadAdjust(0f, 0f, 0f, 0f);
        Assert.Equal(0.34f, physics.radius, 5);
    }
}
