using Game.vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.city;

/// <summary>A checkpoint of a course; its index is its position among its siblings.</summary>
public class Checkpoint : Behaviour
{
    /// <summary>How near the player's car must come to take a checkpoint; the last one asks for more precision.</summary>
    public const float PlayerReach = 35f, LastPlayerReach = 10f;

    public Race? race;

    public int Index => transform.GetSiblingIndex();

    bool IsLast => transform.parent is { } p && Index == p.childCount - 1;

    /// <summary>Computer cars report themselves by driving through the gate: a collider of the car's own object or of one of its children.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var owner = other.gameObject.tag == "Bot" ? other.transform : other.transform.parent;
        if (owner is null || owner.gameObject.tag != "Bot") return;
        if (owner.GetComponent<Car>() is { } car) race?.NextCheckpoint(car, Index);
    }

    /// <summary>The player's car has reached this checkpoint (reported by the GPS step).</summary>
    public void ActivateNextCheckPoint(Car car) => race?.NextCheckpoint(car, Index);

    /// <summary>Whether a car at this distance counts as having reached this checkpoint.</summary>
    public bool WithinReach(float distance) => distance < (IsLast ? LastPlayerReach : PlayerReach);
}
