namespace Engine.Navigation;

/// <summary>Traces the outline of every region along cell edges and simplifies it into straight edges.</summary>
internal static class ContourBuilder
{
    // Corner of a cell at the start of its edge in each direction, when the outline is walked with the
    // region on the right seen from below (counter-clockwise seen from above).
    private static readonly int[] CornerX = [0, 0, 1, 1];
    private static readonly int[] CornerZ = [0, 1, 1, 0];

    /// <summary>The raw cell-edge outline of every region, indexed by region (null where a region has none).</summary>
    public static Contour?[] Trace(CompactHeightfield field)
    {
        var contours = new Contour?[field.RegionCount];
        var xs = new List<int>();
        var ys = new List<int>();
        var zs = new List<int>();
        var across = new List<int>();
        for (int s = 0; s < field.SpanCount; s++)
        {
            int region = field.Region[s];
            if (region == 0 || contours[region] != null)
                continue;
            int direction = -1;
            for (int d = 0; d < 4 && direction < 0; d++)
                if (Across(field, s, d) != region)
                    direction = d;
            if (direction < 0)
                continue;
            xs.Clear();
            ys.Clear();
            zs.Clear();
            across.Clear();
            Walk(field, s, direction, xs, ys, zs, across);
            contours[region] = new Contour(region, [.. xs], [.. ys], [.. zs], [.. across]);
        }
        return contours;
    }

    // The region across an edge: the linked span's region, or 0 when nothing is linked there.
    private static int Across(CompactHeightfield field, int span, int direction)
    {
        int n = field.Neighbour(span, direction);
        return n < 0 ? 0 : field.Region[n];
    }

    private static void Walk(CompactHeightfield field, int startSpan, int startDirection,
        List<int> xs, List<int> ys, List<int> zs, List<int> across)
    {
        int region = field.Region[startSpan];
        int span = startSpan, direction = startDirection;
        int guard = field.SpanCount * 4 + 4;
        do
        {
            int other = Across(field, span, direction);
            if (other != region)
            {
                int column = field.Column[span];
                xs.Add(column % field.Width + CornerX[direction]);
                zs.Add(column / field.Width + CornerZ[direction]);
                ys.Add(CornerHeight(field, span, direction));
                across.Add(other);
                direction = (direction + 1) & 3;
            }
            else
            {
                span = field.Neighbour(span, direction);
                direction = (direction + 3) & 3;
            }
        }
        while ((span != startSpan || direction != startDirection) && --guard > 0);
    }

    // Highest floor among the linked spans that share the corner, so the outline sits on top of steps.
    private static int CornerHeight(CompactHeightfield field, int span, int direction)
    {
        int height = field.Floor[span];
        int side = (direction + 3) & 3;
        int a = field.Neighbour(span, direction);
        int b = field.Neighbour(span, side);
        if (a >= 0)
        {
            height = Math.Max(height, field.Floor[a]);
            int diagonal = field.Neighbour(a, side);
            if (diagonal >= 0)
                height = Math.Max(height, field.Floor[diagonal]);
        }
        if (b >= 0)
        {
            height = Math.Max(height, field.Floor[b]);
            int diagonal = field.Neighbour(b, direction);
            if (diagonal >= 0)
                height = Math.Max(height, field.Floor[diagonal]);
        }
        return height;
    }

    /// <summary>
    /// Simplifies a raw outline. Corners where the region across changes are kept; an edge shared with
    /// another region keeps only its ends (both sides then agree on it); a wall keeps the corners that
    /// stray more than the error in plan, or more than the height tolerance in height, from a straight line.
    /// </summary>
    public static Contour Simplify(Contour raw, float maxErrorCells, float heightToleranceCells)
    {
        int n = raw.Count;
        var keep = new bool[n];
        int mandatory = 0;
        for (int i = 0; i < n; i++)
        {
            if (raw.Across[(i + n - 1) % n] != raw.Across[i])
            {
                keep[i] = true;
                mandatory++;
            }
        }
        if (mandatory == 0)
        {
            // One kind of edge all round: start from the two corners farthest apart along x + z.
            int low = 0, high = 0;
            for (int i = 1; i < n; i++)
            {
                if (raw.X[i] + raw.Z[i] < raw.X[low] + raw.Z[low])
                    low = i;
                if (raw.X[i] + raw.Z[i] > raw.X[high] + raw.Z[high])
                    high = i;
            }
            keep[low] = true;
            keep[high] = true;
        }
        float error = Math.Max(maxErrorCells, 1e-3f);
        float heightTolerance = Math.Max(heightToleranceCells, 1e-3f);
        var pending = new Stack<(int From, int To)>();
        for (int i = 0; i < n; i++)
        {
            if (!keep[i])
                continue;
            int j = (i + 1) % n;
            while (!keep[j])
                j = (j + 1) % n;
            if (raw.Across[i] == 0 && j != (i + 1) % n)
                pending.Push((i, j));
        }
        while (pending.Count > 0)
        {
            var (from, to) = pending.Pop();
            int worst = -1;
            float worstScore = 1f;
            for (int k = (from + 1) % n; k != to; k = (k + 1) % n)
            {
                float score = Deviation(raw, from, to, k, error, heightTolerance);
                if (score > worstScore)
                {
                    worstScore = score;
                    worst = k;
                }
            }
            if (worst < 0)
                continue;
            keep[worst] = true;
            if ((from + 1) % n != worst)
                pending.Push((from, worst));
            if ((worst + 1) % n != to)
                pending.Push((worst, to));
        }

        int kept = 0;
        for (int i = 0; i < n; i++)
            if (keep[i])
                kept++;
        var x = new int[kept];
        var y = new int[kept];
        var z = new int[kept];
        var across = new int[kept];
        int o = 0;
        for (int i = 0; i < n; i++)
        {
            if (!keep[i])
                continue;
            x[o] = raw.X[i];
            y[o] = raw.Y[i];
            z[o] = raw.Z[i];
            across[o] = raw.Across[i];
            o++;
        }
        return new Contour(raw.Region, x, y, z, across);
    }

    // How far corner k strays from the straight edge from..to, as a fraction of what is allowed (above 1 keeps it).
    private static float Deviation(Contour raw, int from, int to, int k, float error, float heightTolerance)
    {
        float ax = raw.X[from], az = raw.Z[from], bx = raw.X[to], bz = raw.Z[to];
        float px = raw.X[k], pz = raw.Z[k];
        float dx = bx - ax, dz = bz - az;
        float lengthSquared = dx * dx + dz * dz;
        float t = lengthSquared > 0f ? Math.Clamp(((px - ax) * dx + (pz - az) * dz) / lengthSquared, 0f, 1f) : 0f;
        float ex = ax + dx * t - px, ez = az + dz * t - pz;
        float planar = MathF.Sqrt(ex * ex + ez * ez) / error;
        float height = MathF.Abs(raw.Y[from] + (raw.Y[to] - raw.Y[from]) * t - raw.Y[k]) / heightTolerance;
        return MathF.Max(planar, height);
    }
}
