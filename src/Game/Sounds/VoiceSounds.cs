using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>Throats: the player's panting and dying cry, and the thing's shriek.</summary>
internal static class VoiceSounds
{
    private const int TuneEvery = 32;

    /// <summary>Heavy panting, four breaths, built as a loop: every breath that runs over the end carries on at the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] TiredBreath(Rng rng)
    {
        var loop = Dsp.Buffer(2.6);
        double cycle = 2.6 / 4;
        for (int k = 0; k < 4; k++)
        {
            double start = k * cycle + 0.02 * rng.Signed();
            double outLength = rng.Range(0.3, 0.36);
            double inLength = rng.Range(0.2, 0.25);
            Dsp.AddWrapped(loop, Breath(rng, outLength, exhale: true), Dsp.Samples(start), rng.Range(0.85f, 1f));
            Dsp.AddWrapped(loop, Breath(rng, inLength, exhale: false), Dsp.Samples(start + outLength + 0.03), rng.Range(0.55f, 0.7f));
        }
        return loop;
    }

    /// <summary>A choked cry that breaks into a gurgle, a last rasp, and the body falling.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Death(Rng rng)
    {
        var clip = Dsp.Buffer(3.0);
        double cry = 1.15;
        var glottis = new GlottalSource(rng.Fork());
        var throat = new FormantFilter([850, 1250, 2700, 3600], [5, 7, 9, 9], [1, 0.7f, 0.35f, 0.2f]);
        float[] wobble = Dsp.Wander(rng, Dsp.Samples(cry), 9);
        Span<double> formants = stackalloc double[4];
        for (int i = 0; i < Dsp.Samples(cry); i++)
        {
            double t = i * Dsp.Dt;
            double u = t / cry;
            double pitch = (t < 0.15 ? 330 + 50 * t / 0.15 : 380 - 200 * Math.Pow((t - 0.15) / (cry - 0.15), 0.8)) * (1 + 0.04 * wobble[i]);
            // The choke: from halfway the voice is cut up by the throat closing, faster and deeper towards the end.
            float choke = u < 0.45 ? 1 : 1 - (float)((u - 0.45) / 0.55) * 0.9f * (0.5f + 0.5f * MathF.Sin((float)(2 * Math.PI * (9 + 8 * u) * t)));
            float roughness = (float)Math.Clamp(0.25 + u, 0, 1);
            if (i % TuneEvery == 0)
            {
                formants[0] = 850 - 380 * u; formants[1] = 1250 - 350 * u; formants[2] = 2700 - 300 * u; formants[3] = 3600;
                throat.Tune(formants);
            }
            float source = glottis.Next(pitch, roughness) + rng.Signed() * (0.08f + 0.25f * (float)u);
            clip[i] = throat.Process(source) * Dsp.Gate(t, 0.04, cry, 0.12) * choke * 6;
        }
        Dsp.Add(clip, Rasp(rng, 0.3), Dsp.Samples(1.2), 0.5f);
        int fall = Dsp.Samples(1.55);
        Mode[] floor = [new(100, 0.15, 1), new(210, 0.1, 0.7), new(380, 0.07, 0.5), new(650, 0.05, 0.3)];
        Dsp.Add(clip, Strikes.Thump(rng, 0.8, 80, 45, 0.16, 0.7f), fall, 1f);
        Dsp.Add(clip, Strikes.Modal(rng, 0.6, floor, 0.006), fall, 1.2f);
        Dsp.Add(clip, Strikes.Thump(rng, 0.5, 95, 55, 0.09, 0.6f), fall + Dsp.Samples(0.17), 0.7f);
        Dsp.Add(clip, Strikes.Modal(rng, 0.4, Mode.Tuned(floor, 1.3), 0.004), fall + Dsp.Samples(0.26), 0.35f);
        new Reverb(0.55f, 0.45f).Apply(clip, 0.3f);
        return clip;
    }

    /// <summary>The thing's scream: too high, too wide a vibrato, beating against itself, with a growl underneath.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Scream(Rng rng) => Shriek(rng, 2.3, 1);

