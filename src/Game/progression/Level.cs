using System.Numerics;
using Game.garage;
using Platform.Core;
using Platform.UI;

namespace Game.progression;

/// <summary>One campaign level: reach <see cref="pointsToWin"/> drift points within <see cref="timeInSeconds"/>.</summary>
public sealed class Level
{
    public int timeInSeconds;
    public int pointsToWin;
    public int coinsReward;
    /// <summary>Index into the city's level start points.</summary>
    public int mapIndex;
    public LevelPrize? prize;
}

/// <summary>
/// A level's special prize, granted by the garage after the win. A prize without a picture counts as none. Other
/// kinds (a mystery box, a body part) are new subclasses that grant themselves through the garage.
/// </summary>
public abstract class LevelPrize
{
    public string prizeName = "";
    public Sprite? prizeSprite;
    /// <summary>Engine prizes draw their picture at <see cref="iconPostion"/> with <see cref="iconSizeDelta"/>.</summary>
    public bool isEnginePrize;
    public Vector2 iconPostion, iconSizeDelta;

    public abstract void Grant(Menu garage);

    /// <summary>Shows this prize in a prize box (the name and the placed picture), or hides the box when there is none.</summary>
    public static void Show(LevelPrize? prize, GameObject? box, Image? image, Text? name, Vector2 defaultSize)
    {
        bool shown = prize?.prizeSprite is not null;
        box?.SetActive(shown);
        if (!shown) return;
        if (name is not null) name.text = prize!.prizeName;
        if (image is null) return;
        image.sprite = prize!.prizeSprite;
        var rt = image.rectTransform;
        rt.anchoredPosition = prize.isEnginePrize ? prize.iconPostion : Vector2.Zero;
        if (prize.isEnginePrize) rt.sizeDelta = prize.iconSizeDelta;
        else if (defaultSize != Vector2.Zero) rt.sizeDelta = defaultSize;
    }
}

/// <summary>Coins into the garage's bank.</summary>
public sealed class CoinsLevelPrize : LevelPrize
{
    public int coins;
    public override void Grant(Menu garage) => garage.AddCashToBank(coins);
}

/// <summary>One free stage of a performance part on the garage's current car (nothing once the part is at the top).</summary>
public sealed class StageLevelPrize : LevelPrize
{
    /// <summary>Key name of the performance part ("Engine", "Turbo", …).</summary>
    public string prizeEnginePart = "";
    public StageEffects effects;

    public override void Grant(Menu garage)
    {
        if (garage.car is null) return;
        var prefs = garage.Engine.Services.Get<Platform.Storage.PlayerPrefs>();
        string prefix = garage.car.gameObject.name;
        int stage = PerformanceStages.SavedStage(prefs, prefix, prizeEnginePart);
        if (stage >= PerformanceStages.TopStage) return;
        PerformanceStages.ChangeStage(prefs, prefix, prizeEnginePart, effects, stage + 1, up: true);
    }
}
