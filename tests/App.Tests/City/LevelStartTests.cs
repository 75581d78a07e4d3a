/*
 * Checks the campaign against the city it is played in. The first test finds the start points in
 * the shared layout, proves that each has free ground for its run-up and drift, and then checks
 * that the levels' mapIndex values point into that list. The second needs no city and compares
 * neighbouring levels for rising difficulty and reward.
 */
using System.Numerics;
using Content.Campaign;
using Content.City;
using Content.CityPlay;
using Xunit.Abstractions;

namespace App.Tests.City;

public class LevelStartTests(CityFixture city, ITestOutputHelper output) : IClassFixture<CityFixture>
{
    [Fact]
    public void TheCampaignStartsOnOpenGround_SpreadOverTheCity_AndEveryLevelHasItsStart()
    {
        // The time is only written to the test output; no limit is asserted.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var starts = LevelStarts.Find(city.Layout);
        output.WriteLine($"found in {watch.ElapsedMilliseconds} ms");
        foreach (var s in starts) output.WriteLine($"{s.Position} yaw={s.Yaw} clear={s.Clearance:0.0} run={s.RunAhead}");
        Assert.True(starts.Count >= 8, $"at least eight start points ({starts.Count})");
        var layout = city.Layout;
        foreach (var s in starts)
        {
            Assert.True(s.Clearance >= LevelStarts.MinClearance, $"{s.Position} is {s.Clearance} m from the nearest obstacle");
            // Position is a ground point, so its Y is the world's z and has to stay below the
            // waterline.
            Assert.True(s.Position.Y < layout.WaterZ && Geo.Inside(s.Position, layout.LandMin, layout.LandMax), $"{s.Position} is on the land");
            // The open spot the run-up leads to: the drift circle's centre, to the right of the run-up's end.
            var d = Geo.FromYaw(s.Yaw);
            // With a run of 20 m and a drift radius of 10 m, for example, this lies 20 m ahead of
            // the start and 10 m to its right.
            var open = s.Position + d * s.RunAhead + Geo.Right(d) * LevelStarts.DriftRadius;
            Assert.DoesNotContain(layout.Buildings, b => Geo.PointToRect(open, b.Min, b.Max) < LevelStarts.MinClearance);
            Assert.DoesNotContain(layout.Trees, t => Vector2.Distance(t.Position, open) < LevelStarts.MinClearance);
            // Walks the run-up in 2 m steps and keeps buildings at least 4 m from each sample.
            for (float t = 0f; t <= s.RunAhead; t += 2f)
                Assert.DoesNotContain(layout.Buildings, b => Geo.PointToRect(s.Position + d * t, b.Min, b.Max) < 4f);
        }
        for (int i = 0; i < starts.Count; i++)
            for (int j = i + 1; j < starts.Count; j++)
                Assert.True(Vector2.Distance(starts[i].Position, starts[j].Position) >= LevelStarts.Separation - 2f * (LevelStarts.RunUp + LevelStarts.DriftRadius));

        var levels = CampaignLevels.Build();
        Assert.True(levels.Count >= 20);
        Assert.All(levels, l => Assert.InRange(l.mapIndex, 0, starts.Count - 1));
        Assert.True(levels.Select(l => l.mapIndex).Distinct().Count() >= 8, "the levels use at least eight start points");
    }

    [Fact]
    public void TheCampaignGetsHarder_PaysMore_AndHasAPrizeEveryFifthLevel()
    {
        var levels = CampaignLevels.Build();
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].pointsToWin > levels[i - 1].pointsToWin, $"level {i} asks for more points");
            // Time may stay equal between levels, whereas points and coins must strictly rise.
            Assert.True(levels[i].timeInSeconds >= levels[i - 1].timeInSeconds, $"level {i} gives no less time");
            Assert.True(levels[i].coinsReward > levels[i - 1].coinsReward, $"level {i} pays more");
            // The cast avoids integer division: 1000 points in 60 s is 16.7 a second, and 1500 in
            // 80 s is 18.75, so more time can still mean a harder level.
            float rate = levels[i].pointsToWin / (float)levels[i].timeInSeconds, before = levels[i - 1].pointsToWin / (float)levels[i - 1].timeInSeconds;
            Assert.True(rate > before, $"level {i} asks for a faster scoring rate");
        }
        // Levels at index 4, 9, 14 and so on need a prize sprite. A missing prize and a prize
        // without a sprite both count as none.
        for (int i = 0; i < levels.Count; i++)
            Assert.Equal((i + 1) % 5 == 0, levels[i].prize?.prizeSprite is not null);
    }
}
