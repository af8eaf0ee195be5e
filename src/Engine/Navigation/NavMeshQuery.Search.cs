using System.Numerics;

namespace Hushfall.Engine.Navigation;

public sealed partial class NavMeshQuery
{
    private readonly float[] cost;
    private readonly int[] parent;
    private readonly int[] parentEdge;
    private readonly Vector3[] entry;
    private readonly int[] nodeStamp;
    private readonly int[] closedStamp;
    private readonly int[] closed;
    private readonly int[] corridor;
    private readonly PolygonHeap open;
    private int searchGeneration;
    private int closedCount;

    /// <summary>
    /// Finds a path from start to end and fills <paramref name="path"/> with its corners. Complete when the end
    /// is reached; partial when it cannot be (the path then leads to the reachable point nearest the end);
    /// invalid when the start is farther than <see cref="SnapDistance"/> from the mesh.
    /// </summary>
    public PathStatus FindPath(Vector3 start, Vector3 end, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        int startPolygon = FindNearest(start, SnapDistance, out Vector3 startPoint, out _);
        if (startPolygon < 0)
            return PathStatus.Invalid;
        int endPolygon = FindNearest(end, SnapDistance, out Vector3 endPoint, out _);
        Vector3 goal = endPolygon >= 0 ? endPoint : end;

        int last = Search(startPolygon, startPoint, endPolygon, goal);
        PathStatus status = PathStatus.Complete;
        if (last < 0)
        {
            last = NearestReached(end, out goal);
            status = PathStatus.Partial;
        }

        int length = 0;
        for (int p = last; p >= 0 && length < corridor.Length; p = p == startPolygon ? -1 : parent[p])
            corridor[length++] = p;
        Array.Reverse(corridor, 0, length);
        StringPull(startPoint, goal, length, path);
        path.Status = status;
        return status;
    }

    // A* over polygons. A polygon is reached at one point on the edge it is entered by, the point where the
    // straight line towards the goal crosses that edge (or the edge's better end), so costs follow the
    // path a walker would take rather than polygon centres. Returns the end polygon, or -1 when it cannot
    // be reached (then every reachable polygon has been closed).
    private int Search(int startPolygon, Vector3 startPoint, int endPolygon, Vector3 goal)
    {
        if (++searchGeneration == int.MaxValue)
        {
            Array.Clear(nodeStamp);
            Array.Clear(closedStamp);
            searchGeneration = 1;
        }
        open.Clear();
        closedCount = 0;
        nodeStamp[startPolygon] = searchGeneration;
        cost[startPolygon] = 0f;
        entry[startPolygon] = startPoint;
        parent[startPolygon] = -1;
        parentEdge[startPolygon] = -1;
        open.Push(startPolygon, Vector3.Distance(startPoint, goal));
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        while (open.Count > 0)
        {
            int current = open.Pop();
            if (current == endPolygon)
                return current;
            if (closedStamp[current] != searchGeneration)
            {
                closedStamp[current] = searchGeneration;
                closed[closedCount++] = current;
            }
            ReadOnlySpan<int> polygon = mesh.GetPolygon(current);
            ReadOnlySpan<int> across = mesh.GetNeighbours(current);
            Vector3 from = entry[current];
            for (int i = 0; i < polygon.Length; i++)
            {
                int next = across[i];
                if (next < 0 || next == parent[current])
                    continue;
                Vector3 a = vertices[polygon[i]], b = vertices[polygon[(i + 1) % polygon.Length]];
                Vector3 point = PortalPoint(from, a, b, goal);
                float g = cost[current] + Vector3.Distance(from, point);
                if (nodeStamp[next] == searchGeneration && g >= cost[next] - 1e-5f)
                    continue;
                nodeStamp[next] = searchGeneration;
                cost[next] = g;
                entry[next] = point;
                parent[next] = current;
                parentEdge[next] = i;
                open.Push(next, g + Vector3.Distance(point, goal));
            }
        }
        return -1;
    }

    // Where the plan line from -> goal crosses the edge a-b; when it misses, the end of the edge that
    // makes the detour through it shorter.
    private static Vector3 PortalPoint(Vector3 from, Vector3 a, Vector3 b, Vector3 goal)
    {
        float sideA = NavGeometry.Area2(from, goal, a), sideB = NavGeometry.Area2(from, goal, b);
        if ((sideA <= 0f && sideB >= 0f) || (sideA >= 0f && sideB <= 0f))
        {
            float span = sideA - sideB;
            return MathF.Abs(span) < 1e-12f ? Vector3.Lerp(a, b, 0.5f) : Vector3.Lerp(a, b, sideA / span);
        }
        float viaA = Vector3.Distance(from, a) + Vector3.Distance(a, goal);
        float viaB = Vector3.Distance(from, b) + Vector3.Distance(b, goal);
        return viaA <= viaB ? a : b;
    }

    // Of all polygons the search closed, the one with the point nearest the end.
    private int NearestReached(Vector3 end, out Vector3 point)
    {
        int best = closed[0];
        float bestSquared = float.MaxValue;
        point = end;
        for (int i = 0; i < closedCount; i++)
        {
            int polygon = closed[i];
            Vector3 outside = Vector3.Max(Vector3.Zero, Vector3.Max(mesh.PolygonMin(polygon) - end, end - mesh.PolygonMax(polygon)));
            if (outside.LengthSquared() > bestSquared)
                continue;
            Vector3 q = mesh.ClosestPoint(polygon, end);
            float squared = Vector3.DistanceSquared(q, end);
            if (squared < bestSquared)
            {
                bestSquared = squared;
                best = polygon;
                point = q;
            }
        }
        return best;
    }
}
