using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>The building blocks of hits and knocks: bodies that ring, thuds, and bursts of shaped noise.</summary>
public static class Strikes
{
    /// <summary>A body struck once: a short contact pulse (longer is softer) rings its modes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Modal(Rng rng, double seconds, ReadOnlySpan<Mode> modes, double contact)
    {
        var output = Dsp.Buffer(seconds);
        var bank = new Resonator[modes.Length];
        for (int m = 0; m < modes.Length; m++)
            bank[m] = new Resonator(modes[m].Frequency, modes[m].Decay, modes[m].Gain);
        int contactLength = Math.Max(1, Dsp.Samples(contact));
        // A half-sine contact filters the strike: the modes above about 1/contact are barely excited.
        float norm = MathF.PI / (2 * contactLength);
        for (int i = 0; i < output.Length; i++)
        {
            float e = i < contactLength ? MathF.Sin(MathF.PI * (i + 0.5f) / contactLength) * (1 + 0.3f * rng.Signed()) * norm : 0;
            float sum = 0;
            for (int m = 0; m < bank.Length; m++)
                sum += bank[m].Process(e);
            output[i] = sum;
        }
        return output;
    }

    /// <summary>A dull thud: a sine that falls from <paramref name="startHz"/> to <paramref name="endHz"/>, with a puff of low noise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Thump(Rng rng, double seconds, double startHz, double endHz, double decay, float noise)
    {
        var output = Dsp.Buffer(seconds);
        var lowPass = Biquad.Of(BiquadKind.LowPass, startHz * 3, 0.7);
        var tone = new StrikeEnvelope(0.002, decay);
        var puff = new StrikeEnvelope(0.001, decay * 0.4);
        float fall = (float)Math.Exp(-Dsp.Dt / 0.035);
        double sweep = startHz - endHz;
        double phase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            phase += (endHz + sweep) * Dsp.Dt;
            if (phase >= 1) phase -= 1;
            sweep *= fall;
            output[i] = MathF.Sin((float)(2 * Math.PI * phase)) * tone.Next() + lowPass.Process(rng.Signed()) * puff.Next() * noise * 2;
        }
        return output;
    }

    /// <summary>Filtered noise under a strike envelope: scuffs, hisses, cracks and crashes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Burst(Rng rng, double seconds, BiquadKind kind, double frequency, double q, double attack, double decay)
    {
        var output = Dsp.Buffer(seconds);
        var filter = Biquad.Of(kind, frequency, q);
        var envelope = new StrikeEnvelope(attack, decay);
        for (int i = 0; i < output.Length; i++)
            output[i] = filter.Process(rng.Signed()) * envelope.Next();
        return output;
    }

    /// <summary>A tiny ping (a pebble, a shard, a bubble): a decaying sine whose pitch may glide by <paramref name="glide"/> per second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Ping(double frequency, double decay, double glide = 0)
    {
        var output = Dsp.Buffer(decay * 1.2);
        var envelope = new StrikeEnvelope(0.0005, decay / 6.9);
        double phase = 0;
        for (int i = 0; i < output.Length; i++)
        {
            phase += frequency * (1 + glide * i * Dsp.Dt) * Dsp.Dt;
            if (phase >= 1) phase -= 1;
            output[i] = MathF.Sin((float)(2 * Math.PI * phase)) * envelope.Next();
        }
        return output;
    }
}
