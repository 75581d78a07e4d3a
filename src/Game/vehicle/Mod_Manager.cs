using Platform.Core;

namespace Game.vehicle;

/// <summary>The mod models of a scene: their placement data, the model objects (same order) and the names the catalogue lists.</summary>
public sealed class Mod_Manager : Behaviour
{
    public List<Car_Info> car_info = new();
    public List<GameObject> mods = new();
    public List<string> car_list = new();
}
