namespace Game.garage;

/// <summary>The scene's advert controller as the garage uses it.</summary>
public interface IRewardedAdverts
{
    /// <summary>The car-unlock rewarded advert ("UNLOCK_CAR"); a completed view calls <see cref="Menu.UnlockCarVideoReward"/>.</summary>
    void ShowUnlockCarAd();
}
