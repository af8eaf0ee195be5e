namespace Engine.Navigation;

/// <summary>
/// The outline of one region on the cell grid: corners in cell units (x and z on cell corners, y in cell
/// heights), and for each edge (from a corner to the next) the region across it, 0 for a wall.
/// </summary>
internal sealed class Contour(int region, int[] x, int[] y, int[] z, int[] across)
{
    public readonly int Region = region;
    public readonly int[] X = x;
    public readonly int[] Y = y;
    public readonly int[] Z = z;
    public readonly int[] Across = across;

    public int Count => X.Length;
}
