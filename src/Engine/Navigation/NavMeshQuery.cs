using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// Point and path queries on one mesh. It keeps its own scratch buffers, so queries allocate nothing once
/// warm; use one query object a thread (the mesh itself is shared).
/// </summary>
public sealed partial class NavMeshQuery
{
    private readonly NavMesh mesh;
    private readonly int[] sampleStamp;
    private int sampleGeneration;

    /// <summary>Makes a query object with buffers sized for the mesh.</summary>
    public NavMeshQuery(NavMesh mesh)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        this.mesh = mesh;
        int count = mesh.PolygonCount;
        sampleStamp = new int[count];
        vertexCost = new float[mesh.Vertices.Length];
        vertexStamp = new int[mesh.Vertices.Length];
        SnapDistance = mesh.AgentHeight;
    }

    /// <summary>The mesh this object queries.</summary>
    public NavMesh Mesh => mesh;

    /// <summary>How far in metres a path's start and end may lie from the mesh and still be taken onto it.</summary>
    public float SnapDistance { get; set; }

    /// <summary>The nearest point of the mesh within a distance of a point, if there is one.</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        int polygon = FindNearest(point, maxDistance, out Vector3 nearest, out float distance);
        hit = polygon < 0 ? new NavHit(point, float.PositiveInfinity, -1) : new NavHit(nearest, distance, polygon);
        return polygon >= 0;
    }

    // The polygon whose nearest point to p is closest, within maxDistance; -1 when none is.
    private int FindNearest(Vector3 p, float maxDistance, out Vector3 nearest, out float distance)
    {
        nearest = p;
        distance = float.PositiveInfinity;
        if (!(maxDistance >= 0f) || mesh.PolygonCount == 0)
            return -1;
        if (++sampleGeneration == int.MaxValue)
        {
            Array.Clear(sampleStamp);
            sampleGeneration = 1;
        }
        Vector3 reach = new(maxDistance);
        mesh.Grid.CellRange(p - reach, p + reach, out int x0, out int z0, out int x1, out int z1);
        float bestSquared = maxDistance * maxDistance;
        int best = -1;
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                foreach (int polygon in mesh.Grid.Cell(x, z))
                {
                    if (sampleStamp[polygon] == sampleGeneration)
                        continue;
                    sampleStamp[polygon] = sampleGeneration;
                    Vector3 outside = Vector3.Max(Vector3.Zero, Vector3.Max(mesh.PolygonMin(polygon) - p, p - mesh.PolygonMax(polygon)));
                    if (outside.LengthSquared() > bestSquared)
                        continue;
                    Vector3 q = mesh.ClosestPoint(polygon, p);
                    float squared = Vector3.DistanceSquared(p, q);
                    if (squared <= bestSquared)
                    {
                        bestSquared = squared;
                        best = polygon;
                        nearest = q;
                    }
                }
            }
        }
        if (best >= 0)
            distance = MathF.Sqrt(bestSquared);
        return best;
    }
}
