using System.Numerics;
using Game.core;
using Platform.Core;
using Platform.Math;
using Platform.Net;
using RoomProtocol;

namespace Game.vehicle;

// The car in an online room: the owner streams its state and sends its look; the other copies follow and dress.
public sealed partial class Car : IStreamObserver, IRoomCallbacks
{
    /// <summary>Floats in one stream write: position, rotation, steer angle, front rpm, rear rpm, engine pitch.</summary>
    public const int StreamLength = 11;
    /// <summary>A remote copy further than this from its stream jumps instead of sliding; also the detail distance.</summary>
    public const float JumpDistance = 15f;
    public const float LodDistance = 15f;
    /// <summary>Stream positions beyond this on any axis are not from a car in the city and are ignored.</summary>
    public const float FarOutside = 20000f;
    public const double MinVelocityGap = 0.02;
    public const float MaxStreamSpeed = 120f;
    public const float PositionLerp = 0.1f, RotationLerp = 0.15f, PitchLerp = 0.15f;

    /// <summary>
    /// How a copy makes up for the time its stream was on the way. Body: the body's own velocity times the delay, on
    /// reading (a kinematic copy's body velocity is zero between steps, so this adds nothing). Stream: the velocity
    /// the last two writes imply, times the delay, on reading. Predicted: every step, the last write moved on by
    /// that velocity to the present, and led by the time the position lerp trails a steady motion.
    /// </summary>
    public enum LagVelocity { Body, Stream, Predicted }

    /// <summary>Set by the room, for every car made in it (see <see cref="AttachToRoom"/>).</summary>
    public NetworkView? View => replicatedView as NetworkView;
    public LagVelocity lagVelocity = LagVelocity.Predicted;
    /// <summary>The owner's stream writes per second (measured best of 20, 30 and 50 behind 100 ms and 5 % loss).</summary>
    public const float StreamRate = 30f;
    /// <summary>Jumps made by this remote copy; read by the follow measurements.</summary>
    public int remoteJumps;
    /// <summary>Stream writes refused because they were not finite or far outside the city.</summary>
    public int refusedStreams;
    /// <summary>Stream writes taken by this remote copy.</summary>
    public int streamsRead;

    IRoomConnection? roomForCallbacks;
    Vector3 lastStreamPosition;
    double lastStreamTime = double.NaN;
    Vector3 streamVelocity;
    float lookForLocalIn;

    /// <summary>Ties this car to its view in the room: the owner's copy streams it and sends its look when built.</summary>
    public void AttachToRoom(NetworkView view)
    {
        replicatedView = view;
        view.observed = this;
        isMine = view.isMine;
        if (view.isMine) view.SerializationRate = StreamRate;
        // Until its first stream write a copy holds the pose it was made at; a zero target would pull it to the origin.
        networkPosition = transform.position;
        networkRotation = transform.rotation;
        sendCarData = _ => SendCarData(CallTarget.Others, null);
        if (view.Room is { } room && roomForCallbacks is null)
        {
            roomForCallbacks = room;
            room.AddCallbackTarget(this);
        }
    }

    /// <summary>Called as the car goes: it stops hearing the room.</summary>
    public void DetachFromRoom()
    {
        roomForCallbacks?.RemoveCallbackTarget(this);
        roomForCallbacks = null;
    }

    int IStreamObserver.WriteStream(Span<float> values)
    {
        if (values.Length < StreamLength) return 0;
        var p = transform.position;
        var q = transform.rotation;
        values[0] = p.X; values[1] = p.Y; values[2] = p.Z;
        values[3] = q.X; values[4] = q.Y; values[5] = q.Z; values[6] = q.W;
        values[7] = FL?.steerAngle ?? 0f;
        values[8] = FL?.rpm ?? 0f;
        values[9] = RL?.rpm ?? 0f;
        values[10] = EnginePitch;
        for (int i = 0; i < StreamLength; i++)
            if (!float.IsFinite(values[i])) return 0;
        return StreamLength;
    }

