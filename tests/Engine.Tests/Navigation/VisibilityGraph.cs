using System.Numerics;

namespace Engine.Tests.Navigation;

/// <summary>
/// The shortest plan path for a round agent among box obstacles, to judge the mesh's paths by: every box
/// is grown by the radius into an octagon (the box swept by an octagon just around the agent's circle,
/// so gaps of exactly two radii count as closed), the start, the end and every free octagon corner are
/// joined wherever the straight line between them stays clear, and Dijkstra runs over that graph.
/// </summary>
internal static class VisibilityGraph
{
    private const float Slack = 0.01f;

    public static float ShortestLength(TestLevel level, float radius, Vector2 start, Vector2 end) => ShortestRoute(level, radius, start, end).Length;

    /// <summary>The shortest length and the points it bends at, start and end included (empty when unreachable).</summary>
    public static (float Length, List<Vector2> Route) ShortestRoute(TestLevel level, float radius, Vector2 start, Vector2 end)
    {
        float r = radius + Slack;
        Rect floor = level.FloorArea.Grow(-r);
        var blocks = level.Obstacles.Select(o => Octagon(o, r)).ToList();
        var nodes = new List<Vector2> { start, end };
        foreach (Vector2[] block in blocks)
            foreach (Vector2 corner in block)
                if (corner.X >= floor.MinX && corner.X <= floor.MaxX && corner.Y >= floor.MinZ && corner.Y <= floor.MaxZ
                    && !blocks.Any(b => Inside(b, corner)))
                    nodes.Add(corner);

        var distance = Enumerable.Repeat(float.PositiveInfinity, nodes.Count).ToArray();
        var done = new bool[nodes.Count];
        var previous = Enumerable.Repeat(-1, nodes.Count).ToArray();
        distance[0] = 0f;
        for (int step = 0; step < nodes.Count; step++)
        {
            int u = -1;
            for (int i = 0; i < nodes.Count; i++)
                if (!done[i] && (u < 0 || distance[i] < distance[u]))
                    u = i;
            if (u < 0 || float.IsPositiveInfinity(distance[u]))
                break;
            done[u] = true;
            for (int v = 0; v < nodes.Count; v++)
            {
                float through = distance[u] + Vector2.Distance(nodes[u], nodes[v]);
                if (!done[v] && through < distance[v] && blocks.All(b => !Crosses(b, nodes[u], nodes[v])))
                {
                    distance[v] = through;
                    previous[v] = u;
                }
            }
        }
        var route = new List<Vector2>();
        for (int n = float.IsPositiveInfinity(distance[1]) ? -1 : 1; n >= 0; n = previous[n])
            route.Insert(0, nodes[n]);
        return (distance[1], route);
    }

    // A box grown by an octagon of inradius r, counter-clockwise in (x, z).
    private static Vector2[] Octagon(Rect box, float r)
    {
        float t = r * MathF.Tan(MathF.PI / 8f);
        return
        [
            new(box.MaxX + r, box.MinZ - t), new(box.MaxX + r, box.MaxZ + t), new(box.MaxX + t, box.MaxZ + r), new(box.MinX - t, box.MaxZ + r),
            new(box.MinX - r, box.MaxZ + t), new(box.MinX - r, box.MinZ - t), new(box.MinX - t, box.MinZ - r), new(box.MaxX + t, box.MinZ - r),
        ];
    }

    private const float Margin = 1e-4f;

    // Outward-facing side of edge i: positive outside the polygon.
    private static float Outside(Vector2[] polygon, int i, Vector2 p)
    {
        Vector2 a = polygon[i], b = polygon[(i + 1) % polygon.Length];
        Vector2 e = b - a;
        return (e.X * (p.Y - a.Y) - e.Y * (p.X - a.X)) / -e.Length();
    }

    private static bool Inside(Vector2[] polygon, Vector2 p)
    {
        for (int i = 0; i < polygon.Length; i++)
            if (Outside(polygon, i, p) >= -Margin)
                return false;
        return true;
    }

    // Whether the segment a-b runs through the inside of the polygon (along its edge is allowed): clip the
    // segment by every edge's inner half-plane and see whether a piece is left.
    private static bool Crosses(Vector2[] polygon, Vector2 a, Vector2 b)
    {
        float t0 = 0f, t1 = 1f;
        for (int i = 0; i < polygon.Length; i++)
        {
            float atA = Outside(polygon, i, a) + Margin, atB = Outside(polygon, i, b) + Margin;
            if (atA >= 0f && atB >= 0f)
                return false;
            if (atA < 0f && atB < 0f)
                continue;
            float t = atA / (atA - atB);
            if (atA >= 0f)
                t0 = MathF.Max(t0, t);
            else
                t1 = MathF.Min(t1, t);
            if (t1 - t0 <= 1e-6f)
                return false;
        }
        return t1 - t0 > 1e-6f;
    }
}
