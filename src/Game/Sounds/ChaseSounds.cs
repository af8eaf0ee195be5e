using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>The scares: a sudden orchestral stab when it sees you, the pulsing theme while it runs after you, and the jumpscare.</summary>
internal static class ChaseSounds
{
    /// <summary>Samples of one sixteenth note of the theme (about 132 beats a minute), chosen whole so the loop is exact.</summary>
    private const int Sixteenth = 5000;
    private const int Bars = 8;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Sting(Rng rng)
    {
        var clip = Dsp.Buffer(3.4);
        Dsp.Add(clip, Strikes.Thump(rng, 2.5, 110, 36, 0.75, 0.5f), 0, 0.9f);
        Dsp.Add(clip, Strikes.Burst(rng, 0.1, BiquadKind.HighPass, 500, 0.7, 0.0005, 0.012), 0, 0.9f);
        Dsp.Add(clip, Strikes.Burst(rng, 2.0, BiquadKind.HighPass, 900, 0.7, 0.002, 0.35), 0, 0.35f);
        // Low brass on a cluster of semitones and a tritone: no key to rest in.
        foreach (int note in (int[])[38, 39, 44, 50, 51])
            Dsp.Add(clip, Orchestra.Brass(rng, Dsp.Note(note), 3.0, 0.008, 0.9, 3800), 0, 0.3f);
        // Strings stabbing high, a semitone apart, bowed in a frantic tremolo.
        foreach (int note in (int[])[86, 87, 92])
            Dsp.Add(clip, Orchestra.Strings(rng, Dsp.Note(note), 2.6, 0.015, 1.2, 14), 0, 0.16f);
        Dsp.Saturate(clip, 1.6f);
        new Reverb(0.85f, 0.35f).Apply(clip, 0.4f);
        return clip;
    }

    /// <summary>The face in the dark: a blast, a shriek and strings screeching down, all at once and as loud as it gets.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Jumpscare(Rng rng)
    {
        var clip = Dsp.Buffer(2.6);
        Dsp.Add(clip, Strikes.Burst(rng, 0.8, BiquadKind.HighPass, 300, 0.5, 0.0003, 0.2), 0, 0.9f);
        Dsp.Add(clip, Strikes.Thump(rng, 2, 150, 40, 0.5, 0.6f), 0, 1f);
        Dsp.Add(clip, VoiceSounds.Shriek(rng, 1.5, 1.45), Dsp.Samples(0.01), 0.7f);
        foreach ((double from, double to) in new[] { (2650.0, 1750.0), (2780.0, 1690.0), (3100.0, 2300.0) })
            Dsp.Add(clip, Orchestra.Glissando(rng, from, to, 1.8), 0, 0.12f);
        Dsp.Saturate(clip, 3f);
        new Reverb(0.7f, 0.35f).Apply(clip, 0.3f);
        return clip;
    }

    /// <summary>Eight bars of sixteenth-note pulse over a bass that slips a semitone, drums like a heartbeat, and strings that climb; every voice wraps over the seam.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Theme(Rng rng)
    {
        int bar = 16 * Sixteenth;
        var loop = new float[Bars * bar];
        int[] roots = [38, 38, 39, 38, 38, 38, 34, 33];
        int[] accents = [0, 3, 6, 8, 11, 14];
        int[] octaves = [3, 6, 11, 14];
        for (int b = 0; b < Bars; b++)
        {
            for (int s = 0; s < 16; s++)
            {
                bool accent = Array.IndexOf(accents, s) >= 0;
                int note = roots[b] + (Array.IndexOf(octaves, s) >= 0 ? 12 : 0);
                double brightness = 260 + 90 * b + (accent ? 900 : 0);
                Dsp.AddWrapped(loop, Orchestra.Pluck(rng, Dsp.Note(note), brightness), b * bar + s * Sixteenth, accent ? 0.5f : 0.3f);
            }
            int[] drums = b % 4 == 3 ? [0, 6, 10, 12, 14] : [0, 6, 10];
            foreach (int s in drums)
                Dsp.AddWrapped(loop, Strikes.Thump(rng, 0.5, 130, 44, 0.17, 0.45f), b * bar + s * Sixteenth, s == 0 ? 0.9f : 0.65f);
            for (int s = 2; s < 16; s += 4)
                Dsp.AddWrapped(loop, Strikes.Burst(rng, 0.05, BiquadKind.HighPass, 7000, 0.7, 0.0005, 0.012), b * bar + s * Sixteenth, 0.18f);
        }
        double half = 4 * bar * Dsp.Dt;
        foreach ((int at, int note) in new[] { (0, 74), (0, 75), (4 * bar, 81), (4 * bar, 82) })
            Dsp.AddWrapped(loop, Orchestra.Strings(rng, Dsp.Note(note), half + 0.4, 0.8, 1e9, 17.64), at, 0.1f);
        foreach (int at in (int[])[0, 4 * bar])
            foreach (int note in (int[])[26, 32, 38])
                Dsp.AddWrapped(loop, Orchestra.Brass(rng, Dsp.Note(note), 1.6, 0.01, 0.45, 1600), at, 0.12f);
        Dsp.AddWrapped(loop, Orchestra.Riser(rng, 2 * bar * Dsp.Dt), 6 * bar, 0.2f);
        Dsp.Saturate(loop, 1.3f);
        new Reverb(0.6f, 0.4f).ApplyCyclic(loop, 0.22f);
        return loop;
    }
}
