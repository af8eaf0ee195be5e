namespace Engine.Navigation;

/// <summary>Walks every edge of a mesh once without allocating: use it in a foreach.</summary>
public struct NavEdgeEnumerator
{
    private readonly NavMesh mesh;
    private int polygon;
    private int edge;

    internal NavEdgeEnumerator(NavMesh mesh)
    {
        this.mesh = mesh;
        polygon = 0;
        edge = -1;
        Current = default;
    }

    /// <summary>The edge reached by the last <see cref="MoveNext"/>.</summary>
    public NavEdge Current { get; private set; }

    /// <summary>Lets a foreach take the enumerator itself.</summary>
    public readonly NavEdgeEnumerator GetEnumerator() => this;

    /// <summary>Steps to the next edge; a shared edge is reported by the lower-numbered of its two polygons.</summary>
    public bool MoveNext()
    {
        while (polygon < mesh.PolygonCount)
        {
            ReadOnlySpan<int> vertices = mesh.GetPolygon(polygon);
            ReadOnlySpan<int> across = mesh.GetNeighbours(polygon);
            while (++edge < vertices.Length)
            {
                int other = across[edge];
                if (other >= 0 && other < polygon)
                    continue;
                Current = new NavEdge(mesh.Vertices[vertices[edge]], mesh.Vertices[vertices[(edge + 1) % vertices.Length]], other < 0);
                return true;
            }
            polygon++;
            edge = -1;
        }
        return false;
    }
}
