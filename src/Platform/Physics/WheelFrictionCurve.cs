namespace Platform.Physics;

/// <summary>
/// A tyre's grip against slip: rises from (0, 0) to (extremumSlip, extremumValue), where it is flat, then eases to
/// (asymptoteSlip, asymptoteValue) and stays there. <see cref="stiffness"/> multiplies the value; 0 means no grip.
/// The value is a friction coefficient: multiplied by the wheel's load it gives the force limit in newtons.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public WheelFrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness)
    {
        this.extremumSlip = extremumSlip;
        this.extremumValue = extremumValue;
        this.asymptoteSlip = asymptoteSlip;
        this.asymptoteValue = asymptoteValue;
        this.stiffness = stiffness;
    }

    /// <summary>The curve's value at <paramref name="slip"/> (its magnitude is used), stiffness applied.</summary>
    public readonly float Evaluate(float slip) => EvaluateShape(MathF.Abs(slip)) * stiffness;

    /// <summary>The curve without stiffness.</summary>
    internal readonly float EvaluateShape(float s)
    {
        if (s <= 0f) return 0f;
        if (s < extremumSlip)
        {
            // Hermite from the origin with the chord's double slope, flat at the extremum: value·(2t − t²).
            float t = s / extremumSlip;
            return extremumValue * t * (2f - t);
        }
        if (s < asymptoteSlip && asymptoteSlip > extremumSlip)
        {
            float t = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
            return extremumValue + (asymptoteValue - extremumValue) * t * t * (3f - 2f * t);
        }
        return asymptoteValue;
    }

    /// <summary>The curve without stiffness and its slope at <paramref name="s"/> (not negative).</summary>
    internal readonly float EvaluateShape(float s, out float slope)
    {
        slope = 0f;
        if (s <= 0f)
        {
            if (extremumSlip > 0f) slope = 2f * extremumValue / extremumSlip;
            return 0f;
        }
        if (s < extremumSlip)
        {
            float t = s / extremumSlip;
            slope = extremumValue * (2f - 2f * t) / extremumSlip;
            return extremumValue * t * (2f - t);
        }
        if (s < asymptoteSlip && asymptoteSlip > extremumSlip)
        {
            float span = asymptoteSlip - extremumSlip;
            float t = (s - extremumSlip) / span;
            slope = (asymptoteValue - extremumValue) * 6f * t * (1f - t) / span;
            return extremumValue + (asymptoteValue - extremumValue) * t * t * (3f - 2f * t);
        }
        return asymptoteValue;
    }

    /// <summary>The largest value the curve reaches, stiffness applied.</summary>
    public readonly float Peak => MathF.Max(extremumValue, asymptoteValue) * stiffness;
}
