namespace Engine.Audio.Mixing;

/// <summary>
/// The last stage of the mix: a peak limiter that never lets a sample past its ceiling. Gain falls at
/// once to whatever keeps the loudest sample under the ceiling and comes back slowly, so a crowd of
/// sounds at once is turned down rather than clipped.
/// </summary>
public sealed class MasterLimiter
{
    /// <summary>The highest a sample may reach: about -1 dB below full scale.</summary>
    public const float Ceiling = 0.891f;

    readonly float release;
    float gain = 1f;

    /// <param name="releaseSeconds">How long the gain takes to come most of the way back after a peak.</param>
    public MasterLimiter(float releaseSeconds = 0.25f) =>
        release = 1f - MathF.Exp(-1f / (Math.Max(releaseSeconds, 0.001f) * AudioMixer.SampleRate));

    /// <summary>The gain now applied, 1 when nothing is being held down.</summary>
    public float Gain => gain;

    /// <summary>The deepest the gain went since the last call to <see cref="TakeDeepest"/>.</summary>
    public float Deepest { get; private set; } = 1f;

    /// <summary>The deepest the gain went within the last <see cref="Process"/> call.</summary>
    public float BlockDeepest { get; private set; } = 1f;

    /// <summary>Limits interleaved stereo in place.</summary>
    public void Process(Span<float> stereo)
    {
        float g = gain, deepest = Deepest, blockDeepest = 1f;
        for (int i = 0; i + 1 < stereo.Length; i += 2)
        {
            float l = stereo[i], r = stereo[i + 1];
            // Not a number from a broken clip would poison every sample after it: it is heard as silence.
            if (!float.IsFinite(l)) l = 0;
            if (!float.IsFinite(r)) r = 0;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            g += (1f - g) * release;
            if (peak * g > Ceiling)
                g = Ceiling / peak;
            if (g < blockDeepest)
                blockDeepest = g;
            // Rounding could leave the product a hair over the ceiling.
            stereo[i] = Math.Clamp(l * g, -Ceiling, Ceiling);
            stereo[i + 1] = Math.Clamp(r * g, -Ceiling, Ceiling);
        }
        gain = g;
        BlockDeepest = blockDeepest;
        Deepest = MathF.Min(deepest, blockDeepest);
    }

    /// <summary>The deepest gain since the last call, and starts counting afresh.</summary>
    public float TakeDeepest()
    {
        float deepest = Deepest;
        Deepest = gain;
        return deepest;
    }
}
