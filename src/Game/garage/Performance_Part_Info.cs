using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Game.garage;

/// <summary>
/// One tile of the performance board. The tile's object name is the part's key name; the effects are per stage
/// and the price is the base the stage prices grow from.
/// </summary>
public sealed class Performance_Part_Info : Behaviour
{
    public Image? icon;
    public Vector2 icon_pos;
    public Vector2 icon_size;
    public string part_name = "";
    /// <summary>Horsepower per stage; for the nitrous part, nitrous power per stage.</summary>
    public int power_increase;
    public int price;
    /// <summary>Percent per stage.</summary>
    public int brake_power;
    /// <summary>Percent per stage.</summary>
    public int weight_reduce;
    /// <summary>Percent per stage.</summary>
    public int grip_increase;
    /// <summary>Shown as an acceleration gain per stage; the car has no use for it.</summary>
    public int shift_time_reduce;
    public bool nos;

    protected override void Awake() => ReadTile();

    /// <summary>Takes the picture (the first child, "icon") and the title ("title/Text") from the tile.</summary>
    public void ReadTile()
    {
        if (transform.childCount > 0 && transform.GetChild(0).gameObject.GetComponent<Image>() is { } image)
        {
            icon = image;
            var rt = RectTransform.Of(image.gameObject);
            icon_pos = rt.anchoredPosition;
            icon_size = rt.sizeDelta;
        }
        if (transform.Find("title/Text")?.gameObject.GetComponent<Text>() is { } title) part_name = title.text;
    }

    public StageEffects Effects => new(power_increase, brake_power, weight_reduce, grip_increase, shift_time_reduce, nos);
}
