using System.Globalization;

namespace Game.garage;

public sealed partial class Menu
{
    /// <summary>Shown when a purchase is refused for want of coins, so the button does not look broken.</summary>
    public static string NotEnoughCoinsHint(int price, int bank) =>
        "金币不足, 还差 " + System.Math.Max(0, price - bank).ToString("#,##0", CultureInfo.InvariantCulture) + " 金币";
}
