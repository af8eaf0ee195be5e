namespace Engine.Tests.Audio;

/// <summary>Mixed stereo and what can be read from it.</summary>
internal sealed class Heard(float[] stereo)
{
    public float[] Stereo { get; } = stereo;

    public double Rms(int channel, int from = 0, int to = int.MaxValue)
    {
        double sum = 0;
        int count = 0;
        for (int i = 2 * from + channel; i < Math.Min(Stereo.Length, 2L * to); i += 2)
        {
            sum += Stereo[i] * (double)Stereo[i];
            count++;
        }
        return count == 0 ? 0 : Math.Sqrt(sum / count);
    }

    public double Rms() => Math.Sqrt((Rms(0) * Rms(0) + Rms(1) * Rms(1)) / 2);

    /// <summary>
    /// The share of high frequencies (4 to 10 kHz) in the energy at a few lows and highs, read block by
    /// block with single-frequency filters on both ears: white noise reads about a half, a dull sound near 0.
    /// </summary>
    public double Brightness()
    {
        double[] lows = [200, 400, 600, 800], highs = [4000, 6000, 8000, 10000];
        double low = 0, high = 0;
        const int block = 1024;
        for (int channel = 0; channel < 2; channel++)
            for (int start = 0; start + block <= Stereo.Length / 2; start += block)
            {
                foreach (double f in lows)
                    low += Power(channel, start, block, f);
                foreach (double f in highs)
                    high += Power(channel, start, block, f);
            }
        return low + high == 0 ? 0 : high / (low + high);
    }

    // The power at one frequency over a block (Goertzel's filter).
    double Power(int channel, int start, int count, double hertz)
    {
        double w = 2 * Math.PI * hertz / Engine.Audio.Mixing.AudioMixer.SampleRate, c = 2 * Math.Cos(w), s1 = 0, s2 = 0;
        for (int i = 0; i < count; i++)
        {
            double s0 = Stereo[2 * (start + i) + channel] + c * s1 - s2;
            s2 = s1;
            s1 = s0;
        }
        return s1 * s1 + s2 * s2 - c * s1 * s2;
    }

    public float Peak() => Stereo.Length == 0 ? 0 : Stereo.Max(MathF.Abs);
}
