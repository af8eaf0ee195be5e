using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>One ringing mode of a struck body: a two-pole resonance that rings at unit amplitude for a unit impulse.</summary>
public struct Resonator
{
    private readonly double c1, c2, gain;
    private double y1, y2;

    /// <param name="frequency">Hz.</param>
    /// <param name="decay">Seconds to fall by 60 dB.</param>
    /// <param name="gain">Amplitude of the ring.</param>
    public Resonator(double frequency, double decay, double gain = 1)
    {
        double r = Math.Pow(0.001, 1.0 / (Math.Max(decay, 1e-3) * Dsp.Rate));
        double w = 2 * Math.PI * Math.Min(frequency, Dsp.Rate * 0.45) / Dsp.Rate;
        c1 = 2 * r * Math.Cos(w);
        c2 = r * r;
        this.gain = gain * Math.Sin(w);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Process(float x)
    {
        double y = gain * x + c1 * y1 - c2 * y2;
        y2 = y1;
        y1 = y;
        return (float)y;
    }
}
