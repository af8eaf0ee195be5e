using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>A throat: parallel band-passes at the formants of a vowel, retunable while it sounds.</summary>
public sealed class FormantFilter
{
    private readonly Biquad[] _bands;
    private readonly double[] _q;
    private readonly float[] _gains;

    public FormantFilter(ReadOnlySpan<double> frequencies, ReadOnlySpan<double> q, ReadOnlySpan<float> gains)
    {
        _bands = new Biquad[frequencies.Length];
        _q = q.ToArray();
        _gains = gains.ToArray();
        Tune(frequencies);
    }

    /// <summary>Moves the formants (a change of vowel); call every few dozen samples, not every sample.</summary>
    public void Tune(ReadOnlySpan<double> frequencies)
    {
        for (int b = 0; b < _bands.Length; b++)
            _bands[b].Tune(BiquadKind.BandPass, frequencies[b], _q[b]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        float sum = 0;
        for (int b = 0; b < _bands.Length; b++)
            sum += _bands[b].Process(x) * _gains[b];
        return sum;
    }
}
