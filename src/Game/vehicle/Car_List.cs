using Platform.Core;
using Platform.Rendering;

namespace Game.vehicle;

/// <summary>The ordered catalogue of car models (cheapest first) and their icons.</summary>
public sealed class Car_List : Behaviour
{
    public string[] cars = [];
    public Texture2D?[] cars_icons = [];

    /// <summary>The resource folder the models live in.</summary>
    public const string Folder = "Cars";

    protected override void Start()
    {
        // Built games use the stored lists; only a run inside the editor would rebuild them here.
    }

    /// <summary>Rebuilds both lists from the model resources, ordered by price; equal prices keep their load order.</summary>
    public void Load_Cars()
    {
        var models = Engine.Resources.LoadAll<GameObject>(Folder)
            .Select(go => (go, car: go.GetComponent<Car>()))
            .Where(p => p.car is not null)
            .OrderBy(p => p.car!.price)
            .ToArray();
        cars = models.Select(p => p.go.name).ToArray();
        cars_icons = models.Select(p => p.car!.car_icon).ToArray();
    }
}
