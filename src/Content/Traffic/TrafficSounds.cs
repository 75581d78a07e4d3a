using Content.Sounds;
using Platform.Audio;
using Platform.Core;

namespace Content.Traffic;

/// <summary>The traffic car's horn: two short toots of a cheap twin-tone horn, made by code.</summary>
public static class TrafficSounds
{
    public const string HonkResource = CarSounds.Folder + "/TrafficHonk";

    public static void Register(Engine engine)
    {
        if (!engine.Resources.Contains(HonkResource)) engine.Resources.Register(HonkResource, Honk);
    }

    public static AudioClip Honk()
    {
        const int rate = CarSounds.SampleRate;
        int n = (int)(rate * 0.62f);
        var b = new float[n];
        var rng = new SoundSynth(77);
        // Toot, gap, longer toot; each a square-ish buzz of two reeds a major third apart with a little wobble.
        (float start, float length)[] toots = [(0f, 0.17f), (0.26f, 0.34f)];
        foreach (var (start, length) in toots)
        {
            int s0 = (int)(start * rate), len = (int)(length * rate);
            for (int i = 0; i < len && s0 + i < n; i++)
            {
                float t = i / (float)rate;
                float wobble = 1f + 0.004f * MathF.Sin(MathF.Tau * 6f * t);
                float a = MathF.Tanh(3f * MathF.Sin(MathF.Tau * 400f * wobble * t));
                float c = MathF.Tanh(3f * MathF.Sin(MathF.Tau * 500f * wobble * t));
                float env = MathF.Min(1f, t / 0.008f) * MathF.Min(1f, (length - t) / 0.02f);
                b[s0 + i] = (a + c) * 0.5f * env + rng.Noise() * 0.02f * env;
            }
        }
        SoundSynth.LowPass(b, 3200f, rate);
        SoundSynth.RemoveDc(b);
        return new AudioClip("TrafficHonk", SoundSynth.Normalize(b, 0.8f), rate);
    }
}
