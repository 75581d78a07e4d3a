/*
 * Puts a bad position, rotation, velocity or force into one body of a running scene and checks
 * that the world recovers. The scene is stepped before and after the change, with a second body
 * showing that the rest of the simulation is not disturbed. Recovery means finite values, a unit
 * rotation and a single log line.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Tests.Physics;

public sealed class NonFiniteBodyTests
{
    public enum Poison { NaNPosition, InfinitePosition, ZeroRotation, NaNRotation, NaNVelocity, NaNForce }

    [Theory]
    [InlineData(Poison.NaNPosition)]
    [InlineData(Poison.InfinitePosition)]
    [InlineData(Poison.ZeroRotation)]
    [InlineData(Poison.NaNRotation)]
    [InlineData(Poison.NaNVelocity)]
    [InlineData(Poison.NaNForce)]
    public void BodyThatTurnsNonFinite_IsResetWithOneLogLine_AndTheStepGoesOn(Poison poison)
    {
        var log = new DebugLog(false, true);
        using var scene = new PhysicsScene(log);
        scene.Ground();
        var rb = scene.Box(new Vector3(0f, 1f, 0f), Vector3.One, 100f);
        var other = scene.Box(new Vector3(5f, 3f, 0f), Vector3.One, 100f, "Other");
        scene.Step(30);
        var t = rb.transform;
        switch (poison)
        {
            case Poison.NaNPosition: t.position = new Vector3(float.NaN, 1f, 0f); break;
            case Poison.InfinitePosition: t.position = new Vector3(0f, float.PositiveInfinity, 0f); break;
            // All four components are zero: finite numbers, but of length 0 and so not a rotation.
            case Poison.ZeroRotation: t.rotation = default; break;
            case Poison.NaNRotation: t.rotation = new Quaternion(float.NaN, 0f, 0f, 1f); break;
            case Poison.NaNVelocity: rb.velocity = new Vector3(float.NaN, 0f, 0f); break;
            case Poison.NaNForce: rb.AddForce(new Vector3(0f, float.NaN, 0f)); break;
        }
        scene.Step(30);

        Assert.True(float.IsFinite(t.position.X) && float.IsFinite(t.position.Y) && float.IsFinite(t.position.Z), $"position {t.position}");
        Assert.InRange(t.rotation.Length(), 0.99f, 1.01f);
        // A resting box has its centre at 0.5; the wide range leaves open where exactly the reset
        // puts it.
        Assert.InRange(t.position.Y, 0f, 2f);
        Assert.InRange(other.transform.position.Y, 0f, 1f); // the rest of the world fell and landed as ever
        // Thirty steps follow the change, so this also fails if the message is repeated every
        // step.
        Assert.Single(log.Lines, l => l.Contains("not finite"));
    }
}
