/*
 * Pins down the order in which a world calls its components' hooks, both within a frame and across
 * creation, switching, disabling, removal and destruction. Recorder components write "Label.Hook"
 * into a shared journal, and their At table lets a test run code inside a chosen hook. The usual
 * pattern is to set up, clear the journal, tick, and compare the whole list, so an extra or
 * missing call fails as surely as a wrong order. Where physics steps or switching are beside the
 * point, they are filtered out.
 */
using Engine.Runtime;
using Engine.Tests.Support;

namespace Engine.Tests.Runtime;

public sealed class HookOrderTests
{
    /// <summary>
    /// Shared by all recorders of a test, which is what makes the order between objects visible. It
    /// is cleared between phases so that each list covers only its own ticks.
    /// </summary>
    readonly List<string> journal = new();

    static readonly Hook[] Switches = { Hook.SwitchedOn, Hook.SwitchedOff };

    [Fact]
    public void AFrameRunsFirstFramePhysicsFrameDueWorkLateFrameThenDestruction()
    {
        var scenes = new FixtureScenes().Add("Room", world =>
        {
            var a = new SceneObject(world, "A").Record(journal, label: "not yet");
            a.At[Hook.Created] = r => r.CallLater(nameof(Recorder.Ping), 0.01f);
            var b = new SceneObject(world, "B").Record(journal);
            // A sequence runs to its first wait as soon as it is started, which is why B.Step0
            // stands between B.Created and B.SwitchedOn.
            b.At[Hook.Created] = r => r.RunSequence(r.Steps("Step", 0.01f));
            // Set after attaching: creation must see every field the loader sets.
            a.Label = "A";
        });
        using var world = TestWorld.Create(scenes);

        Assert.True(world.Scenes.LoadNow(0));
        Assert.Equal(["A.Created", "A.SwitchedOn", "B.Created", "B.Step0", "B.SwitchedOn"], journal);

        journal.Clear();
        // A frame of 0.02 seconds makes exactly one physics step and passes the 0.01 at which the
        // call and the sequence fall due, so every phase shows once.
        world.Tick(0.02f);
        Assert.Equal([
            "A.FirstFrame", "B.FirstFrame",
            "A.PhysicsStep", "B.PhysicsStep",
            "A.Frame", "B.Frame",
            "A.Ping", "B.Step1",
            "A.LateFrame", "B.LateFrame"], journal);

        journal.Clear();
        var a = world.FindByPath("A")!.Find<Recorder>()!;
        a.At[Hook.Frame] = r => r.SceneObject.Destroy();
        // At 0.005 seconds the frame is too short for a physics step. A still gets its late hook
        // after asking to be destroyed; the removal comes last.
        world.Tick(0.005f);
        Assert.Equal(["A.Frame", "B.Frame", "A.LateFrame", "B.LateFrame", "A.SwitchedOff", "A.Destroyed"], journal);

        journal.Clear();
        world.Tick(0.005f);
        Assert.Equal(["B.Frame", "B.LateFrame"], journal);
    }

    [Theory]
    [InlineData(0.01f, 4, 1f, 2)]       // two short frames make one step
    [InlineData(1f / 60, 60, 1f, 50)]   // a second at 60 frames a second is 50 steps
    [InlineData(0.05f, 2, 1f, 5)]       // the remainder is carried to the next frame
    [InlineData(1f, 1, 1f, 12)]         // a stalled frame counts as a quarter second
    [InlineData(0.3f, 4, 1f, 50)]       // and stalled frames still carry their remainders
    [InlineData(0.02f, 10, 0.5f, 5)]
    [InlineData(0.02f, 10, 0f, 0)]
    public void PhysicsStepsAreFixedStepsOfAccumulatedScaledTime(float delta, int frames, float scale, int steps)
    {
        // Each frame is capped at 0.25 seconds, scaled, and added to what was left over. Two
        // frames of 0.05 give 2 steps and then 3; one stalled frame gives 12 of 12.5; four frames
        // of 0.3 count as 1 second and give 50.
        using var world = TestWorld.Create();
        world.Clock.TimeScale = scale;
        var r = new SceneObject(world, "Body").Record(journal);
        var deltas = new List<(float Delta, bool InStep)>();
        r.At[Hook.PhysicsStep] = _ => deltas.Add((world.Clock.Delta, world.Clock.InPhysicsStep));
        r.At[Hook.Frame] = _ => deltas.Add((world.Clock.Delta, world.Clock.InPhysicsStep));

        world.Run(frames, delta);

        Assert.Equal(steps, journal.Count(n => n == "Body.PhysicsStep"));
        // Within a step the clock shows the fixed 0.02, whatever the frame's length or the time
        // scale.
        Assert.All(deltas.Where(d => d.InStep), d => Assert.Equal(0.02f, d.Delta));
        // In the frame hook the clock shows the frame's own time, with the cap applied before the
        // scale.
        Assert.All(deltas.Where(d => !d.InStep), d => Assert.Equal(Math.Min(delta, 0.25f) * scale, d.Delta, 6));
    }

