/*
 * Sorts a mesh's polygon indices into square cells on the x/z plane by their bounding boxes. The
 * constructor does all the work in two passes, and the arrays are not written afterwards. A query
 * turns a box into a cell range with CellRange, then reads the cells with Cell. A polygon is
 * listed in every cell its box touches, so a query over several cells can meet it more than once.
 */
using System.Numerics;

namespace Engine.Navigation;

/// <summary>A plan-view bucket grid over a mesh's polygons, so point queries look at a few polygons only.</summary>
internal sealed class PolygonGrid
{
    private const int MaxCellsPerSide = 256;
    private const float PreferredCellSize = 2f;

    private readonly float originX;
    private readonly float originZ;
    private readonly float cellSize;
    private readonly int width;
    private readonly int depth;
    private readonly int[] cellStart;
    private readonly int[] items;

    public PolygonGrid(NavMesh mesh)
    {
        originX = mesh.BoundsMin.X;
        originZ = mesh.BoundsMin.Z;
        float extent = MathF.Max(mesh.BoundsMax.X - originX, mesh.BoundsMax.Z - originZ);
        // Large meshes get larger cells to bound the grid: an extent of 100 keeps size 2, while
        // 1024 gives 1024 / 256 = 4.
        cellSize = MathF.Max(PreferredCellSize, extent / MaxCellsPerSide);
        // The extra cell takes points exactly on the upper bound: with a width of 100 and size 2,
        // x = 100 falls in cell 50, which needs 51 cells.
        width = Math.Max(1, (int)MathF.Ceiling((mesh.BoundsMax.X - originX) / cellSize) + 1);
        depth = Math.Max(1, (int)MathF.Ceiling((mesh.BoundsMax.Z - originZ) / cellSize) + 1);
        cellStart = new int[width * depth + 1];

        // Count, then fill: one flat array of polygon indices, cell after cell.
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            CellRange(mesh.PolygonMin(p), mesh.PolygonMax(p), out int x0, out int z0, out int x1, out int z1);
            // Counts go one slot late, so the running sum below turns them into start offsets:
            // counts 2, 0, 3 become 0, 2, 2, 5.
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    cellStart[x + z * width + 1]++;
        }
        for (int c = 0; c < width * depth; c++)
            cellStart[c + 1] += cellStart[c];
        items = new int[cellStart[^1]];
        var fill = new int[width * depth];
        for (int p = 0; p < mesh.PolygonCount; p++)
        {
            CellRange(mesh.PolygonMin(p), mesh.PolygonMax(p), out int x0, out int z0, out int x1, out int z1);
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int c = x + z * width;
                    items[cellStart[c] + fill[c]++] = p;
                }
        }
    }

    /// <summary>The cells (inclusive, clamped to the grid) that a plan box touches.</summary>
    public void CellRange(Vector3 min, Vector3 max, out int x0, out int z0, out int x1, out int z1)
    {
        // Clamping sends a box outside the grid to the border cells, so the range is never empty
        // for an ordered box.
        x0 = Clamp((int)MathF.Floor((min.X - originX) / cellSize), width);
        z0 = Clamp((int)MathF.Floor((min.Z - originZ) / cellSize), depth);
        x1 = Clamp((int)MathF.Floor((max.X - originX) / cellSize), width);
        z1 = Clamp((int)MathF.Floor((max.Z - originZ) / cellSize), depth);
    }

    /// <summary>Polygons whose boxes touch a cell.</summary>
    public ReadOnlySpan<int> Cell(int x, int z)
    {
        int c = x + z * width;
        return items.AsSpan(cellStart[c], cellStart[c + 1] - cellStart[c]);
    }

    private static int Clamp(int value, int size) => Math.Clamp(value, 0, size - 1);
}
