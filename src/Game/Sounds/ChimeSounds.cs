using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>Tuned metal: the music room's gongs, the puzzle's right and wrong chimes, and the relic's shimmer.</summary>
internal static class ChimeSounds
{
    /// <summary>The gong row, low to high: D minor pentatonic, so any code played on it sounds like a tune.</summary>
    private static readonly int[] GongNotes = [62, 65, 67, 69, 72];

    /// <summary>Partials of a tuned bronze bar (1, 2.76, 5.4, 8.9) with a soft octave, each doubled a hair apart so it shimmers.</summary>
    private static readonly (double Ratio, double Decay, double Gain)[] Bronze =
        [(1, 3.4, 1), (2.0, 1.6, 0.22), (2.76, 1.4, 0.4), (5.40, 0.7, 0.2), (8.93, 0.35, 0.08)];

    private static readonly (double Ratio, double Decay, double Gain)[] Celesta = [(1, 1.3, 1), (2, 0.7, 0.3), (3, 0.4, 0.12), (4.1, 0.2, 0.05)];

    /// <summary>Gong <paramref name="number"/> of the row (1 to 5).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Gong(Rng rng, int number)
    {
        double f = Dsp.Note(GongNotes[number - 1]);
        double shorten = Math.Pow(0.85, number - 1);
        var clip = Dsp.Buffer(3.6);
        var modes = new List<Mode>();
        foreach ((double ratio, double decay, double gain) in Bronze)
        {
            // The pair beats at about 1.5 Hz at the fundamental, like a gamelan pair tuned apart.
            modes.Add(new Mode(f * ratio, decay * shorten, gain * 0.6));
            modes.Add(new Mode(f * ratio + 1.5 * Math.Sqrt(ratio), decay * shorten * 0.9, gain * 0.4));
        }
        Dsp.Add(clip, Strikes.Modal(rng, 3.6, [.. modes], 0.004), 0, 1f);
        Dsp.Add(clip, Strikes.Burst(rng, 0.03, BiquadKind.BandPass, f * 6, 2, 0.0003, 0.004), 0, 0.05f);
        new Reverb(0.7f, 0.45f).Apply(clip, 0.3f);
        return clip;
    }

    /// <summary>A rising major arpeggio on a celesta: relief.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Correct(Rng rng)
    {
        var clip = Dsp.Buffer(2.4);
        int[] notes = [74, 78, 81, 86];
        for (int k = 0; k < notes.Length; k++)
            Dsp.Add(clip, Bell(rng, Dsp.Note(notes[k]), Celesta, 1.9, 0.0012), Dsp.Samples(0.11 * k), k == 3 ? 0.9f : 0.7f);
        new Reverb(0.7f, 0.4f).Apply(clip, 0.35f);
        return clip;
    }

    /// <summary>Two dull, buzzing notes falling a tritone, with a wooden clunk: no.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wrong(Rng rng)
    {
        var clip = Dsp.Buffer(1.4);
        double[] notes = [Dsp.Note(58), Dsp.Note(52)];
        for (int k = 0; k < notes.Length; k++)
        {
            int at = Dsp.Samples(0.26 * k);
            var tone = Dsp.Buffer(0.8);
            var a = new SawOscillator(0);
            var b = new SawOscillator(0.5);
            var filter = Biquad.Of(BiquadKind.LowPass, 1100, 1.2);
            var envelope = new StrikeEnvelope(0.004, 0.22);
            for (int i = 0; i < tone.Length; i++)
            {
                double t = i * Dsp.Dt;
                tone[i] = filter.Process(a.Next(notes[k]) + b.Next(notes[k] * 1.012)) * envelope.Next() * Dsp.Gate(t, 0.001, 0.8, 0.1);
            }
            Dsp.Add(clip, tone, at, 0.6f);
            Dsp.Add(clip, Strikes.Modal(rng, 0.4, [new(notes[k], 0.25, 1), new(notes[k] * 2.4, 0.12, 0.5), new(notes[k] * 3.9, 0.08, 0.3)], 0.003), at, 0.8f);
        }
        new Reverb(0.45f, 0.5f).Apply(clip, 0.2f);
        return clip;
    }

    /// <summary>A relic taken: soft bells running up a pentatonic scale over a breath of air and a warm hum.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pickup(Rng rng)
    {
        var clip = Dsp.Buffer(2.2);
        int[] notes = [81, 84, 86, 88, 91, 93, 96, 98];
        for (int k = 0; k < notes.Length; k++)
            Dsp.Add(clip, Bell(rng, Dsp.Note(notes[k]), Celesta, 1.2, 0.0025), Dsp.Samples(0.055 * k), 0.35f * (1 - 0.06f * k));
        var air = Dsp.Buffer(0.9);
        var band = new Biquad();
        for (int i = 0; i < air.Length; i++)
        {
            double u = i * Dsp.Dt / 0.9;
            if (i % 32 == 0) band.Tune(BiquadKind.BandPass, 1500 * Math.Pow(4.5, u), 1.5);
            air[i] = band.Process(rng.Signed()) * Dsp.Swell(u, 1);
        }
        Dsp.Add(clip, air, 0, 0.5f);
        var hum = Dsp.Buffer(1.6);
        for (int i = 0; i < hum.Length; i++)
        {
            double t = i * Dsp.Dt;
            hum[i] = (MathF.Sin((float)(2 * Math.PI * Dsp.Note(57) * t)) + 0.6f * MathF.Sin((float)(2 * Math.PI * Dsp.Note(64) * t))) * Dsp.Swell(t, 1.6);
        }
        Dsp.Add(clip, hum, 0, 0.12f);
        new Reverb(0.8f, 0.3f).Apply(clip, 0.45f);
        return clip;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Bell(Rng rng, double frequency, ReadOnlySpan<(double Ratio, double Decay, double Gain)> partials, double seconds, double contact)
    {
        var modes = new Mode[partials.Length];
        for (int p = 0; p < partials.Length; p++)
            modes[p] = new Mode(frequency * partials[p].Ratio, partials[p].Decay, partials[p].Gain);
        return Strikes.Modal(rng, seconds, modes, contact);
    }
}
