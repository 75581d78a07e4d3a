using Platform.Math;

namespace Content.Cars;

/// <summary>The body style a model's mesh is built from.</summary>
public enum BodyStyle { Hatch, Coupe, Sedan, Muscle, Track, Wedge, Roadster, Kei, Estate }

/// <summary>
/// The authored values of one car model: what the catalogue sells and what the drive model reads. Lengths in
/// metres, mass in kilograms, spring in newtons per metre.
/// </summary>
public sealed record CarModel
{
    public required string Name { get; init; }
    public required int Price { get; init; }
    public bool PriceInAdverts { get; init; }
    /// <summary>For an advert car: its price in coins where adverts cannot be watched.</summary>
    public int CoinPrice { get; init; }
    public required BodyStyle Style { get; init; }
    public required Color Paint { get; init; }
    /// <summary>The factory underbody glow; black for none.</summary>
    public Color Neon { get; init; } = new(0f, 0f, 0f);

    public required int SHP { get; init; }
    /// <summary>Power over engine pitch, as (pitch, factor) points from idle to past the red line.</summary>
    public required (float pitch, float power)[] PowerCurve { get; init; }
    public required float[] Gears { get; init; }
    /// <summary>Share of drive on the rear axle: 0 front-wheel drive, 1 rear-wheel drive.</summary>
    public required float DriveTrain { get; init; }
    public int MaxRPM { get; init; } = 7000;
    public bool LaunchControl { get; init; }
    public bool Turbo { get; init; }
    public bool RaceMode { get; init; }
    public int SteerLock { get; init; } = 40;
    /// <summary>Rear grip over |drift angle| / 90.</summary>
    public required (float angle, float grip)[] SlipCurve { get; init; }
    public float Snow { get; init; }
    /// <summary>A fixed power bonus on cars without a turbo (the boost sound's resting volume).</summary>
    public float BoostVolume { get; init; }

    public required float Mass { get; init; }
    public float Drag { get; init; } = 0.02f;
    public float AngularDrag { get; init; } = 0.2f;

    public required float Length { get; init; }
    public required float Width { get; init; }
    public required float Height { get; init; }
    public required float WheelBase { get; init; }
    /// <summary>Half the distance between left and right wheel centres: the tyres sit flush with the body sides.</summary>
    public float HalfTrack => Width / 2f - WheelWidth / 2f + 0.02f;
    public float WheelRadius { get; init; } = 0.34f;
    public float WheelWidth { get; init; } = 0.24f;
    public float WheelMass { get; init; } = 20f;
    public float SuspensionDistance { get; init; } = 0.22f;
    public float Spring { get; init; } = 38000f;
    public float Damper { get; init; } = 4200f;
    public float ForcePoint { get; init; } = 0.1f;
}
