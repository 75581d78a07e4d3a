using Platform.Math;

namespace Content.Cars;

/// <summary>The game's car models. Prices in coins, except the advert car's, which counts rewarded adverts.</summary>
public static class CarCatalog
{
    /// <summary>Where the advert car sits in the garage's list.</summary>
    public const int AdvertCarIndex = 6;

    // Power over engine pitch: a free-revving atmospheric engine, and a turbo that wakes up in the mid range.
    static readonly (float, float)[] Atmo = [(0.1f, 0.45f), (0.35f, 0.72f), (0.6f, 0.92f), (0.85f, 1f), (1f, 0.95f), (1.2f, 0.78f)];
    static readonly (float, float)[] TurboCurve = [(0.1f, 0.3f), (0.35f, 0.55f), (0.55f, 0.95f), (0.8f, 1.05f), (1f, 1f), (1.2f, 0.8f)];
    static readonly (float, float)[] BigTorque = [(0.1f, 0.6f), (0.3f, 0.85f), (0.55f, 1f), (0.8f, 0.96f), (1f, 0.85f), (1.2f, 0.7f)];

    // Rear grip over |drift angle| / 90. Full grip running straight; once the tail is out the rear lets go, so a
    // slide holds at drift speeds instead of snapping back; past about 45 degrees of body slip it bites again,
    // which is what lets counter-steer catch the car before it spins. Drift cars let go a little more.
    static readonly (float, float)[] DriftSlip = [(0f, 1f), (0.1f, 0.5f), (0.2f, 0.4f), (0.35f, 0.45f), (0.5f, 0.8f), (1f, 1f)];
    static readonly (float, float)[] GripSlip = [(0f, 1.05f), (0.1f, 0.55f), (0.2f, 0.45f), (0.35f, 0.5f), (0.5f, 0.8f), (1f, 1f)];
    static readonly (float, float)[] Neutral = GripSlip;

