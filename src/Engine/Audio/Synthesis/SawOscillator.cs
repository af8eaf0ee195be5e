/*
 * Each call returns the sample at the current phase, then advances it, bending the wrap's jump
 * into a curve.
 */
using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>Sawtooth with the step smoothed (polynomial band-limiting), for brass and strings without aliasing hiss.</summary>
public struct SawOscillator(double phase)
{
    private double phase = phase;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(double frequency)
    {
        double dt = frequency / Dsp.Rate;
        double t = phase;
        phase += dt;
        // One subtraction is enough only while frequency stays below Dsp.Rate.
        if (phase >= 1) phase -= 1;
        double value = 2 * t - 1;
        if (t < dt)
        {
            t /= dt;
            // At t = 0 this lifts -1 to 0, fading out by one step.
            value -= t + t - t * t - 1;
        }
        else if (t > 1 - dt)
        {
            t = (t - 1) / dt;
            // Approaching the wrap, 1 drops towards 0, so both sides meet.
            value -= t * t + t + t + 1;
        }
        return (float)value;
    }
}
