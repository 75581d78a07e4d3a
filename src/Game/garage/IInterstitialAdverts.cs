namespace Game.garage;

/// <summary>The scene's advert controller as the lobby uses it: a fire-and-forget interstitial by placement name.</summary>
public interface IInterstitialAdverts
{
    void ShowInterstitial(string placement);
}
