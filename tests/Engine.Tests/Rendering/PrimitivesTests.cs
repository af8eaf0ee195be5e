/*
 * Checks the built-in mesh shapes and the terrain map by their geometry rather than by stored
 * copies. Shapes are built by name and measured from their own positions, indices and normals.
 * Terrain tests sample small functions into a map, then compare its mesh or its point lookups with
 * values that can be worked out by hand. The tests share no state, as each builds the mesh or map
 * it needs.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class PrimitivesTests
{
    [Theory]
    [InlineData(MeshShape.Box, 1f, 1f)]
    [InlineData(MeshShape.Plane, 1f, 0f)]
    [InlineData(MeshShape.Sphere, 1f, 1f)]
    [InlineData(MeshShape.Cylinder, 1f, 2f)]
    [InlineData(MeshShape.Capsule, 1f, 2f)]
    public void EveryShapeHasItsUnitSizeOutwardNormalsAndTheWindingThatShowsItsOutside(MeshShape shape, float width, float height)
    {
        var mesh = Primitives.Build(shape);
        var (min, max) = mesh.Bounds();

        Assert.Equal(width, max.X - min.X, 3);
        Assert.Equal(height, max.Y - min.Y, 3);
        Assert.Equal(new Vector3(0), (min + max) / 2);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[3 * t]], mesh.Positions[mesh.Indices[3 * t + 1]], mesh.Positions[mesh.Indices[3 * t + 2]]);
            // A shape centred on the origin has its triangles' centroids pointing outwards. The
            // plane has no height, so its centroids lie within its own surface and up stands in
            // for them.
            var centre = (a + b + c) / 3;
            var outward = shape == MeshShape.Plane ? Axis.Up : centre;
            var facing = Vector3.Cross(b - a, c - a);
            // A triangle squeezed to almost no area has no usable facing, so its winding is not
            // judged.
            if (facing.LengthSquared() < 1e-12f)
                continue;
            // Drawn through a mirror into the GPU's right-handed space, a front face must wind "inwards" here.
            Assert.True(Vector3.Dot(facing, outward) < 0, $"{shape} triangle {t} faces inwards");
        }
        for (int v = 0; v < mesh.VertexCount; v++)
        {
            Assert.Equal(1f, mesh.Normals[v].Length(), 3);
            if (shape is MeshShape.Sphere)
                Assert.True(Vector3.Dot(mesh.Normals[v], mesh.Positions[v]) > 0.49f);
        }
    }

    [Fact]
    public void ATerrainFollowsItsHeightsWithLayerWeightsAtEveryVertex()
    {
        // Seventeen points over 32 units lie 2 apart. The height function gives a fraction that
        // the size's 4 scales: x = 32 gives 1, hence the corner at height 4. Weights are brought
        // to a sum of 1, so (0, 1, 1, 0) becomes two halves.
        var map = TerrainMap.FromFunction(17, new Vector3(32, 4, 32), (x, z) => x / 32f, (x, z) => x < 16 ? new Vector4(2, 0, 0, 0) : new Vector4(0, 1, 1, 0));
        var mesh = Primitives.Terrain(map);

        Assert.Equal(17 * 17, mesh.VertexCount);
        Assert.Equal(16 * 16 * 2, mesh.TriangleCount);
        Assert.Equal(new Vector3(0, 0, 0), mesh.Positions[0]);
        Assert.Equal(new Vector3(32, 4, 32), mesh.Positions[^1]);
        var grid = map.ToGrid();
        // The second index runs along x: column 8 of 16 steps gives 0.5, still a fraction and not
        // yet scaled to 2.
        Assert.Equal((17, 17, 0.5f), (grid.GetLength(0), grid.GetLength(1), grid[3, 8]));
        Assert.Equal(new Vector4(1, 0, 0, 0), mesh.Weights[0]);
        Assert.Equal(new Vector4(0, 0.5f, 0.5f, 0), mesh.Weights[^1]);
        // A slope rising towards +x leans its normals towards -x.
        Assert.True(mesh.Normals[8 * 17 + 8].X < 0 && mesh.Normals[8 * 17 + 8].Y > 0.9f);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[3 * t]], mesh.Positions[mesh.Indices[3 * t + 1]], mesh.Positions[mesh.Indices[3 * t + 2]]);
            Assert.True(Vector3.Cross(b - a, c - a).Y < 0);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(16f, 5f, 2f)]
    [InlineData(17f, 0f, 2.125f)]
    [InlineData(99f, 0f, 4f)]
    [InlineData(-5f, 40f, 0f)]
    public void HeightsAreInterpolatedBetweenGridPointsAndClampedOutside(float x, float z, float height)
    {
        // x = 17 lies midway between the points at 16 and 18, whose heights are 2 and 2.25, hence
        // 2.125. Positions off the map take the edge's height: 99 reads as 32 and gives 4.
        var map = TerrainMap.FromFunction(17, new Vector3(32, 4, 32), (px, pz) => px / 32f);
        Assert.Equal(height, map.HeightAt(x, z), 3);
    }

    [Fact]
    public void TheMainLayerIsTheOneThatWeighsMost()
    {
        var map = TerrainMap.FromFunction(9, new Vector3(8, 1, 8), (x, z) => 0, (x, z) => z > 4 ? new Vector4(0, 0, 1, 0) : new Vector4(1, 0.2f, 0, 0));
        Assert.Equal(2, map.MainLayerAt(4, 7));
        Assert.Equal(0, map.MainLayerAt(4, 1));
        // This spot lies between the rows z = 4 and z = 5, which carry different layers, so the
        // blend itself must keep the sum at 1.
        Assert.Equal(1f, Vector4.Dot(map.LayerWeightsAt(4.3f, 4.1f), Vector4.One), 4);
    }
}
