namespace Engine.Navigation;

/// <summary>
/// The open floor of a heightfield: one entry a walkable span with enough room above it, linked to the
/// span it can step to in each of the four neighbouring columns, then eroded and split into regions.
/// </summary>
internal sealed class CompactHeightfield
{
    // Column offsets of the four directions: 0 = -x, 1 = +z, 2 = +x, 3 = -z (clockwise seen from below).
    private static readonly int[] OffsetX = [-1, 0, 1, 0];
    private static readonly int[] OffsetZ = [0, 1, 0, -1];

    public readonly int Width;
    public readonly int Depth;
    public readonly int ClimbCells;

    /// <summary>First span index and span count of each column.</summary>
    public readonly int[] CellFirst;
    public readonly int[] CellCount;

    /// <summary>Floor height of each span, in cell heights above the field's origin.</summary>
    public readonly int[] Floor;

    /// <summary>Column index (x + z * Width) of each span.</summary>
    public readonly int[] Column;

    /// <summary>Region of each span after <see cref="BuildRegions"/>; 0 means none (eroded or dropped).</summary>
    public readonly int[] Region;

    public int RegionCount { get; private set; }

    public int SpanCount => Floor.Length;

    private readonly int[] links;
    private readonly bool[] open;

    private CompactHeightfield(int width, int depth, int climbCells, int spanCount)
    {
        Width = width;
        Depth = depth;
        ClimbCells = climbCells;
        CellFirst = new int[width * depth];
        CellCount = new int[width * depth];
        Floor = new int[spanCount];
        Column = new int[spanCount];
        Region = new int[spanCount];
        links = new int[spanCount * 4];
        open = new bool[spanCount];
    }

    /// <summary>The span reached from a span in a direction, or -1 when the way is blocked or the span dropped.</summary>
    public int Neighbour(int span, int direction) => links[span * 4 + direction];

    /// <summary>Keeps walkable spans with room for the agent above and links each to its neighbours within the climb.</summary>
    public static CompactHeightfield Build(Heightfield field, int heightCells, int climbCells)
    {
        int width = field.Width, depth = field.Depth;
        int count = 0;
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
                for (int s = field.FirstSpan(x, z); s != -1; s = field.NextSpan(s))
                    if (HasRoom(field, s, heightCells))
                        count++;

        var compact = new CompactHeightfield(width, depth, climbCells, count);
        var ceiling = new int[count];
        int index = 0;
        for (int z = 0; z < depth; z++)
        {
            for (int x = 0; x < width; x++)
            {
                int column = x + z * width;
                compact.CellFirst[column] = index;
                for (int s = field.FirstSpan(x, z); s != -1; s = field.NextSpan(s))
                {
                    if (!HasRoom(field, s, heightCells))
                        continue;
                    int next = field.NextSpan(s);
                    compact.Floor[index] = field.SpanMax(s);
                    ceiling[index] = next == -1 ? int.MaxValue : field.SpanMin(next);
                    compact.Column[index] = column;
                    compact.open[index] = true;
                    index++;
                }
                compact.CellCount[column] = index - compact.CellFirst[column];
            }
        }

        for (int s = 0; s < count; s++)
        {
            int column = compact.Column[s];
            int x = column % width, z = column / width;
            for (int d = 0; d < 4; d++)
            {
                compact.links[s * 4 + d] = -1;
                int nx = x + OffsetX[d], nz = z + OffsetZ[d];
                if (nx < 0 || nz < 0 || nx >= width || nz >= depth)
                    continue;
                int nColumn = nx + nz * width;
                int first = compact.CellFirst[nColumn], end = first + compact.CellCount[nColumn];
                for (int n = first; n < end; n++)
                {
                    int bottom = Math.Max(compact.Floor[s], compact.Floor[n]);
                    long top = Math.Min(ceiling[s], ceiling[n]);
                    if (top - bottom >= heightCells && Math.Abs(compact.Floor[n] - compact.Floor[s]) <= climbCells)
                    {
                        compact.links[s * 4 + d] = n;
                        break;
                    }
                }
            }
        }
        return compact;
    }

    private static bool HasRoom(Heightfield field, int span, int heightCells)
    {
        if (!field.IsWalkable(span))
            return false;
        int next = field.NextSpan(span);
        return next == -1 || field.SpanMin(next) - field.SpanMax(span) >= heightCells;
    }

