using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The level sampled on a grid of columns: each column holds the solid spans that triangles cover in it,
/// sorted from the bottom up, each remembering whether its top is walkable floor.
/// </summary>
internal sealed class Heightfield
{
    // Spans closer than this many cell heights at the top are one surface: a walkable face wins over the
    // side faces that reach the same top, but a low obstacle's top stays an obstacle.
    private const int MergeTolerance = 1;

    public readonly int Width;
    public readonly int Depth;
    public readonly Vector3 Origin;
    public readonly float CellSize;
    public readonly float CellHeight;

    private readonly int[] columnHead;
    private int[] spanMin = new int[1024];
    private int[] spanMax = new int[1024];
    private int[] spanNext = new int[1024];
    private bool[] spanWalkable = new bool[1024];
    private int spanCount;
    private int freeSpan = -1;

    public Heightfield(Vector3 origin, int width, int depth, float cellSize, float cellHeight)
    {
        Origin = origin;
        Width = width;
        Depth = depth;
        CellSize = cellSize;
        CellHeight = cellHeight;
        columnHead = new int[width * depth];
        Array.Fill(columnHead, -1);
    }

    /// <summary>First span of a column, or -1.</summary>
    public int FirstSpan(int x, int z) => columnHead[x + z * Width];

    public int NextSpan(int span) => spanNext[span];

    public int SpanMin(int span) => spanMin[span];

    public int SpanMax(int span) => spanMax[span];

    public bool IsWalkable(int span) => spanWalkable[span];

