using System.Numerics;
using Platform.Core;
using Platform.UI;

namespace Game.city;

/// <summary>An event's entry on the minimap and the big map: its race kind and a button offering the teleport.</summary>
public class MapEventUI : Behaviour
{
    public Text? raceTypeText;
    public Button? mapEventBtn;

    public void Initialize(string raceType, Action onClick, bool labelShown, EventStyle style)
    {
        if (raceTypeText is not null) raceTypeText.text = raceType;
        if (mapEventBtn is not null)
        {
            mapEventBtn.onClick.RemoveAllListeners();
            mapEventBtn.onClick.AddListener(onClick);
        }
        SetUIActive(labelShown);
        SetEventStyle(style);
    }

    /// <summary>Shows or hides the button and the label together.</summary>
    public void SetUIActive(bool shown)
    {
        mapEventBtn?.gameObject.SetActive(shown);
        raceTypeText?.gameObject.SetActive(shown);
    }

    public void SetEventStyle(EventStyle eventStyle)
    {
        float s = eventStyle switch
        {
            EventStyle.Default => 1f,
            EventStyle.BossEvent => 1.5f,
            _ => throw new ArgumentOutOfRangeException(nameof(eventStyle), eventStyle, null),
        };
        transform.localScale = new Vector3(s, s, s);
    }
}
