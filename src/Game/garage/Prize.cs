using System.Numerics;
using Platform.UI;

namespace Game.garage;

public enum PrizeType { Body = 0, Wheels = 1, Engine = 2, Car = 3 }

/// <summary>
/// Something the player can win: a body-part variant, a rim, an engine stage or a whole car. The keys are the saved
/// keys granting it writes; per-car keys already carry the prefix of the car the prize was made for.
/// </summary>
public sealed class Prize
{
    public PrizeType type;
    /// <summary>Without a picture the prize counts as no prize.</summary>
    public Sprite? prizeSprite;
    public string prizeName = "";
    /// <summary>Engine prizes: the name of the performance tile the stage belongs to.</summary>
    public string prizeEnginePart = "";
    public string key = "";
    /// <summary>Wheel prizes: the rear axle's key.</summary>
    public string key2 = "";
    /// <summary>Variant index, rim index or stage; 0 for a car.</summary>
    public int val;
    /// <summary>Engine prizes: where and how large the tile's picture is drawn.</summary>
    public Vector2 iconPostion;
    public Vector2 iconSizeDelta;

    public override string ToString() => type + " " + prizeName;
}
