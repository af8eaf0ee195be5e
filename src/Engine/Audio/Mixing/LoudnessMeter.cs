namespace Engine.Audio.Mixing;

/// <summary>
/// Measures the master bus as a broadcast loudness meter does: sample peak, and loudness in LUFS from
/// the ear-weighted mean square (a high shelf for the head, a low cut) over 100 ms blocks, short-term
/// over the last three seconds and integrated over everything heard (400 ms windows, gated at -70 LUFS
/// and 10 LU under the ungated mean, so silence does not drag it down).
/// </summary>
public sealed class LoudnessMeter
{
    const int BlockFrames = AudioMixer.SampleRate / 10;
    const int ShortTermBlocks = 30;
    const int WindowBlocks = 4;
    // Loudness of 400 ms windows, counted in bins of 0.1 LU from -70 to +10 LUFS: fixed memory however long the run.
    const double HistogramFloor = -70, HistogramStep = 0.1;
    const int HistogramBins = 800;

    readonly Weighting leftWeight = new(), rightWeight = new();
    readonly double[] blocks = new double[ShortTermBlocks];
    readonly long[] windowCount = new long[HistogramBins];
    readonly double[] windowPower = new double[HistogramBins];
    int blockIndex;
    int blocksSeen;
    int framesInBlock;
    double blockSum;
    float recentPeak;

    /// <summary>The highest sample heard since the meter started (0 to 1, linear).</summary>
    public float Peak { get; private set; }

    /// <summary>Samples at or beyond full scale: a clip.</summary>
    public long ClippedSamples { get; private set; }

    /// <summary>Stereo frames measured.</summary>
    public long Frames { get; private set; }

    /// <summary>Loudness over the last three seconds, in LUFS; negative infinity in silence.</summary>
    public double ShortTerm
    {
        get
        {
            int count = Math.Min(blocksSeen, ShortTermBlocks);
            if (count == 0)
                return double.NegativeInfinity;
            double sum = 0;
            for (int i = 0; i < count; i++)
                sum += blocks[i];
            return Lufs(sum / count);
        }
    }

    /// <summary>The highest short-term loudness seen, in LUFS.</summary>
    public double MaxShortTerm { get; private set; } = double.NegativeInfinity;

    /// <summary>Gated loudness of everything measured, in LUFS; negative infinity when nothing rose above the gate.</summary>
    public double Integrated
    {
        get
        {
            double absolute = Gated(double.NegativeInfinity);
            return double.IsNegativeInfinity(absolute) ? absolute : Gated(absolute - 10);
        }
    }

    /// <summary>The peak since the last call, linear, and starts afresh (a development line's "now").</summary>
    public float TakeRecentPeak()
    {
        float peak = recentPeak;
        recentPeak = 0;
        return peak;
    }

    /// <summary>The highest sample within the last <see cref="Process"/> call, linear.</summary>
    public float BlockPeak { get; private set; }

    /// <summary>Measures interleaved stereo.</summary>
    public void Process(ReadOnlySpan<float> stereo)
    {
        float blockPeak = 0;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            if (peak > blockPeak)
                blockPeak = peak;
            if (MathF.Abs(l) >= 1f) ClippedSamples++;
            if (MathF.Abs(r) >= 1f) ClippedSamples++;
            double wl = leftWeight.Process(l), wr = rightWeight.Process(r);
            blockSum += wl * wl + wr * wr;
            if (++framesInBlock == BlockFrames)
                EndBlock();
        }
        Frames += stereo.Length / 2;
        BlockPeak = blockPeak;
        if (blockPeak > recentPeak)
            recentPeak = blockPeak;
        if (recentPeak > Peak)
            Peak = recentPeak;
    }

    void EndBlock()
    {
        blocks[blockIndex] = blockSum / BlockFrames;
        blockIndex = (blockIndex + 1) % ShortTermBlocks;
        blocksSeen++;
        framesInBlock = 0;
        blockSum = 0;
        if (blocksSeen >= ShortTermBlocks)
            MaxShortTerm = Math.Max(MaxShortTerm, ShortTerm);
        if (blocksSeen >= WindowBlocks)
        {
            double power = 0;
            for (int k = 1; k <= WindowBlocks; k++)
                power += blocks[(blockIndex - k + ShortTermBlocks) % ShortTermBlocks];
            power /= WindowBlocks;
            double loudness = Lufs(power);
            if (loudness >= HistogramFloor)
            {
                int bin = Math.Min((int)((loudness - HistogramFloor) / HistogramStep), HistogramBins - 1);
                windowCount[bin]++;
                windowPower[bin] += power;
            }
        }
    }

    double Gated(double gate)
    {
        long count = 0;
        double power = 0;
        for (int bin = 0; bin < HistogramBins; bin++)
        {
            if (HistogramFloor + (bin + 1) * HistogramStep <= gate)
                continue;
            count += windowCount[bin];
            power += windowPower[bin];
        }
        return count == 0 ? double.NegativeInfinity : Lufs(power / count);
    }

    static double Lufs(double meanSquare) => meanSquare <= 0 ? double.NegativeInfinity : -0.691 + 10 * Math.Log10(meanSquare);

    /// <summary>A level in decibels against full scale; negative infinity for silence.</summary>
    public static double Decibels(float linear) => linear <= 0 ? double.NegativeInfinity : 20 * Math.Log10(linear);

    /// <summary>The ear's weighting: a +4 dB shelf above about 1.7 kHz, then a cut below about 38 Hz.</summary>
    sealed class Weighting
    {
        readonly Stage shelf, lowCut;

        public Weighting()
        {
            double rate = AudioMixer.SampleRate;
            // The shelf.
            double a = Math.Pow(10, 3.99984385397 / 40), w = 2 * Math.PI * 1681.974450955533 / rate;
            double cos = Math.Cos(w), alpha = Math.Sin(w) / (2 * 0.7071752369554193), root = 2 * Math.Sqrt(a) * alpha;
            shelf = new Stage(
                a * (a + 1 + (a - 1) * cos + root), -2 * a * (a - 1 + (a + 1) * cos), a * (a + 1 + (a - 1) * cos - root),
                a + 1 - (a - 1) * cos + root, 2 * (a - 1 - (a + 1) * cos), a + 1 - (a - 1) * cos - root);
            // The low cut.
            w = 2 * Math.PI * 38.13547087613982 / rate;
            cos = Math.Cos(w);
            alpha = Math.Sin(w) / (2 * 0.5003270373253953);
            lowCut = new Stage((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
        }

        public double Process(double x) => lowCut.Process(shelf.Process(x));
    }

    sealed class Stage(double b0, double b1, double b2, double a0, double a1, double a2)
    {
        readonly double b0 = b0 / a0, b1 = b1 / a0, b2 = b2 / a0, a1 = a1 / a0, a2 = a2 / a0;
        double z1, z2;

        public double Process(double x)
        {
            double y = b0 * x + z1;
            z1 = b1 * x - a1 * y + z2;
            z2 = b2 * x - a2 * y;
            return y;
        }
    }
}
