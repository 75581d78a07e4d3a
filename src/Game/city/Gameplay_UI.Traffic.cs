using Game.city.traffic;

namespace Game.city;

// Traffic: the race flow switches it off while a race is prepared and on again when it ends.
public sealed partial class Gameplay_UI
{
    public TrafficController? trafficController;

    partial void SetTraffic(bool on)
    {
        if (trafficController == null) trafficController = FindObjectOfType<TrafficController>();
        trafficController?.ToggleTraffic(on);
    }
}
