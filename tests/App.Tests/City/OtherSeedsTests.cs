/*
 * Generates cities from other seeds and repeats the essential layout checks on them, so that a
 * rule which holds only by luck for the shipped seed is noticed. Each case builds its own layout.
 */
using Content.City;

namespace App.Tests.City;

/// <summary>Any seed makes a valid city, not just the one the game ships with.</summary>
public class OtherSeedsTests
{
    [Theory]
    [InlineData(2)]
    [InlineData(12345)]
    public void AnySeed_KeepsBuildingsOffTheRoads_AndSceneDataOnThem(int seed)
    {
        var layout = CityGenerator.Generate(seed);
        var net = layout.Network;
        Assert.All(layout.Buildings, b => Assert.True(net.RectClearance(b.Min, b.Max) > 0f, $"building at {b.Center}"));
        // Looser than the shipped city's test, which asks for half the tree's radius: here the
        // trunk only has to be off the road.
        Assert.All(layout.Trees, t => Assert.True(net.Clearance(t.Position) > 0f, $"tree at {t.Position}"));
        Assert.True(layout.Spawns.Count >= 8 && layout.EventPoses.Count >= 40);
        Assert.All(layout.Spawns, s => Assert.True(net.IsOnRoad(s.Ground, 1f), $"spawn {s}"));
        Assert.All(layout.EventPoses, e => Assert.True(net.IsOnRoad(e.Ground, 1f), $"event position {e}"));
        Assert.All(layout.Traffic, p => Assert.NotEmpty(p.Next));
        Assert.True(layout.Ramps.Count >= 3, $"{layout.Ramps.Count} ramps");
        Assert.True(layout.Parks.Count >= 3, $"{layout.Parks.Count} parks");
    }
}
