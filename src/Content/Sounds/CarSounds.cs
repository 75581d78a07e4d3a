using Platform.Audio;
using Platform.Core;

namespace Content.Sounds;

/// <summary>Every car and traffic sound, made by code at start-up (no recorded samples).</summary>
public sealed record CarSoundBank(
    AudioClip EngineLoop,
    AudioClip ExhaustLoop,
    AudioClip TurboWhistle,
    AudioClip FullBoostHiss,
    AudioClip BlowOff,
    AudioClip BlowOffFlutter,
    AudioClip Backfire,
    AudioClip AntiLag,
    AudioClip ShiftUp,
    AudioClip ShiftDown,
    AudioClip Rumble,
    AudioClip TyreSqueal,
    AudioClip Horn)
{
    public IEnumerable<AudioClip> All =>
        [EngineLoop, ExhaustLoop, TurboWhistle, FullBoostHiss, BlowOff, BlowOffFlutter, Backfire, AntiLag, ShiftUp, ShiftDown, Rumble, TyreSqueal, Horn];
}

/// <summary>
/// Synthesises the car sounds. The engine and exhaust loops are trains of exhaust pulses at the firing rate of a
/// four-cylinder engine at 7000 rpm (pitch 1), so playing them faster or slower moves every harmonic with the revs:
/// at low pitch the pulses are heard one by one (a burble), at high pitch they merge into a rasp. Small per-cylinder
/// differences in strength and timing give the roughness. Loops hold a whole number of engine cycles and wrap their
/// pulse tails and filters around, so they repeat without a seam.
/// </summary>
public static class CarSounds
{
    public const int SampleRate = 22050;

    /// <summary>Samples between firings in the engine loops: 22050 / 95 ≈ 232 Hz, the firing rate of four cylinders at 7000 rpm.</summary>
    public const int FiringPeriod = 95;

    /// <summary>Firing rate of the engine loops at pitch 1, Hz.</summary>
    public const float FiringHz = SampleRate / (float)FiringPeriod;

    /// <summary>Resource folder the clips are registered under ("Sounds/EngineLoop", ...).</summary>
    public const string Folder = "Sounds";

    /// <summary>Makes the whole bank; the same bank every time.</summary>
    public static CarSoundBank Build() => new(
        EngineLoop: PulseLoop("EngineLoop", seed: 11, cycles: 29, brightness: 2600f, rasp: 0.35f, thump: 0.5f),
        ExhaustLoop: PulseLoop("ExhaustLoop", seed: 23, cycles: 29, brightness: 1500f, rasp: 0.22f, thump: 1f),
        TurboWhistle: Whistle(),
        FullBoostHiss: Hiss(),
        BlowOff: BlowOffPssh(),
        BlowOffFlutter: BlowOffChatter(),
        Backfire: Bang("Backfire", seed: 41, pops: 1, length: 0.35f, body: 70f),
        AntiLag: Bang("AntiLag", seed: 43, pops: 4, length: 0.3f, body: 95f),
        ShiftUp: Clunk("ShiftUp", seed: 51, hits: 1, tone: 520f),
        ShiftDown: Clunk("ShiftDown", seed: 53, hits: 2, tone: 380f),
        Rumble: RumbleLoop(),
        TyreSqueal: Squeal(),
        Horn: HornBlast());

    /// <summary>Registers each clip as the resource "Sounds/" + clip name; the bank is made on the first load.</summary>
    public static void Register(Engine engine)
    {
        var bank = new Lazy<CarSoundBank>(Build);
        foreach (var name in ClipNames)
        {
            string n = name;
            engine.Resources.Register(Folder + "/" + n, () => bank.Value.All.First(c => c.name == n));
        }
    }

    public static readonly string[] ClipNames =
        ["EngineLoop", "ExhaustLoop", "TurboWhistle", "FullBoostHiss", "BlowOff", "BlowOffFlutter", "Backfire", "AntiLag", "ShiftUp", "ShiftDown", "Rumble", "TyreSqueal", "Horn"];

