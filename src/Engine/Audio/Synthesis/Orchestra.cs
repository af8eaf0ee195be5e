using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>The instruments of the score: saw-based brass, strings and bass, and a noise riser.</summary>
public static class Orchestra
{
    /// <summary>A staccato bass note: two detuned saws through a low-pass that snaps shut.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Pluck(Rng rng, double frequency, double brightness)
    {
        var note = Dsp.Buffer(0.16);
        var a = new SawOscillator(rng.Next());
        var b = new SawOscillator(rng.Next());
        var filter = new Biquad();
        var envelope = new StrikeEnvelope(0.002, 0.07);
        for (int i = 0; i < note.Length; i++)
        {
            double t = i * Dsp.Dt;
            if (i % 32 == 0) filter.Tune(BiquadKind.LowPass, 90 + brightness * Math.Exp(-t / 0.045), 1.4);
            float raw = a.Next(frequency * 0.997) + b.Next(frequency * 1.003);
            note[i] = filter.Process(raw) * envelope.Next() * Dsp.Gate(t, 0.001, note.Length * Dsp.Dt, 0.03);
        }
        return note;
    }

    /// <summary>A brass chord tone: three detuned saws, the filter blaring open at the attack and closing as it fades.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Brass(Rng rng, double frequency, double seconds, double attack, double decay, double blare)
    {
        var note = Dsp.Buffer(seconds);
        var saws = new[] { new SawOscillator(rng.Next()), new SawOscillator(rng.Next()), new SawOscillator(rng.Next()) };
        var filter = new Biquad();
        var envelope = new StrikeEnvelope(attack, decay);
        for (int i = 0; i < note.Length; i++)
        {
            double t = i * Dsp.Dt;
            if (i % 32 == 0) filter.Tune(BiquadKind.LowPass, 200 + blare * Math.Min(1, t / 0.02) * Math.Exp(-t / (decay * 0.6)), 0.9);
            float raw = saws[0].Next(frequency * 0.995) + saws[1].Next(frequency) + saws[2].Next(frequency * 1.005);
            note[i] = filter.Process(raw) * envelope.Next() * Dsp.Gate(t, 0.0005, seconds, 0.1);
        }
        return note;
    }

    /// <summary>A bowed string section on one note, in tremolo at <paramref name="tremolo"/> strokes a second.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Strings(Rng rng, double frequency, double seconds, double attack, double decay, double tremolo)
    {
        var note = Dsp.Buffer(seconds);
        var low = new SawOscillator(rng.Next());
        var high = new SawOscillator(rng.Next());
        var body = Biquad.Of(BiquadKind.Peak, 2800, 1.2, 6);
        float[] vibrato = Dsp.Wander(rng, note.Length, 5);
        var envelope = new StrikeEnvelope(attack, decay);
        for (int i = 0; i < note.Length; i++)
        {
            double t = i * Dsp.Dt;
            double f = frequency * (1 + 0.004 * vibrato[i]);
            float raw = low.Next(f * 0.997) + high.Next(f * 1.003);
            float bow = 0.55f + 0.45f * MathF.Abs(MathF.Sin((float)(Math.PI * tremolo * t)));
            float shape = envelope.Next() * Dsp.Gate(t, 0.005, seconds, 0.3);
            note[i] = body.Process(raw) * bow * shape;
        }
        return note;
    }

    /// <summary>Strings screeching down from one pitch to another in a fast tremolo.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Glissando(Rng rng, double from, double to, double seconds)
    {
        var note = Dsp.Buffer(seconds);
        var saws = new[] { new SawOscillator(rng.Next()), new SawOscillator(rng.Next()), new SawOscillator(rng.Next()) };
        var body = Biquad.Of(BiquadKind.Peak, 3000, 1, 6);
        var envelope = new StrikeEnvelope(0.003, 0.8);
        for (int i = 0; i < note.Length; i++)
        {
            double t = i * Dsp.Dt;
            double f = from * Math.Pow(to / from, t / seconds);
            float raw = saws[0].Next(f * 0.99) + saws[1].Next(f) + saws[2].Next(f * 1.01);
            float bow = 0.5f + 0.5f * MathF.Abs(MathF.Sin((float)(Math.PI * 22 * t)));
            note[i] = body.Process(raw) * bow * envelope.Next() * Dsp.Gate(t, 0.001, seconds, 0.3);
        }
        return note;
    }

    /// <summary>Noise rising in pitch and loudness into the seam, where the next stab lands on it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Riser(Rng rng, double seconds)
    {
        var riser = Dsp.Buffer(seconds);
        var filter = new Biquad();
        for (int i = 0; i < riser.Length; i++)
        {
            double u = i * Dsp.Dt / seconds;
            if (i % 32 == 0) filter.Tune(BiquadKind.BandPass, 400 * Math.Pow(12, u), 2.5);
            riser[i] = filter.Process(rng.Signed()) * (float)(u * u) * Dsp.Gate(i * Dsp.Dt, 0.01, seconds, 0.02);
        }
        return riser;
    }
}
