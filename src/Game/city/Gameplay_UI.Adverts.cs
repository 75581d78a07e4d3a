using Game.progression;
using Platform.Core;

namespace Game.city;

// The city's advert breaks. Without an advert controller in the scene (the desktop edition) each goes straight on.
public sealed partial class Gameplay_UI
{
    Ads? Adverts => FindObjectOfType<Ads>();

    /// <summary>The macOS player shows no interstitial at a race's end or on the way back to the garage.</summary>
    bool BreakAdverts => Engine.Application.platform != RuntimePlatform.OSXPlayer;

    void RaceEndAdvert(bool won)
    {
        if (!BreakAdverts || Adverts is not { } ads) return;
        if (won) ads.win_race();
        else ads.lose_race();
    }
}
