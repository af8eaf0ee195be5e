using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics.Parts;

internal sealed class TrianglePart(Collider collider, TriangleMesh mesh, int index) : TriangleShape(mesh, index)
{
    /// <summary>How far outside its edges, in metres, a ray still meets a triangle.</summary>
    const float EdgeTolerance = 1e-5f;

    public Collider Collider { get; } = collider;

    /// <summary>
    /// A ray test that, unlike Jitter's own, meets a triangle on its edges too: a ray straight down onto
    /// the shared edge of two triangles (a point of a height field grid) would otherwise miss both.
    /// One-sided like Jitter's: from behind, the triangle is not there.
    /// </summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        ref readonly var triangle = ref Mesh.Indices[Index];
        normal = triangle.Normal;
        lambda = 0;
        float facing = JVector.Dot(direction, normal);
        if (facing >= 0)
            return false;
        var vertices = Mesh.Vertices;
        JVector a = vertices[triangle.IndexA], b = vertices[triangle.IndexB], c = vertices[triangle.IndexC];
        float t = JVector.Dot(a - origin, normal) / facing;
        if (t < 0)
            return false;
        var q = origin + direction * t;
        if (!Inside(a, b, q, normal) || !Inside(b, c, q, normal) || !Inside(c, a, q, normal))
            return false;
        lambda = t;
        return true;
    }

    static bool Inside(in JVector from, in JVector to, in JVector q, in JVector normal)
    {
        var edge = to - from;
        return JVector.Dot(JVector.Cross(edge, q - from), normal) >= -EdgeTolerance * edge.Length();
    }
}