    [Fact]
    public void AComponentAddedDuringAFrameIsCreatedAtOnceAndStartsNextFrame()
    {
        using var world = TestWorld.Create();
        var a = new SceneObject(world, "A").Record(journal);
        world.Tick(0.1f);
        // Objects are added in two different phases of the frame: B in the frame hook, and a
        // second recorder, A2, on A's own object in the late hook. Neither may get a frame or late
        // hook before the next tick.
        a.At[Hook.Frame] = _ => new SceneObject(world, "B").Record(journal);
        a.At[Hook.LateFrame] = r => r.SceneObject.Record(journal, label: "A2");

        journal.Clear();
        world.Tick(0.1f);
        // Without this the next tick would add another B and another A2.
        a.At.Clear();
        Assert.Equal(["A.Frame", "B.Created", "A.LateFrame", "A2.Created"], journal.Without([Hook.PhysicsStep, .. Switches]));

        journal.Clear();
        world.Tick(0.1f);
        Assert.Equal(["B.FirstFrame", "A2.FirstFrame", "A.Frame", "B.Frame", "A2.Frame", "A.LateFrame", "B.LateFrame", "A2.LateFrame"],
            journal.Without([Hook.PhysicsStep, .. Switches]));
    }

    [Fact]
    public void ComponentsOnInactiveObjectsAreCreatedWhenTheyFirstBecomeActive()
    {
        var scenes = new FixtureScenes().Add("Room", world =>
        {
            var room = new SceneObject(world, "Room");
            // Switched off before anything is attached, so neither Room's recorder nor the one on
            // its child Lamp may be created during the load.
            room.SetActive(false);
            room.Record(journal);
            new SceneObject(world, "Lamp", room).Record(journal);
            new SceneObject(world, "Switch").Record(journal);
        });
        using var world = TestWorld.Create(scenes);
        world.Scenes.LoadNow(0);
        world.Run(2);
        Assert.Equal(["Switch.Created", "Switch.FirstFrame", "Switch.Frame", "Switch.LateFrame", "Switch.Frame", "Switch.LateFrame"],
            journal.Without([Hook.PhysicsStep, .. Switches]));

        var room = world.FindByPath("Room")!;
        world.FindByPath("Switch")!.Find<Recorder>()!.At[Hook.Frame] = _ => room.SetActive(true);
        journal.Clear();
        world.Tick(0.1f);
        // Activation takes effect inside Switch's frame hook: parent before child, each created
        // and then switched on. Their first frame waits for the next tick, so only Switch has a
        // late hook here.
        Assert.Equal(["Switch.Frame", "Room.Created", "Room.SwitchedOn", "Lamp.Created", "Lamp.SwitchedOn", "Switch.LateFrame"],
            journal.Without(Hook.PhysicsStep));

        world.FindByPath("Switch")!.Find<Recorder>()!.At.Clear();
        journal.Clear();
        world.Tick(0.1f);
        // Room and Lamp run before Switch although they became active later: the order follows
        // their place in the scene, not the time of activation.
        Assert.Equal(["Room.FirstFrame", "Lamp.FirstFrame", "Room.Frame", "Lamp.Frame", "Switch.Frame"],
            journal.Without(Hook.PhysicsStep, Hook.LateFrame));

        // Off and on again: switched off and on, but never created or started twice.
        journal.Clear();
        // Changes made between ticks are written at once, which puts both SwitchedOff entries
        // ahead of the next Switch.Frame.
        room.SetActive(false);
        world.Tick(0.1f);
        room.SetActive(true);
        world.Tick(0.1f);
        Assert.Equal(["Room.SwitchedOff", "Lamp.SwitchedOff", "Switch.Frame", "Room.SwitchedOn", "Lamp.SwitchedOn", "Room.Frame", "Lamp.Frame", "Switch.Frame"],
            journal.Without(Hook.PhysicsStep, Hook.LateFrame));
    }

