/*
 * Compares each polygon's own surface, as its corners give it, with the floor spans of the compact
 * heightfield on a grid over the polygon's bounding box. Build lays out the grid and asks
 * FloorNear for the height at each sample. A polygon whose samples stay close to its surface is
 * marked flat, and otherwise its whole grid joins one shared height array that HeightDetail reads
 * back.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>Samples the baked floor under each polygon and keeps the samples of the polygons that are not flat.</summary>
internal static class HeightDetailBuilder
{
    /// <summary>
    /// Sets the sampling step; rounding up in a long, thin box can still exceed it.
    /// </summary>
    private const int MaxSamplesPerPolygon = 4096;

    public static HeightDetail Build(CompactHeightfield field, Vector3 origin, float cellSize, float cellHeight,
        float searchHeight, Vector3[] vertices, int[] polygonStart, int[] polygonVertices)
    {
        // Polygon p owns the vertex indices from polygonStart[p] up to polygonStart[p + 1], so the
        // array needs one closing entry.
        int polygonCount = polygonStart.Length - 1;
        var start = new int[polygonCount];
        var width = new int[polygonCount];
        var depth = new int[polygonCount];
        var originX = new float[polygonCount];
        var originZ = new float[polygonCount];
        var spacing = new float[polygonCount];
        var heights = new List<float>();
        var samples = new List<float>();
        float flatTolerance = cellHeight * 2f;

        for (int p = 0; p < polygonCount; p++)
        {
            ReadOnlySpan<int> polygon = polygonVertices.AsSpan(polygonStart[p], polygonStart[p + 1] - polygonStart[p]);
            float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
            foreach (int v in polygon)
            {
                minX = MathF.Min(minX, vertices[v].X);
                minZ = MathF.Min(minZ, vertices[v].Z);
                maxX = MathF.Max(maxX, vertices[v].X);
                maxZ = MathF.Max(maxZ, vertices[v].Z);
            }
            int cx0 = (int)MathF.Round((minX - origin.X) / cellSize), cz0 = (int)MathF.Round((minZ - origin.Z) / cellSize);
            int cellsX = Math.Max(1, (int)MathF.Round((maxX - origin.X) / cellSize) - cx0);
            int cellsZ = Math.Max(1, (int)MathF.Round((maxZ - origin.Z) / cellSize) - cz0);
            // The step grows with the root of the area because it thins both axes: 200 by 100
            // cells gives sqrt(20000 / 4096), about 2.2, so step 3 and 67 by 34 samples.
            int step = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt((float)cellsX * cellsZ / MaxSamplesPerPolygon)));
            int w = (cellsX + step - 1) / step, d = (cellsZ + step - 1) / step;

            samples.Clear();
            bool flat = true;
            for (int j = 0; j < d; j++)
            {
                for (int i = 0; i < w; i++)
                {
                    int cx = cx0 + i * step, cz = cz0 + j * step;
                    var centre = new Vector3(origin.X + (cx + 0.5f) * cellSize, 0f, origin.Z + (cz + 0.5f) * cellSize);
                    float planned = NavGeometry.HeightAt(vertices, polygon, centre);
                    float height = FloorNear(field, cx, cz, planned, origin.Y, cellHeight, searchHeight);
                    // Sampling goes on after the first miss, since a polygon that is not flat
                    // needs its full grid.
                    flat &= MathF.Abs(height - planned) <= flatTolerance;
                    samples.Add(height);
                }
            }
            start[p] = -1;
            if (flat)
                continue;
            // Taken before the append, this is the index of the polygon's first sample; rows run
            // along x, as HeightDetail.HeightAt indexes them.
            start[p] = heights.Count;
            width[p] = w;
            depth[p] = d;
            originX[p] = origin.X + (cx0 + 0.5f) * cellSize;
            originZ[p] = origin.Z + (cz0 + 0.5f) * cellSize;
            spacing[p] = step * cellSize;
            heights.AddRange(samples);
        }
        return new HeightDetail(start, width, depth, originX, originZ, spacing, [.. heights]);
    }

    // The floor in a column nearest to the height the polygon's corners suggest; that height itself when
    // the column has no floor close enough (a wall cell inside the polygon's box, or another storey).
    private static float FloorNear(CompactHeightfield field, int cx, int cz, float planned, float originY,
        float cellHeight, float searchHeight)
    {
        if (cx < 0 || cz < 0 || cx >= field.Width || cz >= field.Depth)
            return planned;
        int column = cx + cz * field.Width;
        // Starting the gap at searchHeight rejects floors farther away. With planned 2.0 and a
        // search of 0.5, floors at 1.8 and 3.0 give 1.8, while 3.0 alone leaves 2.0.
        float best = planned, bestGap = searchHeight;
        for (int s = field.CellFirst[column], end = s + field.CellCount[column]; s < end; s++)
        {
            float floor = originY + field.Floor[s] * cellHeight;
            float gap = MathF.Abs(floor - planned);
            if (gap <= bestGap)
            {
                bestGap = gap;
                best = floor;
            }
        }
        return best;
    }
}
