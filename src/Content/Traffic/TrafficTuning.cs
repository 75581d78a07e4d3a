namespace Content.Traffic;

/// <summary>One kind of traffic car: its size, its weight in the pool's draw and its driving values.</summary>
public sealed record TrafficModel(
    string Name,
    float Weight,
    float Length, float Width, float Height,
    float WheelBase, float HalfTrack, float WheelRadius,
    float Mass,
    float MotorTorque, float BrakeTorque,
    float MaxVelocity, float MaxRotateVelocity,
    float MaxWheelAngle, float BrakingDistance, float WheelRotationSpeed,
    float BeepDuration,
    float AheadLength);

/// <summary>
/// The authored traffic: the kinds of car and how many drive about. Speeds are m/s, torques N·m per front wheel,
/// distances metres. The city's points are 20 m apart on each lane, so a car slows for a point only in its last
/// few metres and only when well above town speed.
/// </summary>
public static class TrafficTuning
{
    /// <summary>Reach of a path point: a car's origin within this distance has reached it (under half a lane's spacing of 3.5 m).</summary>
    public const float PointReach = 3f;

    /// <summary>Cars on the map before the unseen ones are taken back; the pool grows past it only for cars in view.</summary>
    public const int MaxCars = 24;
    public const int PoolAmount = 28;

    /// <summary>
    /// An ordinary spawn (a point without the unseen flag) needs this distance from the camera: beyond the fog's
    /// end, so nobody sees a car appear. Every city point carries the flag, so within the spawner volume cars
    /// appear only where the camera does not look.
    /// </summary>
    public const float AllowSpawnRadius = 1300f;

    /// <summary>Half size of the spawner volume: points coming inside get a car when the camera cannot see them.</summary>
    public const float VolumeHalfSize = 150f;

    /// <summary>
    /// The volume's centre leads the camera by this much along its view. Its far face is then in view (nothing
    /// appears there) and the cross streets beside the camera's road, out of view, take the new cars, which turn
    /// into view. The traffic scenario measured about 6 cars in view on average within 200 m with this lead,
    /// under 1 with the volume centred on the camera and none with it trailing 115 m behind.
    /// </summary>
    public const float VolumeAheadOfCamera = 60f;

    /// <summary>A car's crash is fatal at this change of speed within one step (m/s): the force is mass × this / step.</summary>
    public const float DeadSpeedChange = 7f;

    /// <summary>
    /// One point in this many is a spawn point the volume can find (the city's points run lane by lane, 20 m apart,
    /// so about one per 40 m of lane). Each spawn past the limit sends back every unseen car, so fewer offers let
    /// cars live longer; every point offered gave about 10 % fewer cars in view than every second one.
    /// </summary>
    public const int SpawnPointEvery = 2;

    /// <summary>Side sensors look this far beside the car for the player.</summary>
    public const float SensorLength = 1.8f;

    public static readonly TrafficModel[] Models =
    [
        new("Taxi", 3f, 4.7f, 1.82f, 1.45f, 2.75f, 0.78f, 0.33f, 1450f, 520f, 1900f, 12.5f, 9f, 32f, 5.5f, 6f, 1.0f, 7f),
        new("Van", 2f, 5.1f, 2.0f, 2.3f, 3.1f, 0.86f, 0.36f, 2300f, 800f, 3000f, 11f, 8f, 30f, 6f, 5f, 1.3f, 8f),
        new("Bus", 1f, 11.2f, 2.5f, 3.1f, 6.2f, 1.05f, 0.5f, 11000f, 4200f, 15000f, 9.5f, 7f, 34f, 7f, 4f, 1.8f, 10f),
        new("Hatchback", 3f, 3.9f, 1.72f, 1.5f, 2.45f, 0.74f, 0.31f, 1100f, 420f, 1500f, 12f, 9f, 34f, 5f, 6.5f, 0.9f, 6.5f),
        new("Pickup", 2f, 5.3f, 1.95f, 1.85f, 3.25f, 0.84f, 0.38f, 2100f, 760f, 2800f, 12f, 8.5f, 30f, 6f, 5f, 1.2f, 8f),
        new("Estate", 2f, 4.85f, 1.8f, 1.5f, 2.85f, 0.78f, 0.33f, 1500f, 540f, 2000f, 12.5f, 9f, 32f, 5.5f, 6f, 1.0f, 7f),
    ];
}
