using Game.core;
using Platform.Core;
using Platform.Storage;

namespace Game.progression;

/// <summary>Hides its object (the garage's calendar button) until the player has entered the city once.</summary>
public sealed class DailyRewardUnlockedChecker : Behaviour
{
    protected override void Start()
    {
        if (!Engine.Services.Get<PlayerPrefs>().GetBool(SaveKeys.dailyRewardUnlocked)) gameObject.SetActive(false);
    }
}