    void IStreamObserver.ReadStream(ReadOnlySpan<float> values, double sentTime) => ReadStream(values, sentTime);

    /// <summary>One write of the owner. A write of the wrong length, with a value that is not finite or a position far outside the city is ignored.</summary>
    public void ReadStream(ReadOnlySpan<float> values, double sentTime)
    {
        if (isMine) return;
        if (!Acceptable(values))
        {
            refusedStreams++;
            return;
        }
        var position = new Vector3(values[0], values[1], values[2]);
        var rotation = new Quaternion(values[3], values[4], values[5], values[6]);
        if (rotation.LengthSquared() < 1e-6f)
        {
            refusedStreams++;
            return;
        }
        // The server stamps writes as it handles them, so two can come nearly together: a gap under
        // MinVelocityGap keeps the old velocity, and no car moves faster than MaxStreamSpeed.
        if (!double.IsNaN(lastStreamTime) && sentTime - lastStreamTime < MinVelocityGap)
        {
            if (sentTime < lastStreamTime) { refusedStreams++; return; }
        }
        else
        {
            if (!double.IsNaN(lastStreamTime))
            {
                var v = (position - lastStreamPosition) / (float)(sentTime - lastStreamTime);
                streamVelocity = v.Length() > MaxStreamSpeed ? Vector3.Normalize(v) * MaxStreamSpeed : v;
            }
            lastStreamPosition = position;
            lastStreamTime = sentTime;
        }

        streamsRead++;
        networkPosition = position;
        networkRotation = Quaternion.Normalize(rotation);
        float steer = values[7];
        front_rpm = values[8];
        rear_rpm = values[9];
        target_engine_pitch = values[10];
        if (FL is not null) FL.steerAngle = steer;
        if (FR is not null) FR.steerAngle = steer;

        double now = View?.Room?.Time ?? sentTime;
        var velocity = lagVelocity == LagVelocity.Body ? carRigidBody?.velocity ?? Vector3.Zero : streamVelocity;
        networkPosition += velocity * (float)Math.Abs(now - sentTime);
    }

    static bool Acceptable(ReadOnlySpan<float> values)
    {
        if (values.Length != StreamLength) return false;
        foreach (float v in values)
            if (!float.IsFinite(v)) return false;
        for (int i = 0; i < 3; i++)
            if (MathF.Abs(values[i]) > FarOutside) return false;
        // Steer, wheel speeds and pitch are bounded by any real car; a wild value is not one.
        if (MathF.Abs(values[7]) > 90f || MathF.Abs(values[8]) > 100000f || MathF.Abs(values[9]) > 100000f || MathF.Abs(values[10]) > 100f) return false;
        return true;
    }

