using System.Globalization;
using Game.core;
using Platform.Storage;

namespace Game.garage;

/// <summary>What one stage of a performance part adds (each figure per stage).</summary>
public readonly record struct StageEffects(int power_increase, int brake_power, int weight_reduce, int grip_increase, int shift_time_reduce, bool nos);

/// <summary>
/// Stage prices, the dialog's effect line and the per-car upgrade sums a stage change writes. Shared by the
/// performance panel and anything else that installs stages (prizes).
/// </summary>
public static class PerformanceStages
{
    public const int TopStage = 5;

    /// <summary>Price in coins of the stage after <paramref name="stage"/>: (stage + 1) × price × 0.8, truncated.</summary>
    public static int Price(int basePrice, int stage) => (int)((stage + 1) * basePrice * 0.8f);

    /// <summary>The saved stage of a part on a car, held to 0..5 whatever the save holds.</summary>
    public static int SavedStage(PlayerPrefs prefs, string carPrefix, string part) =>
        System.Math.Clamp(prefs.GetInt(SaveKeys.PerCar(carPrefix, SaveKeys.PerformanceStage(part))), 0, TopStage);

    /// <summary>
    /// The dialog's effect line for <paramref name="stage"/>: each applicable effect overwrites the one before, so
    /// the last one listed wins. <paramref name="top"/> drops the plus sign from the power line.
    /// </summary>
    public static string EffectLine(StageEffects e, int stage, bool top = false)
    {
        string line = "";
        if (e.power_increase > 0) line = (top ? "力量 " : "力量 + ") + N(stage * e.power_increase) + " hp";
        if (e.brake_power > 0) line = "制动 + " + N(stage * e.brake_power) + " %";
        if (e.weight_reduce > 0) line = "重量 - " + N(stage * e.weight_reduce) + " %";
        if (e.shift_time_reduce > 0) line = "加速度 + " + N(stage * e.shift_time_reduce) + " %";
        if (e.grip_increase > 0) line = "路况适应 + " + N(stage * e.grip_increase) + " %";
        return line;
    }

    /// <summary>Saves <paramref name="newStage"/> and moves the car's sums by one stage of <paramref name="e"/> up or down.</summary>
    public static void ChangeStage(PlayerPrefs prefs, string carPrefix, string part, StageEffects e, int newStage, bool up)
    {
        prefs.SetInt(SaveKeys.PerCar(carPrefix, SaveKeys.PerformanceStage(part)), newStage);
        int sign = up ? 1 : -1;
        if (e.nos) prefs.SetInt(SaveKeys.PerCar(carPrefix, SaveKeys.CarSuffix.NOS_Power), newStage * e.power_increase);
        else if (e.power_increase > 0) Add(prefs, carPrefix, SaveKeys.CarSuffix.PowerIncrease, sign * e.power_increase);
        if (e.brake_power > 0) Add(prefs, carPrefix, SaveKeys.CarSuffix.BrakePower, sign * e.brake_power);
        if (e.grip_increase > 0) Add(prefs, carPrefix, SaveKeys.CarSuffix.GripIncrease, sign * e.grip_increase);
        if (e.weight_reduce > 0) Add(prefs, carPrefix, SaveKeys.CarSuffix.WeightReduce, sign * e.weight_reduce);
    }

    static void Add(PlayerPrefs prefs, string prefix, string suffix, int amount)
    {
        string key = SaveKeys.PerCar(prefix, suffix);
        prefs.SetInt(key, prefs.GetInt(key) + amount);
    }

    static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
