using Platform.Physics;

namespace Platform.Tests.Physics;

public class FrictionCurveTests
{
    static readonly WheelFrictionCurve Forward = new(0.4f, 1f, 0.8f, 0.5f, 1f);

    [Theory]
    [InlineData(0f, 1f, 0f)]        // zero slip, no force
    [InlineData(0.2f, 1f, 0.75f)]   // rising: halfway in slip, three quarters in value
    [InlineData(0.4f, 1f, 1f)]      // extremum
    [InlineData(0.6f, 1f, 0.75f)]   // between extremum and asymptote
    [InlineData(0.8f, 1f, 0.5f)]    // asymptote
    [InlineData(3f, 1f, 0.5f)]      // beyond: flat
    [InlineData(-0.4f, 1f, 1f)]     // the sign of the slip does not matter
    [InlineData(0.4f, 0f, 0f)]      // stiffness 0 disables grip
    [InlineData(0.4f, 2f, 2f)]      // stiffness scales the value
    [InlineData(3f, 2f, 1f)]
    public void Evaluate_FollowsTheCurveTimesStiffness(float slip, float stiffness, float expected)
    {
        var curve = Forward;
        curve.stiffness = stiffness;
        Assert.Equal(expected, curve.Evaluate(slip), 4);
    }

    [Fact]
    public void Curve_RisesToAFlatExtremumAndEasesToAFlatAsymptote()
    {
        float previous = -1f;
        for (float s = 0f; s <= 0.4f; s += 0.01f)
        {
            float v = Forward.Evaluate(s);
            Assert.True(v >= previous, $"the rising part must not fall (at slip {s})");
            previous = v;
        }
        const float h = 1e-3f;
        Assert.True(MathF.Abs(Forward.Evaluate(0.4f - h) - 1f) < 1e-5f * 10, "zero tangent just before the extremum");
        Assert.True(MathF.Abs(Forward.Evaluate(0.4f + h) - 1f) < 1e-5f * 10, "zero tangent just after the extremum");
        Assert.True(MathF.Abs(Forward.Evaluate(0.8f - h) - 0.5f) < 1e-5f * 10, "zero tangent into the asymptote");
    }
}
