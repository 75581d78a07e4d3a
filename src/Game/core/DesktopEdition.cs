using Platform.Core;

namespace Game.core;

/// <summary>
/// The scene's desktop-edition flag, found by type. Set: no adverts, no reward double-up, and the desktop-only
/// objects replace the phone-only ones. The scene builders set it from the running edition.
/// </summary>
public sealed class DesktopEdition : Behaviour
{
    public bool isDesktop = true;

    /// <summary>The flag of the scene, true when the scene carries none.</summary>
    public static bool IsSet(Engine engine) => engine.FindObjectOfType<DesktopEdition>()?.isDesktop ?? true;
}
