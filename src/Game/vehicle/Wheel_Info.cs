using Platform.Core;

namespace Game.vehicle;

/// <summary>Garage data of one rim: its price in coins.</summary>
public sealed class Wheel_Info : Behaviour
{
    public int price;
}
