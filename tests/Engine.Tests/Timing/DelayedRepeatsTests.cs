/*
 * Checks that DelayedRepeats gives the same result as starting a separate sequence for every ask,
 * while keeping few pending runs, and that it forgets its asks when the owner's object is switched
 * off. The world is stepped by hand at 60 frames a second.
 */
using Engine.Runtime;
using Engine.Tests.Support;
using Engine.Timing;

namespace Engine.Tests.Timing;

public sealed class DelayedRepeatsTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly GameWorld world = TestWorld.Create();

    public void Dispose() => world.Dispose();

    /// <summary>Frames asked on (from 1), against the frames each action ran on, by the old way: a sequence per ask and delay.</summary>
    [Theory]
    [InlineData(1, 600)]
    [InlineData(100, 160)]
    [InlineData(1, 30, 200, 260)]
    public void EachActionRunsOnEveryFrameItsDelayAfterAnAskWithTheStateOfOneRun(params int[] spans)
    {
        // The spans are pairs of first and last asking frame, both included. The last ask is on
        // frame 600 at the latest, and 5 s is 300 frames, so everything has run by frame 1000.
        var owner = new SceneObject(world, "Enemy").AddComponent<Marker>();
        var journal = new List<string>();
        var repeats = new DelayedRepeats(owner, (1f, () => journal.Add($"on {world.Clock.FrameCount}")), (5f, () => journal.Add($"off {world.Clock.FrameCount}")));
        var expected = new List<string>();
        var echo = new SceneObject(world, "Echo").AddComponent<Marker>();
        int most = 0;
        for (int frame = 1; frame <= 1000; frame++)
        {
            bool asking = false;
            for (int i = 0; i < spans.Length; i += 2)
                asking |= frame >= spans[i] && frame <= spans[i + 1];
            if (asking)
            {
                // The old way: one sequence per ask and delay, whose notes the new way must match.
                echo.RunSequence(Step(5f, "off", expected));
                echo.RunSequence(Step(1f, "on", expected));
                repeats.Ask();
                // The second ask in the same frame must add nothing to the journal.
                repeats.Ask();
            }
            world.Tick(Frame);
            most = Math.Max(most, repeats.PendingRuns);
        }
        Assert.Equal(expected.Distinct(), journal);
        // One run is allowed per span and action. With two actions that equals the count of
        // numbers: 1, 30, 200, 260 is two spans, so four runs.
        Assert.True(most <= spans.Length, $"{most} runs kept");
        Assert.Equal(0, repeats.PendingRuns);

        IEnumerator<Wait> Step(float delay, string what, List<string> into)
        {
            yield return delay;
            into.Add($"{what} {world.Clock.FrameCount}");
        }
    }

    [Fact]
    public void SwitchingTheOwnerOffDropsWhatWasAsked()
    {
        var owner = new SceneObject(world, "Enemy").AddComponent<Marker>();
        int ran = 0;
        var repeats = new DelayedRepeats(owner, (1f, () => ran++));
        repeats.Ask();
        world.Tick(Frame);
        owner.SceneObject.SetActive(false);
        // Two seconds off and then two on, each longer than the 1 s delay, show that the ask is
        // dropped and not merely held back.
        for (int i = 0; i < 120; i++)
            world.Tick(Frame);
        owner.SceneObject.SetActive(true);
        for (int i = 0; i < 120; i++)
            world.Tick(Frame);
        Assert.Equal((0, 0, 0), (ran, repeats.PendingRuns, world.Scheduler.RunningSequences));
    }
}
