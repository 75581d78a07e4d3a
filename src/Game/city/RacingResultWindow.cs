using System.Globalization;
using Platform.Core;
using Platform.UI;

namespace Game.city;

/// <summary>The window after a race: the player's own time and place, and the offer to double the reward.</summary>
public sealed class RacingResultWindow : Behaviour
{
    public Text? reward, doubleReward;
    public Button? okBtn;
    /// <summary>The player's finishing time and place ("2/6").</summary>
    public Text? time, place;

    public void ShowResult(int finishPlace, int cars, float seconds)
    {
        if (time is not null) time.text = Gameplay_UI.time_to_string(seconds);
        if (place is not null)
            place.text = finishPlace.ToString(CultureInfo.InvariantCulture) + "/" + cars.ToString(CultureInfo.InvariantCulture);
    }

    public void Initialize(int amount)
    {
        if (reward is not null) reward.text = amount.ToString(CultureInfo.InvariantCulture) + " 金币";
        if (doubleReward is not null) doubleReward.text = (2 * amount).ToString(CultureInfo.InvariantCulture) + " 金币";
    }

    public void Toggle(bool shown) => gameObject.SetActive(shown);
}
