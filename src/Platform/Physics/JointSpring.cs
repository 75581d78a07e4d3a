namespace Platform.Physics;

/// <summary>A suspension spring: stiffness in N/m, damper in N·s/m, rest point as a fraction of travel (0 extended, 1 compressed).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;

    public JointSpring(float spring, float damper, float targetPosition)
    {
        this.spring = spring;
        this.damper = damper;
        this.targetPosition = targetPosition;
    }
}
