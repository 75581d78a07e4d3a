/*
 * Adds a caption and a button to a settings panel and wires them to the Menu, which handles the
 * press and receives the button's Text to show the state in.
 */
using System.Numerics;
using Game.garage;
using Platform.Core;
using Platform.UI;

namespace Content.Garage;

/// <summary>The settings row that turns crash deformation of the body on and off.</summary>
public static class BodyDamageSwitch
{
    static readonly Vector2 TopLeft = new(0f, 1f), TopRight = new(1f, 1f);

    public static void Add(GameObject panel, Menu m, UiTheme theme, float y)
    {
        var caption = UiFactory.Label(panel.transform, "车身变形 Body damage", theme.BodySize, TextAnchor.MiddleLeft, theme.TextMuted, new Vector2(420f, 56f), theme);
        caption.rectTransform.Place(TopLeft, new Vector2(48f, y), new Vector2(420f, 56f));
        var button = UiFactory.Button(panel.transform, "", m.ToggleBodyDamage, new Vector2(300f, 80f), theme: theme);
        RectTransform.Of(button.gameObject).Place(TopRight, new Vector2(-48f, y + 12f), new Vector2(300f, 80f));
        button.gameObject.name = "Body Damage";
        // Assigned before the state is shown below, since that text is where it appears.
        m.body_damage_state = button.GetComponentInChildren<Text>();
        // Without a PlayerPrefs service the menu is not asked for the state, and the button reads
        // OFF.
        if (m.Engine.Services.Find<Platform.Storage.PlayerPrefs>() is not null) m.ShowBodyDamageState();
        else if (m.body_damage_state is not null) m.body_damage_state.text = "关  OFF";
    }
}
