namespace Platform.Input;

/// <summary>Whether the window shows the pointer, and whether it is locked to the window centre (mouse look). The host applies it each frame.</summary>
public sealed class CursorState
{
    public bool visible { get; set; } = true;
    /// <summary>Locked: hidden and held in place, with movement still reported.</summary>
    public bool locked { get; set; }
}
