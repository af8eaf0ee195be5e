using System.Numerics;

namespace Hushfall.Engine.Navigation;

public sealed partial class NavMeshQuery
{
    private readonly Vector3[] portalLeft;
    private readonly Vector3[] portalRight;

    // The shortest way through a corridor of polygons: a funnel from the apex along the shared edges is
    // narrowed edge by edge; when one side would cross the other, that side's end is a corner and the
    // new apex.
    private void StringPull(Vector3 start, Vector3 goal, int length, NavPath path)
    {
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        int portals = 0;
        portalLeft[portals] = start;
        portalRight[portals] = start;
        portals++;
        for (int k = 1; k < length; k++)
        {
            ReadOnlySpan<int> polygon = mesh.GetPolygon(corridor[k - 1]);
            int edge = parentEdge[corridor[k]];
            // Leaving a counter-clockwise polygon over edge i, vertex i + 1 is on the left.
            portalRight[portals] = vertices[polygon[edge]];
            portalLeft[portals] = vertices[polygon[(edge + 1) % polygon.Length]];
            portals++;
        }
        portalLeft[portals] = goal;
        portalRight[portals] = goal;
        portals++;

        path.Add(start);
        Vector3 apex = start, left = start, right = start;
        int leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals; i++)
        {
            Vector3 l = portalLeft[i], r = portalRight[i];

            if (NavGeometry.Area2(apex, right, r) >= 0f)
            {
                if (NavGeometry.SameXZ(apex, right) || NavGeometry.Area2(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    // The right side swings over the left: the left end is a corner.
                    apex = left;
                    path.Add(apex);
                    right = left = apex;
                    rightIndex = i = leftIndex;
                    continue;
                }
            }

            if (NavGeometry.Area2(apex, left, l) <= 0f)
            {
                if (NavGeometry.SameXZ(apex, left) || NavGeometry.Area2(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    path.Add(apex);
                    left = right = apex;
                    leftIndex = i = rightIndex;
                }
            }
        }
        path.Add(goal);
    }
}
