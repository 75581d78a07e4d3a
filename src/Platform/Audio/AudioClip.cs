namespace Platform.Audio;

/// <summary>A mono sound held as samples in [−1, 1] at <see cref="frequency"/> samples per second.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        this.name = name;
        Samples = samples;
        this.frequency = frequency;
    }

    public string name { get; }
    public float[] Samples { get; }
    public int frequency { get; }
    public int samples => Samples.Length;
    public int channels => 1;
    /// <summary>Seconds at pitch 1.</summary>
    public float length => Samples.Length / (float)frequency;
    internal object? BackendHandle { get; set; }
}
