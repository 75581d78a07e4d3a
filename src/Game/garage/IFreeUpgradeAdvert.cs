namespace Game.garage;

/// <summary>The scene's advert controller as the performance panel uses it.</summary>
public interface IFreeUpgradeAdvert
{
    /// <summary>The free-upgrade rewarded advert ("FREE_UPGRADE"); a completed view calls <see cref="Menu.FreeUpgradeVideoReward"/>.</summary>
    void ShowFreeUpgradeAd();
}
