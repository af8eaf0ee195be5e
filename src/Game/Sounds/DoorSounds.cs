/*
 * Renders three door clips as arrays of samples. Each public method allocates a silent buffer,
 * mixes short struck, creaking or airy layers into it at sample offsets, then runs one reverb over
 * the finished mix and returns it. The reverb comes last because it works on the buffer in place,
 * so a layer added after it would stay dry. Hinge and Air build the moving-door layers that Open
 * and Close share, while Locked uses only strikes.
 */
using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>The house's doors: a slow hinge creak, a slam with the latch, and a locked door rattled in its frame.</summary>
internal static class DoorSounds
{
    /// <summary>
    /// Used by all three clips, so retuning this set changes every door sound; Open, Close and
    /// Locked shift it per strike through Mode.Tuned.
    /// </summary>
    private static readonly Mode[] Latch = [new(2350, 0.035, 1), new(3720, 0.028, 0.7), new(5230, 0.02, 0.5), new(1260, 0.045, 0.4)];
    private static readonly Mode[] Panel = [new(150, 0.14, 1), new(310, 0.1, 0.8), new(560, 0.08, 0.6), new(980, 0.05, 0.4), new(1650, 0.035, 0.25)];

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Open(Rng rng)
    {
        // The last dry layer, the hinge, ends at 0.16 + 1.6 = 1.76 s, which leaves about half a
        // second of buffer for the reverb tail.
        var clip = Dsp.Buffer(2.3);
        Dsp.Add(clip, Strikes.Modal(rng, 0.2, Latch, 0.0003), Dsp.Samples(0.02), 0.5f);
        Dsp.Add(clip, Strikes.Modal(rng, 0.2, Mode.Tuned(Latch, 0.93), 0.0004), Dsp.Samples(0.1), 0.3f);
        Dsp.Add(clip, Hinge(rng, 1.6, 60, 420), Dsp.Samples(0.16), 1f);
        Dsp.Add(clip, Air(rng, 1.5), Dsp.Samples(0.25), 0.12f);
        new Reverb(0.5f, 0.45f).Apply(clip, 0.3f);
        return clip;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Close(Rng rng)
    {
        var clip = Dsp.Buffer(1.6);
        Dsp.Add(clip, Hinge(rng, 0.5, 140, 520), 0, 0.7f);
        Dsp.Add(clip, Air(rng, 0.45), 0, 0.15f);
        // The slam starts just as the half-second hinge layer ends; the latch follows 12 ms later
        // and its weaker rebound at 65 ms. Move them together through this offset.
        int slam = Dsp.Samples(0.5);
        Dsp.Add(clip, Strikes.Thump(rng, 0.5, 120, 62, 0.12, 0.7f), slam, 1f);
        Dsp.Add(clip, Strikes.Modal(rng, 0.6, Panel, 0.002), slam, 0.9f);
        Dsp.Add(clip, Strikes.Modal(rng, 0.2, Latch, 0.0003), slam + Dsp.Samples(0.012), 0.55f);
        Dsp.Add(clip, Strikes.Modal(rng, 0.2, Mode.Tuned(Latch, 1.08), 0.0003), slam + Dsp.Samples(0.065), 0.2f);
        new Reverb(0.55f, 0.4f).Apply(clip, 0.4f);
        return clip;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Locked(Rng rng)
    {
        var clip = Dsp.Buffer(1.2);
        double[] tugs = [0.0, 0.085, 0.16, 0.43, 0.51, 0.585, 0.66];
        float[] force = [1f, 0.75f, 0.85f, 0.95f, 0.7f, 0.8f, 0.5f];
        for (int k = 0; k < tugs.Length; k++)
        {
            // The added 0.01 cancels the largest backward jitter, so the first tug, at 0.0, cannot
            // land before the buffer starts.
            int at = Dsp.Samples(tugs[k] + 0.01 * rng.Signed() + 0.01);
            double pitch = 1 + 0.04 * rng.Signed();
            Dsp.Add(clip, Strikes.Modal(rng, 0.18, Mode.Tuned(Latch, pitch * 0.8), 0.0004), at, force[k] * 0.7f);
            Dsp.Add(clip, Strikes.Modal(rng, 0.25, Mode.Tuned(Panel, pitch * 1.2), 0.003), at + Dsp.Samples(0.004), force[k]);
            Dsp.Add(clip, Strikes.Modal(rng, 0.1, Mode.Tuned(Latch, pitch * 1.6), 0.0002), at + Dsp.Samples(0.03 + 0.01 * rng.Next()), force[k] * 0.25f);
        }
        new Reverb(0.45f, 0.45f).Apply(clip, 0.3f);
        return clip;
    }

    /// <summary>The hinge: slips speed up from <paramref name="slowRate"/> to a groan at <paramref name="fastRate"/> and wander as the swing changes pace.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Hinge(Rng rng, double seconds, double slowRate, double fastRate)
    {
        int length = Dsp.Samples(seconds);
        float[] drift = Dsp.Wander(rng, length, 7);
        float[] grip = Dsp.Wander(rng, length, 11);
        double squeal = rng.Range(780, 980);
        Mode[] body =
        [
            new(squeal, 0.07, 1), new(squeal * 2.07, 0.05, 0.6), new(squeal * 3.4, 0.035, 0.35),
            new(rng.Range(220, 260), 0.1, 0.7), new(rng.Range(480, 560), 0.08, 0.5),
        ];
        // The rate rises and falls with a half sine: for Open it runs from 60 to about 420 at 0.8
        // s and back to 60 at 1.6 s, plus drift. Math.Min stops the sine going negative past the
        // end, where a fractional power would give NaN.
        return Creak.Render(rng, seconds,
            t => slowRate + (fastRate - slowRate) * Math.Pow(Math.Sin(Math.PI * Math.Min(1, t / seconds)), 1.3) + 70 * Dsp.At(drift, t),
            t => Dsp.Gate(t, 0.08, seconds, 0.15) * (0.65 + 0.35 * Dsp.At(grip, t)),
            body);
    }

    /// <summary>The faint rush of air a swinging door pushes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Air(Rng rng, double seconds)
    {
        // The huge last argument keeps the burst from fading by itself, so the swell below alone
        // shapes it.
        var air = Strikes.Burst(rng, seconds, BiquadKind.LowPass, 300, 0.7, 0.001, 1e9);
        for (int i = 0; i < air.Length; i++)
            air[i] *= Dsp.Swell(i * Dsp.Dt, seconds);
        return air;
    }
}
