using System.Numerics;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Game.garage;

/// <summary>
/// A hue-saturation-value colour chooser: a saturation/value square for the current hue (saturation left to right,
/// value bottom to top) and a hue slider. Pressing or dragging on the square takes the colour under the pointer,
/// moves the marker there and raises <see cref="OnNewColorSelected"/>. Used by the paint panel and the livery editor.
/// </summary>
public sealed class ColorPicker : Behaviour
{
    /// <summary>Pixels along each side of the square's picture.</summary>
    public const int PaletteSize = 128;

    public Image? paletteImage;
    public RectTransform? paletteRect;
    public Slider? hueSlider;
    public Image? colorIndicator;
    public Canvas? canvas;
    /// <summary>The square's size in canvas units.</summary>
    public float rectWidth, rectHeight;
    /// <summary>The marker's rectangle, moved to the pointer; the indicator's own when not set.</summary>
    public RectTransform? markerRect;
    public float imageColorH = 1f;
    Color selectedColor = Color.white;

    /// <summary>Raised with the new colour whenever the picker's colour changes.</summary>
    public event Action<Color>? OnNewColorSelected;

    Texture2D? palette;
    float drawnHue = float.NaN;
    bool wasHeld;
    Vector2 lastPoint = new(float.NaN, float.NaN);

    /// <summary>The square's picture, drawn for the current hue.</summary>
    public Texture2D? Palette => palette;

    public Color SelectedColor
    {
        get => selectedColor;
        set
        {
            selectedColor = value;
            OnNewColorSelected?.Invoke(value);
            UpdateColorIndicatorColor(value);
        }
    }

    protected override void Awake() => Init();

    // Fields may be set after the component is added: everything that needs them waits for the first use.
    void Init()
    {
        if (palette is not null) return;
        paletteRect ??= paletteImage?.rectTransform;
        if (paletteRect is null) return;
        canvas ??= GetComponentInParent<Canvas>();
        palette = new Texture2D(PaletteSize, PaletteSize, "colour square");
        if (paletteImage is not null) paletteImage.sprite = Sprite.Create(palette);
        DrawPalette(imageColorH);
        markerRect ??= colorIndicator?.rectTransform;
        // The marker's position is a point of the square's own space, measured from its pivot.
        if (markerRect is not null) markerRect.anchorMin = markerRect.anchorMax = paletteRect.pivot;
        TakeSizes();
    }

    protected override void Start()
    {
        Init();
        TakeSizes();
        if (hueSlider is not null)
        {
            hueSlider.minValue = 0f;
            hueSlider.maxValue = 1f;
            hueSlider.SetValueWithoutNotify(imageColorH);
            hueSlider.onValueChanged.AddListener(OnSliderValueCanged);
        }
        UpdateColorIndicatorColor(selectedColor);
    }

    void TakeSizes()
    {
        if (paletteRect is null) return;
        var r = paletteRect.rect;
        rectWidth = r.width;
        rectHeight = r.height;
    }

    protected override void Update()
    {
        bool touching = Input.touchCount > 0;
        bool held = touching || Input.GetMouseButton(0);
        bool pressed = held && !wasHeld;
        wasHeld = held;
        if (!held) return;
        Init();
        var pointer = touching ? Input.GetTouch(0).position : new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        if (!PointInImgRect(pointer)) return;
        var p = GetLocalPointInImgRect(pointer);
        // A finger resting still changes nothing; a new press always reports, so the camera stops for it.
        if (!pressed && p == lastPoint) return;
        lastPoint = p;
        var (s, v) = SaturationValueAt(p);
        selectedColor = Color.HSVToRGB(imageColorH, s, v);
        UpdateColorIndicatorColor(selectedColor);
        UpdateColorIndicatorPosition(p);
        OnNewColorSelected?.Invoke(selectedColor);
    }

    /// <summary>Saturation and value at a point of the square's own space.</summary>
    public (float s, float v) SaturationValueAt(Vector2 local)
    {
        if (paletteRect is null || rectWidth <= 0f || rectHeight <= 0f) return (0f, 0f);
        var r = paletteRect.rect;
        return (Mathf.Clamp01((local.X - r.xMin) / rectWidth), Mathf.Clamp01((local.Y - r.yMin) / rectHeight));
    }

    /// <summary>The canvas's camera when the canvas is drawn by one, else none.</summary>
    Camera? CanvasCamera => canvas is { renderMode: RenderMode.ScreenSpaceCamera } c ? c.worldCamera : null;

    /// <summary>Whether the screen point (window pixels, y up) lies on the square.</summary>
    public bool PointInImgRect(Vector2 screenPoint) =>
        paletteRect is not null && RectTransformUtility.RectangleContainsScreenPoint(paletteRect, screenPoint, CanvasCamera);

    /// <summary>The screen point in the square's own space (its pivot at the origin, canvas units).</summary>
    public Vector2 GetLocalPointInImgRect(Vector2 screenPoint)
    {
        if (paletteRect is null) return Vector2.Zero;
        RectTransformUtility.ScreenPointToLocalPointInRectangle(paletteRect, screenPoint, CanvasCamera, out var local);
        return local;
    }

    /// <summary>The hue slider moved: the square is redrawn for the hue, and the colour keeps its saturation and value.</summary>
    public void OnSliderValueCanged(float value)
    {
        Init();
        imageColorH = value;
        UpdatePaletteImageColor(Color.HSVToRGB(value, 0f, 1f));
        DrawPalette(imageColorH);
        Color.RGBToHSV(selectedColor, out _, out float s, out float v);
        SelectedColor = Color.HSVToRGB(imageColorH, s, v);
    }

    /// <summary>Shows <paramref name="color"/>: its hue on the slider and square, the marker at its saturation and value.</summary>
    public void ShowColor(Color color)
    {
        Init();
        Color.RGBToHSV(color, out float h, out float s, out float v);
        // A grey has no hue of its own: keep the one shown.
        if (s > 0f) imageColorH = h;
        hueSlider?.SetValueWithoutNotify(imageColorH);
        DrawPalette(imageColorH);
        if (rectWidth <= 0f) TakeSizes();
        if (paletteRect is not null && rectWidth > 0f)
        {
            var r = paletteRect.rect;
            UpdateColorIndicatorPosition(new Vector2(r.xMin + s * rectWidth, r.yMin + v * rectHeight));
        }
        SelectedColor = new Color(color.r, color.g, color.b, 1f);
    }

    public void UpdateColorIndicatorColor(Color color)
    {
        if (colorIndicator is not null) colorIndicator.color = new Color(color.r, color.g, color.b, 1f);
    }

    public void UpdateColorIndicatorPosition(Vector2 position)
    {
        if (markerRect is not null) markerRect.anchoredPosition = position;
    }

    /// <summary>The square's tint over its picture; white shows the picture as drawn.</summary>
    public void UpdatePaletteImageColor(Color color)
    {
        if (paletteImage is not null) paletteImage.color = color;
    }

    void DrawPalette(float hue)
    {
        if (palette is null || hue == drawnHue) return;
        drawnHue = hue;
        ColorTextures.SaturationValue(palette, hue);
    }
}
