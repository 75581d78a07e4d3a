using System.Globalization;
using Platform.Core;
using Platform.UI;

namespace Game.garage;

/// <summary>A bar with its value written beside it as a percentage with two decimals.</summary>
public sealed class SliderWithPercent : Behaviour
{
    public Slider? slider;
    public Text? percentText;

    public float value
    {
        get => slider?.value ?? 0f;
        set
        {
            if (slider is not null) slider.value = value;
            if (percentText is not null) percentText.text = string.Format(CultureInfo.InvariantCulture, "{0:P2}", slider?.value ?? value);
        }
    }
}
