using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;

namespace Engine.Physics;

// Room in Jitter's own working stacks, made in the first step after bodies and shapes are added (in a
// level, at its load) rather than when play first fills them:
// - the islands that fall asleep in one step: a level's walls and props, all made at its load, fall
//   asleep together about a second later;
// - the pool that takes back the island of a body removed (a relic picked up);
// - the tree's free nodes, which a shape taken out (a door's, while it swings) or moved hands back.
public sealed partial class PhysicsSystem
{
    int islandRoom;
    int proxyRoom;

    void MakeRoomInJitter()
    {
        int islands = world.Islands.Count;
        int proxies = world.DynamicTree.Proxies.Count;
        if (islands <= islandRoom && proxies <= proxyRoom)
            return;
        try
        {
            islandRoom = IslandsFallingAsleep(world).EnsureCapacity(islands);
            IslandPool(world).EnsureCapacity(islands);
            // A tree of n leaves has n - 1 inner nodes.
            proxyRoom = FreeNodes(world.DynamicTree).EnsureCapacity(2 * proxies) / 2;
        }
        catch (MissingFieldException)
        {
            // Another build of Jitter keeps them elsewhere: it grows its stacks itself, as before.
            islandRoom = proxyRoom = int.MaxValue;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island Island, bool RaiseEvent)> IslandsFallingAsleep(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "freeNodes")]
    static extern ref Stack<int> FreeNodes(DynamicTree tree);
}
