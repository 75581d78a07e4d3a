using System.Reflection;
using Platform.Core;
using RoomProtocol;

namespace Platform.Net;

/// <summary>Marks a component method that remote players may call by name through its object's view.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RoomCallAttribute : Attribute;

/// <summary>A component that writes and reads an object's replicated stream.</summary>
public interface IStreamObserver
{
    /// <summary>Owner side: fill <paramref name="values"/> and return how many were written.</summary>
    int WriteStream(Span<float> values);
    /// <summary>Other copies: one write of the owner; <paramref name="sentTime"/> is server time in seconds.</summary>
    void ReadStream(ReadOnlySpan<float> values, double sentTime);
}

/// <summary>
/// An object's identity in the room: its view id, its owner and whether this client is that owner. The owner's
/// copy writes the observed component's stream at <see cref="SerializationRate"/>; calls by name arrive at the
/// object's components' methods marked <see cref="RoomCallAttribute"/>.
/// </summary>
public sealed class NetworkView : Behaviour, IViewReceiver
{
    public int viewId;
    public int ownerActorNr;
    public bool isMine;
    /// <summary>The component whose stream this view carries.</summary>
    public IStreamObserver? observed;
    /// <summary>Stream writes per second on the owner (unscaled time).</summary>
    public float SerializationRate = 20f;
    internal IRoomConnection? room;
    readonly float[] buffer = new float[Limits.MaxStreamFloats];
    float sinceWrite;

    public IRoomConnection? Room => room;

    protected internal override void Update()
    {
        if (!isMine || observed is null || room is not { InRoom: true }) return;
        sinceWrite += Time.unscaledDeltaTime;
        float interval = 1f / SerializationRate;
        if (sinceWrite < interval) return;
        // Carry the remainder, so frames that do not divide the interval still give the rate asked for.
        sinceWrite = MathF.Min(sinceWrite - interval, interval);
        int n = observed.WriteStream(buffer);
        if (n > 0) room.WriteStream(viewId, buffer.AsSpan(0, n));
    }

    /// <summary>Gives a scene object (one every member's scene has) its view in the room under a fixed id below the players' ids.</summary>
    public void AttachScene(IRoomConnection connection, int sceneViewId)
    {
        if (sceneViewId <= 0 || sceneViewId >= Limits.ViewIdsPerActor) throw new ArgumentOutOfRangeException(nameof(sceneViewId));
        room?.SetViewReceiver(viewId, null);
        viewId = sceneViewId;
        ownerActorNr = 0;
        isMine = false;
        room = connection;
        connection.SetViewReceiver(viewId, this);
    }

    /// <summary>Calls <paramref name="method"/> on this object's copies in the target group.</summary>
    public void RPC(string method, CallTarget target, params object?[] args) => room?.Call(viewId, method, target, 0, args);

    /// <summary>Calls <paramref name="method"/> on the copy of one player.</summary>
    public void RPC(string method, RoomPlayer player, params object?[] args) => room?.Call(viewId, method, CallTarget.One, player.ActorNumber, args);

    void IViewReceiver.OnStream(ReadOnlySpan<float> values, double sentTime) => observed?.ReadStream(values, sentTime);

    void IViewReceiver.OnCall(string method, object?[] args, RoomPlayer? sender)
    {
        foreach (var component in gameObject.GetComponents<Component>())
        {
            var m = component.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
            if (m is null || m.GetCustomAttribute<RoomCallAttribute>() is null) continue;
            var parameters = m.GetParameters();
            // A method may take the sender as one more, last parameter; the room says who sent the call.
            bool wantsSender = parameters.Length == args.Length + 1 && parameters[^1].ParameterType == typeof(RoomPlayer);
            if (parameters.Length != args.Length && !wantsSender) continue;
            bool fits = true;
            for (int i = 0; i < args.Length && fits; i++)
                fits = args[i] is null ? !parameters[i].ParameterType.IsValueType : parameters[i].ParameterType.IsInstanceOfType(args[i]);
            if (!fits) continue;
            m.Invoke(component, wantsSender ? [.. args, sender] : args);
            return;
        }
        Debug.Log("No room call " + method + " with " + args.Length + " arguments on " + gameObject.name);
    }

    protected internal override void OnDestroy()
    {
        if (room is null) return;
        room.SetViewReceiver(viewId, null);
        if (isMine && room.InRoom) room.Destroy(viewId);
        room = null;
    }
}
