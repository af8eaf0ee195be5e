using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>Vocal folds: a smooth opening and sharp closing pulse each period, with jitter and shimmer, and the lips' brightening.</summary>
public sealed class GlottalSource(Rng rng)
{
    private const double Opening = 0.45;
    private const double Closing = 0.18;

    private double phase;
    private double jitter = 1;
    private float shimmer = 1;
    private float previous;
    private bool oddPeriod;

    /// <param name="pitch">Fundamental in Hz.</param>
    /// <param name="roughness">0 a clean voice; towards 1 jitter, shimmer and every other pulse weakened (a strained, breaking voice).</param>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float Next(double pitch, float roughness)
    {
        phase += pitch * jitter * Dsp.Dt;
        if (phase >= 1)
        {
            phase -= 1;
            oddPeriod = !oddPeriod;
            jitter = 1 + roughness * 0.06 * rng.Signed();
            shimmer = (1 + roughness * 0.3f * rng.Signed()) * (oddPeriod ? 1 - 0.6f * roughness : 1);
        }
        double p = phase;
        double flow = p < Opening ? 0.5 - 0.5 * Math.Cos(Math.PI * p / Opening)
            : p < Opening + Closing ? Math.Cos(0.5 * Math.PI * (p - Opening) / Closing)
            : 0;
        float value = (float)flow * shimmer;
        float radiated = (value - previous) * 8;
        previous = value;
        return radiated;
    }
}