    /// <summary>An inhuman shriek of the given length; <paramref name="pitch"/> scales it (above 1 is thinner and wilder).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Shriek(Rng rng, double seconds, double pitch)
    {
        var clip = Dsp.Buffer(seconds + 0.6);
        int length = Dsp.Samples(seconds);
        var voices = new[] { new SawOscillator(0), new SawOscillator(0.3), new SawOscillator(0.7) };
        double[] ratios = [1, 1.031, 0.74];
        var glottis = new GlottalSource(rng.Fork());
        var throat = new FormantFilter([1000, 1750, 3100, 4300], [6, 8, 9, 8], [1, 0.9f, 0.6f, 0.3f]);
        var gullet = new FormantFilter([480, 980, 2300], [5, 6, 7], [1, 0.6f, 0.3f]);
        float[] drift = Dsp.Wander(rng, length, 6);
        float[] formantDrift = Dsp.Wander(rng, length, 4);
        Span<double> formants = stackalloc double[4];
        for (int i = 0; i < length; i++)
        {
            double t = i * Dsp.Dt;
            double u = t / seconds;
            double contour = t < 0.12 ? 520 + 380 * t / 0.12 : u < 0.62 ? 900 + 120 * (u - 0.05) : 970 - 420 * Math.Pow((u - 0.62) / 0.38, 1.5);
            double f0 = pitch * contour * (1 + 0.05 * Math.Sin(2 * Math.PI * 7.5 * t) + 0.06 * drift[i]);
            if (i % TuneEvery == 0)
            {
                double d = 1 + 0.12 * formantDrift[i];
                formants[0] = 1000 * d; formants[1] = 1750 * d; formants[2] = 3100 * d; formants[3] = 4300;
                throat.Tune(formants);
            }
            float tone = 0;
            for (int v = 0; v < voices.Length; v++)
                tone += voices[v].Next(f0 * ratios[v]) * (v == 2 ? 0.6f : 1f);
            // Ring modulation at a low, unmusical rate gives the metallic, not-quite-animal edge.
            tone *= 1 - 0.35f * (0.5f + 0.5f * MathF.Sin((float)(2 * Math.PI * 71 * t)));
            float breath = rng.Signed() * 0.6f;
            float growl = gullet.Process(glottis.Next(95 * pitch * (1 + 0.1 * drift[i]), 0.9f) * 3 + breath * 0.3f);
            clip[i] = (throat.Process(tone * 0.5f + breath) + growl * 0.45f) * Dsp.Gate(t, 0.03, seconds, 0.35);
        }
        Dsp.Saturate(clip, 2.5f);
        new Reverb(0.7f, 0.3f).Apply(clip, 0.35f);
        return clip;
    }

    /// <summary>One breath through an open mouth: out is a low "haa", in a hissing "hih".</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Breath(Rng rng, double seconds, bool exhale)
    {
        var voice = Dsp.Buffer(seconds);
        var throat = exhale
            ? new FormantFilter([rng.Range(620, 760), rng.Range(1120, 1300), 2500, 3500, 5200], [4, 5, 6, 5, 2], [1, 0.6f, 0.25f, 0.1f, 0.04f])
            : new FormantFilter([420, rng.Range(1800, 2100), 2850, 4200, 6500], [4, 6, 7, 5, 2], [0.6f, 0.8f, 0.35f, 0.15f, 0.08f]);
        var glottis = new GlottalSource(rng.Fork());
        float voicing = exhale ? rng.Range(0.04f, 0.12f) : 0.015f;
        double pitch = exhale ? rng.Range(100, 125) : 230;
        for (int i = 0; i < voice.Length; i++)
        {
            double t = i * Dsp.Dt;
            double u = t / seconds;
            // Out: a push that tails off; in: a quick gasp that swells and stops.
            float shape = exhale ? Dsp.Gate(t, 0.05, seconds, 0.08) * (float)Math.Pow(1 - 0.7 * u, 1.5) : Dsp.Swell(t, seconds);
            float source = rng.Signed() + voicing * glottis.Next(pitch * (1 - 0.15 * u), 0.5f) * 4;
            voice[i] = throat.Process(source) * shape;
        }
        return voice;
    }

    /// <summary>A last breath dragged through a closing throat: slow creaking pulses in noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Rasp(Rng rng, double seconds)
    {
        var rasp = Dsp.Buffer(seconds);
        var throat = new FormantFilter([520, 1500, 2600], [4, 5, 6], [1, 0.6f, 0.3f]);
        var glottis = new GlottalSource(rng.Fork());
        for (int i = 0; i < rasp.Length; i++)
        {
            double t = i * Dsp.Dt;
            rasp[i] = throat.Process(rng.Signed() * 0.5f + glottis.Next(42, 1) * 2) * Dsp.Swell(t, seconds);
        }
        return rasp;
    }
}
