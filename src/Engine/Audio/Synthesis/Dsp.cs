using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>Shared helpers of the synthesizers: sizes, envelopes, mixing and the finishing passes.</summary>
public static class Dsp
{
    public const int Rate = 44100;
    public const double Dt = 1.0 / Rate;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Buffer(double seconds) => new float[Samples(seconds)];

    /// <summary>Equal-tempered pitch of a MIDI note number (69 is A 440).</summary>
    public static double Note(double midi) => 440 * Math.Pow(2, (midi - 69) / 12);

    public static float FromDb(float db) => MathF.Pow(10, db / 20);

    /// <summary>A smooth swell from 0 up to 1 and back over the length (a raised sine).</summary>
    public static float Swell(double t, double length) =>
        t <= 0 || t >= length ? 0 : (float)(0.5 - 0.5 * Math.Cos(2 * Math.PI * t / length));

    /// <summary>Rises smoothly over the attack, holds, and falls smoothly over the release.</summary>
    public static float Gate(double t, double attack, double length, double release)
    {
        if (t <= 0 || t >= length) return 0;
        if (t < attack) return (float)(0.5 - 0.5 * Math.Cos(Math.PI * t / attack));
        if (t > length - release) return (float)(0.5 - 0.5 * Math.Cos(Math.PI * (length - t) / release));
        return 1;
    }

    /// <summary>Mixes a voice into a one-shot; what falls past the end is dropped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Add(float[] target, ReadOnlySpan<float> voice, int offset, float gain = 1)
    {
        for (int i = 0; i < voice.Length; i++)
        {
            int j = offset + i;
            if (j < 0) continue;
            if (j >= target.Length) break;
            target[j] += voice[i] * gain;
        }
    }

    /// <summary>Mixes a voice into a loop; what falls past the end comes back at the start, so the seam is clean.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddWrapped(float[] target, ReadOnlySpan<float> voice, int offset, float gain = 1)
    {
        int n = target.Length;
        int j = ((offset % n) + n) % n;
        for (int i = 0; i < voice.Length; i++)
        {
            target[j] += voice[i] * gain;
            if (++j == n) j = 0;
        }
    }

    /// <summary>Runs a stateful filter over the end of a loop first and then over all of it, so its state is continuous over the seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FilterCyclic(float[] buffer, ref Biquad filter)
    {
        // A second of warm-up is far longer than any of our filters remembers.
        for (int i = Math.Max(0, buffer.Length - Rate); i < buffer.Length; i++)
            filter.Process(buffer[i]);
        filter.Process(buffer);
    }

    /// <summary>White noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Noise(Rng rng, int length)
    {
        var noise = new float[length];
        for (int i = 0; i < noise.Length; i++)
            noise[i] = rng.Signed();
        return noise;
    }

    /// <summary>A slow random control curve in [-1, 1]: random points about <paramref name="pointsPerSecond"/> apart, joined smoothly; cyclic ones join their ends.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wander(Rng rng, int length, double pointsPerSecond, bool cyclic = false)
    {
        int points = Math.Max(2, (int)Math.Round(length * pointsPerSecond / Rate));
        var knots = new float[points + 1];
        for (int k = 0; k < knots.Length; k++)
            knots[k] = rng.Signed();
        if (cyclic) knots[points] = knots[0];
        var curve = new float[length];
        double step = (double)points / length;
        for (int i = 0; i < length; i++)
        {
            double p = i * step;
            int k = (int)p;
            float f = (float)(p - k);
            f = f * f * (3 - 2 * f);
            curve[i] = knots[k] + (knots[k + 1] - knots[k]) * f;
        }
        return curve;
    }

    /// <summary>The value of a per-sample curve at time t (held at its ends).</summary>
    public static float At(float[] curve, double t) => curve[Math.Clamp((int)(t * Rate), 0, curve.Length - 1)];

    /// <summary>Soft clipping: loud parts round off instead of breaking up.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Saturate(float[] buffer, float drive)
    {
        float norm = 1 / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Removes any offset (asymmetric pulses leave one) with a gentle high-pass at 20 Hz.</summary>
    public static void RemoveDc(float[] buffer, bool cyclic)
    {
        var filter = Biquad.Of(BiquadKind.HighPass, 20, 0.707);
        if (cyclic) FilterCyclic(buffer, ref filter);
        else filter.Process(buffer);
    }

    /// <summary>Fades the last seconds to silence so a one-shot never ends on a step.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void FadeOut(float[] buffer, double seconds)
    {
        int n = Math.Min(buffer.Length, Samples(seconds));
        for (int i = 0; i < n; i++)
        {
            float g = (float)i / n;
            buffer[buffer.Length - 1 - i] *= g * g;
        }
    }

    /// <summary>Scales so the loudest sample sits at <paramref name="peakDb"/> dBFS.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Normalize(float[] buffer, float peakDb)
    {
        float peak = 0;
        foreach (float s in buffer) peak = MathF.Max(peak, MathF.Abs(s));
        if (peak <= 0) return;
        float gain = FromDb(peakDb) / peak;
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] *= gain;
    }
}
