using System.Numerics;
using Platform.UI;

namespace Game.progression;

/// <summary>One calendar day: coins, fuel units and a special prize (any may be absent).</summary>
public sealed class DayReward
{
    public int coinsCount;
    public int fuelCount;
    public DailySpecialPrize? specialPrize;
}

/// <summary>
/// A day's special prize. A prize without a picture counts as none. New kinds (mystery boxes, car parts) are new
/// subclasses that grant themselves; the calendar only shows the name and picture and calls <see cref="Grant"/>.
/// </summary>
public abstract class DailySpecialPrize
{
    public string prizeName = "";
    public Sprite? prizeSprite;
    /// <summary>Where and how large the picture is drawn when <see cref="placesIcon"/> is set (engine-part pictures).</summary>
    public bool placesIcon;
    public Vector2 iconPostion, iconSizeDelta;

    public abstract void Grant(DailyRewardController calendar);
}

/// <summary>Extra coins into the garage's bank.</summary>
public sealed class CoinsPrize : DailySpecialPrize
{
    public int coins;
    public override void Grant(DailyRewardController calendar) => calendar.AddCoins(coins);
}

/// <summary>Extra fuel units.</summary>
public sealed class FuelPrize : DailySpecialPrize
{
    public int units;
    public override void Grant(DailyRewardController calendar) => FuelSystem.State(calendar.Engine).Add(units);
}
