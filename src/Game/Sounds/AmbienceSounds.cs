using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>
/// The levels' ambience beds: wind loops heard everywhere, and the sparse sounds a bed places round the
/// player now and then (the house settling, a knock somewhere, water dripping in the tunnel). None has a
/// room of its own baked in: the mixer adds the room the player stands in.
/// </summary>
internal static class AmbienceSounds
{
    /// <summary>Sixteen seconds of wind heard from inside: a low moan in gusts and, at the strongest, a thin whistle through a gap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WindIndoors(Rng rng)
    {
        var loop = Dsp.Buffer(16);
        int n = loop.Length;
        var moan = Dsp.Noise(rng, n);
        var body = Biquad.Of(BiquadKind.BandPass, 240, 0.9);
        Dsp.FilterCyclic(moan, ref body);
        var walls = Biquad.Of(BiquadKind.LowPass, 700, 0.7);
        Dsp.FilterCyclic(moan, ref walls);
        var whistle = Dsp.Noise(rng, n);
        var gap = Biquad.Of(BiquadKind.BandPass, rng.Range(780.0, 900.0), 18);
        Dsp.FilterCyclic(whistle, ref gap);
        float[] gust = Dsp.Wander(rng, n, 0.35, cyclic: true);
        float[] flutter = Dsp.Wander(rng, n, 3, cyclic: true);
        for (int i = 0; i < n; i++)
        {
            float g = 0.5f + 0.5f * gust[i];
            loop[i] = moan[i] * (0.35f + 0.65f * g) * (0.9f + 0.1f * flutter[i]) + whistle[i] * 1.6f * g * g * g * g;
        }
        Dsp.RemoveDc(loop, cyclic: true);
        return loop;
    }

    /// <summary>Sixteen seconds of wind in the open: a broad rush rising and falling, and leaves stirring at the gusts' height.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] WindOutdoors(Rng rng)
    {
        var loop = Dsp.Buffer(16);
        int n = loop.Length;
        var rush = Dsp.Noise(rng, n);
        var broad = Biquad.Of(BiquadKind.LowPass, 900, 0.6);
        Dsp.FilterCyclic(rush, ref broad);
        var cut = Biquad.Of(BiquadKind.HighPass, 90, 0.7);
        Dsp.FilterCyclic(rush, ref cut);
        var leaves = Dsp.Noise(rng, n);
        var rustle = Biquad.Of(BiquadKind.BandPass, 3200, 0.8);
        Dsp.FilterCyclic(leaves, ref rustle);
        float[] gust = Dsp.Wander(rng, n, 0.3, cyclic: true);
        float[] patter = Dsp.Wander(rng, n, 14, cyclic: true);
        for (int i = 0; i < n; i++)
        {
            float g = 0.5f + 0.5f * gust[i];
            float stir = MathF.Max(patter[i], 0f) * g * g;
            loop[i] = rush[i] * (0.3f + 0.7f * g) + leaves[i] * 0.5f * stir;
        }
        Dsp.RemoveDc(loop, cyclic: true);
        return loop;
    }

    /// <summary>
    /// The house settling: a beam or a floorboard taking weight, each variant its own length, pitch and
    /// body (a long groan, a short tick, a two-part creak, a dry crack).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Settle(Rng rng, int variant)
    {
        (double span, double low, double high, double size) = variant switch
        {
            1 => (1.4, 30.0, 70.0, 1.0),
            2 => (0.35, 70.0, 140.0, 1.5),
            3 => (0.9, 45.0, 110.0, 0.8),
            _ => (0.2, 120.0, 260.0, 2.2),
        };
        double length = span * rng.Range(0.85, 1.15);
        double rate = rng.Range(low, high);
        Mode[] wood = [new(rng.Range(420, 620) * size, 0.05, 1), new(rng.Range(950, 1300) * size, 0.035, 0.45), new(rng.Range(180, 240) * size, 0.09, 0.7)];
        Func<double, double> pitch = variant == 3
            ? t => rate * (t < length * 0.45 ? 1 + 0.6 * Math.Sin(Math.PI * t / (length * 0.45)) : 0.8 + 0.5 * Math.Sin(Math.PI * (t - length * 0.45) / (length * 0.55)))
            : t => rate * (1 + 0.7 * Math.Sin(Math.PI * t / length));
        var creak = Creak.Render(rng, length + 0.25, pitch, t => Dsp.Swell(t, length), wood);
        var soft = Biquad.Of(BiquadKind.LowPass, variant == 4 ? 3200 : 1800, 0.7);
        soft.Process(creak);
        Dsp.RemoveDc(creak, cyclic: false);
        Dsp.FadeOut(creak, 0.15);
        return creak;
    }

