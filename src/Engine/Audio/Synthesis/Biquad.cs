/*
 * Filters a signal sample by sample. Tune turns a response, frequency and Q into five
 * coefficients, and both Process overloads run samples through them and two stored state values,
 * so samples must arrive in order. A filter that was never tuned has zero coefficients and outputs
 * silence.
 */
using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>Second-order filter (the usual cookbook designs) in transposed direct form, doubles for low, sharp bands.</summary>
public struct Biquad
{
    private double b0, b1, b2, a1, a2;
    /// <summary>
    /// Part of the struct's value: a copy filters on with its own state, so pass the filter by ref
    /// to keep it continuous.
    /// </summary>
    private double z1, z2;

    public static Biquad Of(BiquadKind kind, double frequency, double q, double gainDb = 0)
    {
        var filter = new Biquad();
        filter.Tune(kind, frequency, q, gainDb);
        return filter;
    }

    /// <summary>Changes the response and keeps the state, so a sweep does not click.</summary>
    public void Tune(BiquadKind kind, double frequency, double q, double gainDb = 0)
    {
        // Held between 10 Hz and 19845 Hz (0.45 of 44100), below half the sample rate.
        double w0 = 2 * Math.PI * Math.Clamp(frequency, 10, Dsp.Rate * 0.45) / Dsp.Rate;
        double cos = Math.Cos(w0);
        // Needs q above zero; a higher q narrows the band.
        double alpha = Math.Sin(w0) / (2 * q);
        double b0, b1, b2, a0, a1, a2;
        switch (kind)
        {
            case BiquadKind.LowPass:
                b0 = (1 - cos) / 2; b1 = 1 - cos; b2 = b0;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case BiquadKind.HighPass:
                b0 = (1 + cos) / 2; b1 = -(1 + cos); b2 = b0;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            case BiquadKind.BandPass:
                b0 = alpha; b1 = 0; b2 = -alpha;
                a0 = 1 + alpha; a1 = -2 * cos; a2 = 1 - alpha;
                break;
            default:
                // Centre gain is a squared: 6 dB gives a = 1.41, doubling the amplitude.
                double a = Math.Pow(10, gainDb / 40);
                b0 = 1 + alpha * a; b1 = -2 * cos; b2 = 1 - alpha * a;
                a0 = 1 + alpha / a; a1 = -2 * cos; a2 = 1 - alpha / a;
                break;
        }
        this.b0 = b0 / a0; this.b1 = b1 / a0; this.b2 = b2 / a0; this.a1 = a1 / a0; this.a2 = a2 / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        double y = b0 * x + z1;
        // Reads the previous z2, so it must run before z2 is overwritten.
        z1 = b1 * x - a1 * y + z2;
        z2 = b2 * x - a2 * y;
        return (float)y;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> buffer)
    {
        for (int i = 0; i < buffer.Length; i++)
            buffer[i] = Process(buffer[i]);
    }
}
