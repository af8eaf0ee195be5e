using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A baked navigation mesh: convex polygons (counter-clockwise seen from above) over shared vertices, each
/// edge knowing the polygon across it. Immutable, so one mesh serves any number of queries and threads.
/// </summary>
public sealed partial class NavMesh
{
    private readonly Vector3[] vertices;
    private readonly int[] polygonStart;
    private readonly int[] polygonVertices;
    private readonly int[] neighbours;
    private readonly HeightDetail detail;
    private readonly Vector3[] polygonMin;
    private readonly Vector3[] polygonMax;
    private readonly int[] oppositeEdge;
    private readonly bool[] borderVertex;
    private readonly int[] component;

    internal NavMesh(Vector3[] vertices, int[] polygonStart, int[] polygonVertices, int[] neighbours, HeightDetail detail,
        float agentRadius, float agentHeight, float maxClimb, string sourceHash)
    {
        this.vertices = vertices;
        this.polygonStart = polygonStart;
        this.polygonVertices = polygonVertices;
        this.neighbours = neighbours;
        this.detail = detail;
        AgentRadius = agentRadius;
        AgentHeight = agentHeight;
        MaxClimb = maxClimb;
        SourceHash = sourceHash;

        int count = PolygonCount;
        polygonMin = new Vector3[count];
        polygonMax = new Vector3[count];
        BoundsMin = count == 0 ? Vector3.Zero : new Vector3(float.MaxValue);
        BoundsMax = count == 0 ? Vector3.Zero : new Vector3(float.MinValue);
        for (int p = 0; p < count; p++)
        {
            Vector3 min = new(float.MaxValue), max = new(float.MinValue);
            foreach (int v in GetPolygon(p))
            {
                min = Vector3.Min(min, vertices[v]);
                max = Vector3.Max(max, vertices[v]);
            }
            polygonMin[p] = min;
            polygonMax[p] = max;
            BoundsMin = Vector3.Min(BoundsMin, min);
            BoundsMax = Vector3.Max(BoundsMax, max);
        }
        Grid = new PolygonGrid(this);

        // For each edge, the index of the same edge in the polygon across; and which vertices touch the
        // border (the only places a shortest path bends).
        oppositeEdge = new int[neighbours.Length];
        borderVertex = new bool[vertices.Length];
        for (int p = 0; p < count; p++)
        {
            ReadOnlySpan<int> poly = GetPolygon(p);
            ReadOnlySpan<int> across = GetNeighbours(p);
            for (int i = 0; i < poly.Length; i++)
            {
                int q = across[i], opposite = -1;
                if (q >= 0)
                {
                    ReadOnlySpan<int> other = GetPolygon(q);
                    for (int j = 0; j < other.Length; j++)
                        if (other[j] == poly[(i + 1) % poly.Length] && other[(j + 1) % other.Length] == poly[i])
                            opposite = j;
                }
                // A link the polygon across does not share is no way through.
                oppositeEdge[polygonStart[p] + i] = opposite;
                if (opposite < 0)
                {
                    borderVertex[poly[i]] = true;
                    borderVertex[poly[(i + 1) % poly.Length]] = true;
                }
            }
        }

        // Connected pieces, so a query knows at once whether the end can be reached at all.
        component = new int[count];
        Array.Fill(component, -1);
        var pending = new Stack<int>();
        int pieces = 0;
        for (int p = 0; p < count; p++)
        {
            if (component[p] >= 0)
                continue;
            component[p] = pieces;
            pending.Push(p);
            while (pending.Count > 0)
            {
                int q = pending.Pop();
                ReadOnlySpan<int> across = GetNeighbours(q);
                for (int i = 0; i < across.Length; i++)
                {
                    int n = across[i];
                    if (n >= 0 && oppositeEdge[polygonStart[q] + i] >= 0 && component[n] < 0)
                    {
                        component[n] = pieces;
                        pending.Push(n);
                    }
                }
            }
            pieces++;
        }
    }

    /// <summary>Radius of the agent the mesh was baked for.</summary>
    public float AgentRadius { get; }

    /// <summary>Height of the agent the mesh was baked for.</summary>
    public float AgentHeight { get; }

    /// <summary>Highest step of the agent the mesh was baked for.</summary>
    public float MaxClimb { get; }

    /// <summary>Content hash of the geometry and settings the mesh was baked from (empty when unknown).</summary>
    public string SourceHash { get; }

    /// <summary>Lowest corner of the box around all polygons.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Highest corner of the box around all polygons.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>All vertices of the mesh.</summary>
    public ReadOnlySpan<Vector3> Vertices => vertices;

    /// <summary>Number of polygons.</summary>
    public int PolygonCount => polygonStart.Length - 1;

    /// <summary>Vertex indices of a polygon, counter-clockwise seen from above.</summary>
    public ReadOnlySpan<int> GetPolygon(int polygon)
        => polygonVertices.AsSpan(polygonStart[polygon], polygonStart[polygon + 1] - polygonStart[polygon]);

    /// <summary>For each edge of a polygon (vertex i to vertex i + 1), the polygon across it, or -1 at the mesh's border.</summary>
    public ReadOnlySpan<int> GetNeighbours(int polygon)
        => neighbours.AsSpan(polygonStart[polygon], polygonStart[polygon + 1] - polygonStart[polygon]);

    /// <summary>Every edge of the mesh once, for a debug overlay: shared edges and border edges apart.</summary>
    public NavEdgeEnumerator Edges => new(this);

    internal PolygonGrid Grid { get; }

    /// <summary>Surface height of a polygon at a plan point over it.</summary>
    internal float HeightAt(int polygon, Vector3 p)
        => detail.Has(polygon) ? detail.HeightAt(polygon, p.X, p.Z) : NavGeometry.HeightAt(vertices, GetPolygon(polygon), p);

    /// <summary>
    /// The point of a polygon nearest to p: p's plan position at the surface when it lies over the
    /// polygon, else the nearest point of its outline.
    /// </summary>
    internal Vector3 ClosestPoint(int polygon, Vector3 p)
    {
        ReadOnlySpan<int> indices = GetPolygon(polygon);
        if (NavGeometry.ContainsXZ(vertices, indices, p))
            return new Vector3(p.X, HeightAt(polygon, p), p.Z);
        Vector3 best = vertices[indices[0]];
        float bestDistance = float.MaxValue;
        for (int i = 0, j = indices.Length - 1; i < indices.Length; j = i++)
        {
            Vector3 a = vertices[indices[j]], b = vertices[indices[i]];
            Vector3 q = Vector3.Lerp(a, b, NavGeometry.ClosestParameterXZ(p, a, b));
            float distance = Vector3.DistanceSquared(p, q);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = q;
            }
        }
        // An outline edge runs straight between its corners, but the floor under it may step.
        if (detail.Has(polygon))
            best.Y = detail.HeightAt(polygon, best.X, best.Z);
        return best;
    }

    internal Vector3 PolygonMin(int polygon) => polygonMin[polygon];

    internal Vector3 PolygonMax(int polygon) => polygonMax[polygon];

    /// <summary>Index, in the polygon across, of a polygon's edge (-1 at the border).</summary>
    internal int OppositeEdge(int polygon, int edge) => oppositeEdge[polygonStart[polygon] + edge];

    /// <summary>The connected piece of the mesh a polygon belongs to.</summary>
    internal int ComponentOf(int polygon) => component[polygon];

    /// <summary>Whether a vertex lies on the border of the walkable area.</summary>
    internal bool IsBorderVertex(int vertex) => borderVertex[vertex];
}
