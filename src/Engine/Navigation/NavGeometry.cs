using System.Numerics;

namespace Engine.Navigation;

/// <summary>Plan-view (x, z) geometry shared by the baker and the queries.</summary>
internal static class NavGeometry
{
    /// <summary>Twice the signed area of a, b, c seen from above: positive when they turn counter-clockwise.</summary>
    public static float Area2(Vector3 a, Vector3 b, Vector3 c)
        => (b.Z - a.Z) * (c.X - a.X) - (b.X - a.X) * (c.Z - a.Z);

    /// <summary>Squared plan distance between two points.</summary>
    public static float DistanceSquaredXZ(Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        return dx * dx + dz * dz;
    }

    /// <summary>Parameter along a→b of the plan point nearest p, clamped to the segment.</summary>
    public static float ClosestParameterXZ(Vector3 p, Vector3 a, Vector3 b)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float lengthSquared = dx * dx + dz * dz;
        if (lengthSquared <= 1e-12f)
            return 0f;
        return Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / lengthSquared, 0f, 1f);
    }

    /// <summary>Whether the plan point p lies inside or on a convex polygon wound counter-clockwise seen from above.</summary>
    public static bool ContainsXZ(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> polygon, Vector3 p)
    {
        const float tolerance = 1e-5f;
        for (int i = 0, j = polygon.Length - 1; i < polygon.Length; j = i++)
        {
            Vector3 a = vertices[polygon[j]], b = vertices[polygon[i]];
            // Scale the tolerance with the edge so long edges are not stricter than short ones.
            float edge = MathF.Sqrt(DistanceSquaredXZ(a, b));
            if (Area2(a, b, p) < -tolerance * edge)
                return false;
        }
        return true;
    }

    /// <summary>
    /// Surface height of a convex polygon at a plan point inside it, from the fan of triangles around its
    /// first vertex; the polygon's vertices need not lie in one plane (steps, ramps).
    /// </summary>
    public static float HeightAt(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> polygon, Vector3 p)
    {
        Vector3 a = vertices[polygon[0]];
        float best = a.Y, bestOutside = float.MaxValue;
        for (int i = 1; i + 1 < polygon.Length; i++)
        {
            Vector3 b = vertices[polygon[i]], c = vertices[polygon[i + 1]];
            float area = Area2(a, b, c);
            if (MathF.Abs(area) < 1e-9f)
                continue;
            float u = Area2(p, b, c) / area, v = Area2(a, p, c) / area, w = 1f - u - v;
            float height = u * a.Y + v * b.Y + w * c.Y;
            float outside = MathF.Max(0f, -MathF.Min(u, MathF.Min(v, w)));
            if (outside == 0f)
                return height;
            // On the seam between fan triangles rounding can put p just outside both: take the nearest.
            if (outside < bestOutside)
            {
                bestOutside = outside;
                best = height;
            }
        }
        return best;
    }
}
