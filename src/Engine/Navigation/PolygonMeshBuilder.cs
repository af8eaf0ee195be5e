/*
 * Collects regions one by one through AddRegion, which simplifies an outline, cuts it into
 * triangles and stores them as lists of shared vertex ids. Build then merges triangles into larger
 * convex polygons, links them across shared edges and hands flat arrays to the NavMesh, so it must
 * come after the regions are added. Corners stay in whole cells until Build, which keeps the area
 * and convexity tests exact. Polygons wind counter-clockwise seen from above, and both the ear
 * test and the edge matching depend on that.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>Turns region outlines into convex polygons that share vertices and know their neighbours.</summary>
internal sealed class PolygonMeshBuilder
{
    // Most corners a polygon gets from merging; more means fewer polygons but dearer point tests.
    private const int MaxPolygonVertices = 8;

    private readonly Vector3 origin;
    private readonly float cellSize;
    private readonly float cellHeight;
    private readonly int heightMergeCells;

    /// <summary>
    /// Parallel lists indexed by vertex id, in cells; they grow together in VertexId.
    /// </summary>
    private readonly List<int> cellX = [];
    private readonly List<int> cellZ = [];
    private readonly List<int> cellY = [];
    /// <summary>
    /// Vertex ids by packed x/z corner; one corner can hold several at different heights, such as
    /// on stacked floors.
    /// </summary>
    private readonly Dictionary<long, List<int>> verticesAt = [];
    private readonly List<int[]> polygons = [];

    public PolygonMeshBuilder(Vector3 origin, float cellSize, float cellHeight, int heightMergeCells)
    {
        this.origin = origin;
        this.cellSize = cellSize;
        this.cellHeight = cellHeight;
        this.heightMergeCells = heightMergeCells;
    }

    /// <summary>
    /// Triangulates a region's outline simplified with a wall error (in cells). Simplifying can flatten a
    /// thin region or tangle its outline; then it is tried again more tightly, down to the raw outline.
    /// </summary>
    public void AddRegion(Contour raw, float maxErrorCells, float heightToleranceCells)
    {
        long rawArea = Math.Abs(Area(raw));
        for (float error = maxErrorCells; ; error *= 0.5f)
        {
            // Starting from 1, the errors tried are 1, 0.5 and 0.25, then 0 with no height
            // tolerance. This last round ends the loop even if it fails, and the region then adds
            // nothing.
            bool last = error < 0.25f;
            Contour outline = ContourBuilder.Simplify(raw, last ? 0f : error, last ? 0f : heightToleranceCells);
            // An outline that lost more than half the raw area counts as flattened and is not
            // tried. A failed try leaves no trace, since TryAddOutline stores vertices and
            // polygons only after triangulation succeeds.
            if ((Math.Abs(Area(outline)) * 2 >= rawArea && TryAddOutline(outline)) || last)
                return;
        }
    }

    // Twice the signed area in cells, positive counter-clockwise seen from above.
    private static long Area(Contour contour)
    {
        // For corners (x, z) = (0,0), (0,1), (1,1), (1,0) the sum is 2, twice the unit square; the
        // reverse order gives -2.
        long area = 0;
        for (int i = 0, j = contour.Count - 1; i < contour.Count; j = i++)
            area += (long)contour.Z[j] * contour.X[i] - (long)contour.X[j] * contour.Z[i];
        return area;
    }

    private bool TryAddOutline(Contour contour)
    {
        int n = contour.Count;
        if (n < 3)
            return true;
        int[] xs = contour.X, zs = contour.Z;
        long area = Area(contour);
        var order = new List<int>(n);
        // Clockwise outlines are walked backwards, because an ear must have positive area below.
        for (int i = 0; i < n; i++)
            order.Add(area >= 0 ? i : n - 1 - i);

        var triangles = new List<int>();
        if (!Triangulate(xs, zs, order, triangles))
            return false;
        var ids = new int[n];
        for (int i = 0; i < n; i++)
            ids[i] = VertexId(xs[i], contour.Y[i], zs[i]);
        for (int t = 0; t < triangles.Count; t += 3)
        {
            int a = ids[triangles[t]], b = ids[triangles[t + 1]], c = ids[triangles[t + 2]];
            if (a != b && b != c && c != a)
                polygons.Add([a, b, c]);
        }
        return true;
    }

    /// <summary>
    /// Twice the signed area of triangle abc, with the same sign rule as Area: positive when c lies
    /// on the inner side of edge ab, zero when the three are in line.
    /// </summary>
    private static long Area2(int[] xs, int[] zs, int a, int b, int c)
        => (long)(zs[b] - zs[a]) * (xs[c] - xs[a]) - (long)(xs[b] - xs[a]) * (zs[c] - zs[a]);

    // Ear clipping on exact cell coordinates, cutting the ear with the shortest diagonal first so the
    // triangles stay fat.
    private static bool Triangulate(int[] xs, int[] zs, List<int> order, List<int> triangles)
    {
        while (order.Count > 3)
        {
            int m = order.Count, best = -1;
            long bestLength = long.MaxValue;
            bool anyArea = false;
            for (int i = 0; i < m; i++)
            {
                int a = order[(i + m - 1) % m], b = order[i], c = order[(i + 1) % m];
                long area = Area2(xs, zs, a, b, c);
                if (area != 0)
                    anyArea = true;
                // Reflex and straight corners cannot be ears; cutting one would add area outside
                // the outline or an empty triangle.
                if (area <= 0 || !IsEmptyEar(xs, zs, order, a, b, c))
                    continue;
                long dx = xs[c] - xs[a], dz = zs[c] - zs[a];
                long length = dx * dx + dz * dz;
                if (length < bestLength)
                {
                    bestLength = length;
                    best = i;
                }
            }
            // With no ear left, corners that are all in line enclose nothing more and the result
            // stands. Any corner with area means the outline is tangled, and the caller drops the
            // triangles found so far.
            if (best < 0)
                return !anyArea;
            int count = order.Count;
            triangles.Add(order[(best + count - 1) % count]);
            triangles.Add(order[best]);
            triangles.Add(order[(best + 1) % count]);
            order.RemoveAt(best);
        }
        // The last three corners may be flat or turned over; they are then left out without
        // failing the outline.
        if (order.Count == 3 && Area2(xs, zs, order[0], order[1], order[2]) > 0)
        {
            triangles.Add(order[0]);
            triangles.Add(order[1]);
            triangles.Add(order[2]);
        }
        return true;
    }

    /// <summary>
    /// True when no other corner lies in or on the triangle. Corners at the same position as a, b
    /// or c are skipped, because an outline passing twice through one point would otherwise block
    /// its own ears.
    /// </summary>
    private static bool IsEmptyEar(int[] xs, int[] zs, List<int> order, int a, int b, int c)
    {
        foreach (int p in order)
        {
            if (p == a || p == b || p == c || Same(xs, zs, p, a) || Same(xs, zs, p, b) || Same(xs, zs, p, c))
                continue;
            if (Area2(xs, zs, a, b, p) >= 0 && Area2(xs, zs, b, c, p) >= 0 && Area2(xs, zs, c, a, p) >= 0)
                return false;
        }
        return true;
    }

    private static bool Same(int[] xs, int[] zs, int p, int q) => xs[p] == xs[q] && zs[p] == zs[q];

    // One vertex a corner of the grid and a height band, so neighbouring regions share their corners.
    private int VertexId(int x, int y, int z)
    {
        // The cast to uint stops a negative z from spreading its sign bits over x.
        long key = ((long)x << 32) | (uint)z;
        if (!verticesAt.TryGetValue(key, out var list))
        {
            list = [];
            verticesAt[key] = list;
        }
        // The first vertex close enough wins and keeps its own height. With a merge limit of 4 and
        // a vertex at y = 10, a corner at 13 reuses it, while one at 15 gets a new vertex.
        foreach (int id in list)
            if (Math.Abs(cellY[id] - y) <= heightMergeCells)
                return id;
        int created = cellX.Count;
        cellX.Add(x);
        cellY.Add(y);
        cellZ.Add(z);
        list.Add(created);
        return created;
    }

    /// <summary>Merges the triangles into convex polygons, links neighbours and makes the mesh.</summary>
    public NavMesh Build(NavBakeSettings settings, string sourceHash, CompactHeightfield field)
    {
        // Must come first: the offsets, neighbours and height detail below all use the merged
        // polygons' indices.
        MergePolygons();
        var vertices = new Vector3[cellX.Count];
        for (int i = 0; i < vertices.Length; i++)
            vertices[i] = origin + new Vector3(cellX[i] * cellSize, cellY[i] * cellHeight, cellZ[i] * cellSize);

        // Polygon p owns the slots from polygonStart[p] up to polygonStart[p + 1]; sizes 3, 5, 4
        // give 0, 3, 8, 12.
        var polygonStart = new int[polygons.Count + 1];
        for (int p = 0; p < polygons.Count; p++)
            polygonStart[p + 1] = polygonStart[p] + polygons[p].Length;
        var polygonVertices = new int[polygonStart[^1]];
        var owners = new Dictionary<long, int>();
        for (int p = 0; p < polygons.Count; p++)
        {
            int[] poly = polygons[p];
            poly.CopyTo(polygonVertices, polygonStart[p]);
            // Edges are keyed by direction. If two polygons claim the same directed edge, the
            // first keeps it.
            for (int i = 0; i < poly.Length; i++)
                owners.TryAdd(EdgeKey(poly[i], poly[(i + 1) % poly.Length]), p);
        }
        var neighbours = new int[polygonVertices.Length];
        for (int p = 0; p < polygons.Count; p++)
        {
            int[] poly = polygons[p];
            // Neighbours with the same winding run along their shared edge in opposite directions,
            // so the reversed key finds the polygon on the other side; -1 marks a border edge.
            for (int i = 0; i < poly.Length; i++)
                neighbours[polygonStart[p] + i] = owners.TryGetValue(EdgeKey(poly[(i + 1) % poly.Length], poly[i]), out int q) ? q : -1;
        }
        HeightDetail detail = HeightDetailBuilder.Build(field, origin, cellSize, cellHeight, settings.AgentHeight * 0.5f,
            vertices, polygonStart, polygonVertices);
        return new NavMesh(vertices, polygonStart, polygonVertices, neighbours, detail,
            settings.AgentRadius, settings.AgentHeight, settings.MaxClimb, sourceHash);
    }

    private static long EdgeKey(int from, int to) => ((long)from << 32) | (uint)to;

    // Greedy passes: each polygon merges with the neighbour across its longest edge that leaves the union
    // convex, until no pair merges.
    private void MergePolygons()
    {
        var owners = new Dictionary<long, int>();
        while (true)
        {
            owners.Clear();
            for (int p = 0; p < polygons.Count; p++)
            {
                int[] poly = polygons[p];
                for (int i = 0; i < poly.Length; i++)
                    owners.TryAdd(EdgeKey(poly[i], poly[(i + 1) % poly.Length]), p);
            }
            // The edge table describes polygons as they were when the pass began, so a merged pair
            // sits out until the next pass rebuilds it. Each pass that merges anything shortens
            // the list, which ends the loop.
            var touched = new bool[polygons.Count];
            var dead = new bool[polygons.Count];
            int merges = 0;
            for (int p = 0; p < polygons.Count; p++)
            {
                if (touched[p])
                    continue;
                int[] poly = polygons[p];
                int bestQ = -1, bestI = -1, bestJ = -1;
                long bestLength = -1;
                for (int i = 0; i < poly.Length; i++)
                {
                    int a = poly[i], b = poly[(i + 1) % poly.Length];
                    if (!owners.TryGetValue(EdgeKey(b, a), out int q) || q == p || touched[q])
                        continue;
                    int[] other = polygons[q];
                    // The two ends of the shared edge are counted in both polygons: 5 + 5 - 2 = 8
                    // still fits, 5 + 6 - 2 = 9 does not.
                    if (poly.Length + other.Length - 2 > MaxPolygonVertices)
                        continue;
                    // Confirms that the other polygon really runs from b straight to a, as
                    // MergeIsConvex and Merge assume.
                    int j = Array.IndexOf(other, b);
                    if (j < 0 || other[(j + 1) % other.Length] != a || !MergeIsConvex(poly, i, other, j))
                        continue;
                    long dx = cellX[b] - cellX[a], dz = cellZ[b] - cellZ[a];
                    long length = dx * dx + dz * dz;
                    if (length > bestLength)
                    {
                        bestLength = length;
                        bestQ = q;
                        bestI = i;
                        bestJ = j;
                    }
                }
                if (bestQ < 0)
                    continue;
                polygons[p] = Merge(poly, bestI, polygons[bestQ], bestJ);
                touched[p] = touched[bestQ] = true;
                dead[bestQ] = true;
                merges++;
            }
            if (merges == 0)
                return;
            int kept = 0;
            // Closes the gaps left by absorbed polygons, keeping the order. Indices change here,
            // so the edge table is stale from this point.
            for (int p = 0; p < polygons.Count; p++)
                if (!dead[p])
                    polygons[kept++] = polygons[p];
            polygons.RemoveRange(kept, polygons.Count - kept);
        }
    }

    // P's edge i (P[i] -> P[i+1]) is Q's edge j reversed (Q[j] = P[i+1], Q[j+1] = P[i]). Only the two
    // corners where the outlines join can turn the wrong way.
    private bool MergeIsConvex(int[] p, int i, int[] q, int j)
    {
        int n = p.Length, m = q.Length;
        int a = p[i], b = p[(i + 1) % n];
        // Tests the turn at a, then at b, each from the corner before it to the corner after it in
        // the union. Zero passes, so straight corners are allowed.
        return Area2(p[(i + n - 1) % n], a, q[(j + 2) % m]) >= 0
            && Area2(q[(j + m - 1) % m], b, p[(i + 2) % n]) >= 0;
    }

    private long Area2(int a, int b, int c)
        => (long)(cellZ[b] - cellZ[a]) * (cellX[c] - cellX[a]) - (long)(cellX[b] - cellX[a]) * (cellZ[c] - cellZ[a]);

    /// <summary>
    /// Walks all of p starting at the far end of the shared edge, then q without that edge's two
    /// corners, which keeps the winding. For p = [0, 1, 2], i = 1 and q = [2, 1, 3], j = 0 the
    /// result is [2, 0, 1, 3].
    /// </summary>
    private static int[] Merge(int[] p, int i, int[] q, int j)
    {
        int n = p.Length, m = q.Length;
        var merged = new int[n + m - 2];
        int o = 0;
        for (int k = 0; k < n; k++)
            merged[o++] = p[(i + 1 + k) % n];
        for (int k = 2; k < m; k++)
            merged[o++] = q[(j + k) % m];
        return merged;
    }
}
