namespace Hushfall.Game.Effects;

/// <summary>
/// Smooth 2-D gradient noise: a lattice of pseudo-random unit gradients (shuffled from a seed) blended
/// with a quintic fade, so values and slopes run on without seams. Values lie in 0..1 around 0.5.
/// </summary>
public sealed class SmoothNoise
{
    const int Size = 256;
    readonly byte[] permutation = new byte[Size * 2];

    /// <summary>The one the camera shake uses, so that every shake of a run wobbles the same way.</summary>
    public static readonly SmoothNoise Shared = new(1);

    public SmoothNoise(int seed)
    {
        var order = new byte[Size];
        for (int i = 0; i < Size; i++)
            order[i] = (byte)i;
        var random = new Random(seed);
        for (int i = Size - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (order[i], order[j]) = (order[j], order[i]);
        }
        for (int i = 0; i < permutation.Length; i++)
            permutation[i] = order[i & (Size - 1)];
    }

    /// <summary>The noise at a point, 0..1 (0.5 at every lattice point).</summary>
    public float Sample(float x, float y)
    {
        float fx = MathF.Floor(x), fy = MathF.Floor(y);
        int ix = (int)fx & (Size - 1), iy = (int)fy & (Size - 1);
        float dx = x - fx, dy = y - fy;
        float u = Fade(dx), v = Fade(dy);
        int a = permutation[ix] + iy, b = permutation[ix + 1] + iy;
        float n00 = Gradient(permutation[a], dx, dy);
        float n10 = Gradient(permutation[b], dx - 1f, dy);
        float n01 = Gradient(permutation[a + 1], dx, dy - 1f);
        float n11 = Gradient(permutation[b + 1], dx - 1f, dy - 1f);
        float near = n00 + (n10 - n00) * u;
        float far = n01 + (n11 - n01) * u;
        float value = near + (far - near) * v;
        // Unit gradients keep |value| within √2/2; spread that over 0..1.
        return Math.Clamp(0.5f + value * 0.70710678f, 0f, 1f);
    }

    static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    // Eight unit directions, picked by the hash.
    static float Gradient(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x,
        1 => -x,
        2 => y,
        3 => -y,
        4 => (x + y) * 0.70710678f,
        5 => (x - y) * 0.70710678f,
        6 => (-x + y) * 0.70710678f,
        _ => (-x - y) * 0.70710678f,
    };
}
