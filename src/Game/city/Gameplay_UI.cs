using Game.vehicle;
using Platform.Core;

namespace Game.city;

/// <summary>The city scene's controller: the hub the player's car and the scene's other components talk to.</summary>
public sealed partial class Gameplay_UI : Behaviour, IDriftFlag
{
    /// <summary>The player's car.</summary>
    public Car? car;

    /// <summary>Written by the player's car each physics step: the player is drifting.</summary>
    public bool drifting { get; set; }

    /// <summary>The player's drift-mode switch, saved as "DriftMode".</summary>
    public bool drift_mode_global;
}
