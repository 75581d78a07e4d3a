using Game.progression;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The authored daily calendar: two weeks of coins, fuel and a special prize. The prizes are coins or fuel for now;
/// a mystery box is one more <see cref="DailySpecialPrize"/> kind dropped into this table.
/// </summary>
public static class DailyRewardCalendar
{
    /// <summary>Coins, fuel units, and the special prize as (kind, amount, name); kind "" for none.</summary>
    static readonly (int coins, int fuel, string kind, int amount, string name)[] Table =
    [
        (500, 2, "", 0, ""),
        (800, 0, "fuel", 5, "油箱 +5  FUEL"),
        (1000, 3, "", 0, ""),
        (1200, 0, "coins", 2000, "金币袋  2000"),
        (1500, 5, "", 0, ""),
        (1800, 0, "fuel", 10, "油箱 +10  FUEL"),
        (2500, 5, "coins", 5000, "宝箱  5000"),
        (2000, 2, "", 0, ""),
        (2200, 0, "fuel", 10, "油箱 +10  FUEL"),
        (2500, 5, "", 0, ""),
        (2800, 0, "coins", 8000, "金币袋  8000"),
        (3000, 5, "", 0, ""),
        (3500, 5, "fuel", 20, "油箱 +20  FUEL"),
        (5000, 10, "coins", 20000, "大奖  20000"),
    ];

    public static int DayCount => Table.Length;

    public static List<DayReward> Build(Sprite coinsPicture, Sprite fuelPicture, Sprite bigPicture)
    {
        var days = new List<DayReward>(Table.Length);
        for (int i = 0; i < Table.Length; i++)
        {
            var (coins, fuel, kind, amount, name) = Table[i];
            DailySpecialPrize? prize = kind switch
            {
                "coins" => new CoinsPrize { coins = amount, prizeName = name, prizeSprite = amount >= 5000 ? bigPicture : coinsPicture },
                "fuel" => new FuelPrize { units = amount, prizeName = name, prizeSprite = fuelPicture },
                _ => null,
            };
            days.Add(new DayReward { coinsCount = coins, fuelCount = fuel, specialPrize = prize });
        }
        return days;
    }
}
