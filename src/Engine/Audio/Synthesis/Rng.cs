using System.Runtime.CompilerServices;

namespace Engine.Audio.Synthesis;

/// <summary>Small seeded generator (SplitMix64) so every clip comes out the same on every machine.</summary>
public sealed class Rng(ulong seed)
{
    private ulong state = seed;

    /// <summary>Seeds from a name with FNV-1a; string.GetHashCode changes from run to run.</summary>
    public static Rng FromName(string name)
    {
        ulong hash = 14695981039346656037UL;
        foreach (char c in name)
        {
            hash ^= c;
            hash *= 1099511628211UL;
        }
        return new Rng(hash);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ulong NextULong()
    {
        ulong z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1): white noise.</summary>
    public float Signed() => Next() * 2f - 1f;

    public float Range(float min, float max) => min + (max - min) * Next();

    public double Range(double min, double max) => min + (max - min) * Next();

    public int Below(int count) => (int)(Next() * count);

    /// <summary>An independent generator for a sub-voice, so adding a voice does not shift the others.</summary>
    public Rng Fork() => new(NextULong());
}
