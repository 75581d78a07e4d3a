using Game.core;
using Platform.Core;

namespace Game.city;

// The engine-upgrade suggestion after lost races.
public sealed partial class Gameplay_UI
{
    public GameObject? engine_popup;

    partial void SuggestEngineUpgrade() => ShowEnginePopup();

    /// <summary>Shown on the first call and then every third: the counter runs 0, 1, 2 and back to 0.</summary>
    public void ShowEnginePopup()
    {
        var prefs = Prefs;
        if (prefs is null) return;
        int count = prefs.GetInt(SaveKeys.ENGINE_POPUP);
        if (count == 0) ShowDialog(engine_popup);
        count++;
        if (count > 2) count = 0;
        prefs.SetInt(SaveKeys.ENGINE_POPUP, count);
    }

    /// <summary>Accepting leaves for the garage, which opens its performance panel on that key.</summary>
    public void EngineOK()
    {
        Prefs?.SetInt(SaveKeys.PerformancePopup, 1);
        BackToMenu();
    }

    public void EngineNO() => HideDialog(engine_popup);
}
