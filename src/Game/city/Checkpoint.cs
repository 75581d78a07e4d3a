using Platform.Core;

namespace Game.city;

/// <summary>A checkpoint of a course; its index is its position among its siblings.</summary>
public class Checkpoint : Behaviour
{
    public Race? race;

    public int Index => transform.GetSiblingIndex();
}
