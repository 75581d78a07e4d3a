/*
 * Finds the car's wheels, sounds and other nodes by name, sets its starting state, and gives
 * access to the rev state and the drift receiver. Awake does the lookups first, because the
 * settings after them use the results. A missing physics wheel or Rigidbody stops it with an
 * exception, while the other nodes may be absent and stay null. It ends by starting the first gear
 * change and filling health.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Core;
using Platform.Physics;

namespace Game.vehicle;

public sealed partial class Car
{
    /// <summary>Where the body's mass centre sits in the car's frame: low and a little forward, so it stays on its wheels.</summary>
    public static readonly Vector3 CenterOfMass = new(0f, -0.44f, 0.1f);

    /// <summary>
    /// Lets code that reads or writes the revs, such as the gear changes, work on a silent car too.
    /// </summary>
    float pitchWithoutSound = 1f;
    IDriftFlag? driftFlagOverride;

    /// <summary>The rev state: the engine sound's pitch (1 is 7000 rpm). Kept in a plain number only when the car has no engine sound.</summary>
    public float EnginePitch
    {
        get => RevEngineSound is not null ? RevEngineSound.pitch : pitchWithoutSound;
        set
        {
            if (RevEngineSound is not null) RevEngineSound.pitch = value;
            else pitchWithoutSound = value;
        }
    }

    /// <summary>The red-line pitch, MaxRPM / 7000.</summary>
    public float RedPitch => MaxRPM / 7000f;

    /// <summary>Who receives the drifting signal: the city controller unless something else was attached.</summary>
    public IDriftFlag? DriftFlag
    {
        // Looked up on each read, so setting null hands the signal back to game_manager.
        get => driftFlagOverride ?? game_manager;
        set => driftFlagOverride = value;
    }

    protected override void Awake()
    {
        FL = WheelAt("FL");
        FR = WheelAt("FR");
        RL = WheelAt("RL");
        RR = WheelAt("RR");
        FLWheel = transform.Find("FL/Wheel");
        FRWheel = transform.Find("FR/Wheel");
        RLWheel = transform.Find("RL/Wheel");
        RRWheel = transform.Find("RR/Wheel");
        shadow = transform.Find("shadow")?.gameObject;
        Cam = transform.Find("CAM_Physics/CAM");
        antilag_fx = Descendant("Antilag")?.gameObject;
        antilag_sound = antilag_fx?.GetComponent<AudioSource>();
        RevEngineSound = SoundNamed("EngineSound");
        RevExhaustSound = SoundNamed("ExhaustSound");
        ShiftUpSound = SoundNamed("Shift_Up_Sound");
        ShiftDownSound = SoundNamed("Shift_Down_Sound");
        BOVSound = SoundNamed("BOV");
        TurboSound = SoundNamed("TurboWhistle");
        carRigidBody = GetComponent<Rigidbody>() ?? throw new InvalidOperationException($"Car '{name}' has no Rigidbody");

        // Without a room connection this client owns the car.
        isMine = !isOnline;
        // The baseline is whatever MaxRPM and the mass hold at this moment; a change made earlier
        // becomes part of it.
        StockRPM = MaxRPM;
        stock_mass = carRigidBody.mass;
        carRigidBody.centerOfMass = CenterOfMass;
        if (Cam is not null) CamTargetPos = Cam.localPosition;
        if (TurboSound is not null) TurboSound.pitch = 0f;
        if (RevEngineSound is not null) RevEngineSound.minDistance = 3f;
        PlaceTyreSmoke();
        EBrakeValue = 0f;
        AutoGearBox = true;
        ClutchValue = 0f;
        // ShiftUp pushes carRigidBody and adjusts the sounds, so it starts only after they are
        // found. Once ShiftTime has passed it raises the gear by one and replaces the clutch value
        // set above.
        StartCoroutine(ShiftUp());
        health = 100f;
    }

    WheelCollider WheelAt(string corner) =>
        transform.Find(corner + "/Collider")?.GetComponent<WheelCollider>()
        ?? throw new InvalidOperationException($"Car '{name}' has no physics wheel at {corner}/Collider");

    /// <summary>
    /// Gives null both for a missing node and for a node without an AudioSource, so users of these
    /// fields test them first.
    /// </summary>
    AudioSource? SoundNamed(string node) => Descendant(node)?.GetComponent<AudioSource>();

    Transform? Descendant(string node) => FindDeep(transform, node);

    /// <summary>
    /// Searches depth first and leaves out the parent itself: a match deep under the first child
    /// wins over a direct second child. Names must match exactly.
    /// </summary>
    static Transform? FindDeep(Transform parent, string node)
    {
        for (int i = 0; i < parent.childCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.gameObject.name == node) return child;
            var deeper = FindDeep(child, node);
            if (deeper is not null) return deeper;
        }
        return null;
    }

    /// <summary>
    /// Needs the four wheels already found. The copies are children of their wheels; the front ones
    /// start switched off.
    /// </summary>
    void PlaceTyreSmoke()
    {
        if (smoke is null) return;
        foreach (var wheel in new[] { FL, FR, RL, RR })
        {
            var copy = Instantiate(smoke, wheel.transform);
            copy.transform.localPosition = new Vector3(0f, -0.1f, 0f);
            copy.name = "smoke";
            if (wheel == FL || wheel == FR) copy.SetActive(false);
        }
    }
}