    /// <summary>Samples every triangle of the input into a new heightfield covering the input's bounds.</summary>
    public static Heightfield Rasterize(NavBakeInput input, NavBakeSettings settings)
    {
        ReadOnlySpan<Vector3> corners = input.Corners;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 c in corners)
        {
            min = Vector3.Min(min, c);
            max = Vector3.Max(max, c);
        }
        float cs = settings.CellSize;
        int width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs));
        if ((long)width * depth > 64L * 1024 * 1024)
            throw new ArgumentException($"The level is too large for a cell size of {cs} m ({width} x {depth} cells).");
        var field = new Heightfield(min, width, depth, cs, settings.CellHeight);

        float minUp = MathF.Cos(settings.MaxSlopeDegrees * MathF.PI / 180f);
        ReadOnlySpan<bool> flags = input.WalkableFlags;
        var solids = input.Solids;
        int solid = 0;
        for (int t = 0; t < flags.Length; t++)
        {
            bool opens = solid < solids.Count && solids[solid].First == t;
            if (opens)
                field.capture = new Dictionary<int, (int Min, int Max, bool Walkable)>();
            field.RasterizeTriangle(corners[t * 3], corners[t * 3 + 1], corners[t * 3 + 2], flags[t], minUp);
            if (field.capture != null && t == solids[solid].First + solids[solid].Count - 1)
            {
                field.FillSolid();
                solid++;
            }
        }
        return field;
    }

    // While a solid's faces are rasterized, each column's extent of them, its top's walkability with it.
    private Dictionary<int, (int Min, int Max, bool Walkable)>? capture;

    // A closed solid fills every column it covers from its lowest face to its highest, the top keeping
    // that face's walkability: no floor survives inside it.
    private void FillSolid()
    {
        var columns = capture!;
        capture = null;
        foreach (var (column, (min, max, walkable)) in columns)
            AddSpan(column % Width, column / Width, min, max, walkable);
    }

    private void RasterizeTriangle(Vector3 a, Vector3 b, Vector3 c, bool walkableFlag, float minUp)
    {
        Vector3 normal = Vector3.Cross(b - a, c - a);
        float length = normal.Length();
        if (length < 1e-12f)
            return;
        normal /= length;
        bool walkable = walkableFlag && normal.Y >= minUp;

        // A face lying exactly on a cell boundary belongs to the cell on its solid side: nudge it inwards so
        // a wall from 5.0 to 5.2 fills two cells, not three.
        Vector3 nudge = new Vector3(normal.X, 0f, normal.Z) * (-1e-3f * CellSize);
        Span<Vector3> polygon = stackalloc Vector3[12];
        Span<Vector3> row = stackalloc Vector3[12];
        Span<Vector3> rest = stackalloc Vector3[12];
        Span<Vector3> cell = stackalloc Vector3[12];
        Span<Vector3> rowRest = stackalloc Vector3[12];
        polygon[0] = a + nudge;
        polygon[1] = b + nudge;
        polygon[2] = c + nudge;
        int count = 3;

        float zMin = MathF.Min(polygon[0].Z, MathF.Min(polygon[1].Z, polygon[2].Z));
        float zMax = MathF.Max(polygon[0].Z, MathF.Max(polygon[1].Z, polygon[2].Z));
        int z0 = (int)MathF.Floor((zMin - Origin.Z) / CellSize);
        int z1 = (int)MathF.Floor((zMax - Origin.Z) / CellSize);
        if (z1 < 0 || z0 >= Depth)
            return;
        z0 = Math.Max(z0, 0);
        z1 = Math.Min(z1, Depth - 1);
        // A piece of a face that only touches a row or column along its border does not cover that cell
        // (unless the whole face is that thin: a wall lying in the boundary plane).
        float thin = 1e-4f * CellSize;
        bool wideInZ = zMax - zMin > thin;

        for (int z = z0; z <= z1 && count >= 3; z++)
        {
            Split(polygon[..count], row, out int rowCount, rest, out int restCount, Origin.Z + (z + 1) * CellSize, 2);
            rest[..restCount].CopyTo(polygon);
            int nextCount = restCount;
            if (z == 0)
            {
                // Drop what lies before the grid's first row (only rounding can put anything there).
                Split(row[..rowCount], cell, out _, rowRest, out rowCount, Origin.Z, 2);
                rowRest[..rowCount].CopyTo(row);
            }
            if (rowCount >= 3 && (!wideInZ || Extent(row[..rowCount], 2) > thin))
                RasterizeRow(row, rowCount, z, cell, rowRest, walkable, thin);
            count = nextCount;
        }
    }

    private void RasterizeRow(Span<Vector3> row, int rowCount, int z, Span<Vector3> cell, Span<Vector3> rest,
        bool walkable, float thin)
    {
        float xMin = float.MaxValue, xMax = float.MinValue;
        for (int i = 0; i < rowCount; i++)
        {
            xMin = MathF.Min(xMin, row[i].X);
            xMax = MathF.Max(xMax, row[i].X);
        }
        int x0 = (int)MathF.Floor((xMin - Origin.X) / CellSize);
        int x1 = (int)MathF.Floor((xMax - Origin.X) / CellSize);
        if (x1 < 0 || x0 >= Width)
            return;
        if (x0 < 0)
        {
            Split(row[..rowCount], cell, out _, rest, out rowCount, Origin.X, 0);
            rest[..rowCount].CopyTo(row);
            x0 = 0;
        }
        x1 = Math.Min(x1, Width - 1);
        bool wideInX = xMax - xMin > thin;
        for (int x = x0; x <= x1 && rowCount >= 3; x++)
        {
            Split(row[..rowCount], cell, out int cellCount, rest, out int restCount, Origin.X + (x + 1) * CellSize, 0);
            rest[..restCount].CopyTo(row);
            rowCount = restCount;
            if (cellCount < 3 || (wideInX && Extent(cell[..cellCount], 0) <= thin))
                continue;
            float yMin = float.MaxValue, yMax = float.MinValue;
            for (int i = 0; i < cellCount; i++)
            {
                yMin = MathF.Min(yMin, cell[i].Y);
                yMax = MathF.Max(yMax, cell[i].Y);
            }
            // Rounding slack so a surface exactly on a cell height stays there; a flat face becomes one
            // cell thick downwards, so its top is the surface itself.
            int sMax = (int)MathF.Ceiling((yMax - Origin.Y) / CellHeight - 1e-3f);
            int sMin = Math.Min(sMax - 1, (int)MathF.Floor((yMin - Origin.Y) / CellHeight + 1e-3f));
            if (sMin < 0)
            {
                sMin = 0;
                sMax = Math.Max(sMax, 1);
            }
            AddSpan(x, z, sMin, sMax, walkable);
        }
    }

    /// <summary>Splits a convex polygon by the plane where the given axis (0 = x, 2 = z) equals a value.</summary>
    private static void Split(ReadOnlySpan<Vector3> input, Span<Vector3> below, out int belowCount,
        Span<Vector3> above, out int aboveCount, float value, int axis)
    {
        belowCount = 0;
        aboveCount = 0;
        int n = input.Length;
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float di = input[i][axis] - value, dj = input[j][axis] - value;
            if ((dj < 0f && di > 0f) || (dj > 0f && di < 0f))
            {
                Vector3 p = Vector3.Lerp(input[j], input[i], dj / (dj - di));
                below[belowCount++] = p;
                above[aboveCount++] = p;
            }
            if (di <= 0f)
                below[belowCount++] = input[i];
            if (di >= 0f)
                above[aboveCount++] = input[i];
        }
    }

    private static float Extent(ReadOnlySpan<Vector3> polygon, int axis)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (Vector3 p in polygon)
        {
            min = MathF.Min(min, p[axis]);
            max = MathF.Max(max, p[axis]);
        }
        return max - min;
    }

    /// <summary>Adds a span to a column, merging it with the spans it overlaps.</summary>
    public void AddSpan(int x, int z, int sMin, int sMax, bool walkable)
    {
        int column = x + z * Width;
        if (capture != null)
        {
            if (capture.TryGetValue(column, out var had))
            {
                bool top = Math.Abs(had.Max - sMax) <= MergeTolerance ? had.Walkable || walkable : had.Max > sMax ? had.Walkable : walkable;
                capture[column] = (Math.Min(had.Min, sMin), Math.Max(had.Max, sMax), top);
            }
            else
                capture[column] = (sMin, sMax, walkable);
            return;
        }
        int previous = -1;
        int current = columnHead[column];
        while (current != -1)
        {
            if (spanMin[current] > sMax)
                break;
            if (spanMax[current] < sMin)
            {
                previous = current;
                current = spanNext[current];
                continue;
            }
            // Overlapping: absorb the old span into the new one.
            if (Math.Abs(spanMax[current] - sMax) <= MergeTolerance)
                walkable |= spanWalkable[current];
            else if (spanMax[current] > sMax)
                walkable = spanWalkable[current];
            sMin = Math.Min(sMin, spanMin[current]);
            sMax = Math.Max(sMax, spanMax[current]);
            int next = spanNext[current];
            FreeSpan(current);
            if (previous == -1)
                columnHead[column] = next;
            else
                spanNext[previous] = next;
            current = next;
        }
        int span = AllocateSpan();
        spanMin[span] = sMin;
        spanMax[span] = sMax;
        spanWalkable[span] = walkable;
        if (previous == -1)
        {
            spanNext[span] = columnHead[column];
            columnHead[column] = span;
        }
        else
        {
            spanNext[span] = spanNext[previous];
            spanNext[previous] = span;
        }
    }

    private int AllocateSpan()
    {
        if (freeSpan != -1)
        {
            int span = freeSpan;
            freeSpan = spanNext[span];
            return span;
        }
        if (spanCount == spanMin.Length)
        {
            int size = spanCount * 2;
            Array.Resize(ref spanMin, size);
            Array.Resize(ref spanMax, size);
            Array.Resize(ref spanNext, size);
            Array.Resize(ref spanWalkable, size);
        }
        return spanCount++;
    }

    private void FreeSpan(int span)
    {
        spanNext[span] = freeSpan;
        freeSpan = span;
    }
}
