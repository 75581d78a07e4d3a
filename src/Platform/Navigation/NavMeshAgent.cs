using System.Numerics;
using Platform.Core;

namespace Platform.Navigation;

/// <summary>
/// A point that walks toward its destination along the engine's <see cref="NavGraph"/>, so it keeps to the
/// drivable area. It moves up to <see cref="speed"/> metres per second each fixed step; the way is found again
/// whenever the destination moves by more than a metre.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    readonly List<Vector3> corners = new();
    Vector3 destinationValue;
    Vector3 plannedFor = new(float.NaN);
    int corner;

    /// <summary>Metres per second along the way.</summary>
    public float speed = 3.5f;

    /// <summary>World-space goal; setting it plans a new way when it moved noticeably.</summary>
    public Vector3 destination
    {
        get => destinationValue;
        set
        {
            destinationValue = value;
            if (!(Vector3.DistanceSquared(value, plannedFor) < 1f)) Plan();
        }
    }

    /// <summary>The way being followed, world space; do not keep the list.</summary>
    public IReadOnlyList<Vector3> path => corners;

    public bool hasPath => corners.Count > 0 && corner < corners.Count;

    /// <summary>Puts the agent at a point at once and forgets its way.</summary>
    public void Warp(Vector3 position)
    {
        transform.position = position;
        corners.Clear();
        plannedFor = new Vector3(float.NaN);
    }

    void Plan()
    {
        plannedFor = destinationValue;
        NavGraph.Of(Engine).FindPath(transform.position, destinationValue, corners);
        corner = 0;
    }

    protected internal override void FixedUpdate() => Advance(speed * Time.fixedDeltaTime);

    /// <summary>Moves up to <paramref name="metres"/> along the way.</summary>
    public void Advance(float metres)
    {
        var p = transform.position;
        while (metres > 0f && corner < corners.Count)
        {
            var next = corners[corner];
            float d = Vector3.Distance(p, next);
            if (d <= metres)
            {
                p = next;
                metres -= d;
                corner++;
            }
            else
            {
                p += (next - p) * (metres / d);
                metres = 0f;
            }
        }
        transform.position = p;
    }
}
