using Game.core;
using Platform.Math;
using Platform.Storage;

namespace Game.vehicle;

public sealed partial class Car
{
    /// <summary>Reads an upgrade key of this car (its object name is the key prefix); 0 without a store.</summary>
    int UpgradeKey(string suffix) =>
        Engine.Services.Find<PlayerPrefs>()?.GetInt(SaveKeys.PerCar(name, suffix)) ?? 0;

    /// <summary>Power upgrades: tuning horsepower, a higher red line, nitrous power and a full tank.</summary>
    public void SetPower() => ApplyPower(UpgradeKey(SaveKeys.CarSuffix.PowerIncrease), UpgradeKey(SaveKeys.CarSuffix.NOS_Power));

    /// <summary>Brake, grip and weight upgrades.</summary>
    public void SetSpecs() => ApplySpecs(UpgradeKey(SaveKeys.CarSuffix.BrakePower), UpgradeKey(SaveKeys.CarSuffix.GripIncrease), UpgradeKey(SaveKeys.CarSuffix.WeightReduce));

    public void ApplyPower(int powerIncrease, int nosPower)
    {
        THP = powerIncrease;
        // Five rpm of red line per horsepower, at most 2000 more.
        MaxRPM = StockRPM + (int)Mathf.Clamp(powerIncrease * 5f, 0f, 2000f);
        NOS_Power = nosPower;
        NOS_Amount = 3f;
    }

    public void ApplySpecs(int brakePower, int gripIncrease, int weightReduce)
    {
        brake_power = brakePower;
        grip_increase = gripIncrease;
        weight_reduce = weightReduce;
        front_grip = rear_grip = grip_increase / 70f;
        carRigidBody.mass = (1f - weight_reduce / 300f) * stock_mass;
    }
}
