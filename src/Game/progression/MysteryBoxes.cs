namespace Game.progression;

/// <summary>The authored economy of mystery boxes: prices per size, draws per box and how often the offer shows.</summary>
public static class MysteryBoxes
{
    /// <summary>Draws a box gives.</summary>
    public const int Attempts = 3;

    /// <summary>Coins a box of each size costs in the box panel (Small, Medium, Big).</summary>
    public static readonly int[] Prices = [6000, 18000, 45000];

    /// <summary>The offer popup shows on every this-many-th garage start.</summary>
    public const int OfferEveryStarts = 5;

    public static int Price(BoxType size) => (int)size >= 0 && (int)size < Prices.Length ? Prices[(int)size] : 0;

    /// <summary>"Small", "Medium", "Big", with the Chinese word the panel shows beside it.</summary>
    public static string Title(BoxType size) => size switch
    {
        BoxType.Small => "小宝箱  Small",
        BoxType.Medium => "中宝箱  Medium",
        _ => "大宝箱  Big",
    };
}
