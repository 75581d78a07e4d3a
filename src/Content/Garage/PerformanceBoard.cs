using System.Numerics;
using Content.Vinyls;
using Platform.Math;
using Platform.UI;
using static Content.Vinyls.Painter;

namespace Content.Garage;

/// <summary>One tile of the performance board: key name, title, base price and what each of its five stages adds.</summary>
public sealed record PerformancePartData(string Key, string Title, int Price)
{
    internal Action<Painter> Icon { get; init; } = _ => { };
    public int Power { get; init; }
    public int Brake { get; init; }
    public int Weight { get; init; }
    public int Grip { get; init; }
    public int ShiftTime { get; init; }
    public bool Nos { get; init; }

    public Game.garage.StageEffects Effects => new(Power, Brake, Weight, Grip, ShiftTime, Nos);
}

/// <summary>
/// The performance parts the garage sells, their prices and per-stage effects, and the dyno's look. Fully
/// upgraded, a car gains 200 hp (1000 rpm of red line), brakes 40 % stronger, the full grip bonus, a fifth less
/// weight and an 80 hp nitrous shot: clearly quicker on every car of the catalogue, still a car one can drive.
/// </summary>
public static class PerformanceBoard
{
    static Vector2 V(float x, float y) => new(x, y);

    public static readonly PerformancePartData[] Parts =
    [
        new("Engine", "引擎  ENGINE", 2500)
        {
            Power = 14,
            Icon = p => p.Paint(Union(Rect(0.24f, 0.24f, 0.74f, 0.6f), Rect(0.27f, 0.62f, 0.37f, 0.78f), Rect(0.44f, 0.62f, 0.54f, 0.78f),
                Rect(0.61f, 0.62f, 0.71f, 0.78f), Rect(0.24f, 0.58f, 0.74f, 0.64f), Rect(0.74f, 0.36f, 0.88f, 0.48f),
                Circle(V(0.17f, 0.4f), 0.1f), Rect(0.34f, 0.14f, 0.64f, 0.24f))).Erase(Circle(V(0.17f, 0.4f), 0.04f)),
        },
        new("Turbo", "涡轮  TURBO", 3000)
        {
            Power = 12,
            Icon = p => p.Paint(Union(Minus(Circle(V(0.44f, 0.48f), 0.3f), Circle(V(0.44f, 0.48f), 0.12f)),
            Rect(0.44f, 0.66f, 0.9f, 0.78f), Arc(V(0.44f, 0.48f), 0.06f, 0f, 4.5f, 0.03f))),
        },
        new("Exhaust", "排气  EXHAUST", 1200)
        {
            Power = 5,
            Icon = p => p.Paint(Union(Path(0.07f, V(0.1f, 0.7f), V(0.4f, 0.7f), V(0.55f, 0.45f), V(0.74f, 0.45f)),
            Rect(0.7f, 0.33f, 0.92f, 0.57f), Circle(V(0.22f, 0.24f), 0.07f), Circle(V(0.4f, 0.2f), 0.05f))),
        },
        new("ECU", "电脑  ECU", 1800)
        {
            Power = 6, ShiftTime = 3,
            Icon = p => p.Paint(Union(Minus(Rect(0.26f, 0.26f, 0.74f, 0.74f), Rect(0.36f, 0.36f, 0.64f, 0.64f)),
            Rect(0.44f, 0.44f, 0.56f, 0.56f),
            Rect(0.32f, 0.12f, 0.38f, 0.26f), Rect(0.47f, 0.12f, 0.53f, 0.26f), Rect(0.62f, 0.12f, 0.68f, 0.26f),
            Rect(0.32f, 0.74f, 0.38f, 0.88f), Rect(0.47f, 0.74f, 0.53f, 0.88f), Rect(0.62f, 0.74f, 0.68f, 0.88f),
            Rect(0.12f, 0.32f, 0.26f, 0.38f), Rect(0.12f, 0.62f, 0.26f, 0.68f), Rect(0.74f, 0.32f, 0.88f, 0.38f), Rect(0.74f, 0.62f, 0.88f, 0.68f))),
        },
        new("Gearbox", "变速箱  GEARBOX", 1500)
        {
            Power = 3, ShiftTime = 6,
            Icon = p => p.Paint(Minus(Union(Circle(0.3f), Polygon(Regular(10, 0.42f, 0f, 0.3f))), Circle(0.12f))),
        },
        new("Brakes", "刹车  BRAKES", 1000)
        {
            Brake = 16,
            Icon = p => p.Paint(Union(Minus(Circle(0.38f), Circle(0.1f)),
            Arc(V(0.5f, 0.5f), 0.44f, 0.35f, 1.9f, 0.07f))).Erase(Union(Circle(V(0.5f, 0.3f), 0.035f), Circle(V(0.7f, 0.5f), 0.035f),
            Circle(V(0.3f, 0.5f), 0.035f), Circle(V(0.5f, 0.7f), 0.035f))),
        },
        new("Suspension", "悬挂  SUSPENSION", 1400)
        {
            Grip = 6,
            Icon = p => p.Paint(Union(Rect(0.3f, 0.82f, 0.7f, 0.9f), Rect(0.3f, 0.1f, 0.7f, 0.18f),
            Path(0.045f, V(0.5f, 0.82f), V(0.3f, 0.74f), V(0.7f, 0.62f), V(0.3f, 0.5f), V(0.7f, 0.38f), V(0.3f, 0.26f), V(0.5f, 0.18f)))),
        },
        new("Tyres", "轮胎  TYRES", 1600)
        {
            Grip = 8,
            Icon = p => p.Paint(Union(Ring(Centre, 0.22f, 0.44f), Circle(0.1f)))
            .Erase(Union(Rotated(Rect(0.47f, 0.56f, 0.53f, 0.96f), 0f), Rotated(Rect(0.47f, 0.56f, 0.53f, 0.96f), 1.05f),
                Rotated(Rect(0.47f, 0.56f, 0.53f, 0.96f), 2.1f), Rotated(Rect(0.47f, 0.56f, 0.53f, 0.96f), 3.14f),
                Rotated(Rect(0.47f, 0.56f, 0.53f, 0.96f), 4.19f), Rotated(Rect(0.47f, 0.56f, 0.53f, 0.96f), 5.24f))),
        },
        new("WeightReduction", "减重  WEIGHT", 2200)
        {
            Weight = 12,
            Icon = p => p.Paint(Union(Polygon(V(0.2f, 0.14f), V(0.8f, 0.14f), V(0.7f, 0.62f), V(0.3f, 0.62f)),
            Ring(V(0.5f, 0.72f), 0.08f, 0.15f))).Erase(Union(Path(0.04f, V(0.36f, 0.26f), V(0.36f, 0.5f)),
            Path(0.04f, V(0.52f, 0.5f), V(0.4f, 0.38f), V(0.52f, 0.26f)), Path(0.04f, V(0.68f, 0.48f), V(0.6f, 0.48f), V(0.58f, 0.26f), V(0.68f, 0.26f), V(0.68f, 0.36f)))),
        },
        new("Nitrous", "氮气  NITROUS", 2800)
        {
            Power = 16, Nos = true,
            Icon = p => p.Paint(Union(Rect(0.34f, 0.1f, 0.66f, 0.66f), Circle(V(0.5f, 0.66f), 0.16f),
            Rect(0.45f, 0.76f, 0.55f, 0.9f), Rect(0.55f, 0.82f, 0.72f, 0.88f))).Erase(Rect(0.4f, 0.3f, 0.6f, 0.46f)),
        },
    ];

    /// <summary>Points of each dyno line.</summary>
    public const int DynoPoints = 48;

    /// <summary>Torque shape over engine pitch (0 to 1): torque peaks in the mid range, ahead of power.</summary>
    public static AnimationCurve NmCurve() => AnimationCurve.Smooth((0f, 1.5f), (0.3f, 1.35f), (0.55f, 1.15f), (0.8f, 0.95f), (1f, 0.8f));

    /// <summary>Colour of the stage number on an upgraded tile.</summary>
    public static readonly Color StageColor = new(1f, 0.72f, 0.2f);
}
