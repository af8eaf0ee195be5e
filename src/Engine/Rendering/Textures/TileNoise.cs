using System.Runtime.CompilerServices;

namespace Engine.Rendering.Textures;

/// <summary>Noise that repeats exactly over the texture: every lattice has a whole number of cells across the tile and wraps its hashes.</summary>
public static class TileNoise
{
    private const int Directions = 32;
    private static readonly float[] GradientX = [.. Enumerable.Range(0, Directions).Select(i => MathF.Cos(2 * MathF.PI * (i + 0.5f) / Directions))];
    private static readonly float[] GradientY = [.. Enumerable.Range(0, Directions).Select(i => MathF.Sin(2 * MathF.PI * (i + 0.5f) / Directions))];

    /// <summary>A well-mixed hash of a lattice point, in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Hash(int x, int y, int seed)
    {
        uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
        h ^= h >> 16;
        h *= 0x7FEB352Du;
        h ^= h >> 15;
        h *= 0x846CA68Bu;
        h ^= h >> 16;
        return (h >> 8) * (1f / (1 << 24));
    }

    /// <summary>Gradient noise in about [-1, 1] at (u, v) of the tile, with <paramref name="cellsX"/> by <paramref name="cellsY"/> cells across it.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Gradient(float u, float v, int cellsX, int cellsY, int seed)
    {
        float x = u * cellsX, y = v * cellsY;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        int ax = Wrap(x0, cellsX), bx = Wrap(x0 + 1, cellsX);
        int ay = Wrap(y0, cellsY), by = Wrap(y0 + 1, cellsY);
        float n00 = Corner(ax, ay, fx, fy, seed);
        float n10 = Corner(bx, ay, fx - 1, fy, seed);
        float n01 = Corner(ax, by, fx, fy - 1, seed);
        float n11 = Corner(bx, by, fx - 1, fy - 1, seed);
        float sx = Fade(fx), sy = Fade(fy);
        float top = n00 + (n10 - n00) * sx;
        float bottom = n01 + (n11 - n01) * sx;
        return (top + (bottom - top) * sy) * 1.41f;
    }

    /// <summary>Octaves of gradient noise, each with twice the cells and <paramref name="gain"/> times the weight of the last; about [-1, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Fractal(float u, float v, int cellsX, int cellsY, int octaves, int seed, float gain = 0.5f)
    {
        float sum = 0, weight = 1, total = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Gradient(u, v, cellsX << o, cellsY << o, seed + o * 101) * weight;
            total += weight;
            weight *= gain;
        }
        return sum / total * 1.6f;
    }

    /// <summary>Cellular noise over <paramref name="cells"/> squares a side: distances to the nearest and second-nearest feature points (in cells), the nearest one's id, and the offset from it to (u, v).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static CellSample Cells(float u, float v, int cells, int seed, float jitter = 0.9f)
    {
        float x = u * cells, y = v * cells;
        int cx = (int)MathF.Floor(x), cy = (int)MathF.Floor(y);
        float nearest = float.MaxValue, second = float.MaxValue;
        float offsetX = 0, offsetY = 0;
        int id = 0;
        for (int dy = -1; dy <= 1; dy++)
            for (int dx = -1; dx <= 1; dx++)
            {
                int wx = Wrap(cx + dx, cells), wy = Wrap(cy + dy, cells);
                float px = cx + dx + 0.5f + jitter * (Hash(wx, wy, seed) - 0.5f);
                float py = cy + dy + 0.5f + jitter * (Hash(wx, wy, seed + 7) - 0.5f);
                float d = MathF.Sqrt((px - x) * (px - x) + (py - y) * (py - y));
                if (d < nearest)
                {
                    second = nearest;
                    nearest = d;
                    id = wy * cells + wx;
                    offsetX = x - px;
                    offsetY = y - py;
                }
                else if (d < second) second = d;
            }
        return new CellSample(nearest, second, id, offsetX, offsetY);
    }

    /// <summary>Distance from t to the nearest multiple of 1/count, in units of one step; symmetric over the wrap.</summary>
    public static float ToLine(float t, int count)
    {
        float f = t * count;
        f -= MathF.Floor(f);
        return MathF.Min(f, 1 - f);
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0, 1);
        return t * t * (3 - 2 * t);
    }

    /// <summary>i modulo n, kept to a compare for the usual case of i already within one period.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Wrap(int i, int n)
    {
        if ((uint)i < (uint)n) return i;
        if (i == n) return 0;
        if (i == -1) return n - 1;
        return ((i % n) + n) % n;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Corner(int x, int y, float dx, float dy, int seed)
    {
        int g = (int)(Hash(x, y, seed) * Directions) & (Directions - 1);
        return GradientX[g] * dx + GradientY[g] * dy;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Fade(float t) => t * t * t * (t * (t * 6 - 15) + 10);
}
