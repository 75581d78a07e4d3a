using Game.vehicle;
using Platform.UI;

namespace Game.garage;

// The body-damage switch of the settings panel and the arena entry of the single-player menu.
public sealed partial class Menu
{
    /// <summary>The scene of the last-car-standing arena.</summary>
    public const string ArenaScene = "deathmatch_arena";

    /// <summary>Shows whether crashes bend the body ("开 ON" / "关 OFF").</summary>
    public Text? body_damage_state;

    public bool BodyDamageOn => Prefs.GetInt(MeshDamage.SwitchKey) == 1;

    /// <summary>Turns body deformation on or off for cars made from now on.</summary>
    public void ToggleBodyDamage()
    {
        Prefs.SetInt(MeshDamage.SwitchKey, BodyDamageOn ? 0 : 1);
        ShowBodyDamageState();
    }

    public void ShowBodyDamageState()
    {
        if (body_damage_state is not null) body_damage_state.text = BodyDamageOn ? "开  ON" : "关  OFF";
    }

    /// <summary>Opens the arena with the current car. It is not the city, so it costs no fuel.</summary>
    public void GoDeathmatch()
    {
        global_loading?.SetActive(true);
        StartCoroutine(LoadScene(ArenaScene));
    }
}