    /// <summary>
    /// Drops every span whose cell centre lies closer than a radius (in cells) to a wall or a drop: from each
    /// blocked cell edge, a flood over the linked floor marks the cells whose centres are nearer to that edge
    /// than the radius. Measuring to the real edge keeps corners round, as the agent is.
    /// </summary>
    public void Erode(float radiusCells)
    {
        if (radiusCells <= 0f)
            return;
        int count = SpanCount;
        float reach = radiusCells - 1e-3f;
        float reachSquared = reach * reach;
        var drop = new bool[count];
        var stamp = new int[count];
        var pending = new Stack<int>();
        int generation = 0;
        for (int s = 0; s < count; s++)
        {
            for (int d = 0; d < 4; d++)
            {
                if (links[s * 4 + d] >= 0)
                    continue;
                // The blocked edge of s's cell in direction d, in cell units.
                int column = Column[s];
                float cx = column % Width, cz = column / Width;
                float ax = cx + (d == 2 ? 1f : 0f), az = cz + (d == 1 ? 1f : 0f);
                float bx = d is 1 or 3 ? ax + 1f : ax, bz = d is 0 or 2 ? az + 1f : az;
                generation++;
                stamp[s] = generation;
                pending.Push(s);
                while (pending.Count > 0)
                {
                    int t = pending.Pop();
                    drop[t] = true;
                    for (int e = 0; e < 4; e++)
                    {
                        int n = links[t * 4 + e];
                        if (n < 0 || stamp[n] == generation)
                            continue;
                        stamp[n] = generation;
                        int nColumn = Column[n];
                        if (DistanceSquaredToEdge(nColumn % Width + 0.5f, nColumn / Width + 0.5f, ax, az, bx, bz) < reachSquared)
                            pending.Push(n);
                    }
                }
            }
        }
        for (int s = 0; s < count; s++)
            if (drop[s])
                open[s] = false;
        DropClosedLinks();
    }

    private static float DistanceSquaredToEdge(float px, float pz, float ax, float az, float bx, float bz)
    {
        float dx = bx - ax, dz = bz - az;
        float t = Math.Clamp(((px - ax) * dx + (pz - az) * dz) / (dx * dx + dz * dz), 0f, 1f);
        float ex = ax + dx * t - px, ez = az + dz * t - pz;
        return ex * ex + ez * ez;
    }

    /// <summary>Drops connected pieces of floor smaller than a number of cells.</summary>
    public void DropIslands(int minCells)
    {
        if (minCells <= 1)
            return;
        var seen = new bool[SpanCount];
        var piece = new List<int>();
        var stack = new Stack<int>();
        for (int start = 0; start < SpanCount; start++)
        {
            if (!open[start] || seen[start])
                continue;
            piece.Clear();
            seen[start] = true;
            stack.Push(start);
            while (stack.Count > 0)
            {
                int s = stack.Pop();
                piece.Add(s);
                for (int d = 0; d < 4; d++)
                {
                    int n = links[s * 4 + d];
                    if (n >= 0 && !seen[n])
                    {
                        seen[n] = true;
                        stack.Push(n);
                    }
                }
            }
            if (piece.Count < minCells)
                foreach (int s in piece)
                    open[s] = false;
        }
        DropClosedLinks();
    }

    private void DropClosedLinks()
    {
        for (int s = 0; s < SpanCount; s++)
        {
            for (int d = 0; d < 4; d++)
            {
                int n = links[s * 4 + d];
                if (n >= 0 && (!open[s] || !open[n]))
                    links[s * 4 + d] = -1;
            }
        }
    }

    /// <summary>
    /// Splits the floor into regions by sweeping the rows: each row's runs of linked spans join the region
    /// below when they alone continue it, else start a new one. Every region is then a stack of runs, one
    /// a row, so it has one span a column and no holes: its outline is a simple polygon.
    /// </summary>
    public void BuildRegions()
    {
        int count = SpanCount;
        var run = new int[count];
        var runBelow = new List<int>();
        var runLinks = new List<int>();
        var runRegion = new List<int>();
        var regionLinks = new List<int> { 0 };
        var touched = new List<int>();
        int nextRegion = 1;
        for (int z = 0; z < Depth; z++)
        {
            runBelow.Clear();
            runLinks.Clear();
            runRegion.Clear();
            foreach (int r in touched)
                regionLinks[r] = 0;
            touched.Clear();
            int rowStart = CellFirst[z * Width];
            int rowEnd = z == Depth - 1 ? count : CellFirst[(z + 1) * Width];
            for (int s = rowStart; s < rowEnd; s++)
            {
                if (!open[s])
                    continue;
                int left = links[s * 4 + 0];
                int current;
                if (left >= 0)
                {
                    current = run[left];
                }
                else
                {
                    current = runBelow.Count;
                    runBelow.Add(0);
                    runLinks.Add(0);
                }
                run[s] = current;
                int below = links[s * 4 + 3];
                if (below < 0)
                    continue;
                int region = Region[below];
                if (runBelow[current] == 0)
                    runBelow[current] = region;
                else if (runBelow[current] != region)
                    runBelow[current] = -1;
                if (runBelow[current] == region)
                    runLinks[current]++;
                if (regionLinks[region] == 0)
                    touched.Add(region);
                regionLinks[region]++;
            }
            for (int i = 0; i < runBelow.Count; i++)
            {
                int below = runBelow[i];
                if (below > 0 && regionLinks[below] == runLinks[i])
                {
                    runRegion.Add(below);
                }
                else
                {
                    runRegion.Add(nextRegion++);
                    regionLinks.Add(0);
                }
            }
            for (int s = rowStart; s < rowEnd; s++)
                if (open[s])
                    Region[s] = runRegion[run[s]];
        }
        RegionCount = nextRegion;
    }
}
