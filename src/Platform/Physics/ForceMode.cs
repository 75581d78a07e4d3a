namespace Platform.Physics;

/// <summary>How a force passed to a <see cref="Rigidbody"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, spread over the step (mass matters).</summary>
    Force,
    /// <summary>An instant impulse in N·s (mass matters).</summary>
    Impulse,
    /// <summary>An instant change of velocity in m/s (mass ignored).</summary>
    VelocityChange,
    /// <summary>A continuous acceleration in m/s² (mass ignored).</summary>
    Acceleration,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="PhysicsWorld.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}