    static AudioClip PulseLoop(string name, uint seed, int cycles, float brightness, float rasp, float thump)
    {
        const int cylinders = 4;
        int n = cycles * cylinders * FiringPeriod;
        var rng = new SoundSynth(seed);
        var b = new float[n];
        // Each cylinder keeps its own strength and timing offset: the cycle-rate sub-harmonics a real engine has.
        var strength = new float[cylinders];
        var lag = new int[cylinders];
        for (int c = 0; c < cylinders; c++) { strength[c] = rng.Range(0.8f, 1.2f); lag[c] = (int)rng.Range(-3f, 3f); }
        int pulseLength = FiringPeriod * 3;
        for (int k = 0; k < cycles * cylinders; k++)
        {
            int c = k % cylinders;
            float amp = strength[c] * rng.Range(0.9f, 1.1f);
            int start = k * FiringPeriod + lag[c] + (int)rng.Range(-1.5f, 1.5f);
            for (int i = 0; i < pulseLength; i++)
            {
                float t = i / (float)SampleRate;
                // A pressure pulse: quick rise, slower fall, plus a ringing of the pipe.
                float env = MathF.Exp(-t * 900f) - MathF.Exp(-t * 5200f);
                float ring = MathF.Sin(MathF.Tau * FiringHz * 2.5f * t) * MathF.Exp(-t * 380f);
                float grit = rng.Noise() * rasp * MathF.Exp(-t * 600f);
                int j = ((start + i) % n + n) % n;
                b[j] += amp * (env * 3.2f * thump + ring * 0.6f + grit);
            }
        }
        SoundSynth.LowPass(b, brightness, SampleRate, circular: true);
        SoundSynth.HighPass(b, 30f, SampleRate, circular: true);
        SoundSynth.Saturate(SoundSynth.Normalize(b, 1f), 1.6f);
        SoundSynth.RemoveDc(b);
        return new AudioClip(name, SoundSynth.Normalize(b, 0.85f), SampleRate);
    }

