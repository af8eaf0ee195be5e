namespace Engine.Rendering;

/// <summary>
/// How bright a flickering lamp is at a moment: a slow waver, a faster shiver and now and then a dip
/// towards dark, from smooth noise over time (the same time always gives the same brightness, so a
/// replay flickers as the run did). Each lamp has its own seed, so neighbours do not flicker together.
/// </summary>
public static class LampFlicker
{
    /// <summary>The lamp's brightness as a share of its full light: 1 for a steady lamp, never below 1 - <paramref name="amount"/>.</summary>
    public static float Factor(float time, int seed, float amount)
    {
        amount = Math.Clamp(amount, 0f, 1f);
        if (amount == 0f || !float.IsFinite(time))
            return 1f;
        float offset = (seed & 1023) * 17.31f;
        float waver = Noise(time * 1.3f + offset);
        float shiver = Noise(time * 9.7f + offset * 1.7f);
        float gate = Noise(time * 0.8f + offset * 0.6f);
        float dip = Math.Clamp((gate - 0.72f) / 0.16f, 0f, 1f);
        dip = dip * dip * (3f - 2f * dip);
        float drop = 0.25f * waver + 0.15f * shiver + 0.6f * dip;
        return 1f - amount * Math.Clamp(drop, 0f, 1f);
    }

    /// <summary>A lamp's seed from its name, the same in every run.</summary>
    public static int SeedOf(string name)
    {
        uint h = 2166136261u;
        foreach (char c in name)
        {
            h ^= c;
            h *= 16777619u;
        }
        return (int)(h & 0xFFFF);
    }

    // Value noise: a hashed value at each whole step, eased between them; from 0 to 1.
    static float Noise(float x)
    {
        float floor = MathF.Floor(x);
        float t = x - floor;
        t = t * t * (3f - 2f * t);
        long i = (long)floor;
        return Value(i) + (Value(i + 1) - Value(i)) * t;
    }

    static float Value(long i)
    {
        ulong h = (ulong)i * 0x9E3779B97F4A7C15UL;
        h ^= h >> 31;
        h *= 0xBF58476D1CE4E5B9UL;
        h ^= h >> 29;
        return (h >> 40) / (float)(1UL << 24);
    }
}
