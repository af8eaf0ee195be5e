using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The static geometry a navigation mesh is baked from: world-space triangles, each either walkable or an
/// obstacle that blocks without being walked on. Front faces wind counter-clockwise seen from outside, as
/// the physics meshes do; only walkable triangles facing up can become floor.
/// </summary>
public sealed class NavBakeInput
{
    private Vector3[] corners = new Vector3[96];
    private bool[] walkable = new bool[32];
    private int count;
    private readonly List<(int First, int Count)> solids = new();

    // Unit cube centred on the origin, wound counter-clockwise seen from outside.
    private static readonly Vector3[] CubeCorners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, 0.5f), new(-0.5f, -0.5f, 0.5f),
        new(-0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];

    private static readonly int[] CubeIndices =
    [
        4, 7, 6, 4, 6, 5, // top
        0, 1, 2, 0, 2, 3, // bottom
        0, 4, 5, 0, 5, 1, // -z
        3, 2, 6, 3, 6, 7, // +z
        0, 3, 7, 0, 7, 4, // -x
        1, 5, 6, 1, 6, 2, // +x
    ];

    /// <summary>Number of triangles added so far.</summary>
    public int TriangleCount => count;

    /// <summary>The corners of all triangles, three a triangle, in the order they were added.</summary>
    internal ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, count * 3);

    /// <summary>
    /// Runs of triangles that close a convex solid (a box): the bake fills each column they cover from
    /// their lowest to their highest face, so the floor inside a crate is no floor.
    /// </summary>
    internal IReadOnlyList<(int First, int Count)> Solids => solids;

    /// <summary>The walkable flags of all triangles.</summary>
    internal ReadOnlySpan<bool> WalkableFlags => walkable.AsSpan(0, count);

    /// <summary>Adds one triangle.</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, bool isWalkable)
    {
        if (!IsFinite(a) || !IsFinite(b) || !IsFinite(c))
            throw new ArgumentException("A navigation triangle has a corner that is not a finite number.");
        if (count == walkable.Length)
        {
            Array.Resize(ref walkable, count * 2);
            Array.Resize(ref corners, count * 6);
        }
        corners[count * 3] = a;
        corners[count * 3 + 1] = b;
        corners[count * 3 + 2] = c;
        walkable[count] = isWalkable;
        count++;
    }

    /// <summary>Adds one triangle.</summary>
    public void Add(NavTriangle triangle) => AddTriangle(triangle.A, triangle.B, triangle.C, triangle.Walkable);

    /// <summary>Adds an indexed mesh placed in the world by a transform; a mirroring transform keeps the faces' sides.</summary>
    public void AddMesh(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices, Matrix4x4 transform, bool isWalkable)
    {
        if (indices.Length % 3 != 0)
            throw new ArgumentException("A triangle list needs three indices a triangle.", nameof(indices));
        bool mirrored = transform.GetDeterminant() < 0f;
        for (int i = 0; i < indices.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(Vertex(vertices, indices[i]), transform);
            Vector3 b = Vector3.Transform(Vertex(vertices, indices[i + 1]), transform);
            Vector3 c = Vector3.Transform(Vertex(vertices, indices[i + 2]), transform);
            if (mirrored)
                AddTriangle(a, c, b, isWalkable);
            else
                AddTriangle(a, b, c, isWalkable);
        }
    }

    /// <summary>Adds a box: the unit cube centred on the origin, placed by a transform (scale, rotation, position).</summary>
    public void AddBox(Matrix4x4 transform, bool isWalkable)
    {
        int first = count;
        AddMesh(CubeCorners, CubeIndices, transform, isWalkable);
        solids.Add((first, count - first));
    }

    /// <summary>Adds an axis-aligned box between two corners.</summary>
    public void AddBox(Vector3 min, Vector3 max, bool isWalkable)
    {
        Vector3 size = Vector3.Abs(max - min);
        AddBox(Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation((min + max) * 0.5f), isWalkable);
    }

    private static Vector3 Vertex(ReadOnlySpan<Vector3> vertices, int index)
    {
        if ((uint)index >= (uint)vertices.Length)
            throw new ArgumentOutOfRangeException(nameof(index), $"Triangle index {index} is outside the {vertices.Length} vertices.");
        return vertices[index];
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
