using System.Runtime.CompilerServices;
using Engine.Audio.Synthesis;

namespace Hushfall.Game.Sounds;

/// <summary>Loops of work going on: a hand saw biting through a board, and a pot boiling.</summary>
internal static class WorkSounds
{
    /// <summary>Two pairs of push and pull strokes; each stroke dies away at its turn, so the strokes wrap over the seam cleanly.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Saw(Rng rng)
    {
        var loop = Dsp.Buffer(3.2);
        double at = 0;
        for (int k = 0; k < 4; k++)
        {
            bool push = k % 2 == 0;
            double length = 0.8 + 0.05 * rng.Signed();
            if (k == 3) length = 3.2 - at;
            Dsp.AddWrapped(loop, Stroke(rng, length, push ? 1f : 0.55f), Dsp.Samples(at));
            at += length;
        }
        return loop;
    }

    /// <summary>Bubbles, each a small ringing cavity whose pitch rises as it bursts, over a simmer; all scattered round the loop.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Boil(Rng rng)
    {
        var loop = Dsp.Buffer(4.0);
        int n = loop.Length;
        for (int b = 0; b < 300; b++)
        {
            double f = 450 * Math.Pow(5, Math.Pow(rng.Next(), 1.4));
            double decay = rng.Range(0.012, 0.04) * 600 / f + 0.01;
            float loud = rng.Range(0.1f, 1f) * (float)Math.Sqrt(600 / f);
            Dsp.AddWrapped(loop, Strikes.Ping(f, decay, rng.Range(2.0, 8.0)), rng.Below(n), loud * 0.25f);
        }
        for (int b = 0; b < 14; b++)
            Dsp.AddWrapped(loop, Strikes.Ping(rng.Range(160, 330), rng.Range(0.05, 0.09), rng.Range(3.0, 6.0)), rng.Below(n), rng.Range(0.4f, 0.7f));
        var simmer = Dsp.Noise(rng, n);
        var lowPass = Biquad.Of(BiquadKind.LowPass, 900, 0.7);
        Dsp.FilterCyclic(simmer, ref lowPass);
        float[] surge = Dsp.Wander(rng, n, 2, cyclic: true);
        for (int i = 0; i < n; i++)
            loop[i] += simmer[i] * 0.05f * (0.7f + 0.3f * surge[i]);
        return loop;
    }

    /// <summary>One stroke: the teeth bite at a rate that follows the hand's speed, rasping the wood and making the blade sing.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static float[] Stroke(Rng rng, double seconds, float force)
    {
        var stroke = Dsp.Buffer(seconds);
        Resonator[] wood = [new(420, 0.05, 1), new(900, 0.04, 0.7), new(1750, 0.03, 0.5)];
        Resonator[] blade = [new(rng.Range(2800, 3100), 0.35, 0.12), new(rng.Range(4600, 4900), 0.3, 0.08)];
        var rasp = Biquad.Of(BiquadKind.BandPass, 3600, 1.1);
        float[] bite = Dsp.Wander(rng, stroke.Length, 25);
        double phase = 0;
        for (int i = 0; i < stroke.Length; i++)
        {
            double t = i * Dsp.Dt;
            float speed = MathF.Pow(MathF.Sin(MathF.PI * (float)(t / seconds)), 0.8f);
            phase += (40 + 280 * speed) * Dsp.Dt;
            float e = speed * force * (0.6f + 0.4f * bite[i]) * 0.25f * rng.Signed();
            if (phase >= 1)
            {
                phase -= 1;
                e += speed * force * (0.5f + 0.5f * rng.Next());
            }
            float sum = rasp.Process(e) * 3f;
            foreach (ref var r in wood.AsSpan()) sum += r.Process(e);
            foreach (ref var r in blade.AsSpan()) sum += r.Process(e);
            stroke[i] = sum * speed;
        }
        return stroke;
    }
}
