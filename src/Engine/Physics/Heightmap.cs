using System.Numerics;

namespace Engine.Physics;

/// <summary>Turns a grid of heights into triangles for a <see cref="MeshCollider"/>.</summary>
public static class Heightmap
{
    /// <summary>
    /// Fills the lists with the triangles of a height field: heights[row, column] from 0 to 1, rows along z
    /// and columns along x, spanning size.X by size.Z from the local origin and rising up to size.Y. Every
    /// triangle is solid from above.
    /// </summary>
    public static void Triangulate(float[,] heights, Vector3 size, List<Vector3> vertices, List<int> indices)
    {
        int rows = heights.GetLength(0), columns = heights.GetLength(1);
        if (rows < 2 || columns < 2)
            throw new ArgumentException($"A height field needs at least 2 × 2 samples, got {rows} × {columns}.", nameof(heights));
        vertices.Clear();
        indices.Clear();
        float dx = size.X / (columns - 1), dz = size.Z / (rows - 1);
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
                vertices.Add(new Vector3(c * dx, heights[r, c] * size.Y, r * dz));
        for (int r = 0; r + 1 < rows; r++)
        {
            for (int c = 0; c + 1 < columns; c++)
            {
                int a = r * columns + c, b = a + 1, d = a + columns, e = d + 1;
                // (d − a) × (b − a) points up: z × x = y.
                indices.Add(a); indices.Add(d); indices.Add(b);
                indices.Add(b); indices.Add(d); indices.Add(e);
            }
        }
    }
}
