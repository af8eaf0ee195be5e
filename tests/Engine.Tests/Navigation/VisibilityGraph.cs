using System.Numerics;

namespace Hushfall.Engine.Tests.Navigation;

/// <summary>
/// The exact shortest plan path for a round agent among box obstacles, to judge the mesh's paths by:
/// grow every obstacle by the radius (and shrink the floor by it), join the start, the end and every
/// free corner of the grown boxes wherever the straight line between them stays clear, then run Dijkstra.
/// </summary>
internal static class VisibilityGraph
{
    public static float ShortestLength(TestLevel level, float radius, Vector2 start, Vector2 end)
    {
        Rect floor = level.FloorArea.Grow(-radius);
        var blocks = level.Obstacles.Select(o => o.Grow(radius)).ToList();
        var nodes = new List<Vector2> { start, end };
        foreach (Rect b in blocks)
        {
            foreach (var corner in new[] { new Vector2(b.MinX, b.MinZ), new Vector2(b.MaxX, b.MinZ), new Vector2(b.MaxX, b.MaxZ), new Vector2(b.MinX, b.MaxZ) })
            {
                bool free = corner.X >= floor.MinX && corner.X <= floor.MaxX && corner.Y >= floor.MinZ && corner.Y <= floor.MaxZ
                    && !blocks.Any(o => o.ContainsStrictly(corner.X, corner.Y));
                if (free)
                    nodes.Add(corner);
            }
        }

        var distance = Enumerable.Repeat(float.PositiveInfinity, nodes.Count).ToArray();
        var done = new bool[nodes.Count];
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
                if (!done[v] && Clear(nodes[u], nodes[v], blocks))
                    distance[v] = MathF.Min(distance[v], distance[u] + Vector2.Distance(nodes[u], nodes[v]));
        }
        return distance[1];
    }

    // Whether a segment keeps out of the inside of every box (running along an edge is allowed).
    private static bool Clear(Vector2 a, Vector2 b, List<Rect> blocks)
    {
        foreach (Rect r in blocks)
        {
            const float Margin = 1e-4f;
            float t0 = 0f, t1 = 1f;
            Vector2 d = b - a;
            if (Clip(-d.X, a.X - (r.MinX + Margin), ref t0, ref t1) && Clip(d.X, (r.MaxX - Margin) - a.X, ref t0, ref t1)
                && Clip(-d.Y, a.Y - (r.MinZ + Margin), ref t0, ref t1) && Clip(d.Y, (r.MaxZ - Margin) - a.Y, ref t0, ref t1)
                && t1 - t0 > 1e-6f)
                return false;
        }
        return true;
    }

    // One slab of the segment-box clip: keeps the part of the segment where p * t <= q.
    private static bool Clip(float p, float q, ref float t0, ref float t1)
    {
        if (MathF.Abs(p) < 1e-12f)
            return q >= 0f;
        float t = q / p;
        if (p < 0f)
        {
            if (t > t1)
                return false;
            t0 = MathF.Max(t0, t);
        }
        else
        {
            if (t < t0)
                return false;
            t1 = MathF.Min(t1, t);
        }
        return true;
    }
}
