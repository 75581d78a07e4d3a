/*
 * Checks the generated car sounds by measuring their samples, with no audio device involved. For
 * pitch, Record resamples a loop as a mixer would, and DominantHz windows the result, runs it
 * through Fft and picks the strongest frequency. The other tests look at the raw clips: loop
 * seams, peaks, repeatability and loading through the engine's resources.
 */
using System.Numerics;
using Content.Sounds;
using Platform.Audio;

namespace App.Tests.Sounds;

public class CarSoundTests(Xunit.Abstractions.ITestOutputHelper output)
{
    /// <summary>
    /// Static, so the bank is built once and shared, although xUnit creates a new instance of the
    /// class for each test. Tests must not write to its samples.
    /// </summary>
    static readonly CarSoundBank bank = CarSounds.Build();

    /// <summary>One second of a looping clip played at <paramref name="pitch"/>, read with a fractional step and linear interpolation as a mixer resamples.</summary>
    static float[] Record(AudioClip clip, float pitch, int seconds = 1)
    {
        var src = clip.Samples;
        var outBuf = new float[clip.frequency * seconds];
        double head = 0;
        for (int i = 0; i < outBuf.Length; i++)
        {
            // The whole part of the head picks a sample and the fraction blends in the next one.
            // In a 4-sample clip, head 3.5 mixes samples 3 and 0 equally, so the loop's seam is
            // heard as well.
            int a = (int)head;
            float f = (float)(head - a);
            outBuf[i] = src[a % src.Length] * (1f - f) + src[(a + 1) % src.Length] * f;
            // Wrapping here keeps the head below the clip's length however long the recording is.
            head = (head + pitch) % src.Length;
        }
        return outBuf;
    }

