namespace Game.city.traffic;

/// <summary>The random pool of traffic cars.</summary>
public sealed class TrafficCarsPool : RandomObjectPool<TrafficCar>
{
}
