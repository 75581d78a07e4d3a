using System.Numerics;
using Game.vehicle;

namespace Game.Tests.city;

public class GridStartTests
{
    // The hold is the loading, the intro flight and the countdown; its length decides where a driver that counted
    // the hold as being stuck would be in its back-out cycle at the green light.
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(false, 2f)]
    [InlineData(true, 2f)]
    [InlineData(true, 5.2f)]
    public void ComputerCars_LeaveTheGridForwards_AfterTheStartLineHold(bool boss, float intro)
    {
        using var r = new RaceFixture();
        r.UI.boss_race = boss;
        r.UI.intro_lengths = [boss ? 0f : intro, boss ? intro : 0f];
        var bots = new List<Car>();
        r.StartAndRunToGreen();
        r.Game.Seconds(intro);
        Assert.True(r.Race.race_started);
        bots.AddRange(r.Bots);
        Assert.Equal(boss ? 1 : 5, bots.Count);
        var startZ = bots.Select(b => b.transform.position.Z).ToArray();
        // The hold lasted longer than a driver's stuck time; released, every car drives off forwards.
        for (int step = 0; step < 100; step++)
        {
            r.Game.Frames(1);
            foreach (var b in bots)
            {
                float along = Vector3.Dot(b.carRigidBody.velocity, b.transform.forward);
                Assert.True(along > -0.3f, $"{b.name} rolls backwards at {along:F2} m/s, {step * 0.02f:F2} s after the start");
                Assert.True(b.BrakeValue == 0f || b.ThrottleValue == 0f || along > 0f, $"{b.name} is backing out");
            }
        }
        for (int i = 0; i < bots.Count; i++)
            Assert.True(bots[i].transform.position.Z > startZ[i] + 1f, $"{bots[i].name} did not leave its slot: {startZ[i]:F1} → {bots[i].transform.position.Z:F1}");
    }
}
