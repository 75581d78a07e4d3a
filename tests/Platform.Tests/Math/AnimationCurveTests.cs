/*
 * Checks how an AnimationCurve evaluates at, between and beyond its keys, how it orders and hands
 * out those keys, and how it is copied. The first three tests read one shared smooth curve and
 * never change it; the rest build their own, since they need known tangents, unsorted keys or a
 * curve to edit.
 */
using Platform.Core;
using Platform.Math;

namespace Platform.Tests.Math;

public class AnimationCurveTests
{
    static readonly AnimationCurve Power = AnimationCurve.Smooth((0.1f, 0.4f), (0.5f, 0.9f), (1f, 1f), (1.2f, 0.7f));

    [Theory]
    [InlineData(0.1f, 0.4f)]
    [InlineData(0.5f, 0.9f)]
    [InlineData(1f, 1f)]
    [InlineData(1.2f, 0.7f)]
    public void Evaluate_AtAKey_GivesTheKeyValue(float t, float expected) =>
        Assert.Equal(expected, Power.Evaluate(t), 5);

    [Theory]
    [InlineData(-3f, 0.4f)]
    [InlineData(0f, 0.4f)]
    [InlineData(1.5f, 0.7f)]
    [InlineData(50f, 0.7f)]
    public void Evaluate_OutsideTheKeys_HoldsTheEndValue(float t, float expected) =>
        Assert.Equal(expected, Power.Evaluate(t), 5);

    [Fact]
    public void Smooth_InnerKeys_TakeTheirNeighboursSlope_SoTheCurveHasNoKinks()
    {
        // Key at 0.5 sits between (0.1, 0.4) and (1, 1): slope 0.6 / 0.9.
        Assert.Equal(0.6f / 0.9f, Power[1].outTangent, 5);
        Assert.Equal(Power[1].inTangent, Power[1].outTangent);
        // One-sided differences over 0.001 on each side of the key. They are compared to one
        // decimal only, because the curve bends and subtracting nearly equal floats loses digits.
        float left = (Power.Evaluate(0.5f) - Power.Evaluate(0.499f)) / 0.001f;
        float right = (Power.Evaluate(0.501f) - Power.Evaluate(0.5f)) / 0.001f;
        Assert.Equal(left, right, 1);
    }

    [Fact]
    public void Evaluate_BetweenKeys_IsTheHermiteCubic()
    {
        var c = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(2f, 1f, 0f, 0f));
        // Flat tangents at both ends give smoothstep: 3t² − 2t³.
        Assert.Equal(0.5f, c.Evaluate(1f), 5);
        // Time 0.5 on a segment 2 long is t = 0.25, so the value is 0.1875 - 0.03125 = 0.15625.
        Assert.Equal(3 * 0.0625f - 2 * 0.015625f, c.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Keys_GivenOutOfOrder_AreSortedAndTheGetterIsACopy()
    {
        var c = new AnimationCurve(new Keyframe(1f, 5f), new Keyframe(0f, 2f));
        Assert.Equal([0f, 1f], c.keys.Select(k => k.time));
        // Overwrites a key in the returned array only; the curve must still hold 2 before its
        // first key.
        c.keys[0] = new Keyframe(9f, 9f);
        Assert.Equal(2f, c.Evaluate(-1f));
    }

    [Fact]
    public void Instantiate_CopiesTheCurve_SoEditingTheCopyLeavesTheOriginal()
    {
        var original = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var copy = (AnimationCurve)((IInstantiateCopy)original).CopyForInstantiate(x => x);
        Assert.NotSame(original, copy);
        copy.AddKey(0.5f, 3f);
        Assert.Equal(0.5f, original.Evaluate(0.5f), 5);
        Assert.Equal(3f, copy.Evaluate(0.5f), 5);
    }

    [Fact]
    public void Evaluate_EmptyCurve_IsZero() => Assert.Equal(0f, new AnimationCurve().Evaluate(0.3f));
}
