using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// A terrain's shape: a square grid of heights over a rectangle that starts at its object's origin and
/// spans x and z (as the physics layer's height fields do, so one grid serves both), and for each grid
/// point the weights of up to four texture layers (grass, dirt, gravel, ...). Named in scene files.
/// </summary>
public sealed class TerrainMap
{
    readonly float[] heights;
    readonly Vector4[] weights;

    /// <param name="resolution">Grid points along each side (at least 2).</param>
    /// <param name="size">Width (x), greatest height (y) and depth (z) in metres.</param>
    /// <param name="heights">resolution² heights from 0 to 1, row by row along z, along x in each row.</param>
    /// <param name="weights">resolution² layer weights (x first layer .. w fourth), or null for the first layer only.</param>
    /// <param name="layers">The texture names of the layers, in layer order (at most four).</param>
    /// <param name="tiling">Texture repeats per metre of the layers.</param>
    public TerrainMap(int resolution, Vector3 size, float[] heights, Vector4[]? weights = null, IReadOnlyList<string>? layers = null, Vector2? tiling = null)
    {
        if (layers is { Count: > 4 })
            throw new ArgumentException($"A terrain has at most four layers, got {layers.Count}.", nameof(layers));
        Layers = layers ?? [];
        Tiling = tiling ?? Vector2.One;
        if (resolution < 2 || resolution > 256)
            throw new ArgumentOutOfRangeException(nameof(resolution), resolution, "A terrain has 2 to 256 points a side.");
        if (heights.Length != resolution * resolution)
            throw new ArgumentException($"Expected {resolution * resolution} heights, got {heights.Length}.", nameof(heights));
        if (weights != null && weights.Length != heights.Length)
            throw new ArgumentException($"Expected {heights.Length} layer weights, got {weights.Length}.", nameof(weights));
        Resolution = resolution;
        Size = size;
        this.heights = heights;
        this.weights = weights ?? Enumerable.Repeat(Vector4.UnitX, heights.Length).ToArray();
    }

    public int Resolution { get; }

    /// <summary>The texture names of the layers in layer order; empty for a terrain made in code without them.</summary>
    public IReadOnlyList<string> Layers { get; }

    /// <summary>Texture repeats per metre of the layers.</summary>
    public Vector2 Tiling { get; }

    public Vector3 Size { get; }

    /// <summary>Builds a terrain from functions of the local position (x and z in metres from the origin corner).</summary>
    public static TerrainMap FromFunction(int resolution, Vector3 size, Func<float, float, float> height01, Func<float, float, Vector4>? layerWeights = null)
    {
        var h = new float[resolution * resolution];
        var w = layerWeights is null ? null : new Vector4[h.Length];
        for (int row = 0; row < resolution; row++)
            for (int col = 0; col < resolution; col++)
            {
                var p = GridPoint(resolution, size, col, row);
                h[row * resolution + col] = Math.Clamp(height01(p.X, p.Y), 0f, 1f);
                if (w != null)
                    w[row * resolution + col] = Normalise(layerWeights!(p.X, p.Y));
            }
        return new TerrainMap(resolution, size, h, w);
    }

    /// <summary>The local position (x, height, z) of a grid point.</summary>
    public Vector3 Point(int col, int row)
    {
        var p = GridPoint(Resolution, Size, col, row);
        return new Vector3(p.X, heights[row * Resolution + col] * Size.Y, p.Y);
    }

    public Vector4 WeightsAt(int col, int row) => weights[row * Resolution + col];

    /// <summary>The heights (0 to 1) as [row, column], the form the physics layer's height-field collider takes with <see cref="Size"/>.</summary>
    public float[,] ToGrid()
    {
        var grid = new float[Resolution, Resolution];
        for (int row = 0; row < Resolution; row++)
            for (int col = 0; col < Resolution; col++)
                grid[row, col] = heights[row * Resolution + col];
        return grid;
    }

    /// <summary>The surface height in metres at a local position, interpolated; clamped to the edges outside.</summary>
    public float HeightAt(float x, float z) => Sample(heights, x, z, static (a, b, t) => a + (b - a) * t) * Size.Y;

    /// <summary>The layer weights at a local position, interpolated and summing to 1.</summary>
    public Vector4 LayerWeightsAt(float x, float z) => Normalise(Sample(weights, x, z, Vector4.Lerp));

    /// <summary>The index of the layer that weighs most at a local position.</summary>
    public int MainLayerAt(float x, float z)
    {
        var w = LayerWeightsAt(x, z);
        int best = 0;
        for (int i = 1; i < 4; i++)
            if (w[i] > w[best])
                best = i;
        return best;
    }

    /// <summary>The surface normal at a grid point, from its neighbours.</summary>
    public Vector3 NormalAt(int col, int row)
    {
        var left = Point(Math.Max(col - 1, 0), row);
        var right = Point(Math.Min(col + 1, Resolution - 1), row);
        var back = Point(col, Math.Max(row - 1, 0));
        var front = Point(col, Math.Min(row + 1, Resolution - 1));
        return Vector3.Normalize(Vector3.Cross(front - back, right - left));
    }

    T Sample<T>(T[] grid, float x, float z, Func<T, T, float, T> lerp)
    {
        float fx = Math.Clamp(x / Size.X * (Resolution - 1), 0, Resolution - 1);
        float fz = Math.Clamp(z / Size.Z * (Resolution - 1), 0, Resolution - 1);
        int c0 = Math.Min((int)fx, Resolution - 2), r0 = Math.Min((int)fz, Resolution - 2);
        float tx = fx - c0, tz = fz - r0;
        var near = lerp(grid[r0 * Resolution + c0], grid[r0 * Resolution + c0 + 1], tx);
        var far = lerp(grid[(r0 + 1) * Resolution + c0], grid[(r0 + 1) * Resolution + c0 + 1], tx);
        return lerp(near, far, tz);
    }

    static Vector2 GridPoint(int resolution, Vector3 size, int col, int row) =>
        new(col / (float)(resolution - 1) * size.X, row / (float)(resolution - 1) * size.Z);

    static Vector4 Normalise(Vector4 w)
    {
        w = Vector4.Max(w, Vector4.Zero);
        float sum = w.X + w.Y + w.Z + w.W;
        return sum > 1e-6f ? w / sum : Vector4.UnitX;
    }
}
