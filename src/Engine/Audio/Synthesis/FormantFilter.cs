using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>A throat: parallel band-passes at the formants of a vowel, retunable while it sounds.</summary>
public sealed class FormantFilter
{
    private readonly Biquad[] bands;
    private readonly double[] q;
    private readonly float[] gains;

    public FormantFilter(ReadOnlySpan<double> frequencies, ReadOnlySpan<double> q, ReadOnlySpan<float> gains)
    {
        bands = new Biquad[frequencies.Length];
        this.q = q.ToArray();
        this.gains = gains.ToArray();
        Tune(frequencies);
    }

    /// <summary>Moves the formants (a change of vowel); call every few dozen samples, not every sample.</summary>
    public void Tune(ReadOnlySpan<double> frequencies)
    {
        for (int b = 0; b < bands.Length; b++)
            bands[b].Tune(BiquadKind.BandPass, frequencies[b], q[b]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float sum = 0;
        for (int b = 0; b < bands.Length; b++)
            sum += bands[b].Process(x) * gains[b];
        return sum;
    }
}