    public static readonly CarModel[] Models =
    [
        new()
        {
            Name = "Pebble", Price = 18000, Style = BodyStyle.Kei, Paint = new Color(0.95f, 0.78f, 0.2f),
            SHP = 95, PowerCurve = Atmo, Gears = [3.3f, 2.05f, 1.45f, 1.15f, 0.98f], DriveTrain = 0f,
            SlipCurve = Neutral, Mass = 980f, Length = 3.8f, Width = 1.7f, Height = 1.38f, WheelBase = 2.45f,
            WheelRadius = 0.31f,
        },
        new()
        {
            Name = "Lumo", Price = 34000, Style = BodyStyle.Hatch, Paint = new Color(0.2f, 0.75f, 0.85f),
            SHP = 150, PowerCurve = TurboCurve, Turbo = true, Gears = [3.2f, 2.1f, 1.5f, 1.15f, 0.93f, 0.8f], DriveTrain = 0f,
            SlipCurve = Neutral, Mass = 1080f, Length = 4.0f, Width = 1.76f, Height = 1.42f, WheelBase = 2.55f,
        },
        new()
        {
            Name = "Tanuki", Price = 48000, Style = BodyStyle.Coupe, Paint = new Color(0.93f, 0.93f, 0.9f),
            SHP = 160, PowerCurve = Atmo, Gears = [3.3f, 2.15f, 1.55f, 1.18f, 0.95f], DriveTrain = 1f,
            SlipCurve = DriftSlip, Mass = 1100f, Length = 4.2f, Width = 1.7f, Height = 1.3f, WheelBase = 2.4f,
        },
        new()
        {
            Name = "Kaze", Price = 72000, Style = BodyStyle.Coupe, Paint = new Color(0.85f, 0.15f, 0.2f),
            SHP = 230, PowerCurve = TurboCurve, Turbo = true, Gears = [3.2f, 2.1f, 1.5f, 1.15f, 0.92f, 0.78f], DriveTrain = 1f,
            SlipCurve = DriftSlip, Mass = 1240f, Length = 4.45f, Width = 1.75f, Height = 1.3f, WheelBase = 2.53f,
        },
        new()
        {
            Name = "Vortan", Price = 96000, Style = BodyStyle.Estate, Paint = new Color(0.16f, 0.27f, 0.66f),
            SHP = 250, PowerCurve = TurboCurve, Turbo = true, Gears = [3.2f, 2.1f, 1.5f, 1.15f, 0.92f, 0.76f], DriveTrain = 0.6f,
            SlipCurve = GripSlip, Mass = 1420f, Length = 4.55f, Width = 1.8f, Height = 1.42f, WheelBase = 2.65f,
        },
        new()
        {
            Name = "Brawler", Price = 124000, Style = BodyStyle.Muscle, Paint = new Color(0.1f, 0.1f, 0.12f),
            SHP = 380, PowerCurve = BigTorque, Gears = [2.9f, 1.9f, 1.35f, 1.0f, 0.74f], DriveTrain = 1f, MaxRPM = 6200,
            SlipCurve = DriftSlip, Mass = 1720f, Length = 4.9f, Width = 1.9f, Height = 1.36f, WheelBase = 2.8f,
            WheelRadius = 0.36f, Spring = 46000f, Damper = 5200f,
        },
        new()
        {
            Name = "Ember", Price = 12, PriceInAdverts = true, CoinPrice = 110_000, Style = BodyStyle.Wedge, Paint = new Color(1f, 0.45f, 0.1f), Neon = new Color(1f, 0.35f, 0.05f),
            SHP = 280, PowerCurve = TurboCurve, Turbo = true, Gears = [3.1f, 2.05f, 1.48f, 1.13f, 0.9f, 0.74f], DriveTrain = 1f,
            SlipCurve = DriftSlip, Mass = 1300f, Length = 4.4f, Width = 1.85f, Height = 1.2f, WheelBase = 2.6f,
        },
        new()
        {
            Name = "Kite", Price = 158000, Style = BodyStyle.Track, Paint = new Color(0.08f, 0.36f, 0.2f),
            SHP = 165, PowerCurve = Atmo, Gears = [3.0f, 2.0f, 1.48f, 1.15f, 0.93f, 0.78f], DriveTrain = 1f, MaxRPM = 7400,
            RaceMode = true, SlipCurve = GripSlip, Mass = 780f, Length = 3.9f, Width = 1.75f, Height = 1.05f, WheelBase = 2.4f,
            WheelRadius = 0.31f, Spring = 30000f, Damper = 3400f,
        },
        new()
        {
            Name = "Strata", Price = 210000, Style = BodyStyle.Sedan, Paint = new Color(0.62f, 0.4f, 0.2f),
            SHP = 300, PowerCurve = TurboCurve, Turbo = true, Gears = [3.1f, 2.05f, 1.48f, 1.13f, 0.9f, 0.72f], DriveTrain = 0.65f, SteerLock = 50,
            LaunchControl = true, SlipCurve = GripSlip, Mass = 1520f, Length = 4.6f, Width = 1.88f, Height = 1.3f, WheelBase = 2.7f,
        },
        new()
        {
            Name = "Ronin", Price = 265000, Style = BodyStyle.Roadster, Paint = new Color(0.6f, 0.1f, 0.55f),
            SHP = 360, PowerCurve = Atmo, Gears = [3.0f, 2.0f, 1.45f, 1.1f, 0.88f, 0.72f], DriveTrain = 1f, MaxRPM = 7200,
            LaunchControl = true, SlipCurve = DriftSlip, Mass = 1300f, Length = 4.3f, Width = 1.85f, WheelRadius = 0.33f, Height = 1.15f, WheelBase = 2.5f,
        },
        new()
        {
            Name = "Aurex", Price = 420000, Style = BodyStyle.Wedge, Paint = new Color(0.55f, 0.88f, 0.12f),
            SHP = 350, PowerCurve = TurboCurve, Turbo = true, Gears = [3.0f, 2.0f, 1.45f, 1.1f, 0.86f, 0.68f, 0.58f], DriveTrain = 0.55f, SteerLock = 50,
            LaunchControl = true, SlipCurve = GripSlip, Mass = 1600f, Length = 4.6f, Width = 1.98f, Height = 1.15f, WheelBase = 2.7f,
            WheelRadius = 0.35f,
        },
        new()
        {
            Name = "Nocturne", Price = 680000, Style = BodyStyle.Wedge, Paint = new Color(0.14f, 0.12f, 0.34f), Neon = new Color(0.5f, 0.2f, 1f),
            SHP = 470, PowerCurve = BigTorque, Gears = [2.9f, 1.95f, 1.42f, 1.08f, 0.84f, 0.66f, 0.56f], DriveTrain = 1f, MaxRPM = 7200,
            LaunchControl = true, SlipCurve = Neutral, Mass = 1450f, Length = 4.7f, Width = 2.0f, Height = 1.12f, WheelBase = 2.72f,
            WheelRadius = 0.33f,
        },
    ];

    /// <summary>
    /// The catalogue as the garage stores it: the coin cars cheapest first, with the advert car placed at
    /// <see cref="AdvertCarIndex"/> (its price counts adverts, so it would not sort among coin prices).
    /// </summary>
    public static string[] StoredOrder()
    {
        var coin = Models.Where(m => !m.PriceInAdverts).OrderBy(m => m.Price).Select(m => m.Name).ToList();
        foreach (var ad in Models.Where(m => m.PriceInAdverts)) coin.Insert(System.Math.Min(AdvertCarIndex, coin.Count), ad.Name);
        return coin.ToArray();
    }

    public static CarModel? Find(string name) => Models.FirstOrDefault(m => m.Name == name);

    /// <summary>The cheapest coin car: the one a new player can buy first.</summary>
    public static CarModel Cheapest => Models.Where(m => !m.PriceInAdverts).MinBy(m => m.Price)!;
}
