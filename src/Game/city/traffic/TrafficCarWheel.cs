using Platform.Core;
using Platform.Physics;

namespace Game.city.traffic;

/// <summary>A traffic car's physics wheel and the model that shows it.</summary>
public sealed class TrafficCarWheel : Behaviour
{
    public WheelCollider? wheel;
    public Transform? wheelBodyTransform;

    protected override void Update()
    {
        if (wheel is null || wheelBodyTransform is null) return;
        wheel.GetWorldPose(out var position, out var rotation);
        wheelBodyTransform.SetPositionAndRotation(position, rotation);
    }
}
