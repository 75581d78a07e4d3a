using Game.vehicle;
using Platform.Audio;
using Platform.Core;

namespace Content.Effects;

/// <summary>
/// Plays a shift sound node's clip as the gear engages: the car's routines only set its loudness, the sound asset
/// itself listens for the gear moving in its direction.
/// </summary>
public sealed class ShiftClunk : Behaviour
{
    /// <summary>+1 for the up-shift sound, −1 for the down-shift sound.</summary>
    public int direction = 1;

    Car? car;
    AudioSource? source;
    int lastGear;

    protected override void Start()
    {
        car = GetComponentInParent<Car>();
        source = GetComponent<AudioSource>();
        lastGear = car?.gear ?? 0;
    }

    protected override void FixedUpdate()
    {
        if (car is null || source is null) return;
        int gear = car.gear;
        if (gear != lastGear && System.Math.Sign(gear - lastGear) == direction && car.Driveble) source.Play();
        lastGear = gear;
    }
}
