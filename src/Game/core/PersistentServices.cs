using Platform.Core;

namespace Game.core;

/// <summary>Marks the one object made by the loading scene that lives for the whole run.</summary>
public sealed class PersistentServices : Behaviour
{
}
