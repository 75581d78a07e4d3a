/*
 * Checks the maths that gameplay code leans on: world and local poses, Euler angles, angle
 * interpolation and seeded random numbers. The transform tests use a bare Engine and run no frame,
 * so a pose must be right as soon as it is read. They fix the conventions of +z forward, +y up and
 * positive yaw turning +z toward +x, so a change of handedness would fail here.
 */
using System.Numerics;
using Platform.Core;
using Platform.Math;

namespace Platform.Tests.Core;

public class TransformAndRandomTests
{
    /// <summary>
    /// Largest distance between two points that still counts as equal, to absorb float rounding in
    /// rotations.
    /// </summary>
    const float Tol = 1e-4f;

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tol, $"expected {expected}, got {actual}");

    [Fact]
    public void ChildFollowsParent_AndReparentingKeepsWorldPose()
    {
        var engine = new Engine();
        var parent = new GameObject(engine, "P").transform;
        var child = new GameObject(engine, "C").transform;
        child.SetParent(parent, false);
        child.localPosition = new Vector3(0, 0, 2);
        parent.position = new Vector3(1, 0, 0);
        parent.rotation = Rotations.Euler(0, 90, 0);
        Near(new Vector3(3, 0, 0), child.position); // +z turned a quarter toward +x
        Near(new Vector3(1, 0, 0), child.forward);

        var other = new GameObject(engine, "O").transform;
        other.position = new Vector3(0, 5, 0);
        child.SetParent(other, worldPositionStays: true);
        Near(new Vector3(3, 0, 0), child.position);
        // The new parent is unrotated at (0, 5, 0), so the local position is (3, 0, 0) minus (0,
        // 5, 0).
        Near(new Vector3(3, -5, 0), child.localPosition);
        Near(child.position, other.TransformPoint(child.localPosition));
        Near(child.localPosition, other.InverseTransformPoint(child.position));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 5f, 0f)]
    [InlineData(0f, 270f, 45f)]
    public void EulerAngles_RoundTrip(float x, float y, float z)
    {
        var e = Rotations.ToEuler(Rotations.Euler(x, y, z));
        // Compares the rotations first, since different angle triples can describe the same one.
        // The checks below are stricter: 350 must come back as 350, not as -10.
        Assert.True(Rotations.Angle(Rotations.Euler(e), Rotations.Euler(x, y, z)) < 0.01f);
        Assert.Equal(x, e.X, 2);
        Assert.Equal(y, e.Y, 2);
        Assert.Equal(z, e.Z, 2);
    }

    [Theory]
    [InlineData(0f, 10f, 0.5f, 5f)]
    [InlineData(350f, 10f, 0.5f, 360f)]   // the short way round through 0
    [InlineData(10f, 350f, 0.25f, 5f)]
    [InlineData(0f, 90f, 2f, 90f)]        // t is clamped
    public void LerpAngle_TakesTheShortWay(float a, float b, float t, float expected) =>
        Assert.Equal(expected, Mathf.LerpAngle(a, b, t), 3);

    [Fact]
    public void SignedAngle_IsPositiveTurningTowardPlusXAboutUp() =>
        Assert.Equal(90f, Vectors.SignedAngle(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY), 3);

    [Fact]
    public void LookAt_PointsForwardAtTheTarget()
    {
        var t = new GameObject(new Engine(), "cam").transform;
        t.position = new Vector3(0, 10, -10);
        t.LookAt(Vector3.Zero);
        Near(Vector3.Normalize(new Vector3(0, -10, 10)), t.forward);
        // Forward alone says nothing about roll; this rules out a camera hanging upside down.
        Assert.True(t.up.Y > 0f);
    }

    [Fact]
    public void Random_IntegerRangesExcludeTheTop_RealRangesIncludeBothEnds_AndSeedsRepeat()
    {
        var r = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(r.Range(0, 3));
        Assert.Equal(new[] { 0, 1, 2 }, seen.Order());
        // An empty integer range returns its lower bound instead of throwing.
        Assert.Equal(5, r.Range(5, 5));
        for (int i = 0; i < 2000; i++)
        {
            float f = r.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        // Each generator keeps its own state, so it does not matter in which order the two lazy
        // sequences are drawn.
        Assert.Equal(Enumerable.Range(0, 10).Select(_ => a.Range(0, 1000)), Enumerable.Range(0, 10).Select(_ => b.Range(0, 1000)));
    }
}