    partial void FollowRemote()
    {
        if (isMine)
        {
            return;
        }
        if (View is null || streamsRead == 0) return;
        if (lagVelocity == LagVelocity.Predicted && View.Room is { } now)
        {
            // A lerp by k each step trails a steady motion by (1 - k) / k steps.
            float lead = Time.fixedDeltaTime * (1f - PositionLerp) / PositionLerp;
            float ahead = (float)Math.Clamp(now.Time - lastStreamTime, 0.0, 1.0) + lead;
            networkPosition = lastStreamPosition + streamVelocity * ahead;
        }

        var pos = transform.position;
        if (Vector3.Distance(pos, networkPosition) > JumpDistance)
        {
            pos = networkPosition;
            remoteJumps++;
        }
        transform.position = Vector3.Lerp(pos, networkPosition, PositionLerp);
        transform.rotation = Quaternion.Normalize(Quaternion.Lerp(transform.rotation, networkRotation, RotationLerp));

        EnginePitch = Mathf.Lerp(EnginePitch, target_engine_pitch, PitchLerp);
        if (RevEngineSound is not null) RevEngineSound.volume = EnginePitch * 0.5f;
        if (RevExhaustSound is not null) RevExhaustSound.volume = 0f;

        // The local car may be made after this copy (a late joiner's city spawns it after the room's objects).
        if (player_local is null || player_local.GetComponent<Car>() is { isMine: false })
        {
            lookForLocalIn -= Time.deltaTime;
            if (lookForLocalIn <= 0f)
            {
                lookForLocalIn = 1f;
                player_local = LocalPlayerCar();
            }
        }
        if (player_local is null) return;
        bool near = Vector3.Distance(transform.position, player_local.transform.position) < LodDistance;
        if (near)
        {
            if (Model is not null && !Model.activeSelf)
            {
                Model.SetActive(true);
                LOD?.SetActive(false);
            }
            float dt = Time.deltaTime;
            SpinRemote(FLWheel, front_rpm, dt);
            SpinRemote(FRWheel, front_rpm, dt);
            SpinRemote(RLWheel, rear_rpm, dt);
            SpinRemote(RRWheel, rear_rpm, dt);
            if (FL is not null)
            {
                SteerVisible(FLWheel, FL);
                SteerVisible(FRWheel, FL);
            }
        }
        else if (Model is not null && Model.activeSelf)
        {
            Model.SetActive(false);
            LOD?.SetActive(true);
        }
    }

    GameObject? LocalPlayerCar()
    {
        foreach (var go in Engine.FindGameObjectsWithTag("Player"))
            if (go.GetComponent<Car>() is not { isMine: false }) return go;
        return null;
    }

    /// <summary>Every car the room makes here is tied to its view before its first frame.</summary>
    public static void FollowRoom(RoomObjects objects) =>
        objects.Created += (go, view) => go.GetComponent<Car>()?.AttachToRoom(view);

    static void SpinRemote(Transform? visible, float rpm, float dt)
    {
        if (visible is null) return;
        visible.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitX, rpm / 60f * 360f * dt * Mathf.Deg2Rad);
    }

    /// <summary>Sends the look and the player's name, to <paramref name="player"/> alone when given, else to <paramref name="target"/>.</summary>
    public void SendCarData(CallTarget target, RoomPlayer? player)
    {
        if (carData is null || View is not { } view) return;
        byte[] bytes = Data_Converter.ToBytes(carData);
        string name = Prefs?.GetString(SaveKeys.PlayerName) ?? "";
        if (player is not null)
        {
            view.RPC("Send_Car_Data_RPC", player, bytes);
            view.RPC("Send_Player_Name_RPC", player, name);
        }
        else
        {
            view.RPC("Send_Car_Data_RPC", target, bytes);
            view.RPC("Send_Player_Name_RPC", target, name);
        }
    }

    /// <summary>Parses and applies a look received as JSON text; a bad one is refused with one log line.</summary>
    public bool RecieveCarData(string json) => car_data_receive(System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>Copies received from the room; counted so a late joiner's single copy can be checked.</summary>
    public int looksReceived;

    [RoomCall]
    void Send_Car_Data_RPC(byte[] bytes)
    {
        if (isMine) return;
        // A player who joins while the owner's car is being built gets its look both from the build and on entry;
        // the same look twice is one look.
        if (lastLook is not null && bytes.AsSpan().SequenceEqual(lastLook)) return;
        // The look may come before the copy's first frame; its build runs now, so that frame does not undress it.
        BuildOnFirstFrame();
        if (car_data_receive(bytes))
        {
            looksReceived++;
            lastLook = bytes;
        }
    }

    byte[]? lastLook;

    [RoomCall]
    void Send_Player_Name_RPC(string name)
    {
        if (isMine) return;
        player_name = name.Length > Limits.MaxPlayerNameChars ? name[..Limits.MaxPlayerNameChars] : name;
    }

    void IRoomCallbacks.OnPlayerEnteredRoom(RoomPlayer player)
    {
        if (isMine && Driveble && isOnline) SendCarData(CallTarget.Others, player);
    }
}
