namespace Platform.Core;

public abstract partial class Behaviour
{
    /// <summary>A mesh renderer on this object came into the view of some camera (after culling, drawn or headless).</summary>
    protected internal virtual void OnBecameVisible() { }

    /// <summary>A mesh renderer on this object left the view of every camera, or was switched off.</summary>
    protected internal virtual void OnBecameInvisible() { }
}
