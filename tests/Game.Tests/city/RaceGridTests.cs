using Game.city;
using Game.vehicle;

namespace Game.Tests.city;

public class RaceGridTests
{
    [Theory]
    // player power, the five opponents' powers, the player's slot (0 = front)
    [InlineData(200f, new[] { 260f, 240f, 160f, 150f, 120f }, 2)]  // a spread field: by power
    [InlineData(200f, new[] { 400f, 380f, 360f, 340f, 320f }, 5)]  // all stronger: at the back
    [InlineData(200f, new[] { 150f, 140f, 130f, 120f, 110f }, 0)]  // all weaker: on pole
    [InlineData(200f, new[] { 225f, 220f, 215f, 210f, 205f }, 3)]  // all alike but stronger: the middle, not the back
    [InlineData(200f, new[] { 195f, 190f, 185f, 180f, 175f }, 2)]  // all alike but weaker: the middle, not pole
    public void PlayersSlot_FollowsPower_AndIsMidGridAmongCarsLikeTheirs(float player, float[] bots, int slot) =>
        Assert.Equal(slot, Gameplay_UI.PlayerGridSlot(player, bots));

    [Fact]
    public void FieldPowers_StraddleThePlayers_PerTonne()
    {
        using var r = new RaceFixture();
        r.StartAndRunToGreen();
        float own = Gameplay_UI.RacePower(r.Player);
        var powers = r.Bots.Select(Gameplay_UI.RacePower).Order().ToArray();
        Assert.Equal(5, powers.Length);
        Assert.InRange(powers[0] / own, Gameplay_UI.FieldLow - 0.02f, Gameplay_UI.FieldLow + 0.02f);
        Assert.InRange(powers[^1] / own, Gameplay_UI.FieldHigh - 0.02f, Gameplay_UI.FieldHigh + 0.02f);
        Assert.Contains(powers, p => p > own);
        Assert.Contains(powers, p => p < own);
    }

    [Theory]
    // bend angle (degrees), chord lengths (m), grip (m/s²), speed (m/s)
    [InlineData(90f, 20f, 20f, 6.5f, 9.09f)]   // a city corner: radius 12.7 m
    [InlineData(14.3f, 20f, 20f, 6.5f, 22.82f)] // a sweep of radius 80 m
    public void BendSpeed_ComesFromTheRadiusTheChordsDescribe(float degrees, float before, float after, float grip, float speed) =>
        Assert.Equal(speed, Car.BendSpeed(degrees * MathF.PI / 180f, before, after, grip), 1);

    [Theory]
    // speed, limit, distance, braking, brakes
    [InlineData(30f, 10f, 50f, 6.5f, true)]   // 30→10 m/s needs 61.5 m
    [InlineData(30f, 10f, 70f, 6.5f, false)]
    [InlineData(9f, 10f, 1f, 6.5f, false)]    // already slow enough
    public void Drivers_BrakeWhenTheBendIsCloserThanTheirBrakingDistance(float v, float limit, float d, float braking, bool brakes) =>
        Assert.Equal(brakes, Car.MustBrakeFor(v, limit, d, braking));

    [Fact]
    public void BendSpeeds_AreLowAtAnL_TurnAndUnlimitedDownTheStraights()
    {
        // 100 m east then 100 m north, a point every 10 m.
        var pts = Enumerable.Range(0, 11).Select(i => new System.Numerics.Vector3(i * 10f, 0f, 0f))
            .Concat(Enumerable.Range(1, 10).Select(i => new System.Numerics.Vector3(100f, 0f, i * 10f))).ToArray();
        var speeds = Car.BendSpeeds(pts, loop: false);
        Assert.True(speeds[10] < 10f, $"corner {speeds[10]:F1} m/s");
        Assert.Equal(float.MaxValue, speeds[4]);
        Assert.Equal(float.MaxValue, speeds[16]);
    }
}
