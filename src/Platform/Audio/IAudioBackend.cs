namespace Platform.Audio;

/// <summary>Turns sources' values into sound. The silent backend does nothing; values live in the sources either way.</summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>False when no device could be opened (everything stays silent).</summary>
    bool IsAudible { get; }

    /// <summary>Called once per frame for each live source with its loudness after distance falloff.</summary>
    void Sync(AudioSource source, float effectiveVolume);

    void Forget(AudioSource source);
}

/// <summary>No sound: for headless runs, tests and machines without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;
    public void Sync(AudioSource source, float effectiveVolume)
    {
        source.PendingOneShots.Clear();
        source.PlayRequested = source.StopRequested = false;
    }
    public void Forget(AudioSource source) { }
    public void Dispose() { }
}
