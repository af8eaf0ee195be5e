/*
 * Checks when the world's scheduler runs delayed calls and sequences, and what ends them early.
 * Most tests start work on a Recorder, step the world in frames of 0.1 s and read the shared
 * journal, where a delayed call shows as "R.Ping" and a sequence's steps as a name with a number.
 * Others count the scheduler's pending calls and running sequences to see that nothing is left
 * behind. The test framework builds the class anew for each case, so every case has its own world
 * and journal.
 */
using System.Text.RegularExpressions;
using Engine.Runtime;
using Engine.Tests.Support;
using Engine.Timing;

namespace Engine.Tests.Timing;

public sealed class SchedulerTests : IDisposable
{
    readonly List<string> journal = new();
    readonly GameWorld world = TestWorld.Create();
    readonly Recorder r;

    public SchedulerTests() => r = new SceneObject(world, "R").Record(journal);

    public void Dispose() => world.Dispose();

    /// <summary>The first frame (from 1) after which the journal holds the note, or -1 within the frames.</summary>
    int FrameOf(string note, int frames = 20)
    {
        // Frames are counted from this call and not from the world's clock, and the world stays
        // advanced afterwards. A note already in the journal still costs one frame and gives 1.
        for (int frame = 1; frame <= frames; frame++)
        {
            world.Tick(0.1f);
            if (journal.Contains(note))
                return frame;
        }
        return -1;
    }

    /// <summary>
    /// Half a second at 0.1 s a frame falls due on frame 5. With a time scale of 0, calls and waits
    /// in game seconds never come due (-1), while real seconds, conditions and frame waits go on.
    /// </summary>
    [Theory]
    [InlineData("call", 1f, 5)]
    [InlineData("call", 0f, -1)]
    [InlineData("seconds", 1f, 5)]
    [InlineData("seconds", 0f, -1)]
    [InlineData("real seconds", 1f, 5)]
    [InlineData("real seconds", 0f, 5)]
    [InlineData("condition", 0f, 3)]
    [InlineData("frame", 0f, 1)]
    public void WorkFallsDueByItsOwnClock(string kind, float timeScale, int dueFrame)
    {
        world.Clock.TimeScale = timeScale;
        string note = "R.Ping";
        switch (kind)
        {
            case "call":
                r.CallLater(nameof(Recorder.Ping), 0.5f);
                break;
            default:
                Wait wait = kind switch
                {
                    "seconds" => 0.5f,
                    "real seconds" => Wait.ForRealSeconds(0.5f),
                    "condition" => Wait.Until(() => world.Clock.FrameCount >= 3),
                    _ => Wait.Frame,
                };
                r.RunSequence(r.Steps("Step", wait));
                // Steps notes "Step0" before its only wait and "Step1" after it, so "Step1" marks
                // the end of the wait.
                note = "R.Step1";
                break;
        }
        Assert.Equal(dueFrame, FrameOf(note));
    }

    [Fact]
    public void FrozenTimeResumesWhereItStopped()
    {
        r.CallLater(nameof(Recorder.Ping), 0.5f);
        r.RunSequence(r.Steps("Step", 0.5f));
        world.Run(3);
        world.Clock.TimeScale = 0;
        world.Run(10);
        Assert.DoesNotContain("R.Ping", journal);
        world.Clock.TimeScale = 1;
        // Three frames used 0.3 s before the freeze, so 0.2 s is left: two more frames. Starting
        // over would take five.
        Assert.Equal(2, FrameOf("R.Ping"));
        Assert.Contains("R.Step1", journal);
    }

