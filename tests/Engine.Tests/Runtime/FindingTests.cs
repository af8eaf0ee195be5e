/*
 * Checks the ways to look up objects and components: across the world by type, tag or path, and
 * from one object down through its children or up through its parents. Each test builds a small
 * tree in its own world, then changes activity, tags or lifetime and asks again. Most answers are
 * compared by identity, which matters because several objects carry the same kind of component.
 * Changes must show at once, and ticks are run only to carry out destruction.
 */
using Engine.Runtime;
using Engine.Tests.Support;

namespace Engine.Tests.Runtime;

public sealed class FindingTests : IDisposable
{
    /// <summary>
    /// Only Beacon implements it, so a search for it shows that components are also found by an
    /// interface.
    /// </summary>
    interface ISignal;

    sealed class Beacon : Component, ISignal;

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each starts with an empty world.
    /// </summary>
    readonly GameWorld world = TestWorld.Create();

    public void Dispose() => world.Dispose();

    [Fact]
    public void FindFirstFollowsAddsDestructionAndActivity()
    {
        var room = new SceneObject(world, "Room");
        var shelf = new SceneObject(world, "Shelf", room);
        Assert.Null(world.FindFirst<Marker>());

        var first = shelf.AddComponent<Marker>();
        Assert.Same(first, world.FindFirst<Marker>());
        var later = new SceneObject(world, "Later").AddComponent<Marker>();
        Assert.Same(first, world.FindFirst<Marker>());

        // Activity is inherited: switching Room off hides the marker on Shelf below it. Once Room
        // is back on, that marker comes first again and does not queue behind the later one.
        room.SetActive(false);
        Assert.Same(later, world.FindFirst<Marker>());
        room.SetActive(true);
        Assert.Same(first, world.FindFirst<Marker>());

        // Destroyed objects are out of reach at once, before the end of the frame removes them.
        shelf.Destroy();
        Assert.Same(later, world.FindFirst<Marker>());
        world.Tick(0.1f);
        Assert.Same(later, world.FindFirst<Marker>());

        later.Remove();
        world.Tick(0.1f);
        Assert.Null(world.FindFirst<Marker>());

        var hidden = new SceneObject(world, "Hidden");
        hidden.SetActive(false);
        // A component added to an inactive object cannot be found until the object is switched on.
        var beacon = hidden.AddComponent<Beacon>();
        Assert.Null(world.FindFirst<ISignal>());
        hidden.SetActive(true);
        Assert.Same(beacon, world.FindFirst<ISignal>());

        // Objects kept across loads are in the loaded scenes too.
        world.Scenes.KeepAcrossLoads(hidden);
        Assert.Same(beacon, world.FindFirst<Beacon>());
    }

    [Fact]
    public void FindByTagSeesTagChangesAndOnlyActiveObjects()
    {
        var room = new SceneObject(world, "Room");
        var door = new SceneObject(world, "Door", room);
        Assert.Null(world.FindByTag("Door"));

        door.Tag = "Door";
        Assert.Same(door, world.FindByTag("Door"));
        var back = new SceneObject(world, "Back Door") { Tag = "Door" };
        var all = new List<SceneObject>();
        world.FindAllByTag("Door", all);
        Assert.Equal([door, back], all);

        room.SetActive(false);
        Assert.Same(back, world.FindByTag("Door"));
        // The tag is cleared while the door is inactive, so switching Room on again must not bring
        // the door back under its old tag.
        door.Tag = SceneObject.NoTag;
        room.SetActive(true);
        Assert.Same(back, world.FindByTag("Door"));
    }

    [Fact]
    public void FindInChildrenLooksAtSelfThenDepthFirstAndSkipsInactiveUnlessAsked()
    {
        var root = new SceneObject(world, "Root");
        var closed = new SceneObject(world, "Closed", root);
        closed.SetActive(false);
        var inClosed = closed.AddComponent<Marker>();
        var open = new SceneObject(world, "Open", root);
        var inOpen = new SceneObject(world, "Deep", open).AddComponent<Marker>();

        // Closed comes before Open but is inactive, so the search passes over its whole branch and
        // finds the marker on Deep.
        Assert.Same(inOpen, root.FindInChildren<Marker>());
        Assert.Same(inClosed, root.FindInChildren<Marker>(includeInactive: true));
        // Starting at the inactive object itself makes no exception: its own marker is skipped
        // too.
        Assert.Null(closed.FindInChildren<Marker>());
        var all = new List<Marker>();
        root.FindAllInChildren(all, includeInactive: true);
        Assert.Equal([inClosed, inOpen], all);

        // Added last and still found first, because the object itself is looked at before its
        // children.
        var own = root.AddComponent<Marker>();
        Assert.Same(own, root.FindInChildren<Marker>());
        Assert.Same(own, root.Find<Marker>());
    }

    [Fact]
    public void FindInParentsTakesTheNearest()
    {
        var house = new SceneObject(world, "House");
        var far = house.AddComponent<Marker>();
        var hall = new SceneObject(world, "Hall", house);
        var near = hall.AddComponent<Marker>();
        var door = new SceneObject(world, "Door", hall);

        // Door has no marker, so the search climbs to Hall and stops there, short of House. The
        // next two lines show that the starting object counts as well.
        Assert.Same(near, door.FindInParents<Marker>());
        Assert.Same(near, hall.FindInParents<Marker>());
        Assert.Same(far, house.FindInParents<Marker>());
        Assert.Null(door.FindInParents<Beacon>());
    }

    [Theory]
    [InlineData("House", "House")]
    [InlineData("House/Hall/Door", "House/Hall/Door")]
    [InlineData("House/Cellar", "House/Cellar")]   // inactive objects have paths too
    [InlineData("House/Attic", null)]
    [InlineData("House/Hall/Door/Knob", null)]
    [InlineData("Hall", null)]                      // paths start at a root
    [InlineData("Lantern", "Lantern")]              // kept across loads
    [InlineData("Ruin", null)]                      // destroyed
    [InlineData("House/Gone", null)]                // destroyed below a root
    public void FindByPathWalksNamesFromARoot(string path, string? found)
    {
        // One tree serves all rows. No tick follows the Destroy calls, so Ruin and Gone are still
        // waiting for removal and must already be out of reach.
        var house = new SceneObject(world, "House");
        var hall = new SceneObject(world, "Hall", house);
        _ = new SceneObject(world, "Door", hall);
        new SceneObject(world, "Cellar", house).SetActive(false);
        world.Scenes.KeepAcrossLoads(new SceneObject(world, "Lantern"));
        new SceneObject(world, "Ruin").Destroy();
        new SceneObject(world, "Gone", house).Destroy();

        // The found object's own path is compared, and a miss becomes null. For
        // "House/Hall/Door/Knob" the walk gets as far as Door, finds no Knob and must give null,
        // not Door.
        Assert.Equal(found, world.FindByPath(path)?.Path);
    }
}
