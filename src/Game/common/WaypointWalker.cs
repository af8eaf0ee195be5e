/*
 * Each frame either takes one horizontal step towards the current point or, once within 0.05 of
 * it, counts up the pause, with next and waited carrying the walk from frame to frame.
 */
using System.Numerics;
using Hushfall.Engine.Runtime;

namespace Hushfall.Game.Common;

/// <summary>Walks its object from point to point and back round, facing where it goes, pausing at each point.</summary>
public sealed class WaypointWalker : Component
{
    public List<SceneObject> points = new();
    public float speed = 1.2f;
    public float pause = 2f;

    int next;
    float waited;

    protected override void OnFrame()
    {
        if (points.Count == 0)
            return;
        Vector3 target = points[next].Transform.Position;
        Vector3 here = Transform.Position;
        Vector3 flat = new(target.X - here.X, 0, target.Z - here.Z);
        float distance = flat.Length();
        if (distance < 0.05f)
        {
            waited += Time.Delta;
            if (waited >= pause)
            {
                waited = 0;
                next = (next + 1) % points.Count;
            }
            return;
        }
        // Capped at the distance left so that a long frame lands on the point: at speed 1.2 a 0.5
        // s frame could cover 0.6, but covers 0.2 if only that remains.
        float step = MathF.Min(distance, speed * Time.Delta);
        Transform.Position = here + flat / distance * step;
        Transform.Rotation = Transform.LookRotation(flat, Vector3.UnitY);
    }
}
