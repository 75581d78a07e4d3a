namespace Game.city.traffic;

/// <summary>A traffic car within reach of a path point.</summary>
// A struct: the hub raises one for every car in reach every physics step.
public readonly record struct PointToCar(PathPoint Point, TrafficCar Car);

/// <summary>
/// The hub the path points and the traffic controller share. Subscribing and unsubscribing swap the listener
/// list with compare-and-swap retries, so callers on any thread never lose one another's changes.
/// </summary>
public sealed class PathSystemEvents
{
    Action<PointToCar>? onCarEnterInPoint;

    /// <summary>Raised on the main thread for each car within a point's reach, every step it stays there.</summary>
    public event Action<PointToCar>? OnCarEnterInPoint
    {
        add => OnCarEnterInPointAddListner(value);
        remove => OnCarEnterInPointRemoveListner(value);
    }

    public void OnCarEnterInPointAddListner(Action<PointToCar>? action)
    {
        if (action is null) return;
        Action<PointToCar>? seen = onCarEnterInPoint, before;
        do
        {
            before = seen;
            var combined = (Action<PointToCar>)Delegate.Combine(before, action);
            seen = Interlocked.CompareExchange(ref onCarEnterInPoint, combined, before);
        } while (!ReferenceEquals(seen, before));
    }

    public void OnCarEnterInPointRemoveListner(Action<PointToCar>? action)
    {
        if (action is null || onCarEnterInPoint is null) return;
        Action<PointToCar>? seen = onCarEnterInPoint, before;
        do
        {
            before = seen;
            if (before is null) return;
            var rest = (Action<PointToCar>?)Delegate.Remove(before, action);
            seen = Interlocked.CompareExchange(ref onCarEnterInPoint, rest, before);
        } while (!ReferenceEquals(seen, before));
    }

    public void InvokeOnCarEnterInPointEvent(PointToCar pointToCar) => Volatile.Read(ref onCarEnterInPoint)?.Invoke(pointToCar);

    public bool HasListeners => Volatile.Read(ref onCarEnterInPoint) is not null;
}
