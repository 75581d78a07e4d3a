using System.Numerics;
using Content.Garage;
using Content.Vinyls;
using Game.progression;
using Platform.Core;
using Platform.UI;

namespace Content.Campaign;

/// <summary>
/// The campaign, authored: twenty drift levels in order, over the city's ten start points. Time limits and score
/// targets rise together (the first is a beginner's first slides, the last asks for long linked combos), the coins
/// rise with them, and every fifth level carries a special prize: coins, or a free engine or turbo stage.
/// </summary>
public static class CampaignLevels
{
    /// <summary>Seconds, points to reach, coins paid, start point; every fifth row has a prize below.</summary>
    static readonly (int time, int points, int coins, int start)[] Rows =
    [
        (90, 60, 300, 0),
        (95, 80, 400, 1),
        (100, 100, 500, 2),
        (105, 130, 600, 3),
        (110, 160, 800, 4),
        (115, 200, 900, 5),
        (120, 250, 1000, 6),
        (125, 310, 1100, 7),
        (130, 380, 1200, 8),
        (135, 460, 1500, 9),
        (140, 560, 1600, 0),
        (150, 680, 1800, 1),
        (160, 820, 2000, 2),
        (170, 1000, 2200, 3),
        (180, 1200, 2600, 4),
        (190, 1450, 2800, 5),
        (200, 1750, 3000, 6),
        (210, 2100, 3300, 7),
        (225, 2500, 3600, 8),
        (240, 3000, 5000, 9),
    ];

    /// <summary>Where an engine part's picture sits in a prize box, and how large.</summary>
    static readonly Vector2 PartIconPosition = new(0f, 6f), PartIconSize = new(110f, 110f);

    /// <summary>Fills the engine's level list once per run (both scenes call this; the first one fills it).</summary>
    public static LevelsSO Install(Engine engine)
    {
        var list = LevelsSO.Of(engine);
        if (list.levelsCount > 0) return list;
        list.levels = Build();
        return list;
    }

    public static List<Level> Build()
    {
        var coin = EconomyIcons.Coin();
        var levels = Rows.Select(r => new Level { timeInSeconds = r.time, pointsToWin = r.points, coinsReward = r.coins, mapIndex = r.start }).ToList();
        levels[4].prize = new CoinsLevelPrize { prizeName = "2000 金币", prizeSprite = coin, coins = 2000 };
        levels[9].prize = StagePrize("Engine", "引擎升级  ENGINE STAGE");
        levels[14].prize = new CoinsLevelPrize { prizeName = "6000 金币", prizeSprite = coin, coins = 6000 };
        levels[19].prize = StagePrize("Turbo", "涡轮升级  TURBO STAGE");
        return levels;
    }

    /// <summary>A free stage of a performance part, drawn with the part's own picture.</summary>
    static StageLevelPrize StagePrize(string part, string name)
    {
        var data = PerformanceBoard.Parts.First(p => p.Key == part);
        var painter = new Painter(128);
        data.Icon(painter);
        return new StageLevelPrize
        {
            prizeName = name,
            prizeSprite = Sprite.Create(painter.ToTexture("prize_" + part)),
            isEnginePrize = true,
            iconPostion = PartIconPosition,
            iconSizeDelta = PartIconSize,
            prizeEnginePart = part,
            effects = data.Effects,
        };
    }
}
