using Platform.Core;

namespace Game.vehicle;

/// <summary>
/// The rim collection loaded from the resource "WheelAsset": its children are the rims in catalogue order and one
/// last fixed child that every wheel keeps; <see cref="wheels"/> are the rims the garage offers.
/// </summary>
public sealed class WheelAsset : Behaviour
{
    public const string ResourcePath = "WheelAsset";

    public GameObject[] wheels = [];
}
