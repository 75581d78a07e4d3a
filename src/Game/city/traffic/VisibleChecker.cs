using Platform.Core;

namespace Game.city.traffic;

/// <summary>Whether some camera sees the renderer on this object, as the renderer reports it.</summary>
public sealed class VisibleChecker : Behaviour
{
    public bool Visible;

    protected override void OnBecameVisible() => Visible = true;
    protected override void OnBecameInvisible() => Visible = false;
}
