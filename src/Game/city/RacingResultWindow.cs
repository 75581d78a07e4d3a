using System.Globalization;
using Platform.Core;
using Platform.UI;

namespace Game.city;

/// <summary>The window after a race that offers to double the reward.</summary>
public sealed class RacingResultWindow : Behaviour
{
    public Text? reward, doubleReward;
    public Button? okBtn;

    public void Initialize(int amount)
    {
        if (reward is not null) reward.text = amount.ToString(CultureInfo.InvariantCulture) + " 金币";
        if (doubleReward is not null) doubleReward.text = (2 * amount).ToString(CultureInfo.InvariantCulture) + " 金币";
    }

    public void Toggle(bool shown) => gameObject.SetActive(shown);
}