    /// <summary>
    /// The cases start the sequence outside any frame, or from inside a hook. Wherever it starts,
    /// each wait must cost exactly one frame.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(Hook.Frame)]
    [InlineData(Hook.LateFrame)]
    [InlineData(Hook.DelayedCall)]   // the delayed calls run just before the sequence steps of the frame
    public void AOneFrameWaitResumesOnTheNextFrameNotTheSameOne(Hook? startedIn)
    {
        long startFrame = -1;
        var resumed = new List<long>();
        IEnumerator<Wait> Steps()
        {
            startFrame = world.Clock.FrameCount;
            yield return Wait.Frame;
            resumed.Add(world.Clock.FrameCount);
            // A wait of zero seconds also lasts until the next frame.
            yield return 0f;
            resumed.Add(world.Clock.FrameCount);
        }
        void Start()
        {
            // The hooks come round every frame, so this guard lets only the first one start the
            // sequence.
            if (startFrame < 0)
                r.RunSequence(Steps());
        }
        if (startedIn is { } hook)
            r.At[hook] = _ => Start();
        else
            Start();
        // A delay of 0.15 s falls due on frame 2. The two waits then end on frames 3 and 4, the
        // last that is run.
        if (startedIn == Hook.DelayedCall)
            r.CallLater(nameof(Recorder.Ping), 0.15f);

        world.Run(4);

        Assert.Equal([startFrame + 1, startFrame + 2], resumed);
    }

    /// <summary>
    /// An iterator left waiting inside a try runs its finally block only when it is disposed, so
    /// each way of stopping has to dispose the sequence and not just forget it.
    /// </summary>
    [Theory]
    [InlineData("stopped by its component")]
    [InlineData("stopped from its own step")]
    [InlineData("object destroyed")]
    [InlineData("world disposed")]
    public void StoppedSequencesRunTheirFinallyBlocks(string how)
    {
        bool cleanedUp = false;
        var handle = default(SequenceHandle);
        IEnumerator<Wait> Holding()
        {
            try
            {
                while (true)
                {
                    // The handle is set by then, since RunSequence returned before the first tick.
                    // The sequence is still in the middle of its step here, so its cleanup can
                    // come only after the step reaches its yield.
                    if (how == "stopped from its own step" && world.Clock.FrameCount == 2)
                        r.StopSequence(handle);
                    yield return Wait.Frame;
                }
            }
            finally
            {
                cleanedUp = true;
            }
        }
        handle = r.RunSequence(Holding());
        world.Run(1);
        if (how == "stopped by its component")
            r.StopAllSequences();
        else if (how == "object destroyed")
            r.SceneObject.Destroy();
        else if (how == "world disposed")
            world.Dispose();
        // A disposed world is not stepped again. The test's own Dispose then disposes it a second
        // time, so GameWorld must allow that.
        if (how != "world disposed")
            world.Run(3);
        Assert.True(cleanedUp);
    }

    [Fact]
    public void ACallAddedWhileCallsRunWaitsForTheNextFrame()
    {
        // Each call asks for another with no delay. If new calls joined the running pass, it would
        // never end; instead three frames give three pings and leave one call pending.
        r.At[Hook.DelayedCall] = self => self.CallLater(nameof(Recorder.Ping), 0);
        r.CallLater(nameof(Recorder.Ping), 0);
        world.Run(3);
        Assert.Equal(3, journal.Count(n => n == "R.Ping"));
        Assert.Equal(1, world.Scheduler.PendingCalls);
    }

    [Fact]
    public void CancelledCallsNeverRun()
    {
        var byHandle = r.CallLater(nameof(Recorder.Ping), 0.2f);
        var other = new SceneObject(world, "Other").Record(journal);
        other.CallLater(nameof(Recorder.Ping), 0.2f);
        Assert.True(byHandle.IsValid);
        // Cancelling by handle takes away only that call, so the one on the other component, with
        // the same name and delay, stays pending.
        world.Scheduler.Cancel(byHandle);
        Assert.False(r.IsCallPending());
        Assert.True(other.IsCallPending(nameof(Recorder.Ping)));

        // One due call cancels another due in the same pass.
        var hush = new SceneObject(world, "Hush").Record(journal);
        hush.At[Hook.DelayedCall] = _ => other.CancelCalls(nameof(Recorder.Ping));
        // Both calls fall due on frame 1, and Hush asked first, so it runs first. Cancelling by
        // name removes both of Other's calls, the 0.1 s one already due and the 0.2 s one still
        // waiting.
        hush.CallLater(nameof(Recorder.Ping), 0.1f);
        other.CallLater(nameof(Recorder.Ping), 0.1f);

        world.Run(5);
        Assert.Equal(["Hush.Ping"], journal.Where(n => n.EndsWith(".Ping")));
        Assert.Equal(0, world.Scheduler.PendingCalls);
    }

