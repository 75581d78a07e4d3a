/*
 * Keeps the list of enabled audio sources and once a frame moves their play heads, works out how
 * loud each is heard, and passes that to the backend. Sources and listeners add and remove
 * themselves from their enable and disable hooks, finding this system through the engine's
 * services, so Install has to run before they are enabled.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// Advances every playing source once per frame and hands it to the backend with its distance-attenuated volume.
/// Installed once per engine.
/// </summary>
public sealed class AudioSystem : IFrameSystem, IDisposable
{
    readonly Engine engine;
    readonly List<AudioSource> sources = new();
    internal readonly List<AudioListener> Listeners = new();

    AudioSystem(Engine engine, IAudioBackend backend)
    {
        this.engine = engine;
        Backend = backend;
    }

    public int Order => 100;
    public IAudioBackend Backend { get; }
    public int SourceCount => sources.Count;
    /// <summary>Volume of everything heard, 0 to 1 (the listener's volume): 0 mutes the game, as while an advert plays.</summary>
    public float ListenerVolume { get; set; } = 1f;

    /// <summary>Volume multipliers from 0 to 1: every source, engine sources, all others.</summary>
    public float MasterVolume { get; set; } = 1f;
    public float EngineVolume { get; set; } = 1f;
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>
    /// Both factors are clamped before multiplying: master 0.5 with engine 0.4 gives 0.2.
    /// </summary>
    float GroupVolume(AudioGroup g) => System.Math.Clamp(MasterVolume, 0f, 1f) * System.Math.Clamp(g == AudioGroup.Engine ? EngineVolume : EffectsVolume, 0f, 1f);

    public static AudioSystem Install(Engine engine, IAudioBackend? backend = null)
    {
        var system = new AudioSystem(engine, backend ?? new SilentAudioBackend());
        engine.Services.Set(system);
        engine.AddSystem(system);
        return system;
    }

    public static AudioSystem? Of(Engine engine) => engine.Services.Find<AudioSystem>();

    internal void Add(AudioSource s) { if (!sources.Contains(s)) sources.Add(s); }

    internal void Remove(AudioSource s)
    {
        if (sources.Remove(s))
        {
            // Disabling a source sets its stop request, which this last sync delivers at zero
            // volume. Forget comes second because Sync may itself create a voice.
            Backend.Sync(s, 0f);
            Backend.Forget(s);
        }
    }

    public void FrameUpdate()
    {
        float dt = engine.Time.deltaTime;
        var listener = Listeners.Count > 0 ? Listeners[0] : null;
        Vector3 ear = listener?.transform.position ?? Vector3.Zero;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            // Advancing first clears isPlaying on a clip that has just ended, so the backend does
            // not start it again.
            s.Advance(dt);
            float v = s.mute ? 0f : s.volume * GroupVolume(s.group) * ListenerVolume;
            if (s.spatialBlend > 0f && listener is not null)
            {
                float d = Vector3.Distance(ear, s.transform.position);
                // With minDistance 2, a source 8 away gets 0.25; at spatialBlend 0.5 its volume is
                // scaled by 0.625.
                float falloff = d <= s.minDistance ? 1f : d >= s.maxDistance ? 0f : s.minDistance / d;
                v *= 1f - s.spatialBlend + s.spatialBlend * falloff;
            }
            Backend.Sync(s, v);
        }
    }

    public void Dispose() => Backend.Dispose();
}
