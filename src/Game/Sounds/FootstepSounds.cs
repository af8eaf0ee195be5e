/*
 * Renders one footstep per call on wood, concrete, grass or gravel. The first three loop over two
 * contacts, a full-weight heel and a lighter toe at a random delay, and layer strikes and noise on
 * each; gravel instead scatters many tiny pings. The variant does not seed anything: it only
 * switches on or stretches one feature, and other differences come from the rng. Only wood and
 * concrete finish with a reverb.
 */
using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>Steps on each ground: a heel then a lighter toe, with the ground's own texture; each variant is its own foot fall.</summary>
internal static class FootstepSounds
{
    private static readonly Mode[] Board = [new(105, 0.08, 0.35), new(235, 0.07, 0.8), new(410, 0.06, 0.8), new(730, 0.045, 0.7), new(1250, 0.03, 0.45), new(2100, 0.02, 0.2)];
    private static readonly Mode[] Slab = [new(900, 0.02, 0.5), new(2100, 0.015, 1), new(3400, 0.01, 0.7), new(5200, 0.008, 0.4)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wood(Rng rng, int variant)
    {
        var clip = Dsp.Buffer(0.5);
        // Pitch is drawn once so heel and toe sound like the same board; each contact then detunes
        // Board by up to another 5 percent.
        double pitch = 1 + 0.12 * rng.Signed();
        int toe = Dsp.Samples(rng.Range(0.055, 0.095));
        foreach ((int at, float weight, double contact) in new[] { (Dsp.Samples(0.004), 1f, 0.0005), (toe, rng.Range(0.35f, 0.6f), 0.0009) })
        {
            Dsp.Add(clip, Strikes.Thump(rng, 0.25, 140 * pitch, 85 * pitch, 0.05, 0.5f), at, weight * 0.3f);
            Dsp.Add(clip, Strikes.Modal(rng, 0.3, Mode.Tuned(Board, pitch * (1 + 0.05 * rng.Signed())), contact), at, weight * 1.3f);
            Dsp.Add(clip, Strikes.Burst(rng, 0.05, BiquadKind.BandPass, 2600 * pitch, 1.2, 0.0005, 0.006), at, weight * 0.5f);
        }
        // Old boards answer some steps with a short groan of their own.
        if (variant % 2 == 0)
        {
            // Of variants 1 to 4, the even ones get the groan. It starts 10 ms after the toe, and
            // at the longest ends near 0.095 + 0.01 + 0.26 = 0.365 s, inside the half-second clip.
            double length = rng.Range(0.16, 0.26);
            double rate = rng.Range(110, 190);
            Mode[] body = [new(rng.Range(560, 700), 0.05, 1), new(rng.Range(1150, 1350), 0.04, 0.5), new(230, 0.08, 0.5)];
            // The slip rate climbs by 40 percent over the groan, for example from 150 to 210.
            var groan = Creak.Render(rng, length, t => rate * (1 + 0.4 * t / length), t => Dsp.Gate(t, 0.03, length, 0.06), body);
            Dsp.Add(clip, groan, toe + Dsp.Samples(0.01), 0.35f);
        }
        new Reverb(0.35f, 0.5f).Apply(clip, 0.15f);
        return clip;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Concrete(Rng rng, int variant)
    {
        var clip = Dsp.Buffer(0.55);
        double pitch = 1 + 0.1 * rng.Signed();
        int toe = Dsp.Samples(rng.Range(0.05, 0.085));
        foreach ((int at, float weight) in new[] { (Dsp.Samples(0.003), 1f), (toe, rng.Range(0.4f, 0.65f)) })
        {
            Dsp.Add(clip, Strikes.Modal(rng, 0.08, Mode.Tuned(Slab, pitch * (1 + 0.06 * rng.Signed())), 0.0004), at, weight * 1.5f);
            Dsp.Add(clip, Strikes.Burst(rng, 0.06, BiquadKind.BandPass, 1700 * pitch, 0.7, 0.0003, 0.007), at, weight * 0.9f);
            Dsp.Add(clip, Strikes.Thump(rng, 0.12, 110 * pitch, 70 * pitch, 0.025, 0.3f), at, weight * 0.15f);
        }
        // Grit under the sole: a scuff whose length differs from step to step, longest when the foot drags.
        double scuff = rng.Range(0.04, 0.09) * (variant == 3 ? 1.8 : 1);
        var grit = Strikes.Burst(rng, scuff, BiquadKind.BandPass, 4500, 0.7, 0.002, 1e9);
        // The swell gives the scuff its outline, and roughly 8 percent of samples are tripled to
        // make isolated crackles instead of smooth hiss.
        for (int i = 0; i < grit.Length; i++)
            grit[i] *= Dsp.Swell(i * Dsp.Dt, scuff) * (rng.Next() < 0.08f ? 3f : 1f);
        Dsp.Add(clip, grit, Dsp.Samples(0.015), 0.18f);
        new Reverb(0.6f, 0.3f).Apply(clip, 0.3f);
        return clip;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Grass(Rng rng, int variant)
    {
        var clip = Dsp.Buffer(0.5);
        double pitch = 1 + 0.1 * rng.Signed();
        int toe = Dsp.Samples(rng.Range(0.07, 0.11));
        foreach ((int at, float weight) in new[] { (0, 1f), (toe, rng.Range(0.5f, 0.75f)) })
        {
            // Drawn per contact, so heel and toe brush for different times. Variant 4 can reach
            // 0.22 × 1.4 = 0.308 s, and after the latest toe at 0.11 s that still fits the clip.
            double length = rng.Range(0.14, 0.22) * (variant == 4 ? 1.4 : 1);
            var swish = Strikes.Burst(rng, length, BiquadKind.BandPass, rng.Range(3000, 4500), 0.5, 0.001, 1e9);
            float[] rustle = Dsp.Wander(rng, swish.Length, 60);
            for (int i = 0; i < swish.Length; i++)
                swish[i] *= Dsp.Swell(i * Dsp.Dt, length) * (0.55f + 0.45f * rustle[i]);
            Dsp.Add(clip, swish, at, weight * 0.55f);
            Dsp.Add(clip, Strikes.Thump(rng, 0.15, 75 * pitch, 50 * pitch, 0.04, 0.9f), at + Dsp.Samples(0.01), weight * 0.3f);
            // Blades snapping: sparse dry ticks through the swish.
            int blades = 14 + rng.Below(14);
            for (int b = 0; b < blades; b++)
                Dsp.Add(clip, Strikes.Ping(rng.Range(2500, 6500), rng.Range(0.002f, 0.006f)), at + Dsp.Samples(rng.Next() * length * 0.8), weight * rng.Range(0.05f, 0.2f));
        }
        return clip;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Gravel(Rng rng, int variant)
    {
        var clip = Dsp.Buffer(0.5);
        double pitch = 1 + 0.1 * rng.Signed();
        double heelSpread = rng.Range(0.06, 0.1);
        // Variant 2 lengthens the roll to 0.18–0.3 s, so its last stones start by about 0.35 s.
        double roll = rng.Range(0.12, 0.2) * (variant == 2 ? 1.5 : 1);
        int stones = 170 + rng.Below(80);
        for (int s = 0; s < stones; s++)
        {
            // Two crowds of stones: the heel's quick crunch, then the roll onto the toe.
            bool heel = rng.Next() < 0.55f;
            // Heel stones crowd towards the start: half fall within about 0.21 of heelSpread. The
            // 0.95 bounds the logarithm, and since ln 20 is about 3, dividing by 3 makes
            // heelSpread the latest heel time. Toe stones spread evenly from 0.05 s.
            double t = heel ? heelSpread * -Math.Log(1 - 0.95 * rng.Next()) / 3 : 0.05 + roll * rng.Next();
            // The power keeps most stones quiet and a few loud: a draw of 0.5 gives only about
            // 0.18.
            float loud = MathF.Pow(rng.Next(), 2.5f) * (heel ? 1f : 0.6f) * (float)Math.Exp(-t * 4);
            var stone = Strikes.Ping(rng.Range(1400, 7500) * pitch, rng.Range(0.004f, 0.018f));
            // A random sign keeps overlapping pings from all pushing the wave the same way.
            Dsp.Add(clip, stone, Dsp.Samples(t), loud * (rng.Next() < 0.5f ? 1 : -1));
        }
        var bed = Strikes.Burst(rng, 0.3, BiquadKind.BandPass, 2800, 0.6, 0.003, 0.07);
        Dsp.Add(clip, bed, 0, 0.25f);
        Dsp.Add(clip, Strikes.Thump(rng, 0.15, 85 * pitch, 55 * pitch, 0.03, 0.6f), 0, 0.4f);
        return clip;
    }
}
