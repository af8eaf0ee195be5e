using System.Numerics;
using Engine.Physics.Parts;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Engine.Physics;

/// <summary>
/// A collider made of triangles, for terrain and shapes no box, sphere or capsule fits. Each triangle
/// (a, b, c) is solid on the side its normal (b − a) × (c − a) points to: things coming from the other
/// side pass through it and rays from there miss it. It adds no mass to a body.
/// </summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The corners in the object's local space.</summary>
    public List<Vector3> Vertices = new();

    /// <summary>Three indices into <see cref="Vertices"/> per triangle.</summary>
    public List<int> Indices = new();

    /// <summary>Replaces the triangles and remakes the collider.</summary>
    public void SetTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        Vertices.Clear();
        Vertices.AddRange(vertices);
        Indices.Clear();
        Indices.AddRange(indices);
        ShapeChanged();
    }

    /// <summary>Replaces the triangles by a height field (see <see cref="Heightmap.Triangulate"/>) and remakes the collider.</summary>
    public void SetHeightmap(float[,] heights, Vector3 size)
    {
        Heightmap.Triangulate(heights, size, Vertices, Indices);
        ShapeChanged();
    }

    internal override Vector3 LocalCentre => Vector3.Zero;

    // The lists are open to change in place, so the triangles are made anew each time it is switched on.
    internal override bool CanKeepParts => false;

    internal override float Volume(Vector3 scale) => 0;

    internal override void CreateParts(in PartFrame frame, List<RigidBodyShape> parts)
    {
        if (Indices.Count % 3 != 0)
            throw new InvalidOperationException($"A mesh collider needs three indices per triangle; '{SceneObject.Path}' has {Indices.Count}.");
        var corners = new JVector[Vertices.Count];
        for (int i = 0; i < corners.Length; i++)
            corners[i] = frame.Map(Vertices[i]).ToJitter();
        foreach (int index in Indices)
            if ((uint)index >= (uint)corners.Length)
                throw new InvalidOperationException($"Mesh collider on '{SceneObject.Path}' names vertex {index} of {corners.Length}.");
        if (Indices.Count == 0)
            return;
        // A mirroring scale turns every triangle inside out; swap two corners to keep the solid side.
        bool mirrored = frame.Scale.X * frame.Scale.Y * frame.Scale.Z < 0;
        var order = new int[Indices.Count];
        for (int t = 0; t < order.Length; t += 3)
        {
            order[t] = Indices[t];
            order[t + 1] = Indices[mirrored ? t + 2 : t + 1];
            order[t + 2] = Indices[mirrored ? t + 1 : t + 2];
        }
        var mesh = new TriangleMesh(corners, order, ignoreDegenerated: true);
        for (int t = 0; t < mesh.Indices.Length; t++)
            parts.Add(new TrianglePart(this, mesh, t));
    }
}
