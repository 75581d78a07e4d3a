using System.Globalization;
using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Math;
using Platform.UI;

namespace Game.garage;

// The paint panel: body, rims or neon of the shown car, a colour from the picker, a swatch that supplies the saved
// second colour and the neon, a fixed price per target, and a live preview that Back takes away again.
public sealed partial class Menu
{
    public const string PaintBody = "Body", PaintWheels = "Wheels", PaintNeon = "Neon", PaintChameleon = "Chameleon";
    /// <summary>The second colour of plain paint: the grey the paint shader treats as no shift.</summary>
    public static readonly Color PlainSecondColor = new(0.5f, 0.5f, 0.5f);

    /// <summary>Index of the selected swatch, 0 to <see cref="colors"/>.Count − 1.</summary>
    public int c_color;
    public List<Color> colors = new(), color_chameleons = new();
    public GameObject? color_list_parent;
    public List<GameObject> color_list = new();
    public int paint_price;
    public string[] paint_types = ["Gloss", PaintChameleon];
    public int paint_type;
    public string[] paint_targets = [PaintBody, PaintWheels, PaintNeon];
    public int paint_target;
    /// <summary>Coins per target, in the order of <see cref="paint_targets"/>.</summary>
    public int[] paintprices = [0, 0, 0];
    public Text? paint_price_text, paint_type_text, paint_target_text;
    public bool color_btn_pressed, next_slide, prev_slide;
    public float slide_timer, slide_delay;
    /// <summary>The picker's colour as last pushed by the paint controller; no colour (all 0) before the first.</summary>
    public Color selectedColor;
    /// <summary>The picker's part of the panel; hidden for the neon, whose colour comes from the swatches.</summary>
    public GameObject? paint_picker_group;

    string CurrentPaintTarget => paint_target >= 0 && paint_target < paint_targets.Length ? paint_targets[paint_target] : "";
    bool ChameleonChosen => paint_type >= 0 && paint_type < paint_types.Length && paint_types[paint_type] == PaintChameleon;
    int SwatchCount => colors.Count;

    /// <summary>The 128 swatches: eight greys, then ten hues at three saturations and four values, each with its partner.</summary>
    public void GenerateColors()
    {
        colors.Clear();
        color_chameleons.Clear();
        for (int i = 8; i >= 1; i--)
        {
            colors.Add(Color.HSVToRGB(0f, 0f, i * 0.125f));
            color_chameleons.Add(Color.HSVToRGB(0f, 0f, 0.5f));
        }
        ReadOnlySpan<float> saturations = [1f, 0.75f, 0.5f];
        for (int k = 0; k <= 9; k++)
        {
            float h = k / 10f;
            foreach (float s in saturations)
                for (int m = 5; m >= 2; m--)
                {
                    float v = m / 5f;
                    colors.Add(Color.HSVToRGB(h, s, v));
                    color_chameleons.Add(Color.HSVToRGB(1f - h, 1f, v) * m);
                }
        }
    }

    partial void BuildPaintSwatches()
    {
        GenerateColors();
        for (int i = 0; i < color_list.Count && i < SwatchCount; i++)
            if (color_list[i].GetComponent<Image>() is { } img) img.color = SwatchLook(i);
    }

    /// <summary>How swatch <paramref name="index"/> looks: the hue and value of its partner, before the partner's brightening.</summary>
    public Color SwatchLook(int index)
    {
        var c = color_chameleons[index];
        float k = c.a > 1f ? 1f / c.a : 1f;
        return new Color(c.r * k, c.g * k, c.b * k, 1f);
    }

    /// <summary>The rest of opening the paint panel, after the panel flags are set.</summary>
    void OpenPaint()
    {
        c_color = car is null ? 0 : ClampSwatch(Prefs.GetInt(car.KeyPrefix + SaveKeys.CarSuffix.BodyLastColor));
        paint_target = 0;
        paint_type = 0;
        paint_price = paintprices.Length > 0 ? paintprices[0] : 0;
        Carousel.Fill(color_list_parent is null ? null : RectTransform.Of(color_list_parent), color_list, SwatchCount, c_color);
        cam_free_mode = true;
        // The picker starts from the paint the car wears, so opening the panel changes nothing on the car.
        if (car is not null)
        {
            var body = Prefs.GetVector3(car.KeyPrefix + SaveKeys.CarSuffix.BodyColor);
            selectedColor = new Color(body.X, body.Y, body.Z, 1f);
        }
        // whatever the car shows as the panel opens is put back to the saved look once
        previewed = PaintPreview.All;
        ResetColor();
    }

    // Saved data from elsewhere may hold any number; the swatch lists have a fixed length.
    int ClampSwatch(int index) => SwatchCount == 0 ? 0 : System.Math.Clamp(index, 0, SwatchCount - 1);

    /// <summary>The second colour a body in the current type gets with swatch <see cref="c_color"/>.</summary>
    Color SecondColor() => ChameleonChosen && c_color < color_chameleons.Count ? color_chameleons[c_color] : PlainSecondColor;

    /// <summary>The neon colour swatch <see cref="c_color"/> gives.</summary>
    Color SwatchNeon() => c_color < color_chameleons.Count ? color_chameleons[c_color] * (1f / 5f) : Color.black;

