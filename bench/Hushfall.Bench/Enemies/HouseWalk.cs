/*
 * Moves its object in straight lines between four room centres by writing its position each frame,
 * with next holding the current goal's index.
 */
using System.Numerics;
using Engine.Runtime;
using Hushfall.Bench.Navigation;

namespace Hushfall.Bench.Enemies;

/// <summary>Walks the benchmark's player round a loop of room centres at walking pace, through walls and all.</summary>
internal sealed class HouseWalk : Component
{
    const float Speed = 1.5f;
    static readonly Vector3[] Loop =
    [
        HouseLevel.InRoom(0, 0, 0.5f, 0.5f), HouseLevel.InRoom(3, 0, 0.5f, 0.5f),
        HouseLevel.InRoom(3, 2, 0.5f, 0.5f), HouseLevel.InRoom(0, 2, 0.5f, 0.5f),
    ];

    /// <summary>
    /// Begins at the starting point itself, so the first OnFrame finds length 0 and only advances
    /// this to 1.
    /// </summary>
    int next;

    protected internal override void OnFirstFrame() => Transform.Position = Loop[0];

    protected internal override void OnFrame()
    {
        Vector3 here = Transform.Position, goal = Loop[next];
        Vector3 step = goal - here;
        float length = step.Length();
        // Snapping within one step (0.025 m at 1/60 s) prevents overshoot and keeps zero length
        // out of the division below.
        if (length <= Speed * Time.Delta)
        {
            Transform.Position = goal;
            next = (next + 1) % Loop.Length;
            return;
        }
        Transform.Position = here + step / length * Speed * Time.Delta;
    }
}
