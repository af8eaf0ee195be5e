using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>One ringing mode of a struck body: a two-pole resonance that rings at unit amplitude for a unit impulse.</summary>
public struct Resonator
{
    private readonly double _c1, _c2, _gain;
    private double _y1, _y2;

    /// <param name="frequency">Hz.</param>
    /// <param name="decay">Seconds to fall by 60 dB.</param>
    /// <param name="gain">Amplitude of the ring.</param>
    public Resonator(double frequency, double decay, double gain = 1)
    {
        double r = Math.Pow(0.001, 1.0 / (Math.Max(decay, 1e-3) * Dsp.Rate));
        double w = 2 * Math.PI * Math.Min(frequency, Dsp.Rate * 0.45) / Dsp.Rate;
        _c1 = 2 * r * Math.Cos(w);
        _c2 = r * r;
        _gain = gain * Math.Sin(w);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        double y = _gain * x + _c1 * _y1 - _c2 * _y2;
        _y2 = _y1;
        _y1 = y;
        return (float)y;
    }
}
