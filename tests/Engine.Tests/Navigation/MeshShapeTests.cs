/*
 * Checks the geometry of baked meshes through their public polygon, neighbour and edge data. One
 * test measures the border of a plain room, one walks each polygon's corners and reconciles the
 * neighbour table with the edge list, and one bakes nothing at all and queries the result.
 */
using System.Numerics;
using Engine.Navigation;

namespace Engine.Tests.Navigation;

/// <summary>The shape of the baked polygons and the edge list a debug overlay draws.</summary>
public sealed class MeshShapeTests
{
    [Fact]
    public void Walled_room_gives_one_straight_border_pulled_back_by_the_radius()
    {
        // Inside the 0.2 m walls the room is 9.6 x 5.6; less 0.4 m all round, 8.8 x 4.8.
        NavMesh mesh = new TestLevel().Floor(0f, 0f, 10f, 6f).Enclose().Bake();
        float border = 0f;
        float minX = float.MaxValue, maxX = float.MinValue, minZ = float.MaxValue, maxZ = float.MinValue;

        foreach (NavEdge edge in mesh.Edges)
        {
            if (!edge.IsBorder)
                continue;
            // The comparison is exact on purpose: a border that strays even slightly from the
            // wall's direction fails.
            Assert.True(edge.A.X == edge.B.X || edge.A.Z == edge.B.Z, $"Border edge {edge} is not along a wall.");
            border += Vector3.Distance(edge.A, edge.B);
            minX = MathF.Min(minX, edge.A.X);
            maxX = MathF.Max(maxX, edge.A.X);
            minZ = MathF.Min(minZ, edge.A.Z);
            maxZ = MathF.Max(maxZ, edge.A.Z);
        }

        // The length is 27.2 m in all; a hole or a stray extra border inside the room would push
        // it over. The limits are wall plus radius, 0.2 + 0.4 = 0.6, and the same taken from 10
        // and 6.
        Assert.Equal(2f * (8.8f + 4.8f), border, 0.01f);
        Assert.Equal(0.6f, minX, 0.01f);
        Assert.Equal(9.4f, maxX, 0.01f);
        Assert.Equal(0.6f, minZ, 0.01f);
        Assert.Equal(5.4f, maxZ, 0.01f);
    }

    [Fact]
    public void Polygons_are_convex_and_every_edge_is_listed_once()
    {
        NavMesh mesh = TestLevel.PillarRoom().Bake();
        int polygonEdges = 0, shared = 0;
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            ReadOnlySpan<int> polygon = mesh.GetPolygon(p);
            ReadOnlySpan<int> across = mesh.GetNeighbours(p);
            polygonEdges += polygon.Length;
            for (int i = 0; i < polygon.Length; i++)
            {
                Vector3 a = mesh.Vertices[polygon[i]], b = mesh.Vertices[polygon[(i + 1) % polygon.Length]];
                Vector3 c = mesh.Vertices[polygon[(i + 2) % polygon.Length]];
                // Cross product of three successive corners in plan, wrapping at the end. For (x,
                // z) corners (0,0), (0,1), (1,1) it gives 1, the permitted turn; the small
                // negative tolerance lets corners in a straight line pass.
                Assert.True((b.Z - a.Z) * (c.X - a.X) - (b.X - a.X) * (c.Z - a.Z) >= -1e-4f, $"Polygon {p} turns clockwise at vertex {polygon[(i + 1) % polygon.Length]}.");
                // A negative neighbour marks a border. An inner edge is counted here from both of
                // its polygons.
                if (across[i] >= 0)
                    shared++;
            }
        }

        int listed = 0, borders = 0;
        foreach (NavEdge edge in mesh.Edges)
        {
            listed++;
            if (edge.IsBorder)
                borders++;
        }

        // Two squares joined on one side have 8 polygon edges, 2 of them counted as shared: 6
        // borders and 6 + 2 / 2 = 7 listed edges.
        Assert.Equal(polygonEdges - shared, borders);
        Assert.Equal(borders + shared / 2, listed);
    }

    [Fact]
    public void Empty_input_bakes_an_empty_mesh_that_answers_nothing()
    {
        NavMesh mesh = NavMeshBaker.Bake(new NavBakeInput(), new NavBakeSettings());
        var query = new NavMeshQuery(mesh);
        var path = new NavPath();

        Assert.Equal(0, mesh.PolygonCount);
        Assert.False(query.SamplePosition(Vector3.Zero, 10f, out _));
        Assert.Equal(PathStatus.Invalid, query.FindPath(Vector3.Zero, Vector3.One, path));
    }
}
