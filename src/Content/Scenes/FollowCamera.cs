using System.Numerics;
using Platform.Core;

namespace Content.Scenes;

/// <summary>A simple chase view: eases to a point behind and above the target and looks at it.</summary>
public sealed class FollowCamera : Behaviour
{
    public Transform? target;
    public float distance = 7f;
    public float height = 2.4f;
    public float stiffness = 4f;

    protected override void LateUpdate()
    {
        if (target is null) return;
        Vector3 back = target.forward;
        back.Y = 0f;
        back = back.LengthSquared() > 1e-4f ? Vector3.Normalize(back) : Vector3.UnitZ;
        Vector3 wanted = target.position - back * distance + Vector3.UnitY * height;
        float t = 1f - MathF.Exp(-stiffness * Time.deltaTime);
        transform.position = Vector3.Lerp(transform.position, wanted, t);
        transform.LookAt(target.position + Vector3.UnitY * 0.8f);
    }
}
