using System.Globalization;
using Platform.UI;

namespace Game.garage;

// The wheel adjustment panel: camber, ride height, track spacer and wheel size per axle on one slider, free of
// charge, saved on every change and previewed on the car at once.
public sealed partial class Menu
{
    public const string AdjustHint = "Adjusting wheels/suspension parameters";

    public Slider? adjust_slider;
    /// <summary>"Camber", "Height", "Spacer" or "Radius".</summary>
    public string adjust_type = "Camber";
    public Text? adjust_value_text, adjust_type_text, adjust_target_text;
    /// <summary>The axles, named as the wheels name their position.</summary>
    public string[] adjust_targets = ["Front", "Rear"];
    public int adjust_target;

    partial void OpenAdjust()
    {
        ShowHint(AdjustHint);
        cam_free_mode = true;
        adjust_target = 0;
        adjust_type = "Camber";
        ShowSavedAdjust();
    }

    public void SetAdjustTarget()
    {
        adjust_target = adjust_targets.Length == 0 ? 0 : (adjust_target + 1) % adjust_targets.Length;
        ShowSavedAdjust();
    }

    public void SetAdjustCamber() => SetAdjustType("Camber");
    public void SetAdjustHeight() => SetAdjustType("Height");
    public void SetAdjustSpacer() => SetAdjustType("Spacer");
    public void SetAdjustRadius() => SetAdjustType("Radius");

    void SetAdjustType(string type)
    {
        adjust_type = type;
        ShowSavedAdjust();
    }

    /// <summary>The slider moved: save the value under the shown axle and type, and show it on the car.</summary>
    public void SetAdjustValue(float val)
    {
        if (AdjustKey is { } key) Prefs.SetFloat(key, val);
        ResetAdjust();
    }

    // Moving the slider to a saved value is not a change by the player, so it writes nothing.
    void ShowSavedAdjust()
    {
        float saved = AdjustKey is { } key ? Prefs.GetFloat(key) : 0f;
        adjust_slider?.SetValueWithoutNotify(saved);
        ResetAdjust();
    }

    string AdjustTarget => adjust_target >= 0 && adjust_target < adjust_targets.Length ? adjust_targets[adjust_target] : "";

    string? AdjustKey => car is null || AdjustTarget.Length == 0 ? null : car.KeyPrefix + AdjustTarget + adjust_type;

    public void ResetAdjust()
    {
        if (adjust_type_text is not null) adjust_type_text.text = AdjustLabel(adjust_type);
        if (adjust_target_text is not null) adjust_target_text.text = AdjustTarget;
        float v = adjust_slider?.value ?? (AdjustKey is { } key ? Prefs.GetFloat(key) : 0f);
        if (adjust_value_text is not null) adjust_value_text.text = AdjustValueText(adjust_type, v);
        car?.LoadWheelsAdjust();
    }

    public static string AdjustLabel(string type) => type switch
    {
        "Camber" => "车轮外倾",
        "Height" => "底盘高度",
        "Spacer" => "轮轴宽度",
        "Radius" => "抬车头",
        _ => type,
    };

    /// <summary>The shown value of a slider position: camber in tenths of the lean with no sign added, the rest signed.</summary>
    public static string AdjustValueText(string type, float slider)
    {
        string plus = slider > 0f ? "+" : "";
        return type switch
        {
            "Camber" => F1(slider * 10f) + "*",
            "Height" => plus + F1(slider * 6f) + " cm",
            "Spacer" => plus + F1(slider * 10f) + " cm",
            "Radius" => plus + F1(slider * 20f) + " %",
            _ => F1(slider),
        };
    }

    static string F1(float v) => v.ToString("F1", CultureInfo.InvariantCulture);

    partial void ReapplySavedWheelGeometry() => car?.LoadWheelsAdjust();
}
