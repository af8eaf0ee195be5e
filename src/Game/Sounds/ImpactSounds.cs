/*
 * Renders impacts, breakage, clatter and an explosion by striking sets of resonant modes and
 * adding noise bursts and low thumps. The public methods share one path: allocate a buffer, mix
 * layers at their start times, apply reverb last, return the samples. Repeated hits come from a
 * fixed list in Wood, from shrinking gaps in the two clatters, and from random times in Glass and
 * Explosion. Roll supplies the tail of both clatters, while Explosion reuses the Plank and Tin
 * modes as debris.
 */
using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>Things that hit, fall, roll and burst: each a body of modes struck, bounced and left to ring.</summary>
internal static class ImpactSounds
{
    private static readonly Mode[] Plank = [new(180, 0.12, 1), new(395, 0.09, 0.8), new(660, 0.07, 0.6), new(1040, 0.05, 0.45), new(1550, 0.035, 0.3), new(2400, 0.02, 0.2)];
    /// <summary>
    /// The close pairs beat as they ring: 310 against 311.6 Hz swells about 1.6 times a second, and
    /// 719 against 722 Hz about three times. Evening out those frequencies would lose the shimmer.
    /// </summary>
    private static readonly Mode[] Pipe =
    [
        new(310, 1.6, 1), new(311.6, 1.5, 0.8), new(719, 1.1, 0.7), new(722, 1.0, 0.5),
        new(1318, 0.8, 0.5), new(2055, 0.5, 0.35), new(2908, 0.3, 0.2), new(3968, 0.2, 0.12),
    ];
    private static readonly Mode[] Bottle = [new(1050, 0.35, 1), new(1630, 0.25, 0.6), new(2900, 0.18, 0.45), new(4300, 0.12, 0.3), new(6100, 0.08, 0.15)];
    private static readonly Mode[] Tin = [new(720, 0.12, 1), new(1380, 0.1, 0.8), new(2250, 0.08, 0.7), new(3400, 0.06, 0.5), new(5100, 0.05, 0.35), new(6900, 0.03, 0.2)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Wood(Rng rng)
    {
        var clip = Dsp.Buffer(0.9);
        // One blow and two bounces, the gaps shrinking from 0.16 to 0.095 s as the gain drops. The
        // last strike ends at 0.255 + 0.5 = 0.755 s, before the buffer does.
        foreach ((double at, float gain) in new[] { (0.0, 1f), (0.16, 0.35f), (0.255, 0.14f) })
        {
            Dsp.Add(clip, Strikes.Modal(rng, 0.5, Mode.Tuned(Plank, 1 + 0.03 * rng.Signed()), 0.0012), Dsp.Samples(at), gain);
            Dsp.Add(clip, Strikes.Thump(rng, 0.2, 130, 80, 0.05, 0.5f), Dsp.Samples(at), gain * 0.25f);
        }
        new Reverb(0.45f, 0.45f).Apply(clip, 0.25f);
        return clip;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Metal(Rng rng)
    {
        var clip = Dsp.Buffer(2.2);
        Dsp.Add(clip, Strikes.Modal(rng, 2.2, Pipe, 0.0004), 0, 1f);
        Dsp.Add(clip, Strikes.Burst(rng, 0.05, BiquadKind.HighPass, 3000, 0.7, 0.0002, 0.004), 0, 0.4f);
        // The later hits are shifted by only 0.2 percent, so they still sound like the same pipe
        // but drift slowly against the first hit, which rings through the whole clip.
        Dsp.Add(clip, Strikes.Modal(rng, 1.8, Mode.Tuned(Pipe, 1.002, 0.7), 0.0005), Dsp.Samples(0.22), 0.35f);
        Dsp.Add(clip, Strikes.Modal(rng, 1.2, Mode.Tuned(Pipe, 0.998, 0.5), 0.0006), Dsp.Samples(0.34), 0.12f);
        new Reverb(0.5f, 0.35f).Apply(clip, 0.3f);
        return clip;
    }

    /// <summary>A pane breaking: a sharp crack, then shards ringing as they rain down and skitter.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Glass(Rng rng)
    {
        var clip = Dsp.Buffer(1.6);
        Dsp.Add(clip, Strikes.Burst(rng, 0.1, BiquadKind.HighPass, 1200, 0.7, 0.0002, 0.018), 0, 1f);
        Dsp.Add(clip, Strikes.Modal(rng, 0.4, [new(2150, 0.25, 1), new(3320, 0.2, 0.7), new(5240, 0.15, 0.5)], 0.0002), 0, 0.5f);
        for (int s = 0; s < 70; s++)
        {
            // Shards thin out exponentially: half have started by about 0.15 s, and the 0.97 keeps
            // the logarithm finite and the latest start near 0.77 s.
            double t = -Math.Log(1 - 0.97 * rng.Next()) * 0.22;
            // Later shards are also quieter: one at 0.77 s is down to about 0.18 of the same draw
            // at time zero.
            float loud = MathF.Pow(rng.Next(), 1.5f) * (float)Math.Exp(-t * 2.2);
            var shard = Strikes.Ping(rng.Range(2500, 9500), rng.Range(0.03f, 0.22f));
            Dsp.Add(clip, shard, Dsp.Samples(t), loud * 0.45f);
            // About three shards in ten also get a short noise tick at the same moment.
            if (rng.Next() < 0.3f)
                Dsp.Add(clip, Strikes.Burst(rng, 0.02, BiquadKind.HighPass, 4000, 0.7, 0.0001, 0.003), Dsp.Samples(t), loud * 0.5f);
        }
        new Reverb(0.45f, 0.3f).Apply(clip, 0.25f);
        return clip;
    }

    /// <summary>A bottle knocked over: it rings as it hits, bounces closer and closer, and rolls away.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] BottleClatter(Rng rng)
    {
        var clip = Dsp.Buffer(1.9);
        double t = 0.005;
        double gap = 0.19;
        float gain = 1;
        for (int hit = 0; hit < 7; hit++)
        {
            Dsp.Add(clip, Strikes.Modal(rng, 0.6, Mode.Tuned(Bottle, 1 + 0.015 * rng.Signed()), 0.0003), Dsp.Samples(t), gain);
            Dsp.Add(clip, Strikes.Thump(rng, 0.1, 240, 180, 0.02, 0.3f), Dsp.Samples(t), gain * 0.3f);
            // Geometric gaps give a settling bounce: hits fall at 0.005, 0.195 and about 0.317 s
            // and so on. After seven, t is about 0.51, so the 1.2 s roll ends near 1.71 s, inside
            // the 1.9 s buffer.
            t += gap;
            gap *= 0.64;
            gain *= 0.6f;
        }
        Dsp.Add(clip, Roll(rng, 1.2, 7, Bottle), Dsp.Samples(t), 0.5f);
        new Reverb(0.5f, 0.4f).Apply(clip, 0.25f);
        return clip;
    }

    /// <summary>A tin can falling: short, hollow clanks and a rattle as it settles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] CanClatter(Rng rng)
    {
        var clip = Dsp.Buffer(1.5);
        double t = 0.005;
        double gap = 0.13;
        float gain = 1;
        for (int hit = 0; hit < 8; hit++)
        {
            Dsp.Add(clip, Strikes.Modal(rng, 0.3, Mode.Tuned(Tin, 1 + 0.05 * rng.Signed()), 0.0004), Dsp.Samples(t), gain);
            Dsp.Add(clip, Strikes.Burst(rng, 0.05, BiquadKind.BandPass, 3000, 1, 0.0002, 0.008), Dsp.Samples(t), gain * 0.4f);
            // The random factor moves only this hit; gap itself shrinks by a steady 0.75, so the
            // jitter does not compound. Even with every draw at its highest, the roll starts by
            // about 0.57 s and ends before 1.5 s.
            t += gap * (0.8 + 0.4 * rng.Next());
            gap *= 0.75;
            gain *= 0.68f;
        }
        Dsp.Add(clip, Roll(rng, 0.8, 11, Tin), Dsp.Samples(t), 0.35f);
        new Reverb(0.5f, 0.4f).Apply(clip, 0.25f);
        return clip;
    }

    /// <summary>The gas canister: a crack, a boom that shakes the floor, debris raining down, and the rumble after.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Explosion(Rng rng)
    {
        var clip = Dsp.Buffer(4.2);
        Dsp.Add(clip, Strikes.Burst(rng, 0.2, BiquadKind.HighPass, 200, 0.5, 0.0003, 0.03), 0, 1.2f);
        Dsp.Add(clip, Strikes.Burst(rng, 3.5, BiquadKind.LowPass, 170, 0.8, 0.004, 0.9), 0, 5f);
        Dsp.Add(clip, Strikes.Burst(rng, 1.5, BiquadKind.BandPass, 650, 0.6, 0.002, 0.35), 0, 1.2f);
        Dsp.Add(clip, Strikes.Thump(rng, 3, 95, 30, 0.8, 0.4f), 0, 1.3f);
        var rumble = Strikes.Burst(rng, 4.0, BiquadKind.LowPass, 110, 0.7, 0.3, 1.5);
        // A slow random curve swells and dips the rumble so that it does not fade as one even
        // hiss.
        float[] surge = Dsp.Wander(rng, rumble.Length, 3);
        for (int i = 0; i < rumble.Length; i++)
            rumble[i] *= 0.7f + 0.3f * surge[i];
        Dsp.Add(clip, rumble, Dsp.Samples(0.05), 3f);
        for (int d = 0; d < 45; d++)
        {
            // Debris waits a quarter second for the blast, then comes thickest first; the 0.95
            // limits the latest start to about 2.05 s.
            double t = 0.25 + -Math.Log(1 - 0.95 * rng.Next()) * 0.6;
            float loud = 0.35f * MathF.Pow(rng.Next(), 1.5f) * (float)Math.Exp(-t);
            // Roughly six pieces in ten are wood and the rest tin, each retuned widely so that two
            // mode sets pass for many objects.
            Mode[] body = rng.Next() < 0.6f ? Mode.Tuned(Plank, rng.Range(0.8, 2.5)) : Mode.Tuned(Tin, rng.Range(0.6, 1.6));
            Dsp.Add(clip, Strikes.Modal(rng, 0.3, body, 0.0008), Dsp.Samples(t), loud);
        }
        // The layers go in with gains up to 5, so the sum is squashed here. Doing it before the
        // reverb keeps the tail itself from being distorted.
        Dsp.Saturate(clip, 2f);
        new Reverb(0.8f, 0.4f).Apply(clip, 0.3f);
        return clip;
    }

    /// <summary>Rolling: the body bumping and rubbing the floor once a turn, the turns slowing to a stop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Roll(Rng rng, double seconds, double turnsPerSecond, ReadOnlySpan<Mode> body)
    {
        var roll = Dsp.Buffer(seconds);
        // The filter carries state from sample to sample, so one instance must serve the whole
        // loop in order.
        var rumble = Biquad.Of(BiquadKind.LowPass, 500, 0.7);
        double phase = 0;
        for (int i = 0; i < roll.Length; i++)
        {
            double u = i * Dsp.Dt / seconds;
            // Phase is accumulated because the turning rate changes, falling to a fifth of its
            // start by the end. Multiplying the current rate by elapsed time would give the wrong
            // turn count.
            phase += turnsPerSecond * (1 - 0.8 * u) * Dsp.Dt;
            // The sixth power narrows the sine to one short bump a turn: halfway up, 0.5 becomes
            // about 0.016.
            float bump = MathF.Pow(0.5f + 0.5f * MathF.Sin((float)(2 * Math.PI * phase)), 6);
            roll[i] = rumble.Process(rng.Signed()) * (0.3f + bump) * (float)(1 - u) * 0.6f;
        }
        var ring = Strikes.Modal(rng, seconds, Mode.Tuned(body, 1, 0.3), 0.0005);
        Dsp.Add(roll, ring, 0, 0.1f);
        // The 0.6 is the average of 1 - 0.8u, so this is about one knock per whole turn: 1.2 × 7 ×
        // 0.6 = 5.04 gives 5 for the bottle.
        for (int k = 0; k < (int)(seconds * turnsPerSecond * 0.6); k++)
        {
            // The square root pushes knocks later, and stopping at 80 percent of the roll keeps
            // their fading gain above zero.
            double t = seconds * 0.8 * Math.Sqrt(rng.Next());
            Dsp.Add(roll, Strikes.Modal(rng, 0.2, Mode.Tuned(body, 1 + 0.02 * rng.Signed(), 0.3), 0.0004), Dsp.Samples(t), 0.12f * (float)(1 - t / seconds));
        }
        return roll;
    }
}
