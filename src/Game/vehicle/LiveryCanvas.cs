using Platform.Core;

namespace Game.vehicle;

/// <summary>
/// The drawing canvas of a livery rig. Whatever the texture's resolution, the canvas is laid out
/// <see cref="width"/> units wide (its scaler matches the texture to that), so decal sizes keep their share.
/// </summary>
public sealed class LiveryCanvas : Behaviour
{
    /// <summary>Side of the template image as a share of the canvas width: a decal of scale 1 covers 15 % of it.</summary>
    public const float ImageShare = 0.6f;

    public float width = 1024f;
    public float planeDistance = 1f;

    public float ImageSize => width * ImageShare;
}
