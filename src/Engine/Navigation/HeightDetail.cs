namespace Engine.Navigation;

/// <summary>
/// Surface heights inside polygons that are not flat (stairs, a landing merged with its steps), sampled
/// at cell centres from the baked floor; flat polygons have none and take their height from their corners.
/// </summary>
internal sealed class HeightDetail
{
    public static readonly HeightDetail None = new([], [], [], [], [], [], []);

    private readonly int[] start;
    private readonly int[] width;
    private readonly int[] depth;
    private readonly float[] originX;
    private readonly float[] originZ;
    private readonly float[] spacing;
    private readonly float[] heights;

    /// <summary>Per polygon: first sample (or -1 when flat), samples along x and z, the first sample's plan position and the spacing.</summary>
    public HeightDetail(int[] start, int[] width, int[] depth, float[] originX, float[] originZ, float[] spacing, float[] heights)
    {
        this.start = start;
        this.width = width;
        this.depth = depth;
        this.originX = originX;
        this.originZ = originZ;
        this.spacing = spacing;
        this.heights = heights;
    }

    public int PolygonCount => start.Length;

    public ReadOnlySpan<int> Start => start;
    public ReadOnlySpan<int> Width => width;
    public ReadOnlySpan<int> Depth => depth;
    public ReadOnlySpan<float> OriginX => originX;
    public ReadOnlySpan<float> OriginZ => originZ;
    public ReadOnlySpan<float> Spacing => spacing;
    public ReadOnlySpan<float> Heights => heights;

    public bool Has(int polygon) => polygon < start.Length && start[polygon] >= 0;

    /// <summary>The sampled height at a plan point, bilinear between the nearest samples (clamped to the grid).</summary>
    public float HeightAt(int polygon, float x, float z)
    {
        int w = width[polygon], d = depth[polygon], first = start[polygon];
        float fx = Math.Clamp((x - originX[polygon]) / spacing[polygon], 0f, w - 1);
        float fz = Math.Clamp((z - originZ[polygon]) / spacing[polygon], 0f, d - 1);
        int x0 = Math.Min((int)fx, Math.Max(w - 2, 0)), z0 = Math.Min((int)fz, Math.Max(d - 2, 0));
        int x1 = Math.Min(x0 + 1, w - 1), z1 = Math.Min(z0 + 1, d - 1);
        float tx = fx - x0, tz = fz - z0;
        float h00 = heights[first + x0 + z0 * w], h10 = heights[first + x1 + z0 * w];
        float h01 = heights[first + x0 + z1 * w], h11 = heights[first + x1 + z1 * w];
        return float.Lerp(float.Lerp(h00, h10, tx), float.Lerp(h01, h11, tx), tz);
    }
}
