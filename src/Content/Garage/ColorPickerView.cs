using System.Numerics;
using Game.garage;
using Platform.Core;
using Platform.Math;
using Platform.Rendering;
using Platform.UI;

namespace Content.Garage;

/// <summary>
/// The look of a colour picker: the saturation/value square with its ring marker, and under it a rainbow hue
/// slider. The paint panel and the livery editor each place one.
/// </summary>
public static class ColorPickerView
{
    const float SliderHeight = 52f, Gap = 20f;

    /// <summary>A picker <paramref name="side"/> units wide under <paramref name="parent"/>, its top-left at the parent's top-left.</summary>
    public static ColorPicker Build(Transform parent, float side, UiTheme theme)
    {
        var root = UiFactory.Element(parent, "Color Picker", new Vector2(side, side + Gap + SliderHeight));
        root.Place(new Vector2(0f, 1f), Vector2.Zero, new Vector2(side, side + Gap + SliderHeight));

        var frame = UiFactory.Element(root.transform, "Square Frame").Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(side, side));
        var frameImg = frame.gameObject.AddComponent<Image>();
        frameImg.color = theme.Track;
        frameImg.raycastTarget = false;
        var square = UiFactory.Element(frame.transform, "Square").Stretch(4f);
        var squareImg = square.gameObject.AddComponent<Image>();

        // The marker: a ring, dark outside and coloured inside, that never takes the press itself.
        var marker = UiFactory.Element(square.transform, "Marker", new Vector2(40f, 40f));
        var ring = marker.gameObject.AddComponent<Image>();
        ring.sprite = theme.CircleSprite;
        ring.color = new Color(0.05f, 0.05f, 0.06f, 1f);
        ring.raycastTarget = false;
        var inner = UiFactory.Element(marker.transform, "Marker Colour").Stretch(6f);
        var dot = inner.gameObject.AddComponent<Image>();
        dot.sprite = theme.CircleSprite;
        dot.raycastTarget = false;
        var white = UiFactory.Element(marker.transform, "Marker Rim").Stretch(3f);
        var rim = white.gameObject.AddComponent<Image>();
        rim.sprite = theme.CircleSprite;
        rim.color = Color.white;
        rim.raycastTarget = false;
        // white ring behind the colour dot
        white.transform.SetSiblingIndex(0);

        var slider = UiFactory.Slider(root.transform, 0f, 1f, 1f, new Vector2(side, SliderHeight), theme: theme);
        RectTransform.Of(slider.gameObject).Place(new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(side, SliderHeight));
        var track = slider.transform.Find("Track")!;
        var trackRt = RectTransform.Of(track.gameObject);
        trackRt.sizeDelta = new Vector2(-SliderHeight * 0.5f, SliderHeight * 0.6f);
        var rainbow = new Texture2D(256, 4, "hue strip");
        ColorTextures.HueStrip(rainbow);
        var trackImg = track.GetComponent<Image>()!;
        trackImg.sprite = Sprite.Create(rainbow);
        trackImg.type = Image.Type.Simple;
        trackImg.color = Color.white;
        // the rainbow is the track; no fill over it
        track.Find("Fill")!.gameObject.SetActive(false);
        slider.fillRect = null;

        var picker = root.gameObject.AddComponent<ColorPicker>();
        picker.paletteImage = squareImg;
        picker.paletteRect = square;
        picker.hueSlider = slider;
        picker.colorIndicator = dot;
        picker.markerRect = marker;
        return picker;
    }
}