    static AudioClip Whistle()
    {
        // 0.5 s: a 1.6 kHz whine (800 whole cycles) with a 6 Hz waver (3 whole cycles), over a breath of air.
        int n = SampleRate / 2;
        var rng = new SoundSynth(31);
        var air = rng.NoiseBuffer(n);
        SoundSynth.BandPass(air, 3200f, 3f, SampleRate, circular: true);
        SoundSynth.Normalize(air, 1f);
        var b = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double phase = Math.Tau * 1600.0 * t + 0.6 * Math.Sin(Math.Tau * 6.0 * t);
            b[i] = (float)(Math.Sin(phase) * 0.8 + Math.Sin(2 * phase) * 0.15) + air[i] * 0.18f;
        }
        return new AudioClip("TurboWhistle", SoundSynth.Normalize(b, 0.7f), SampleRate);
    }

    static AudioClip Hiss()
    {
        int n = SampleRate / 2;
        var b = new SoundSynth(33).NoiseBuffer(n);
        SoundSynth.HighPass(b, 1800f, SampleRate, circular: true);
        SoundSynth.BandPass(b, 5000f, 0.9f, SampleRate, circular: true);
        return new AudioClip("FullBoostHiss", SoundSynth.Normalize(b, 0.6f), SampleRate);
    }

    static AudioClip BlowOffPssh()
    {
        int n = (int)(SampleRate * 0.55f);
        var b = new SoundSynth(35).NoiseBuffer(n);
        SoundSynth.SweepBandPass(b, 5200f, 1400f, 1.4f, SampleRate);
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            b[i] *= MathF.Min(1f, t / 0.008f) * MathF.Exp(-t * 6f);
        }
        SoundSynth.Fade(b, 0, SampleRate / 50);
        return new AudioClip("BlowOff", SoundSynth.Normalize(b, 0.8f), SampleRate);
    }

    static AudioClip BlowOffChatter()
    {
        // The valve flutters: the hiss comes in quick puffs that slow down and die away.
        int n = (int)(SampleRate * 0.6f);
        var b = new SoundSynth(37).NoiseBuffer(n);
        SoundSynth.SweepBandPass(b, 3800f, 1100f, 1.8f, SampleRate);
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)SampleRate;
            phase += Math.Tau * (28.0 - 16.0 * t / 0.6) / SampleRate;
            float puff = MathF.Pow(0.5f + 0.5f * (float)Math.Sin(phase), 3f);
            b[i] *= MathF.Min(1f, t / 0.005f) * MathF.Exp(-t * 4.5f) * (0.25f + 0.75f * puff);
        }
        SoundSynth.Fade(b, 0, SampleRate / 50);
        return new AudioClip("BlowOffFlutter", SoundSynth.Normalize(b, 0.8f), SampleRate);
    }

    static AudioClip Bang(string name, uint seed, int pops, float length, float body)
    {
        int n = (int)(SampleRate * length);
        var rng = new SoundSynth(seed);
        var b = new float[n];
        for (int p = 0; p < pops; p++)
        {
            int start = p == 0 ? 0 : (int)(SampleRate * (0.03f * p + rng.Range(0f, 0.02f)));
            float amp = p == 0 ? 1f : rng.Range(0.45f, 0.8f);
            for (int i = 0; start + i < n; i++)
            {
                float t = i / (float)SampleRate;
                float crack = rng.Noise() * MathF.Exp(-t * 70f);
                float thump = MathF.Sin(MathF.Tau * body * t * (1f - t * 1.5f)) * MathF.Exp(-t * 22f);
                b[start + i] += amp * (crack * 0.9f + thump * 1.1f);
            }
        }
        SoundSynth.LowPass(b, 3500f, SampleRate);
        SoundSynth.Saturate(SoundSynth.Normalize(b, 1f), 2.2f);
        SoundSynth.Fade(b, 0, SampleRate / 40);
        return new AudioClip(name, SoundSynth.Normalize(b, 0.95f), SampleRate);
    }

    static AudioClip Clunk(string name, uint seed, int hits, float tone)
    {
        int n = (int)(SampleRate * 0.16f);
        var rng = new SoundSynth(seed);
        var b = new float[n];
        for (int h = 0; h < hits; h++)
        {
            int start = (int)(SampleRate * 0.045f * h);
            float f = tone * (h == 0 ? 1f : 0.8f);
            for (int i = 0; start + i < n; i++)
            {
                float t = i / (float)SampleRate;
                float metal = MathF.Sin(MathF.Tau * f * t) * 0.6f + MathF.Sin(MathF.Tau * f * 2.7f * t) * 0.3f;
                b[start + i] += (metal + rng.Noise() * 0.5f) * MathF.Exp(-t * 60f) * (h == 0 ? 1f : 0.7f);
            }
        }
        SoundSynth.LowPass(b, 4000f, SampleRate);
        SoundSynth.Fade(b, 0, SampleRate / 100);
        return new AudioClip(name, SoundSynth.Normalize(b, 0.8f), SampleRate);
    }

    static AudioClip RumbleLoop()
    {
        // Tyres drumming over kerb stones: 0.5 s holding 12 thumps of a low body.
        int n = SampleRate / 2;
        const int thumps = 12;
        var rng = new SoundSynth(45);
        var b = new float[n];
        int period = n / thumps;
        for (int k = 0; k < thumps; k++)
        {
            float amp = rng.Range(0.75f, 1f);
            for (int i = 0; i < period * 2; i++)
            {
                float t = i / (float)SampleRate;
                int j = (k * period + i) % n;
                b[j] += amp * (MathF.Sin(MathF.Tau * 55f * t) * MathF.Exp(-t * 30f) + rng.Noise() * 0.3f * MathF.Exp(-t * 80f));
            }
        }
        SoundSynth.LowPass(b, 600f, SampleRate, circular: true);
        SoundSynth.RemoveDc(b);
        return new AudioClip("Rumble", SoundSynth.Normalize(b, 0.8f), SampleRate);
    }

    static AudioClip Squeal()
    {
        // 0.5 s: a 900 Hz screech (450 cycles) wavering at 8 and 14 Hz (whole cycles), with rubber noise.
        int n = SampleRate / 2;
        var rng = new SoundSynth(47);
        var scrub = rng.NoiseBuffer(n);
        SoundSynth.BandPass(scrub, 2200f, 2f, SampleRate, circular: true);
        SoundSynth.Normalize(scrub, 1f);
        var b = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            double phase = Math.Tau * 900.0 * t + 2.2 * Math.Sin(Math.Tau * 8.0 * t) + 0.9 * Math.Sin(Math.Tau * 14.0 * t);
            float amp = 0.8f + 0.2f * (float)Math.Sin(Math.Tau * 6.0 * t);
            b[i] = amp * (float)(Math.Sin(phase) * 0.7 + Math.Sin(2 * phase) * 0.25 + Math.Sin(3 * phase) * 0.12) + scrub[i] * 0.3f;
        }
        return new AudioClip("TyreSqueal", SoundSynth.Normalize(b, 0.7f), SampleRate);
    }

    static AudioClip HornBlast()
    {
        // Two horns a minor third apart, buzzy like the real diaphragms.
        int n = (int)(SampleRate * 0.7f);
        var b = new float[n];
        for (int i = 0; i < n; i++)
        {
            double t = i / (double)SampleRate;
            float low = MathF.Tanh(3f * (float)Math.Sin(Math.Tau * 415.0 * t));
            float high = MathF.Tanh(3f * (float)Math.Sin(Math.Tau * 494.0 * t));
            b[i] = (low + high) * 0.5f;
        }
        SoundSynth.LowPass(b, 3000f, SampleRate);
        SoundSynth.Fade(b, SampleRate / 100, SampleRate / 25);
        return new AudioClip("Horn", SoundSynth.Normalize(b, 0.8f), SampleRate);
    }
}
