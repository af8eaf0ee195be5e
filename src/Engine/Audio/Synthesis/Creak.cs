using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>Creaking wood and hinges: stick-slip friction, a train of slips whose rate glides, ringing the body's modes.</summary>
public static class Creak
{
    /// <param name="rate">Slips per second at time t: tens of Hz crackle, hundreds groan.</param>
    /// <param name="pressure">How hard the surfaces press at time t (0 silent).</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] Render(Rng rng, double seconds, Func<double, double> rate, Func<double, double> pressure, ReadOnlySpan<Mode> body)
    {
        var output = Dsp.Buffer(seconds);
        var bank = new Resonator[body.Length];
        for (int m = 0; m < body.Length; m++)
            bank[m] = new Resonator(body[m].Frequency, body[m].Decay, body[m].Gain);
        var highPass = Biquad.Of(BiquadKind.HighPass, 120, 0.7);
        double phase = 0, jitter = 1;
        for (int i = 0; i < output.Length; i++)
        {
            double t = i * Dsp.Dt;
            double r = Math.Max(5, rate(t));
            float p = (float)pressure(t);
            phase += r * jitter * Dsp.Dt;
            float e = 0.015f * p * rng.Signed();
            if (phase >= 1)
            {
                phase -= 1;
                jitter = 1 + 0.18 * rng.Signed();
                // A longer stick stores more energy, so slow slips snap harder.
                e += p * (0.6f + 0.4f * rng.Next()) * MathF.Sqrt(120f / (float)r);
            }
            float sum = 0.25f * e;
            for (int m = 0; m < bank.Length; m++)
                sum += bank[m].Process(e);
            output[i] = highPass.Process(sum);
        }
        return output;
    }
}