    /// <summary>Knocks somewhere in the house: one, two or three blows on a door or a wall, never evenly spaced.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Knock(Rng rng, int variant)
    {
        int blows = variant switch { 1 => 1, 2 => 2, _ => 3 };
        double panel = variant == 2 ? rng.Range(95.0, 120.0) : rng.Range(130.0, 170.0);
        Mode[] door = [new(panel, 0.12, 1), new(panel * 2.15, 0.08, 0.7), new(panel * 3.7, 0.05, 0.4), new(panel * 6.1, 0.03, 0.2)];
        var output = Dsp.Buffer(0.6 + 0.45 * blows);
        double at = 0.02;
        for (int b = 0; b < blows; b++)
        {
            var blow = Strikes.Modal(rng, 0.6, door, rng.Range(0.003, 0.006));
            Dsp.Add(output, blow, Dsp.Samples(at), b == 0 ? 1f : rng.Range(0.55f, 0.9f));
            at += rng.Range(0.24, 0.46);
        }
        var muffle = Biquad.Of(BiquadKind.LowPass, 1600, 0.7);
        muffle.Process(output);
        Dsp.FadeOut(output, 0.2);
        return output;
    }

    /// <summary>A drop of water into a puddle in the tunnel: a short rising plip, each variant its own pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Drip(Rng rng, int variant)
    {
        double start = 700 + 260 * variant + rng.Range(-40.0, 40.0);
        var output = Dsp.Buffer(0.25);
        double phase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            double t = i * Dsp.Dt;
            double hz = start * (1 + 1.6 * (1 - Math.Exp(-t / 0.012)));
            phase += 2 * Math.PI * hz * Dsp.Dt;
            output[i] = (float)(Math.Sin(phase) * Math.Exp(-t / 0.03) * Math.Min(1, t / 0.001));
        }
        return output;
    }

    /// <summary>Twelve seconds of crickets at night: a few insects, each chirping in pulses at its own pitch and pace, coming and going.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Crickets(Rng rng)
    {
        var loop = Dsp.Buffer(12);
        int n = loop.Length;
        for (int c = 0; c < 4; c++)
        {
            double hz = rng.Range(3900.0, 5200.0);
            // Whole cycles of the carrier and of the chirping in the loop, so the seam is clean.
            long cycles = (long)Math.Round(hz * n / Dsp.Rate);
            // Pulses and chirps a whole number of times in the loop, so it runs on over its seam.
            double pulses = Math.Round(rng.Range(40.0, 70.0) * 12) / 12;
            double chirps = Math.Round(rng.Range(1.5, 3.5) * 12) / 12;
            float[] presence = Dsp.Wander(rng, n, 0.25, cyclic: true);
            // Every insect is between chirps at the seam, so the loop's ends meet in quiet.
            double offset = rng.Range(0.45, 0.95);
            float gain = rng.Range(0.4f, 1f);
            for (int i = 0; i < n; i++)
            {
                double t = i * Dsp.Dt;
                double pulse = (t * pulses + offset) % 1.0;
                double chirp = (t * chirps + offset) % 1.0;
                // Each pulse and each chirp swells and fades, so no edge of either clicks.
                float env = pulse < 0.5 && chirp < 0.4 ? MathF.Sin((float)(Math.PI * pulse / 0.5)) * MathF.Sin((float)(Math.PI * chirp / 0.4)) : 0f;
                float on = MathF.Max(presence[i], 0f);
                loop[i] += (float)Math.Sin(2 * Math.PI * cycles * i / n) * env * on * gain;
            }
        }
        return loop;
    }
}
