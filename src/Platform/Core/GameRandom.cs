using System.Numerics;

namespace Platform.Core;

/// <summary>
/// The one seedable random source. Integer ranges exclude the top (Range(0, 3) gives 0, 1 or 2);
/// real ranges include both ends.
/// </summary>
public sealed class GameRandom
{
    const int RealResolution = (1 << 24) - 1;
    System.Random rng;

    public GameRandom(int seed) { Seed = seed; rng = new System.Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; rng = new System.Random(seed); }

    /// <summary>Integer in [min, max); returns min when max ≤ min.</summary>
    public int Range(int min, int max) => max <= min ? min : rng.Next(min, max);

    /// <summary>Real in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    /// <summary>Real in [0, 1], both ends included.</summary>
    public float value => rng.Next(0, RealResolution + 1) / (float)RealResolution;

    public Vector2 insideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau), r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f), a = Range(0f, MathF.Tau), r = MathF.Sqrt(1f - z * z);
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    public Vector3 insideUnitSphere => onUnitSphere * MathF.Cbrt(value);

    public Quaternion rotation => Quaternion.Normalize(new Quaternion(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f)));
}
