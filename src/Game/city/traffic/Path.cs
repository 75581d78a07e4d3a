using Platform.Core;

namespace Game.city.traffic;

/// <summary>Holds every point of the traffic road graph.</summary>
public class Path : Behaviour
{
    public PathPoint[] pathPoints = [];
}
