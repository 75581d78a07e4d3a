namespace Content.Sounds;

/// <summary>
/// Small building blocks for sounds made by code: seeded noise, circular (wrap-around) filters for seamless loops,
/// envelopes and peak normalising. Everything is deterministic for a given seed.
/// </summary>
public sealed class SoundSynth
{
    uint state;

    public SoundSynth(uint seed) => state = seed == 0 ? 0x2545F491u : seed;

    /// <summary>Uniform noise in [−1, 1].</summary>
    public float Noise()
    {
        uint x = state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        state = x;
        return (x >> 8) / 8388607.5f - 1f;
    }

    /// <summary>Uniform in [lo, hi].</summary>
    public float Range(float lo, float hi) => lo + (hi - lo) * (Noise() * 0.5f + 0.5f);

    public float[] NoiseBuffer(int n)
    {
        var b = new float[n];
        for (int i = 0; i < n; i++) b[i] = Noise();
        return b;
    }

    /// <summary>One-pole low-pass in place. With <paramref name="circular"/> the filter runs over the buffer twice so its end meets its start.</summary>
    public static void LowPass(float[] b, float cutoffHz, int rate, bool circular = false)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / rate);
        float y = 0f;
        if (circular) for (int i = 0; i < b.Length; i++) y += (b[i] - y) * a;
        for (int i = 0; i < b.Length; i++) { y += (b[i] - y) * a; b[i] = y; }
    }

    /// <summary>One-pole high-pass in place (the input less its low-passed self).</summary>
    public static void HighPass(float[] b, float cutoffHz, int rate, bool circular = false)
    {
        float a = 1f - MathF.Exp(-MathF.Tau * cutoffHz / rate);
        float y = 0f;
        if (circular) for (int i = 0; i < b.Length; i++) y += (b[i] - y) * a;
        for (int i = 0; i < b.Length; i++) { y += (b[i] - y) * a; b[i] -= y; }
    }

    /// <summary>Band-pass biquad (0 dB at the centre) in place; with <paramref name="circular"/> its end meets its start.</summary>
    public static void BandPass(float[] b, float centreHz, float q, int rate, bool circular = false)
    {
        var f = new Biquad(centreHz, q, rate);
        if (circular) for (int i = 0; i < b.Length; i++) f.Step(b[i]);
        for (int i = 0; i < b.Length; i++) b[i] = f.Step(b[i]);
    }

    /// <summary>Band-pass whose centre moves over the buffer (from <paramref name="fromHz"/> to <paramref name="toHz"/>, exponentially).</summary>
    public static void SweepBandPass(float[] b, float fromHz, float toHz, float q, int rate)
    {
        var f = new Biquad(fromHz, q, rate);
        for (int i = 0; i < b.Length; i++)
        {
            if ((i & 31) == 0) f.Tune(fromHz * MathF.Pow(toHz / fromHz, i / (float)System.Math.Max(1, b.Length - 1)), q, rate);
            b[i] = f.Step(b[i]);
        }
    }

    struct Biquad
    {
        float b0, b2, a1, a2, x1, x2, y1, y2;

        public Biquad(float hz, float q, int rate) : this() => Tune(hz, q, rate);

        public void Tune(float hz, float q, int rate)
        {
            float w = MathF.Tau * MathF.Min(hz, rate * 0.45f) / rate;
            float alpha = MathF.Sin(w) / (2f * MathF.Max(0.1f, q));
            float a0 = 1f + alpha;
            b0 = alpha / a0; b2 = -alpha / a0;
            a1 = -2f * MathF.Cos(w) / a0; a2 = (1f - alpha) / a0;
        }

        public float Step(float x)
        {
            float y = b0 * x + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            return y;
        }
    }

    /// <summary>Soft clipping for a bit of grit.</summary>
    public static void Saturate(float[] b, float drive)
    {
        float norm = MathF.Tanh(drive);
        for (int i = 0; i < b.Length; i++) b[i] = MathF.Tanh(b[i] * drive) / norm;
    }

    /// <summary>Scales the buffer so its largest magnitude is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] b, float peak = 0.9f)
    {
        float m = 0f;
        for (int i = 0; i < b.Length; i++) m = MathF.Max(m, MathF.Abs(b[i]));
        if (m > 0f)
        {
            float k = peak / m;
            for (int i = 0; i < b.Length; i++) b[i] *= k;
        }
        return b;
    }

    /// <summary>Removes the mean so a loop has no DC offset (clicks when it starts and stops).</summary>
    public static void RemoveDc(float[] b)
    {
        double s = 0;
        for (int i = 0; i < b.Length; i++) s += b[i];
        float mean = (float)(s / b.Length);
        for (int i = 0; i < b.Length; i++) b[i] -= mean;
    }

    /// <summary>Linear fade in over the first and fade out over the last samples of a one-shot.</summary>
    public static void Fade(float[] b, int fadeIn, int fadeOut)
    {
        for (int i = 0; i < fadeIn && i < b.Length; i++) b[i] *= i / (float)fadeIn;
        for (int i = 0; i < fadeOut && i < b.Length; i++) b[b.Length - 1 - i] *= i / (float)fadeOut;
    }
}
