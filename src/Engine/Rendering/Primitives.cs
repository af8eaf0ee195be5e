/*
 * Turns a shape or a terrain map into a new MeshData, keeping no state between calls. Build hands
 * each primitive to its own private method, with sphere and capsule sharing Rounded, while a
 * terrain goes through Terrain instead. Vertices have to be added before the triangles that use
 * them, because AddTriangle reads their positions and normals to choose the winding. A builder
 * must therefore supply outward normals and list a quad's corners around its edge, but may go
 * round in either direction.
 */
using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>Builds the unit shapes of <see cref="MeshShape"/> and terrain meshes from terrain maps.</summary>
public static class Primitives
{
    const int Segments = 24;
    /// <summary>
    /// Must stay even: Rounded takes ring Rings / 2 as the equator, here 6 of 12, where the
    /// latitude is exactly a quarter turn from either pole.
    /// </summary>
    const int Rings = 12;

    /// <summary>The mesh of a primitive shape (not <see cref="MeshShape.Terrain"/>, which needs a terrain map).</summary>
    public static MeshData Build(MeshShape shape) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Plane => Plane(),
        MeshShape.Sphere => Sphere(),
        MeshShape.Cylinder => Cylinder(),
        MeshShape.Capsule => Capsule(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "A terrain is built from its terrain map."),
    };

    /// <summary>
    /// Every face gets four vertices of its own, 24 in all, since corners shared between faces
    /// could not keep flat normals.
    /// </summary>
    static MeshData Box()
    {
        var mesh = new MeshData();
        Span<Vector3> axes = [Vector3.UnitX, -Vector3.UnitX, Axis.Up, -Axis.Up, Vector3.UnitZ, -Vector3.UnitZ];
        foreach (var n in axes)
        {
            // The helper axis must not be parallel to the normal, or the cross product would be
            // zero and the face would collapse to a line.
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Axis.Up;
            var v = Vector3.Cross(n, u);
            int a = mesh.AddVertex(0.5f * (n - u - v), n, new Vector2(0, 0));
            int b = mesh.AddVertex(0.5f * (n + u - v), n, new Vector2(1, 0));
            int c = mesh.AddVertex(0.5f * (n + u + v), n, new Vector2(1, 1));
            int d = mesh.AddVertex(0.5f * (n - u + v), n, new Vector2(0, 1));
            mesh.AddQuad(a, b, c, d);
        }
        return mesh;
    }

    static MeshData Plane()
    {
        var mesh = new MeshData();
        int a = mesh.AddVertex(new Vector3(-0.5f, 0, -0.5f), Axis.Up, new Vector2(0, 0));
        int b = mesh.AddVertex(new Vector3(0.5f, 0, -0.5f), Axis.Up, new Vector2(1, 0));
        int c = mesh.AddVertex(new Vector3(0.5f, 0, 0.5f), Axis.Up, new Vector2(1, 1));
        int d = mesh.AddVertex(new Vector3(-0.5f, 0, 0.5f), Axis.Up, new Vector2(0, 1));
        mesh.AddQuad(a, b, c, d);
        return mesh;
    }

    static MeshData Sphere() => Rounded(halfStraight: 0f);

    static MeshData Capsule() => Rounded(halfStraight: 0.5f);

    // A sphere of radius 0.5 split at its equator, the two halves pushed apart by the straight part.
    static MeshData Rounded(float halfStraight)
    {
        var mesh = new MeshData();
        var rows = new List<int>();
        for (int ring = 0; ring <= Rings; ring++)
        {
            float lat = MathF.PI * ring / Rings;
            // Only a capsule doubles the equator: one row at y 0.5 and one at -0.5, whose joining
            // band is the straight wall. That makes 14 rows against the sphere's 13.
            bool equator = ring == Rings / 2 && halfStraight > 0;
            foreach (float offset in equator ? [halfStraight, -halfStraight] : new[] { lat <= MathF.PI / 2 ? halfStraight : -halfStraight })
            {
                rows.Add(mesh.VertexCount);
                // One vertex more than there are segments: the last lies on the first but has u =
                // 1, so the texture does not run backwards across the closing strip.
                for (int seg = 0; seg <= Segments; seg++)
                {
                    float lon = 2 * MathF.PI * seg / Segments;
                    var n = new Vector3(MathF.Sin(lat) * MathF.Cos(lon), MathF.Cos(lat), MathF.Sin(lat) * MathF.Sin(lon));
                    mesh.AddVertex(n * 0.5f + new Vector3(0, offset, 0), n, new Vector2(seg / (float)Segments, ring / (float)Rings));
                }
            }
        }
        for (int r = 0; r + 1 < rows.Count; r++)
            for (int seg = 0; seg < Segments; seg++)
            {
                int a = rows[r] + seg, b = rows[r] + seg + 1, c = rows[r + 1] + seg + 1, d = rows[r + 1] + seg;
                // At the poles a whole row meets in one point, so half of each quad would have no
                // area; the first and last bands add just the other triangle.
                if (r == 0)
                    mesh.AddTriangle(a, c, d);
                else if (r == rows.Count - 2)
                    mesh.AddTriangle(a, b, c);
                else
                    mesh.AddQuad(a, b, c, d);
            }
        return mesh;
    }

    static MeshData Cylinder()
    {
        var mesh = new MeshData();
        int side = mesh.VertexCount;
        for (int seg = 0; seg <= Segments; seg++)
        {
            float lon = 2 * MathF.PI * seg / Segments;
            var n = new Vector3(MathF.Cos(lon), 0, MathF.Sin(lon));
            mesh.AddVertex(n * 0.5f + Axis.Up, n, new Vector2(seg / (float)Segments, 1));
            mesh.AddVertex(n * 0.5f - Axis.Up, n, new Vector2(seg / (float)Segments, 0));
        }
        for (int seg = 0; seg < Segments; seg++)
        {
            // Side vertices alternate top and bottom, so a step of 2 moves one segment round.
            int top = side + seg * 2;
            mesh.AddQuad(top, top + 2, top + 3, top + 1);
        }
        // The caps repeat the rim with vertical normals, which keeps the edge sharp. With y at 1
        // or -1, n serves as both the centre's position and its normal.
        foreach (float y in (ReadOnlySpan<float>)[1f, -1f])
        {
            var n = new Vector3(0, y, 0);
            int centre = mesh.AddVertex(n, n, new Vector2(0.5f, 0.5f));
            int first = mesh.VertexCount;
            for (int seg = 0; seg <= Segments; seg++)
            {
                float lon = 2 * MathF.PI * seg / Segments;
                mesh.AddVertex(new Vector3(MathF.Cos(lon) * 0.5f, y, MathF.Sin(lon) * 0.5f), n, new Vector2(0.5f + MathF.Cos(lon) * 0.5f, 0.5f + MathF.Sin(lon) * 0.5f));
            }
            for (int seg = 0; seg < Segments; seg++)
                mesh.AddTriangle(centre, first + seg, first + seg + 1);
        }
        return mesh;
    }

    /// <summary>The terrain's grid as triangles, with normals from neighbouring heights and the layer weights per vertex.</summary>
    public static MeshData Terrain(TerrainMap map)
    {
        // One vertex per grid point, so AddVertex's limit allows a resolution up to 255 (65025
        // vertices); 256 would need 65536 and throw.
        var mesh = new MeshData();
        int n = map.Resolution;
        for (int row = 0; row < n; row++)
            for (int col = 0; col < n; col++)
                mesh.AddVertex(map.Point(col, row), map.NormalAt(col, row), new Vector2(col / (float)(n - 1), row / (float)(n - 1)), map.WeightsAt(col, row));
        for (int row = 0; row + 1 < n; row++)
            for (int col = 0; col + 1 < n; col++)
            {
                // Relies on the row-by-row order above: with n = 3, the cell at row 1, col 0 has
                // corners 3, 4, 7 and 6.
                int a = row * n + col;
                mesh.AddQuad(a, a + 1, a + n + 1, a + n);
            }
        return mesh;
    }
}
