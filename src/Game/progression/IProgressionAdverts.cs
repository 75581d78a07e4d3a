namespace Game.progression;

/// <summary>
/// The garage's advert controller as fuel and the daily calendar use it. A completed view pays back by name:
/// <see cref="FuelSystem.RewardAd"/>, <see cref="DailyRewardController.ContinueFromCurrentDay"/> and
/// <see cref="DailyRewardController.RewardX2"/>.
/// </summary>
public interface IProgressionAdverts
{
    /// <summary>Placement "FUEL_REWARD": one fuel unit.</summary>
    void ShowRewardFuelAd();

    /// <summary>Placement "DAILY_REWARD_MISSED": the calendar continues from the current day.</summary>
    void ShowRewardDailyRewardContinue();

    /// <summary>Placement "DAILY_REWARD_X2": the day's coins and fuel once more.</summary>
    void ShowRewardDailyRewardX2();
}
