namespace Game.garage;

/// <summary>The scene's advert controller as the result window and the free-coins button use it.</summary>
public interface IRewardAdverts
{
    /// <summary>The double-reward rewarded advert ("level_double_reward"); a completed view calls <see cref="Menu.Double_Rewarded"/>.</summary>
    void ShowDoubleRewardAd();

    /// <summary>The free-coins rewarded advert ("menu_free_cash"); a completed view calls <see cref="Menu.video_cash_reward"/>.</summary>
    void ShowFreeCashAd();
}
