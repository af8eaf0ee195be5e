using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavMeshQuery
{
    // The search finds the exact shortest plan path over the mesh. A search node is a root (the start, or a
    // border vertex the path bends at), an interval of a polygon edge seen straight from the root, and the
    // polygon beyond that interval. Expanding a node casts the interval's cone of sight across the polygon
    // onto its other edges: what the cone covers keeps the root; what lies beside the cone is reached by
    // bending at the interval's end, when that end is a border vertex. The cost is the path length to the
    // root; the estimate adds the shortest way from the root through the interval to the goal.
    private const float Epsilon = 1e-5f;
    private const int MaxNodes = 1 << 18;
    private const int GoalPolygon = -2;

    private Vector2[] nodeRoot = new Vector2[256];
    private Vector2[] nodeLeft = new Vector2[256];
    private Vector2[] nodeRight = new Vector2[256];
    private int[] nodeRootVertex = new int[256];
    private int[] nodeLeftVertex = new int[256];
    private int[] nodeRightVertex = new int[256];
    private int[] nodePolygon = new int[256];
    private int[] nodeEdge = new int[256];
    private int[] nodeParent = new int[256];
    private float[] nodeCost = new float[256];
    private int nodeCount;
    private readonly NodeHeap open = new();
    private readonly float[] vertexCost;
    private readonly int[] vertexStamp;
    private int searchGeneration;
    private int[] bends = new int[64];
    private Vector2 goal2;
    private int goalPolygon;

    /// <summary>
    /// Finds the shortest path from start to end and fills <paramref name="path"/> with its corners. Complete
    /// when the end is reached; partial when it cannot be (the path then leads to the reachable point nearest
    /// the end); invalid when the start is farther than <see cref="SnapDistance"/> from the mesh.
    /// </summary>
    public PathStatus FindPath(Vector3 start, Vector3 end, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        int startPolygon = FindNearest(start, SnapDistance, out Vector3 startPoint, out _);
        if (startPolygon < 0)
            return PathStatus.Invalid;
        int endPolygon = FindNearest(end, SnapDistance, out Vector3 goal, out _);
        PathStatus status = PathStatus.Complete;
        if (endPolygon < 0 || mesh.ComponentOf(endPolygon) != mesh.ComponentOf(startPolygon))
        {
            endPolygon = NearestInPiece(mesh.ComponentOf(startPolygon), end, out goal);
            status = PathStatus.Partial;
        }

        path.Add(startPoint);
        int found = Search(startPolygon, startPoint, endPolygon, goal);
        if (found < 0)
        {
            // Only a search cut short by its node budget gets here: stay put rather than guess.
            path.Status = PathStatus.Partial;
            return PathStatus.Partial;
        }
        int bendCount = 0;
        int lastVertex = -1;
        for (int n = found; n >= 0; n = nodeParent[n])
        {
            int vertex = nodeRootVertex[n];
            if (vertex < 0 || vertex == lastVertex)
                continue;
            if (bendCount == bends.Length)
                Array.Resize(ref bends, bendCount * 2);
            bends[bendCount++] = vertex;
            lastVertex = vertex;
        }
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        Vector3 previous = startPoint;
        for (int i = bendCount - 1; i >= 0; i--)
        {
            // A bend the path runs straight through (after sliding along an edge) is no corner.
            Vector3 corner = vertices[bends[i]], next = i > 0 ? vertices[bends[i - 1]] : goal;
            if (MathF.Abs(NavGeometry.Area2(previous, corner, next)) <= Epsilon * Vector3.Distance(previous, next)
                && Vector3.Dot(corner - previous, next - corner) >= 0f)
                continue;
            path.Add(corner);
            previous = corner;
        }
        path.Add(goal);
        path.Status = status;
        return status;
    }

    // The polygon of a connected piece with the point nearest to p.
    private int NearestInPiece(int piece, Vector3 p, out Vector3 point)
    {
        int best = -1;
        float bestSquared = float.MaxValue;
        point = p;
        for (int polygon = 0; polygon < mesh.PolygonCount; polygon++)
        {
            if (mesh.ComponentOf(polygon) != piece)
                continue;
            Vector3 outside = Vector3.Max(Vector3.Zero, Vector3.Max(mesh.PolygonMin(polygon) - p, p - mesh.PolygonMax(polygon)));
            if (outside.LengthSquared() > bestSquared)
                continue;
            Vector3 q = mesh.ClosestPoint(polygon, p);
            float squared = Vector3.DistanceSquared(q, p);
            if (squared < bestSquared)
            {
                bestSquared = squared;
                best = polygon;
                point = q;
            }
        }
        return best;
    }

    // Returns the goal node, or -1 when the node budget ran out.
    private int Search(int startPolygon, Vector3 start, int endPolygon, Vector3 goal)
    {
        if (++searchGeneration == int.MaxValue)
        {
            Array.Clear(vertexStamp);
            searchGeneration = 1;
        }
        nodeCount = 0;
        open.Clear();
        goal2 = Plan(goal);
        goalPolygon = endPolygon;
        Vector2 root = Plan(start);
        if (startPolygon == endPolygon)
            return AddGoal(-1, root, -1, 0f);

        ReadOnlySpan<int> polygon = mesh.GetPolygon(startPolygon);
        ReadOnlySpan<int> across = mesh.GetNeighbours(startPolygon);
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        for (int i = 0; i < polygon.Length; i++)
        {
            int next = across[i], edge = mesh.OppositeEdge(startPolygon, i);
            if (next < 0 || edge < 0)
                continue;
            int a = polygon[i], b = polygon[(i + 1) % polygon.Length];
            AddNode(-1, root, -1, 0f, Plan(vertices[b]), b, Plan(vertices[a]), a, next, edge);
        }

        while (open.Count > 0)
        {
            int node = open.Pop();
            if (nodePolygon[node] == GoalPolygon)
                return node;
            int rootVertex = nodeRootVertex[node];
            // A bend reached more cheaply since this node was made makes it useless.
            if (rootVertex >= 0 && nodeCost[node] > vertexCost[rootVertex] + Epsilon)
                continue;
            if (!Expand(node))
                return -1;
        }
        return -1;
    }

    private bool Expand(int node)
    {
        int polygonIndex = nodePolygon[node];
        int entry = nodeEdge[node];
        Vector2 root = nodeRoot[node], left = nodeLeft[node], right = nodeRight[node];
        int rootVertex = nodeRootVertex[node], leftVertex = nodeLeftVertex[node], rightVertex = nodeRightVertex[node];
        float cost = nodeCost[node];
        // A root on the interval itself is a corner of this polygon, and sees all of it.
        bool seesAll = OnSegment(root, left, right);

        float rightCost = cost + Vector2.Distance(root, right);
        float leftCost = cost + Vector2.Distance(root, left);
        bool bendRight = !seesAll && CanBend(rightVertex, rightCost);
        bool bendLeft = !seesAll && CanBend(leftVertex, leftCost);

        if (polygonIndex == goalPolygon)
        {
            if (seesAll || (Area2(root, right, goal2) >= -Epsilon && Area2(root, left, goal2) <= Epsilon))
                return AddGoal(node, root, rootVertex, cost) >= 0;
            if (bendRight && Area2(root, right, goal2) < 0f)
                return AddGoal(node, right, rightVertex, rightCost) >= 0;
            if (bendLeft && Area2(root, left, goal2) > 0f)
                return AddGoal(node, left, leftVertex, leftCost) >= 0;
            return true;
        }

        ReadOnlySpan<int> polygon = mesh.GetPolygon(polygonIndex);
        ReadOnlySpan<int> across = mesh.GetNeighbours(polygonIndex);
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        int count = polygon.Length;
        // The far side of the polygon runs from the entry's right end round to its left end.
        for (int step = 1; step < count; step++)
        {
            int j = (entry + step) % count;
            int next = across[j], nextEdge = mesh.OppositeEdge(polygonIndex, j);
            if (next < 0 || nextEdge < 0)
                continue;
            int va = polygon[j], vb = polygon[(j + 1) % count];
            Vector2 a = Plan(vertices[va]), b = Plan(vertices[vb]);
            if (seesAll)
            {
                if (!AddInterval(node, root, rootVertex, cost, a, va, b, vb, 0f, 1f, next, nextEdge))
                    return false;
                continue;
            }
            // Inside the cone: left of the ray through the right end, right of the ray through the left end.
            float rightA = Area2(root, right, a), rightB = Area2(root, right, b);
            float leftA = Area2(root, left, a), leftB = Area2(root, left, b);
            float low = 0f, high = 1f;
            float rightCross = Crossing(rightA, rightB), leftCross = Crossing(leftA, leftB);
            if (rightA < 0f)
                low = rightB < 0f ? 2f : MathF.Max(low, rightCross);
            else if (rightB < 0f)
                high = MathF.Min(high, rightCross);
            if (leftB > 0f)
                high = leftA > 0f ? -1f : MathF.Min(high, leftCross);
            else if (leftA > 0f)
                low = MathF.Max(low, leftCross);

            if (high - low > Epsilon && !AddInterval(node, root, rootVertex, cost, a, va, b, vb, low, high, next, nextEdge))
                return false;
            // Beside the cone: right of the right ray, reached by bending at the right end; left likewise.
            if (bendRight && (rightA < 0f || rightB < 0f))
            {
                float from = rightA < 0f ? 0f : rightCross, to = rightB < 0f ? 1f : rightCross;
                if (to - from > Epsilon && !AddInterval(node, right, rightVertex, rightCost, a, va, b, vb, from, to, next, nextEdge))
                    return false;
            }
            if (bendLeft && (leftA > 0f || leftB > 0f))
            {
                float from = leftA > 0f ? 0f : leftCross, to = leftB > 0f ? 1f : leftCross;
                if (to - from > Epsilon && !AddInterval(node, left, leftVertex, leftCost, a, va, b, vb, from, to, next, nextEdge))
                    return false;
            }
        }
        return true;
    }

    // Whether the path may bend at an interval end: it must be a border vertex, and this must be the
    // cheapest way found to it so far.
    private bool CanBend(int vertex, float cost) => vertex >= 0 && mesh.IsBorderVertex(vertex) && Claim(vertex, cost);

    // Records the cost of reaching a vertex; false when it was reached more cheaply before.
    private bool Claim(int vertex, float cost)
    {
        if (vertexStamp[vertex] != searchGeneration || cost < vertexCost[vertex] - Epsilon)
        {
            vertexStamp[vertex] = searchGeneration;
            vertexCost[vertex] = cost;
            return true;
        }
        return cost <= vertexCost[vertex] + Epsilon;
    }

    // A successor on the part [low, high] of edge a -> b of the polygon being expanded; entering the polygon
    // across it, the b end is on the left.
    private bool AddInterval(int parent, Vector2 root, int rootVertex, float cost, Vector2 a, int va, Vector2 b, int vb,
        float low, float high, int polygon, int edge)
    {
        Vector2 right = Vector2.Lerp(a, b, low), left = Vector2.Lerp(a, b, high);
        int leftVertex = high >= 1f - Epsilon ? vb : -1, rightVertex = low <= Epsilon ? va : -1;
        if (MathF.Abs(Area2(right, left, root)) <= Epsilon * Vector2.Distance(right, left) && !OnSegment(root, left, right))
        {
            // Seen edge-on, the edge lets nothing through; a path can still slide along it to its nearer
            // end and turn there into the polygon beyond.
            bool rightNearer = Vector2.DistanceSquared(root, right) <= Vector2.DistanceSquared(root, left);
            int vertex = rightNearer ? rightVertex : leftVertex;
            Vector2 corner = rightNearer ? right : left;
            float slid = cost + Vector2.Distance(root, corner);
            if (vertex < 0 || !Claim(vertex, slid))
                return true;
            // Bent at an interval end in this same step, the path turns there before it slides: keep that
            // bend in the chain (a link never expanded), or the corner list would cut straight past it.
            if (rootVertex >= 0 && (parent < 0 || nodeRootVertex[parent] != rootVertex))
            {
                int link = NewNode();
                if (link < 0)
                    return false;
                nodeParent[link] = parent;
                nodeRoot[link] = root;
                nodeRootVertex[link] = rootVertex;
                nodeCost[link] = cost;
                nodePolygon[link] = -1;
                parent = link;
            }
            return AddNode(parent, corner, vertex, slid, left, leftVertex, right, rightVertex, polygon, edge);
        }
        return AddNode(parent, root, rootVertex, cost, left, leftVertex, right, rightVertex, polygon, edge);
    }

    private bool AddNode(int parent, Vector2 root, int rootVertex, float cost, Vector2 left, int leftVertex,
        Vector2 right, int rightVertex, int polygon, int edge)
    {
        int node = NewNode();
        if (node < 0)
            return false;
        nodeParent[node] = parent;
        nodeRoot[node] = root;
        nodeRootVertex[node] = rootVertex;
        nodeCost[node] = cost;
        nodeLeft[node] = left;
        nodeLeftVertex[node] = leftVertex;
        nodeRight[node] = right;
        nodeRightVertex[node] = rightVertex;
        nodePolygon[node] = polygon;
        nodeEdge[node] = edge;
        Vector2 through = Through(root, left, right, goal2);
        open.Push(node, cost + Vector2.Distance(root, through) + Vector2.Distance(through, goal2));
        return true;
    }

    private int AddGoal(int parent, Vector2 root, int rootVertex, float cost)
    {
        int node = NewNode();
        if (node < 0)
            return -1;
        nodeParent[node] = parent;
        nodeRoot[node] = root;
        nodeRootVertex[node] = rootVertex;
        nodeCost[node] = cost + Vector2.Distance(root, goal2);
        nodePolygon[node] = GoalPolygon;
        open.Push(node, nodeCost[node]);
        return node;
    }

    private int NewNode()
    {
        if (nodeCount == nodeRoot.Length)
        {
            if (nodeCount >= MaxNodes)
                return -1;
            int size = nodeCount * 2;
            Array.Resize(ref nodeRoot, size);
            Array.Resize(ref nodeLeft, size);
            Array.Resize(ref nodeRight, size);
            Array.Resize(ref nodeRootVertex, size);
            Array.Resize(ref nodeLeftVertex, size);
            Array.Resize(ref nodeRightVertex, size);
            Array.Resize(ref nodePolygon, size);
            Array.Resize(ref nodeEdge, size);
            Array.Resize(ref nodeParent, size);
            Array.Resize(ref nodeCost, size);
        }
        return nodeCount++;
    }

    // The point x of segment a-b that makes from -> x -> goal shortest: where the straight line crosses
    // the segment when the goal is across it, else where it would after mirroring the goal in the
    // segment's line, clamped to the segment.
    private static Vector2 Through(Vector2 from, Vector2 a, Vector2 b, Vector2 goal)
    {
        Vector2 e = b - a;
        float lengthSquared = e.LengthSquared();
        if (lengthSquared < 1e-12f)
            return a;
        float sideFrom = Area2(a, b, from), sideGoal = Area2(a, b, goal);
        if ((sideFrom > 0f) == (sideGoal > 0f) && sideGoal != 0f)
        {
            float k = 2f * sideGoal / lengthSquared;
            goal = new Vector2(goal.X - k * e.Y, goal.Y + k * e.X);
            sideGoal = -sideGoal;
        }
        float span = sideFrom - sideGoal;
        float s = MathF.Abs(span) < 1e-12f ? 0f : sideFrom / span;
        Vector2 p = from + (goal - from) * s;
        float t = Math.Clamp(Vector2.Dot(p - a, e) / lengthSquared, 0f, 1f);
        return a + e * t;
    }

    // Parameter along an edge where a side value that is linear along it changes sign.
    private static float Crossing(float atA, float atB)
    {
        float span = atA - atB;
        return MathF.Abs(span) < 1e-12f ? 0f : Math.Clamp(atA / span, 0f, 1f);
    }

    private static bool OnSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 e = b - a;
        float length = e.Length();
        if (length < Epsilon)
            return Vector2.DistanceSquared(p, a) < Epsilon * Epsilon;
        if (MathF.Abs(Area2(a, b, p)) > Epsilon * length)
            return false;
        float t = Vector2.Dot(p - a, e) / (length * length);
        return t >= -Epsilon && t <= 1f + Epsilon;
    }

    // Plan-view twice signed area; positive when a, b, c turn counter-clockwise seen from above (x, z as x, y).
    private static float Area2(Vector2 a, Vector2 b, Vector2 c) => (b.Y - a.Y) * (c.X - a.X) - (b.X - a.X) * (c.Y - a.Y);

    private static Vector2 Plan(Vector3 p) => new(p.X, p.Z);
}
