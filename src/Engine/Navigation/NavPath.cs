using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// The answer to a path query, filled in place so a walker can keep one and reuse it: the status and the
/// corners from the start to the end, where the path bends.
/// </summary>
public sealed class NavPath
{
    private Vector3[] corners = new Vector3[16];
    private int count;

    /// <summary>How the query that filled this path ended.</summary>
    public PathStatus Status { get; internal set; } = PathStatus.Invalid;

    /// <summary>The corners, first the start, last the end (empty when invalid).</summary>
    public ReadOnlySpan<Vector3> Corners => corners.AsSpan(0, count);

    /// <summary>Number of corners.</summary>
    public int CornerCount => count;

    /// <summary>Where the path ends (zero when it is empty).</summary>
    public Vector3 End => count > 0 ? corners[count - 1] : Vector3.Zero;

    /// <summary>Length of the whole path.</summary>
    public float Length => RemainingDistance(count > 0 ? corners[0] : Vector3.Zero, 1);

    /// <summary>Distance left from a position heading for the corner at an index, along the rest of the corners.</summary>
    public float RemainingDistance(Vector3 position, int nextCorner)
    {
        if (nextCorner >= count)
            return 0f;
        nextCorner = Math.Max(nextCorner, 0);
        float distance = Vector3.Distance(position, corners[nextCorner]);
        for (int i = nextCorner + 1; i < count; i++)
            distance += Vector3.Distance(corners[i - 1], corners[i]);
        return distance;
    }

    /// <summary>Empties the path and marks it invalid.</summary>
    public void Clear()
    {
        count = 0;
        Status = PathStatus.Invalid;
    }

    internal void Add(Vector3 corner)
    {
        if (count > 0 && Vector3.DistanceSquared(corners[count - 1], corner) < 1e-8f)
            return;
        if (count == corners.Length)
            Array.Resize(ref corners, count * 2);
        corners[count++] = corner;
    }
}
