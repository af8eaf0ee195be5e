using System.Runtime.CompilerServices;
using Jitter2;
using Jitter2.Collision;

namespace Engine.Physics;

// Room for the islands that fall asleep in one step. Jitter gathers them on a stack of its own, grown as
// they come: a level's walls and props, all made at its load, fall asleep together about a second later,
// in the middle of play. The stack is given room for every island in the first step after they are made,
// and so is the pool that takes back the island of a body removed (a relic picked up).
public sealed partial class PhysicsSystem
{
    int sleepRoom;

    void MakeRoomForSleep()
    {
        int islands = world.Islands.Count;
        if (islands <= sleepRoom)
            return;
        try
        {
            sleepRoom = IslandsFallingAsleep(world).EnsureCapacity(islands);
            IslandPool(world).EnsureCapacity(islands);
        }
        catch (MissingFieldException)
        {
            // Another build of Jitter keeps them elsewhere: it grows its stack itself, as before.
            sleepRoom = int.MaxValue;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "inactivateIslands")]
    static extern ref Stack<(Island Island, bool RaiseEvent)> IslandsFallingAsleep(World world);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "islandPool")]
    static extern ref Stack<Island> IslandPool(World world);
}
