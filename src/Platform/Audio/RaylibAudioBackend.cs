/*
 * Loads each clip into the mixer once and plays it through aliases that share its samples. A
 * source keeps one alias as its voice, which Sync updates every frame from the source's state and
 * request flags, while every one-shot gets an alias of its own that is freed once it has finished.
 * Without a device, Sync only clears the requests so they do not pile up.
 */
using Platform.Core;
using Raylib_cs;

namespace Platform.Audio;

/// <summary>
/// Sound through Raylib's mixer: each source gets its own alias of its clip's sound so pitch and volume are per
/// source; loops are restarted when they run out. With no sound device it logs once and stays silent.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    readonly Dictionary<AudioClip, Sound> clipSounds = new();
    readonly Dictionary<AudioSource, (AudioClip clip, Sound alias)> voices = new();
    /// <summary>
    /// Not tied to a source, so a one-shot plays on after its source is forgotten.
    /// </summary>
    readonly List<Sound> oneShots = new();

    public RaylibAudioBackend(DebugLog log)
    {
        AlsaQuiet.Install();
        Raylib.InitAudioDevice();
        IsAudible = Raylib.IsAudioDeviceReady();
        if (!IsAudible) log.Log("No audio device could be opened; the game runs silently.");
    }

    public bool IsAudible { get; }

    public void Sync(AudioSource source, float effectiveVolume)
    {
        if (!IsAudible)
        {
            source.PendingOneShots.Clear();
            source.PlayRequested = source.StopRequested = false;
            return;
        }
        foreach (var (clip, vol) in source.PendingOneShots)
        {
            var alias = Raylib.LoadSoundAlias(SoundOf(clip));
            // Volume and pitch are set only here; later changes to the source do not reach a
            // one-shot already playing.
            Raylib.SetSoundVolume(alias, effectiveVolume * vol);
            Raylib.SetSoundPitch(alias, MathF.Max(0.05f, source.pitch));
            Raylib.PlaySound(alias);
            oneShots.Add(alias);
        }
        source.PendingOneShots.Clear();
        ReapOneShots();

        if (source.clip is null) { Forget(source); return; }
        // A changed clip needs a new alias, so the old voice is stopped and freed first.
        if (!voices.TryGetValue(source, out var voice) || voice.clip != source.clip)
        {
            Forget(source);
            voice = (source.clip, Raylib.LoadSoundAlias(SoundOf(source.clip)));
            voices[source] = voice;
        }
        Raylib.SetSoundVolume(voice.alias, effectiveVolume);
        // The absolute value matches how the source advances its play head: pitch -1.5 plays at
        // 1.5.
        Raylib.SetSoundPitch(voice.alias, MathF.Max(0.05f, MathF.Abs(source.pitch)));
        bool playing = Raylib.IsSoundPlaying(voice.alias);
        if (source.StopRequested && playing) Raylib.StopSound(voice.alias);
        // Stopping comes before starting, so Stop then Play in one frame restarts the sound. A
        // source still marked as playing whose alias has run out is started again, which is how
        // loops repeat.
        if (source.isPlaying && (source.PlayRequested || !playing)) Raylib.PlaySound(voice.alias);
        source.PlayRequested = source.StopRequested = false;
    }

    void ReapOneShots()
    {
        // Runs backwards because RemoveAt shifts the later entries down.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            if (Raylib.IsSoundPlaying(oneShots[i])) continue;
            Raylib.UnloadSoundAlias(oneShots[i]);
            oneShots.RemoveAt(i);
        }
    }

    Sound SoundOf(AudioClip clip)
    {
        if (clipSounds.TryGetValue(clip, out var s)) return s;
        var pcm = new short[clip.Samples.Length];
        for (int i = 0; i < pcm.Length; i++) pcm[i] = (short)(System.Math.Clamp(clip.Samples[i], -1f, 1f) * 32767f);
        // Pinned so the garbage collector cannot move the array while Raylib reads it.
        fixed (short* data = pcm)
        {
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.frequency, SampleSize = 16, Channels = 1, Data = data };
            s = Raylib.LoadSoundFromWave(wave);
        }
        clipSounds[clip] = s;
        return s;
    }

    public void Forget(AudioSource source)
    {
        if (!voices.Remove(source, out var voice)) return;
        Raylib.StopSound(voice.alias);
        Raylib.UnloadSoundAlias(voice.alias);
    }

    public void Dispose()
    {
        if (!IsAudible) return;
        // Aliases go before the sounds whose samples they share, and the device closes last.
        foreach (var v in voices.Values) Raylib.UnloadSoundAlias(v.alias);
        foreach (var o in oneShots) Raylib.UnloadSoundAlias(o);
        foreach (var s in clipSounds.Values) Raylib.UnloadSound(s);
        voices.Clear(); oneShots.Clear(); clipSounds.Clear();
        Raylib.CloseAudioDevice();
    }
}
