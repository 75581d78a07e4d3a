using Platform.Core;

namespace Game.city.traffic;

/// <summary>The traffic cars active in an engine's scene, kept as they switch on and off.</summary>
public sealed class LiveTrafficCars
{
    public readonly List<TrafficCar> Cars = new();
    int serials;

    internal int NextSerial() => ++serials;

    public static LiveTrafficCars Of(Engine engine)
    {
        var live = engine.Services.Find<LiveTrafficCars>();
        if (live is null)
        {
            live = new LiveTrafficCars();
            engine.Services.Set(live);
        }
        return live;
    }
}
