/*
 * Checks when a scene change takes effect, what is torn down and built, and what a failed load
 * leaves behind. The constructor loads Menu from a three-scene fixture, where index 1 is House and
 * index 2 the broken Cellar. Recorder components write each hook they receive into the shared
 * journal as "Name.Hook", and the tests compare those notes after asking for a load and ticking
 * the world. A request made with Load or LoadAsync needs a tick to happen, whereas LoadNow acts
 * within the call.
 */
using Engine.Runtime;
using Engine.Scenes;
using Engine.Tests.Support;

namespace Engine.Tests.Scenes;

public sealed class SceneDirectorTests : IDisposable
{
    static readonly SceneError Mistake = new("scenes/cellar.json", "Hall/Door", "TheDoor.openTime", "expected a number, got \"soon\"");

    readonly List<string> journal = new();
    readonly GameWorld world;

    public SceneDirectorTests()
    {
        var scenes = new FixtureScenes()
            .Add("Menu", w => new SceneObject(w, "Menu").Record(journal))
            .Add("House", w => new SceneObject(w, "House").Record(journal))
            .AddBroken("Cellar", Mistake);
        world = TestWorld.Create(scenes);
        Assert.True(world.Scenes.LoadNow(0));
        // This tick uses up Menu's FirstFrame, and the journal is cleared after it, so a test sees
        // only Frame and LateFrame from Menu until a load happens.
        world.Tick(0.1f);
        journal.Clear();
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Filters the journal anew at each read, so it follows later notes and clears. Physics steps
    /// are left out so that the expected lists need not count them.
    /// </summary>
    List<string> Notes => journal.Without(Hook.PhysicsStep);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASceneWhoseBuildingThrowsLeavesTheLoadedSceneAndFailsTheLoad(bool async)
    {
        var scenes = new FixtureScenes()
            .Add("Menu", w => new SceneObject(w, "Menu").Record(journal))
            .Add("Attic", w =>
            {
                // The object exists before the exception, so the load has a half-built scene to
                // discard. No "Attic." note may appear in the journal.
                new SceneObject(w, "Attic").Record(journal);
                throw new InvalidOperationException("the trunk has no lid");
            });
        // Hides the field of the same name: this test needs its own scene list. The field's world
        // is not ticked here, so it adds no frame notes to the shared journal.
        using var world = TestWorld.Create(scenes);
        Assert.True(world.Scenes.LoadNow(0));
        SceneLoadOperation? op = null;
        // Runs inside Menu's Frame hook. Menu survives, so the hook fires in each of the three
        // frames: the plain load is asked for again each time, while ??= keeps to one asynchronous
        // operation.
        world.FindByPath("Menu")!.Find<Recorder>()!.At[Hook.Frame] = _ =>
        {
            if (async)
                op ??= world.Scenes.LoadAsync(1);
            else
                world.Scenes.Load(1);
        };
        world.Run(3);

        Assert.Equal(("Menu", 0), (world.Scenes.Active.Name, world.Scenes.Active.BuildIndex));
        Assert.Equal(["Menu"], world.Scenes.Active.Roots.Select(r => r.Name));
        Assert.False(world.FindByPath("Menu")!.IsDestroyed);
        Assert.DoesNotContain(Notes, n => n.StartsWith("Attic.") || n.StartsWith("Menu.SwitchedOff"));
        const string mistake = "Attic: the scene could not be built (InvalidOperationException: the trunk has no lid)";
        // One entry even after repeated failures, so LastErrors describes the latest attempt and
        // does not pile up.
        Assert.Equal([mistake], world.Scenes.LastErrors.Select(e => e.ToString()));
        Assert.Contains(mistake, world.Errors());
        Assert.DoesNotContain(world.Log.Entries, e => e.Text.StartsWith("Loaded scene 'Attic'"));
        if (op != null)
            Assert.True(op.IsDone && op.Failed);
        // The immediate load reports the same failure by returning false and lets no exception
        // out.
        Assert.False(world.Scenes.LoadNow(1));
        Assert.Equal("Menu", world.Scenes.Active.Name);
    }

    [Fact]
    public void ALoadReplacesEverythingAtTheEndOfTheFrame()
    {
        var loaded = new List<Scene>();
        world.Scenes.Loaded += loaded.Add;
        // Created after Menu was loaded and not by its build function, yet it has to go with the
        // old scene.
        var spawned = new SceneObject(world, "Spawned").Record(journal);
        world.FindByPath("Menu")!.Find<Recorder>()!.At[Hook.Frame] = _ => world.Scenes.Load(1);

        world.Tick(0.1f);

        // Load is called in Menu.Frame, but Spawned.Frame and both LateFrame hooks still follow,
        // so the switch waits for the end of the frame. Each old object is switched off and then
        // destroyed before House is created. Spawned's own creation notes are filtered out, as
        // their place is not the point here.
        Assert.Equal([
            "Spawned.FirstFrame", "Menu.Frame", "Spawned.Frame", "Menu.LateFrame", "Spawned.LateFrame",
            "Menu.SwitchedOff", "Menu.Destroyed", "Spawned.SwitchedOff", "Spawned.Destroyed",
            "House.Created", "House.SwitchedOn"], Notes.Where(n => !n.StartsWith("Spawned.Created") && !n.StartsWith("Spawned.SwitchedOn")));
        Assert.Equal(("House", 1), (world.Scenes.Active.Name, world.Scenes.Active.BuildIndex));
        Assert.Equal(["House"], world.Scenes.Active.Roots.Select(r => r.Name));
        Assert.True(spawned.SceneObject.IsDestroyed);
        Assert.Equal([world.Scenes.Active], loaded);
        Assert.Contains(world.Log.Entries, e => e.Text == "Loaded scene 'House' (#1)");

        journal.Clear();
        world.Tick(0.1f);
        // The new scene gets its first frame on the tick after the load, not in the tail of the
        // one that loaded it.
        Assert.Equal(["House.FirstFrame", "House.Frame", "House.LateFrame"], Notes);
    }

    [Fact]
    public void AnAsynchronousLoadShowsProgressWhileTheOldSceneRunsOn()
    {
        var load = world.Scenes.LoadAsync(1);
        // Nothing has been done yet: progress starts with the next tick.
        Assert.Equal((0f, false), (load.Progress, load.IsDone));

        world.Tick(0.1f);
        Assert.InRange(load.Progress, 0.01f, 0.99f);
        Assert.False(load.IsDone);
        Assert.Equal("Menu", world.Scenes.Active.Name);

        journal.Clear();
        world.Tick(0.1f);
        // The second tick finishes the load. Menu still gets its full frame before the swap, just
        // as with a plain load.
        Assert.Equal(["Menu.Frame", "Menu.LateFrame", "Menu.SwitchedOff", "Menu.Destroyed", "House.Created", "House.SwitchedOn"], Notes);
        Assert.Equal((1f, true, false), (load.Progress, load.IsDone, load.Failed));
        Assert.Equal("House", world.Scenes.Active.Name);
    }

    [Theory]
    [InlineData("load")]
    [InlineData("async")]
    [InlineData("reload")]
    public void AStoppedClockRunsAgainInTheNextSceneButAFailedLoadLeavesItStopped(string how)
    {
        // Loading must get through at time scale 0, or a game that is paused could not leave its
        // scene.
        world.Clock.TimeScale = 0;
        if (how == "load")
            world.Scenes.Load(1);
        else if (how == "async")
            world.Scenes.LoadAsync(1);
        else
            world.Scenes.ReloadActive();
        world.Tick(0.1f);
        // Needed by the asynchronous case, which finishes in its second tick; the other two are
        // done after the first.
        world.Tick(0.1f);
        Assert.Equal(1, world.Clock.TimeScale);

        world.Clock.TimeScale = 0;
        // Cellar's load fails, so the clock keeps the 0 set just above.
        world.Scenes.Load(2);
        world.Tick(0.1f);
        Assert.Equal(0, world.Clock.TimeScale);
    }

    [Fact]
    public void ReloadingTheActiveSceneByNameBuildsItAfresh()
    {
        var before = world.FindFirst<Recorder>();

        Assert.True(world.Scenes.ReloadActive());
        world.Tick(0.1f);

        Assert.Equal(("Menu", 0), (world.Scenes.Active.Name, world.Scenes.Active.BuildIndex));
        var after = world.FindFirst<Recorder>();
        Assert.NotNull(after);
        // A different instance shows that the scene was built again and not merely reset.
        Assert.NotSame(before, after);
        Assert.Equal(["Menu.Frame", "Menu.LateFrame", "Menu.SwitchedOff", "Menu.Destroyed", "Menu.Created", "Menu.SwitchedOn"], Notes);
    }

    [Theory]
    [InlineData("index 7", "Scene index 7 is not in the build list (3 scenes)")]
    [InlineData("index -1", "Scene index -1 is not in the build list (3 scenes)")]
    [InlineData("name Attic", "No scene named 'Attic' in the build list")]
    [InlineData("index 2", "Scene 'Cellar' (#2) was not loaded: 1 mistake(s)")]
    [InlineData("async index 2", "Scene 'Cellar' (#2) was not loaded: 1 mistake(s)")]
    [InlineData("async index 9", "Scene index 9 is not in the build list (3 scenes)")]
    public void AFailedLoadIsLoggedAndTheCurrentSceneGoesOn(string request, string logged)
    {
        var menu = world.FindFirst<Recorder>();
        SceneLoadOperation? load = null;
        // The last word is the index or name: "index 7" has it at position 1, "async index 9" at
        // position 2.
        string[] words = request.Split(' ');
        if (words[0] == "name")
            Assert.False(world.Scenes.Load(words[1]));
        else if (words[0] == "async")
            load = world.Scenes.LoadAsync(int.Parse(words[2]));
        else
            world.Scenes.Load(int.Parse(words[1]));

        world.Run(3);

        Assert.Contains(logged, world.Errors());
        Assert.Equal("Menu", world.Scenes.Active.Name);
        Assert.Same(menu, world.FindFirst<Recorder>());
        // One Frame note per tick: the failed load cost Menu no frame.
        Assert.Equal(3, Notes.Count(n => n == "Menu.Frame"));
        // An index outside the list still yields an operation, which ends as done and failed, so a
        // caller that waits on IsDone does not hang.
        if (load != null)
            Assert.Equal((true, true), (load.IsDone, load.Failed));
        // Matches both the plain and the asynchronous request for Cellar, the rows where the scene
        // is listed but its content has mistakes.
        if (request.EndsWith("index 2"))
        {
            Assert.Equal([Mistake], world.Scenes.LastErrors);
            Assert.Contains(Mistake.ToString(), world.Errors());

            // A good load afterwards clears the mistakes.
            world.Scenes.Load(1);
            world.Tick(0.1f);
            Assert.Empty(world.Scenes.LastErrors);
        }
    }

    [Fact]
    public void AnObjectKeptAcrossLoadsSurvivesThemWithItsChildrenAndWork()
    {
        var lantern = new SceneObject(world, "Lantern");
        new SceneObject(world, "Wick", lantern).Record(journal);
        var light = lantern.Record(journal);
        world.Scenes.KeepAcrossLoads(lantern);
        // A delayed call still pending when the scene changes; it must fire afterwards, within the
        // three frames run below.
        light.CallLater(nameof(Recorder.Ping), 0.25f);

        world.Scenes.Load(1);
        world.Run(3);

        Assert.Equal("House", world.Scenes.Active.Name);
        Assert.False(lantern.IsDestroyed);
        Assert.Same(world.Scenes.Kept, lantern.Scene);
        // Only Lantern was passed to KeepAcrossLoads; the child moves to the Kept scene with it.
        Assert.Same(world.Scenes.Kept, world.FindByPath("Lantern/Wick")!.Scene);
        Assert.DoesNotContain(journal, n => n.StartsWith("Lantern.Destroyed") || n.StartsWith("Wick.Destroyed"));
        Assert.Contains("Lantern.Ping", journal);
        // Three frames, three notes: the frame in which the scene changed is neither skipped nor
        // run twice for a kept object.
        Assert.Equal(3, journal.Count(n => n == "Wick.Frame"));

        // And the next load too.
        world.Scenes.Load(0);
        world.Tick(0.1f);
        Assert.Same(lantern, world.FindByPath("Lantern"));
    }
}