    /// <summary>Refreshes the labels and shows the current choice on the car; what is not the target shows as saved.</summary>
    public void ResetColor()
    {
        // a drag on the picker refreshes every frame: the price text is rebuilt only when the price changes
        if (paint_price_text is not null && (paint_price != shownPaintPrice || paint_price_text.text.Length == 0))
        {
            paint_price_text.text = paint_price.ToString(CultureInfo.InvariantCulture) + " 金币";
            shownPaintPrice = paint_price;
        }
        if (paint_type_text is not null && paint_type >= 0 && paint_type < paint_types.Length) paint_type_text.text = paint_types[paint_type];
        if (paint_target_text is not null) paint_target_text.text = CurrentPaintTarget;
        string target = CurrentPaintTarget;
        paint_picker_group?.SetActive(target != PaintNeon);
        if (car is null) return;

        // Each target not being painted shows as saved; it is re-applied only when a preview had changed it.
        var c = selectedColor;
        if (target == PaintBody)
        {
            var second = SecondColor();
            car.SetBodyColor(c.r, c.g, c.b, c.a, second.r, second.g, second.b, second.a);
        }
        else if (Previewed(PaintPreview.Body)) car.SetSavedColors();

        if (target == PaintWheels)
        {
            car.SetFrontWheelsColor(c.r, c.g, c.b);
            car.SetRearWheelsColor(c.r, c.g, c.b);
        }
        else if (Previewed(PaintPreview.Wheels)) car.SetMyWheels();

        if (target == PaintNeon)
        {
            var neon = SwatchNeon();
            car.SetBodyNeon(neon.r, neon.g, neon.b, 1f);
        }
        else if (Previewed(PaintPreview.Neon)) car.SetSavedNeonColor();

        previewed = target switch
        {
            PaintBody => PaintPreview.Body,
            PaintWheels => PaintPreview.Wheels,
            PaintNeon => PaintPreview.Neon,
            _ => PaintPreview.None,
        };
    }

    [Flags]
    enum PaintPreview { None = 0, Body = 1, Wheels = 2, Neon = 4, All = Body | Wheels | Neon }

    int shownPaintPrice = int.MinValue;

    /// <summary>What the car shows that is not saved.</summary>
    PaintPreview previewed;

    bool Previewed(PaintPreview what) => (previewed & what) != 0;

    /// <summary>The pay button: keeps the previewed colour of the current target for the coins it costs.</summary>
    public void SaveColor()
    {
        if (car is null) return;
        if (bank < paint_price)
        {
            ShowHint(NotEnoughCoinsHint(paint_price, bank));
            return;
        }
        bank -= paint_price;
        string p = car.KeyPrefix;
        var c = new Vector3(selectedColor.r, selectedColor.g, selectedColor.b);
        switch (CurrentPaintTarget)
        {
            case PaintBody:
                var second = SecondColor();
                Prefs.SetVector3(p + SaveKeys.CarSuffix.BodyColor, c);
                Prefs.SetVector3(p + SaveKeys.CarSuffix.BodyColorChameleon, new Vector3(second.r, second.g, second.b));
                Prefs.SetInt(p + SaveKeys.CarSuffix.BodyLastColor, c_color);
                ShowHint("Body is painted!");
                break;
            case PaintWheels:
                Prefs.SetVector3(p + SaveKeys.CarSuffix.FrontWheelColor, c);
                Prefs.SetVector3(p + SaveKeys.CarSuffix.RearWheelColor, c);
                ShowHint("Wheels are painted!");
                break;
            case PaintNeon:
                var neon = SwatchNeon();
                Prefs.SetVector3(p + SaveKeys.CarSuffix.NeonColor, new Vector3(neon.r, neon.g, neon.b));
                ShowHint("Neon color changed!");
                break;
        }
        ResetBank();
        Back();
    }

    public void NextColor()
    {
        if (c_color >= SwatchCount - 1) return;
        color_btn_pressed = true;
        if (!prev_slide) next_slide = true;
        c_color++;
        ResetColor();
    }

    public void PrevColor()
    {
        if (c_color <= 0) return;
        color_btn_pressed = true;
        if (!next_slide) prev_slide = true;
        c_color--;
        ResetColor();
    }

    public void ReleaseColorButton()
    {
        color_btn_pressed = false;
        next_slide = false;
        prev_slide = false;
    }

    /// <summary>Cycles the paint type; only the body has types.</summary>
    public void SetPaintType()
    {
        if (CurrentPaintTarget != PaintBody || paint_types.Length == 0) return;
        paint_type = (paint_type + 1) % paint_types.Length;
        ResetColor();
    }

    /// <summary>Cycles the target; each target starts on the first type at its own price.</summary>
    public void SetPaintTarget()
    {
        if (paint_targets.Length == 0) return;
        paint_target = (paint_target + 1) % paint_targets.Length;
        paint_price = paint_target < paintprices.Length ? paintprices[paint_target] : 0;
        paint_type = 0;
        ResetColor();
    }

    /// <summary>Each physics step while the panel is open: a held arrow repeats after a pause, and the strip follows.</summary>
    partial void PaintStep()
    {
        if (!color_btn_pressed)
        {
            slide_timer = 0.3f;
            slide_delay = 0.1f;
        }
        else if (slide_timer > 0f) slide_timer -= 0.02f;
        else if (slide_delay > 0f) slide_delay -= 0.02f;
        else
        {
            if (next_slide && c_color < SwatchCount - 1) c_color++;
            else if (prev_slide && c_color > 0) c_color--;
            ResetColor();
            slide_delay = 0.05f;
        }
        Carousel.Step(color_list_parent is null ? null : RectTransform.Of(color_list_parent), color_list, SwatchCount, c_color);
    }

    partial void ReapplySavedWheelsAndColors()
    {
        previewed = PaintPreview.None;
        if (car is null) return;
        car.SetMyWheels();
        car.SetSavedColors();
        car.SetSavedNeonColor();
    }
}
