namespace Game.city.traffic;

/// <summary>The hub the path points and the traffic controller share; the traffic system adds its event.</summary>
public class PathSystemEvents
{
}