    [Fact]
    public void ASequenceCanStopItselfOrAllItsComponentsSequencesFromAStep()
    {
        SequenceHandle own = default;
        IEnumerator<Wait> StopsItself()
        {
            r.Note("A0");
            yield return Wait.Frame;
            r.Note("A1");
            // Stopping itself does not break off the running step, which goes on to its next
            // yield; "A2" must never appear.
            r.StopSequence(own);
            yield return Wait.Frame;
            r.Note("A2");
        }
        IEnumerator<Wait> StopsAll()
        {
            r.Note("B0");
            yield return 0.25f;
            r.Note("B1");
            // This runs on frame 3, the first at or past 0.25 s. It also ends C, whose second note
            // would have come on frame 10, within the 15 run.
            r.StopAllSequences();
            yield return Wait.Frame;
            r.Note("B2");
        }
        own = r.RunSequence(StopsItself());
        r.RunSequence(StopsAll());
        r.RunSequence(r.Steps("C", 1f));

        world.Run(15);

        Assert.Equal(["R.A0", "R.B0", "R.C0", "R.A1", "R.B1"], journal.Where(n => Regex.IsMatch(n, @"^R\.[ABC]\d$")));
        Assert.Equal(0, world.Scheduler.RunningSequences);
    }

    /// <summary>
    /// The two flags say whether the delayed call still runs and whether the sequence still
    /// finishes. Removal or destruction ends both. Deactivating the object ends only the sequence,
    /// and reactivating does not bring it back. Disabling the component ends neither.
    /// </summary>
    [Theory]
    [InlineData("remove the component", false, false)]
    [InlineData("destroy the object", false, false)]
    [InlineData("destroy the parent", false, false)]
    [InlineData("deactivate the object", true, false)]
    [InlineData("deactivate and at once reactivate", true, false)]
    [InlineData("disable the component", true, true)]
    public void CallsAndSequencesEndWithTheirComponent(string what, bool callRuns, bool sequenceGoesOn)
    {
        var parent = new SceneObject(world, "Parent");
        var child = new SceneObject(world, "Child", parent);
        var c = child.Record(journal);
        c.CallLater(nameof(Recorder.Ping), 0.5f);
        c.RunSequence(c.Steps("Step", 0.5f));
        // This is 0.2 s into the 0.5 s delay, so both are still waiting when the change comes. The
        // ten frames after it would be enough for either to finish.
        world.Run(2);

        switch (what)
        {
            case "remove the component": c.Remove(); break;
            case "destroy the object": child.Destroy(); break;
            case "destroy the parent": parent.Destroy(); break;
            case "deactivate the object": child.SetActive(false); break;
            case "deactivate and at once reactivate": child.SetActive(false); child.SetActive(true); break;
            default: c.Enabled = false; break;
        }
        world.Run(10);

        Assert.Equal(callRuns, journal.Contains("Child.Ping"));
        Assert.Equal(sequenceGoesOn, journal.Contains("Child.Step1"));
        // This holds for the disabled component too, because its sequence has run to its end by
        // now.
        Assert.Equal(0, world.Scheduler.RunningSequences);
    }

    [Fact]
    public void ACallOfAnUnknownOperationIsLoggedAndGivesNoHandle()
    {
        var handle = r.CallLater("Pnig", 0.1f);
        Assert.False(handle.IsValid);
        world.Run(3);
        // The error must name the operation, the component's type and its object, so that a
        // misspelt name can be traced.
        Assert.Contains(world.Errors(), e => e.Contains("'Pnig'") && e.Contains("Recorder") && e.Contains("'R'"));
    }
}
