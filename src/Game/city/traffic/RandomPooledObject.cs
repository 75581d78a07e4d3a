using Platform.Core;

namespace Game.city.traffic;

/// <summary>One template of a random pool and its share of the draw.</summary>
public sealed class RandomPooledObject
{
    /// <summary>Relative weight of this template.</summary>
    public float probability;
    /// <summary>The object to copy; it must be of the pool's component type.</summary>
    public Component? template;
    /// <summary>[0] lower and [1] upper border of this template's share of [0, sum of weights].</summary>
    public float[] scopes = new float[2];

    public float Probability => probability;
    public Component? Template => template;

    public float BottomLine
    {
        get => scopes[0];
        set => scopes[0] = value;
    }

    public float UpperLine
    {
        get => scopes[1];
        set => scopes[1] = value;
    }
}
