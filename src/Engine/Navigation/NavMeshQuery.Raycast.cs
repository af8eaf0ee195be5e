using System.Numerics;

namespace Engine.Navigation;

public sealed partial class NavMeshQuery
{
    /// <summary>
    /// Walks the straight plan line from start towards end over the mesh. True when the line leaves the
    /// walkable area first: <paramref name="hit"/> is then where (its distance runs in plan from the start,
    /// and it is 0 with no polygon when the start is off the mesh). False when the end is reached in a
    /// straight line: <paramref name="hit"/> is then the end on the mesh.
    /// </summary>
    public bool Raycast(Vector3 start, Vector3 end, out NavHit hit)
    {
        int polygon = FindNearest(start, SnapDistance, out Vector3 from, out _);
        if (polygon < 0)
        {
            hit = new NavHit(start, 0f, -1);
            return true;
        }
        Vector2 p0 = Plan(from), p1 = Plan(end);
        float length = Vector2.Distance(p0, p1);
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        int previous = -1;
        for (int guard = 0; guard <= mesh.PolygonCount; guard++)
        {
            ReadOnlySpan<int> indices = mesh.GetPolygon(polygon);
            if (NavGeometry.ContainsXZ(vertices, indices, end))
            {
                hit = new NavHit(new Vector3(end.X, mesh.HeightAt(polygon, end), end.Z), length, polygon);
                return false;
            }
            // Leave through the edge the line crosses first on its way out; through a corner, prefer
            // the edge that goes on to another polygon.
            ReadOnlySpan<int> across = mesh.GetNeighbours(polygon);
            int exit = -1;
            float exitT = float.MaxValue;
            for (int i = 0; i < indices.Length; i++)
            {
                Vector2 a = Plan(vertices[indices[i]]), b = Plan(vertices[indices[(i + 1) % indices.Length]]);
                float atEnd = Area2(a, b, p1);
                if (atEnd >= 0f)
                    continue;
                float atStart = Area2(a, b, p0);
                float t = Math.Clamp(atStart / (atStart - atEnd), 0f, 1f);
                bool better = t < exitT - Epsilon || (t <= exitT + Epsilon && across[i] >= 0 && across[i] != previous && (exit < 0 || across[exit] < 0));
                if (better)
                {
                    exit = i;
                    exitT = t;
                }
            }
            int next = exit < 0 ? -1 : across[exit];
            if (next < 0 || next == previous)
            {
                Vector2 at = Vector2.Lerp(p0, p1, exit < 0 ? 0f : exitT);
                var point = new Vector3(at.X, 0f, at.Y);
                point.Y = mesh.HeightAt(polygon, point);
                hit = new NavHit(point, length * (exit < 0 ? 0f : exitT), polygon);
                return true;
            }
            previous = polygon;
            polygon = next;
        }
        hit = new NavHit(from, 0f, polygon);
        return true;
    }
}
