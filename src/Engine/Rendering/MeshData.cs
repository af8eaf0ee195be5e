using System.Numerics;

namespace Engine.Rendering;

/// <summary>
/// Triangles ready for the GPU: positions, normals, texture coordinates, per-vertex layer weights and
/// 16-bit indices. Front faces wind so that the raw cross product of their edges points into the
/// surface, which is the winding that shows them once the left-handed world is mirrored for drawing.
/// </summary>
public sealed class MeshData
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();

    /// <summary>Layer weights for terrains; the first layer alone elsewhere.</summary>
    public readonly List<Vector4> Weights = new();

    public readonly List<ushort> Indices = new();

    public int VertexCount => Positions.Count;

    public int TriangleCount => Indices.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, Vector4? weights = null)
    {
        if (Positions.Count == ushort.MaxValue)
            throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        Weights.Add(weights ?? Vector4.UnitX);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle, turning it to face the way its vertex normals point.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var facing = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(facing, Normals[a] + Normals[b] + Normals[c]) > 0)
            (b, c) = (c, b);
        Indices.Add((ushort)a);
        Indices.Add((ushort)b);
        Indices.Add((ushort)c);
    }

    /// <summary>Adds two triangles over four vertices given around the quad's edge.</summary>
    public void AddQuad(int a, int b, int c, int d)
    {
        AddTriangle(a, b, c);
        AddTriangle(a, c, d);
    }

    /// <summary>The smallest box around every position.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