    /// <summary>Frequency of the strongest Fourier bin (Hann window, radix-2 FFT over the first 2^k samples).</summary>
    static float DominantHz(float[] x, int rate)
    {
        // Fft needs a power of two, so the tail is dropped: 44,100 samples give n = 32,768 and
        // bins about 1.35 Hz apart.
        int n = 1;
        while (n * 2 <= x.Length) n *= 2;
        var c = new Complex[n];
        // The window fades both ends to zero, since a cut in mid-wave would smear energy over
        // neighbouring bins.
        for (int i = 0; i < n; i++) c[i] = x[i] * (0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (n - 1)));
        Fft(c);
        int best = 1;
        // Bin 0 is the constant offset and is skipped; for real input the upper half mirrors the
        // lower, so the search stops before n / 2.
        for (int k = 2; k < n / 2; k++) if (c[k].Magnitude > c[best].Magnitude) best = k;
        return best * rate / (float)n;
    }

    /// <summary>
    /// Transforms the array in place, overwriting its input. The length must be a power of two.
    /// </summary>
    static void Fft(Complex[] a)
    {
        int n = a.Length;
        // Puts the elements in bit-reversed order, with j counting as i does but from the top bit
        // down. For n = 8, index 1 swaps with 4 and 3 with 6; testing i < j keeps a pair from
        // being swapped back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (a[i], a[j]) = (a[j], a[i]);
        }
        // Merges neighbouring transforms of half the length into ones of length len, doubling
        // until one spans the array.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex wk = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    // Both values are read before either slot is overwritten.
                    var u = a[i + k];
                    var v = a[i + k + len / 2] * wk;
                    a[i + k] = u + v;
                    a[i + k + len / 2] = u - v;
                    wk *= w;
                }
            }
        }
    }

    [Theory]
    [InlineData("EngineLoop")]
    [InlineData("ExhaustLoop")]
    public void EngineLoop_DominantFrequencyRisesWithPitch(string clipName)
    {
        var clip = bank.All.Single(c => c.name == clipName);
        float[] pitches = [0.3f, 0.7f, 1.1f];
        var hz = pitches.Select(p => DominantHz(Record(clip, p), clip.frequency)).ToArray();
        output.WriteLine($"{clipName}: dominant {string.Join(" / ", hz.Select(h => h.ToString("F1")))} Hz at pitch 0.3 / 0.7 / 1.1");

        Assert.True(hz[0] < hz[1] && hz[1] < hz[2], $"dominant frequency must rise with pitch, got {string.Join(", ", hz)} Hz");
        // Every partial moves with the playback rate, so frequency per unit of pitch stays put.
        for (int i = 1; i < hz.Length; i++)
            Assert.InRange(hz[i] / pitches[i] / (hz[0] / pitches[0]), 0.93f, 1.07f);
        // And its strongest line is a harmonic of the firing rate.
        float harmonic = hz[2] / 1.1f / CarSounds.FiringHz;
        // A ratio of 2.05 passes as the second harmonic and 2.2 fails. The second condition
        // rejects ratios near 0, which would otherwise count as close to a whole number.
        Assert.True(MathF.Abs(harmonic - MathF.Round(harmonic)) < 0.12f && MathF.Round(harmonic) >= 0.5f,
            $"strongest line at pitch 1 should sit on a multiple of {CarSounds.FiringHz:F1} Hz, was {hz[2] / 1.1f:F1} Hz");
    }

    [Theory]
    [InlineData("EngineLoop")]
    [InlineData("ExhaustLoop")]
    [InlineData("TurboWhistle")]
    [InlineData("FullBoostHiss")]
    [InlineData("Rumble")]
    [InlineData("TyreSqueal")]
    public void Loops_JoinWithoutAStep(string clipName)
    {
        var s = bank.All.Single(c => c.name == clipName).Samples;
        // The jump from the last sample back to the first is no bigger than the clip's usual sample-to-sample change.
        float seam = MathF.Abs(s[0] - s[^1]);
        // Despite the name this holds the largest step inside the clip, not an average one.
        float typical = 0f;
        for (int i = 1; i < s.Length; i++) typical = MathF.Max(typical, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= typical, $"{clipName}: seam step {seam:F3} larger than any step inside ({typical:F3})");
        // A mean far from zero would be a constant offset, which can click when a loop starts or
        // stops.
        float mean = s.Average();
        Assert.InRange(mean, -0.02f, 0.02f);
    }

    [Fact]
    public void Bank_IsDeterministic_AndBounded()
    {
        var again = CarSounds.Build();
        // Zip stops at the shorter list, so the name comparison after the loop is what catches a
        // missing or extra clip.
        foreach (var (a, b) in bank.All.Zip(again.All))
        {
            Assert.Equal(a.name, b.name);
            Assert.Equal(a.Samples, b.Samples);
            // More than a twentieth of a second, whatever the clip's sample rate.
            Assert.True(a.Samples.Length > a.frequency / 20, $"{a.name} is too short to hear");
            float peak = a.Samples.Max(MathF.Abs);
            Assert.InRange(peak, 0.3f, 1f);
            Assert.All(a.Samples, v => Assert.True(float.IsFinite(v)));
        }
        Assert.Equal(CarSounds.ClipNames, bank.All.Select(c => c.name));
    }

    [Fact]
    public void Registered_ClipsLoadByResourcePath()
    {
        var engine = new Platform.Core.Engine(new Platform.Core.EngineOptions { RethrowExceptions = true, Log = new Platform.Core.DebugLog(echoToConsole: false, capture: true) });
        CarSounds.Register(engine);
        var horn = engine.Resources.Load<AudioClip>("Sounds/Horn");
        Assert.NotNull(horn);
        Assert.Equal("Horn", horn.name);
        // A second load must return the same object, not an equal copy.
        Assert.Same(horn, engine.Resources.Load<AudioClip>("Sounds/Horn"));
        // The engine's clip and the bank's come from separate calls, so this equality relies on
        // the build being deterministic.
        Assert.Equal(bank.EngineLoop.Samples, engine.Resources.Load<AudioClip>("Sounds/EngineLoop")!.Samples);
    }
}
