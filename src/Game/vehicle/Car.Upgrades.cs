using Game.core;
using Platform.Core;
using Platform.Math;
using Platform.Storage;

namespace Game.vehicle;

public sealed partial class Car
{
    // What the saved upgrade sums may be. Five stages of every part stay well inside these; anything outside comes
    // from a damaged or hand-edited save and is held to the edge, so it can never stop a car from being built.
    public const int MaxPowerIncrease = 2000;
    public const int MaxNosPower = 1000;
    public const int MaxBrakePower = 400;
    /// <summary>The tyre model takes no more grip than this (grip / 70 is held to 1 there).</summary>
    public const int MaxGripIncrease = 70;
    /// <summary>At most half the stock mass is taken off (300 points would take all of it).</summary>
    public const int MaxWeightReduce = 150;

    bool upgradeRangeLogged;

    /// <summary>Reads an upgrade key of this car (its object name is the key prefix); 0 without a store.</summary>
    int UpgradeKey(string suffix) =>
        Engine.Services.Find<PlayerPrefs>()?.GetInt(SaveKeys.PerCar(name, suffix)) ?? 0;

    /// <summary>Power upgrades: tuning horsepower, a higher red line, nitrous power and a full tank.</summary>
    public void SetPower() => ApplyPower(UpgradeKey(SaveKeys.CarSuffix.PowerIncrease), UpgradeKey(SaveKeys.CarSuffix.NOS_Power));

    /// <summary>Brake, grip and weight upgrades.</summary>
    public void SetSpecs() => ApplySpecs(UpgradeKey(SaveKeys.CarSuffix.BrakePower), UpgradeKey(SaveKeys.CarSuffix.GripIncrease), UpgradeKey(SaveKeys.CarSuffix.WeightReduce));

    public void ApplyPower(int powerIncrease, int nosPower)
    {
        THP = InRange(SaveKeys.CarSuffix.PowerIncrease, powerIncrease, MaxPowerIncrease);
        // Five rpm of red line per horsepower, at most 2000 more.
        MaxRPM = StockRPM + (int)Mathf.Clamp(THP * 5f, 0f, 2000f);
        NOS_Power = InRange(SaveKeys.CarSuffix.NOS_Power, nosPower, MaxNosPower);
        NOS_Amount = 3f;
    }

    public void ApplySpecs(int brakePower, int gripIncrease, int weightReduce)
    {
        brake_power = InRange(SaveKeys.CarSuffix.BrakePower, brakePower, MaxBrakePower);
        grip_increase = InRange(SaveKeys.CarSuffix.GripIncrease, gripIncrease, MaxGripIncrease);
        weight_reduce = InRange(SaveKeys.CarSuffix.WeightReduce, weightReduce, MaxWeightReduce);
        front_grip = rear_grip = grip_increase / 70f;
        if (carRigidBody is not null && stock_mass > 0f) carRigidBody.mass = (1f - weight_reduce / 300f) * stock_mass;
    }

    /// <summary>The value held to [0, <paramref name="max"/>]; the first value out of range on this car is logged.</summary>
    int InRange(string key, int value, int max)
    {
        int held = System.Math.Clamp(value, 0, max);
        if (held != value && !upgradeRangeLogged)
        {
            upgradeRangeLogged = true;
            Debug.Log($"{name}: saved upgrade {key} = {value} is outside 0..{max}; using {held}");
        }
        return held;
    }
}
