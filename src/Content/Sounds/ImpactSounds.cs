using Platform.Audio;
using Platform.Core;

namespace Content.Sounds;

/// <summary>
/// Metal being hit: a few crash clips (a noise crack, a low body thud and the ringing of thin panels, each with its
/// own set of panel modes) and the gun's shot. Made by code like the car sounds, the same clips every time.
/// </summary>
public static class ImpactSounds
{
    public const string GunShot = "GunShot";

    /// <summary>The crash clips, "Sounds/" + name.</summary>
    public static readonly string[] ClipNames = ["Impact1", "Impact2", "Impact3", "Impact4"];

    // Panel ring frequencies (Hz) and decays per clip: a door, a bonnet, a bumper, a roof.
    static readonly float[][] Modes =
    [
        [410f, 1130f, 2270f, 3350f],
        [290f, 760f, 1810f, 2940f],
        [520f, 1460f, 2620f, 4100f],
        [350f, 980f, 2050f, 3700f],
    ];

    public static void Register(Engine engine)
    {
        for (int i = 0; i < ClipNames.Length; i++)
        {
            int k = i;
            engine.Resources.Register(CarSounds.Folder + "/" + ClipNames[k], () => Crash(ClipNames[k], (uint)(101 + k * 7), Modes[k], 0.55f + 0.1f * k));
        }
        engine.Resources.Register(CarSounds.Folder + "/" + GunShot, Shot);
    }

    public static AudioClip Crash(string name, uint seed, float[] modes, float length)
    {
        int rate = CarSounds.SampleRate;
        int n = (int)(rate * length);
        var rng = new SoundSynth(seed);
        var b = new float[n];
        var phase = new float[modes.Length];
        var detune = new float[modes.Length];
        for (int m = 0; m < modes.Length; m++) detune[m] = rng.Range(0.97f, 1.03f);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            float crack = rng.Noise() * MathF.Exp(-t * 45f);
            float thud = MathF.Sin(MathF.Tau * 70f * t) * MathF.Exp(-t * 18f);
            float ring = 0f;
            for (int m = 0; m < modes.Length; m++)
            {
                phase[m] += MathF.Tau * modes[m] * detune[m] / rate;
                ring += MathF.Sin(phase[m]) * MathF.Exp(-t * (6f + 5f * m)) / (m + 1);
            }
            // A second, smaller hit as the panel bounces back.
            float rattle = t > 0.06f ? rng.Noise() * MathF.Exp(-(t - 0.06f) * 60f) * 0.4f : 0f;
            b[i] = crack * 0.8f + thud * 0.9f + ring * 0.6f + rattle;
        }
        SoundSynth.LowPass(b, 6000f, rate);
        SoundSynth.Saturate(SoundSynth.Normalize(b, 1f), 1.8f);
        SoundSynth.Fade(b, 0, rate / 30);
        return new AudioClip(name, SoundSynth.Normalize(b, 0.9f), rate);
    }

    static AudioClip Shot()
    {
        int rate = CarSounds.SampleRate;
        int n = (int)(rate * 0.09f);
        var rng = new SoundSynth(211);
        var b = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)rate;
            b[i] = rng.Noise() * MathF.Exp(-t * 80f) + MathF.Sin(MathF.Tau * 140f * t) * MathF.Exp(-t * 50f) * 0.7f;
        }
        SoundSynth.BandPass(b, 1800f, 0.7f, rate);
        SoundSynth.Fade(b, 0, rate / 100);
        return new AudioClip(GunShot, SoundSynth.Normalize(b, 0.8f), rate);
    }
}
