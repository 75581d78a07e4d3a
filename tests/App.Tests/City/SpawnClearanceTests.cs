using System.Numerics;
using Content.City;

namespace App.Tests.City;

public class SpawnClearanceTests
{
    // An event marker's trigger is 8 m square; a car spawned closer than this to its centre starts inside or against it.
    const float Clearance = 12f;

    [Theory]
    [InlineData(CityScene.Seed)]
    [InlineData(CityScene.Seed + 1)]
    [InlineData(CityScene.Seed + 7)]
    public void EverySpawn_StandsClearOfEveryEventMarker(int seed)
    {
        var layout = CityGenerator.Generate(seed);
        foreach (var s in layout.Spawns)
        {
            float nearest = layout.EventPoses.Min(e => Vector2.Distance(e.Ground, s.Ground));
            Assert.True(nearest >= Clearance, $"spawn {s} is {nearest:F1} m from an event marker");
        }
    }
}
