using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// Plays a clip from its object's position. Pitch, volume and the play state are plain values that game code may
/// read back as state (the engine's rev state lives in a pitch); they hold whether or not a sound device exists.
/// </summary>
public sealed class AudioSource : Behaviour
{
    float pitchValue = 1f;
    float volumeValue = 1f;

    public AudioClip? clip { get; set; }
    public bool loop { get; set; }
    public bool mute { get; set; }
    /// <summary>Which of the player's volume sliders this source follows besides the master one.</summary>
    public AudioGroup group { get; set; } = AudioGroup.Effects;
    public bool playOnAwake { get; set; }

    /// <summary>Playback rate multiplier; 1 plays the clip as recorded.</summary>
    public float pitch { get => pitchValue; set => pitchValue = float.IsFinite(value) ? value : pitchValue; }

    /// <summary>Loudness in [0, 1].</summary>
    public float volume { get => volumeValue; set => volumeValue = float.IsFinite(value) ? System.Math.Clamp(value, 0f, 1f) : volumeValue; }

    /// <summary>Within this distance of the listener the sound is at full volume; it falls off as 1/distance beyond.</summary>
    public float minDistance { get; set; } = 1f;
    public float maxDistance { get; set; } = 500f;
    /// <summary>0 plays the same everywhere; 1 falls off with distance from the listener.</summary>
    public float spatialBlend { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }
    public bool isPlaying { get; internal set; }

    /// <summary>One-shot sounds started this frame, for the backend to fire.</summary>
    internal readonly List<(AudioClip clip, float volume)> PendingOneShots = new();
    internal bool PlayRequested;
    internal bool StopRequested;

    public void Play()
    {
        time = 0f;
        isPlaying = clip is not null;
        PlayRequested = isPlaying;
    }

    public void Stop()
    {
        isPlaying = false;
        time = 0f;
        StopRequested = true;
    }

    public void Pause() { isPlaying = false; StopRequested = true; }

    public void PlayOneShot(AudioClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot is not null) PendingOneShots.Add((oneShot, volumeScale));
    }

    protected internal override void OnEnable()
    {
        AudioSystem.Of(Engine)?.Add(this);
        if (playOnAwake && clip is not null) Play();
    }

    protected internal override void OnDisable()
    {
        isPlaying = false;
        StopRequested = true;
        AudioSystem.Of(Engine)?.Remove(this);
    }

    /// <summary>Moves the play head; a clip that is not looping stops at its end.</summary>
    internal void Advance(float dt)
    {
        if (!isPlaying || clip is null) return;
        time += dt * MathF.Abs(pitchValue);
        if (time < clip.length) return;
        if (loop) time %= clip.length;
        else { isPlaying = false; time = 0f; }
    }
}

/// <summary>Marks where the sound is heard from (the main camera).</summary>
public sealed class AudioListener : Behaviour
{
    protected internal override void OnEnable() => AudioSystem.Of(Engine)?.Listeners.Add(this);
    protected internal override void OnDisable() => AudioSystem.Of(Engine)?.Listeners.Remove(this);
}

/// <summary>The volume groups the player sets apart.</summary>
public enum AudioGroup { Effects, Engine }
