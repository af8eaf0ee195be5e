using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>What is always there: the house's low drone with its creaks and knocks, and a heartbeat.</summary>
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
        // The house itself, far off: creaks and two knocks, softened and left to ring in the rooms.
        var distant = new float[n];
        foreach (double at in (double[])[1.8, 6.4, 9.9])
        {
            double length = rng.Range(0.7, 1.3);
            double rate = rng.Range(35, 90);
            Mode[] body = [new(rng.Range(500, 700), 0.06, 1), new(rng.Range(1100, 1400), 0.04, 0.4), new(rng.Range(200, 260), 0.1, 0.6)];
            var creak = Creak.Render(rng, length + 0.1, t => rate * (1 + 0.8 * Math.Sin(Math.PI * t / length)), t => Dsp.Swell(t, length), body);
            var muffle = Biquad.Of(BiquadKind.LowPass, 1400, 0.7);
            muffle.Process(creak);
            Dsp.AddWrapped(distant, creak, Dsp.Samples(at), rng.Range(0.25f, 0.4f));
        }
        Mode[] door = [new(140, 0.12, 1), new(300, 0.08, 0.7), new(520, 0.06, 0.4)];
        foreach (double at in (double[])[8.0, 8.33])
            Dsp.AddWrapped(distant, Strikes.Modal(rng, 0.5, door, 0.004), Dsp.Samples(at), 0.8f);
        new Reverb(0.85f, 0.55f).ApplyCyclic(distant, 0.7f);
        for (int i = 0; i < n; i++)
            loop[i] += distant[i];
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
