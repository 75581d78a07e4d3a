using System.Numerics;
using Platform.Math;

namespace Platform.Animation;

/// <summary>
/// A named, keyframed move of one object under the animator: its local position and its local rotation as Euler
/// angles (degrees, applied z, x, y), each channel a smooth curve over <see cref="length"/> seconds.
/// </summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, string path, float length, AnimationCurve[] position, AnimationCurve[] euler)
    {
        if (position.Length != 3 || euler.Length != 3) throw new ArgumentException("a clip needs three position and three rotation curves");
        this.name = name;
        this.path = path;
        this.length = length;
        this.position = position;
        this.euler = euler;
    }

    public string name { get; }
    /// <summary>Path of the animated object below the animator's object ("" for the animator's own object).</summary>
    public string path { get; }
    public float length { get; }

    readonly AnimationCurve[] position;
    readonly AnimationCurve[] euler;

    /// <summary>A clip through poses at the given times, smooth between them.</summary>
    public static AnimationClip FromPoses(string name, string path, params (float time, Vector3 position, Vector3 euler)[] keys)
    {
        AnimationCurve Channel(Func<(float time, Vector3 position, Vector3 euler), float> pick) =>
            AnimationCurve.Smooth(keys.Select(k => (k.time, pick(k))).ToArray());
        return new AnimationClip(name, path, keys.Length > 0 ? keys[^1].time : 0f,
            [Channel(k => k.position.X), Channel(k => k.position.Y), Channel(k => k.position.Z)],
            [Channel(k => k.euler.X), Channel(k => k.euler.Y), Channel(k => k.euler.Z)]);
    }

    public Vector3 PositionAt(float time) => new(position[0].Evaluate(time), position[1].Evaluate(time), position[2].Evaluate(time));

    public Quaternion RotationAt(float time) => Rotations.Euler(euler[0].Evaluate(time), euler[1].Evaluate(time), euler[2].Evaluate(time));
}
