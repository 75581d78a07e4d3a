using Platform.Core;
using Platform.UI;

namespace Game.garage;

/// <summary>One pre-placed cell of the garage's level list.</summary>
public sealed class LevelCell : Behaviour
{
    public Image? icon;
    public Text? title;
    /// <summary>Shown over a locked level.</summary>
    public GameObject? cover;
    /// <summary>Shown on a completed level.</summary>
    public GameObject? checkMark;
    public Button? levelButton;
    /// <summary>The part that is scaled by the distance from the middle of the list.</summary>
    public RectTransform? sizePanelRect;
    /// <summary>The part whose position is measured.</summary>
    public RectTransform? cellRect;
}
