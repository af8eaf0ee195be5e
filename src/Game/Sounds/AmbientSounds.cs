using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>What is always there: the house's low drone, and a heartbeat. The creaks and knocks come from the levels' ambience beds, never on a beat.</summary>
internal static class AmbientSounds
{
    /// <summary>Twelve seconds of low, beating tones and wind; every tone has a whole number of cycles in the loop and the wind is filtered round it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Drone(Rng rng)
    {
        var loop = Dsp.Buffer(12);
        int n = loop.Length;
        (double Hz, float Gain)[] tones = [(41.2, 1f), (41.45, 0.8f), (61.7, 0.5f), (87.3, 0.22f), (92.5, 0.15f)];
        var hum = new float[n];
        foreach ((double hz, float gain) in tones)
        {
            // A whole number of cycles in the loop, counted exactly in integers so the seam is exact.
            long cycles = (long)Math.Round(hz * n / Dsp.Rate);
            long phase = rng.Below(n);
            float[] breathe = Dsp.Wander(rng, n, 0.4, cyclic: true);
            for (int i = 0; i < n; i++)
            {
                float p = (float)phase / n;
                hum[i] += (MathF.Sin(2 * MathF.PI * p) + 0.6f * (2 * p - 1)) * gain * (0.7f + 0.3f * breathe[i]);
                phase += cycles;
                if (phase >= n) phase -= n;
            }
        }
        var warm = Biquad.Of(BiquadKind.LowPass, 400, 0.7);
        Dsp.FilterCyclic(hum, ref warm);
        var wind = Dsp.Noise(rng, n);
        var band = Biquad.Of(BiquadKind.BandPass, 380, 0.8);
        Dsp.FilterCyclic(wind, ref band);
        var whistle = Dsp.Noise(rng, n);
        var narrow = Biquad.Of(BiquadKind.BandPass, 1150, 12);
        Dsp.FilterCyclic(whistle, ref narrow);
        float[] gust = Dsp.Wander(rng, n, 0.5, cyclic: true);
        for (int i = 0; i < n; i++)
        {
            float g = 0.5f + 0.5f * gust[i];
            loop[i] = hum[i] * 0.5f + wind[i] * 0.9f * (0.3f + 0.7f * g) + whistle[i] * 0.6f * g * g * g;
        }
        return loop;
    }

    /// <summary>One beat (lub, dub) at about 67 a minute, muffled as if heard from inside.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Heartbeat(Rng rng)
    {
        var loop = Dsp.Buffer(0.9);
        Dsp.AddWrapped(loop, Strikes.Thump(rng, 0.4, 80, 50, 0.07, 0.6f), 0, 1f);
        Dsp.AddWrapped(loop, Strikes.Thump(rng, 0.35, 95, 60, 0.055, 0.5f), Dsp.Samples(0.28), 0.7f);
        var chest = Biquad.Of(BiquadKind.LowPass, 420, 0.7);
        Dsp.FilterCyclic(loop, ref chest);
        return loop;
    }
}