    [Fact]
    public void ADisabledComponentGetsNoHooksAndStartsWhenFirstEnabled()
    {
        using var world = TestWorld.Create();
        var a = new SceneObject(world, "A").Record(journal);
        var b = new SceneObject(world, "B").Record(journal);
        var late = new SceneObject(world, "Late").Record(journal);
        // Disabled after attaching, so it has already been created; only its first frame is held
        // back until it is enabled.
        late.Enabled = false;
        world.Tick(0.1f);
        Assert.DoesNotContain(journal, n => n is "Late.FirstFrame" or "Late.PhysicsStep" or "Late.Frame" or "Late.LateFrame");

        // Disabled by an earlier component in the same frame: its hooks stop at once.
        a.At[Hook.Frame] = _ => b.Enabled = false;
        journal.Clear();
        world.Tick(0.1f);
        // A runs before B, so B loses its frame hook in the very frame that disables it, and its
        // late hook too.
        Assert.Equal(["A.Frame", "B.SwitchedOff", "A.LateFrame"], journal.Without(Hook.PhysicsStep));

        a.At.Clear();
        journal.Clear();
        world.Run(2);
        Assert.Equal(["A.Frame", "A.LateFrame", "A.Frame", "A.LateFrame"], journal.Without(Hook.PhysicsStep));

        journal.Clear();
        b.Enabled = true;
        late.Enabled = true;
        world.Tick(0.1f);
        // Both are enabled here, but only Late gets a first frame, since B had its own in the
        // first tick.
        Assert.Equal(["B.SwitchedOn", "Late.SwitchedOn", "Late.FirstFrame", "A.Frame", "B.Frame", "Late.Frame", "A.LateFrame", "B.LateFrame", "Late.LateFrame"],
            journal.Without(Hook.PhysicsStep));
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildrenAtTheEndOfTheFrame()
    {
        using var world = TestWorld.Create();
        var parent = new SceneObject(world, "P");
        var child = new SceneObject(world, "C", parent);
        var grandchild = new SceneObject(world, "G", child);
        var p = parent.Record(journal);
        child.Record(journal);
        grandchild.Record(journal);
        var other = new SceneObject(world, "Other").Record(journal);
        world.Tick(0.1f);

        p.At[Hook.Frame] = _ =>
        {
            // Destroy marks the whole branch at once, so the grandchild counts as destroyed and
            // the path leads nowhere, while removal waits for the end of the frame.
            parent.Destroy();
            Assert.True(grandchild.IsDestroyed);
            Assert.Null(world.FindByPath("P"));
        };
        journal.Clear();
        world.Tick(0.1f);
        // Marked objects still finish the frame with their frame and late hooks. Then they go from
        // parent to child, each switched off before it is destroyed.
        Assert.Equal([
            "P.Frame", "C.Frame", "G.Frame", "Other.Frame",
            "P.LateFrame", "C.LateFrame", "G.LateFrame", "Other.LateFrame",
            "P.SwitchedOff", "P.Destroyed", "C.SwitchedOff", "C.Destroyed", "G.SwitchedOff", "G.Destroyed"], journal.Without(Hook.PhysicsStep));
        Assert.Equal([other.SceneObject], world.Scenes.Active.Roots);

        journal.Clear();
        world.Tick(0.1f);
        Assert.Equal(["Other.Frame", "Other.LateFrame"], journal.Without(Hook.PhysicsStep));
    }

    [Fact]
    public void ARemovedComponentIsDestroyedAloneAtTheEndOfTheFrame()
    {
        using var world = TestWorld.Create();
        var obj = new SceneObject(world, "A");
        var first = obj.Record(journal, "First");
        var second = obj.Record(journal, "Second");
        world.Tick(0.1f);

        journal.Clear();
        first.At[Hook.Frame] = r => r.Remove();
        world.Tick(0.1f);
        // Removal follows the timing of destruction: First still gets its late hook and leaves at
        // the end of the frame. The object and Second stay, as the next lines check.
        Assert.Equal(["First.Frame", "Second.Frame", "First.LateFrame", "Second.LateFrame", "First.SwitchedOff", "First.Destroyed"],
            journal.Without(Hook.PhysicsStep));
        Assert.Same(second, Assert.Single(obj.Components));
        Assert.False(obj.IsDestroyed);
    }
}
