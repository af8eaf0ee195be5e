/*
 * Tests the player's actions: the left-hand gesture, the attack, the interaction spots, strikes on
 * a dummy and the checklist. Each test describes a scene through Load, which loads it and steps
 * one frame, then feeds input or calls a component and checks states, positions and event counts.
 * Components are caught in local variables inside the scene callback and can be used once Load
 * returns. Events are observed by attaching a CallCounter under its method name.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Input;
using Engine.Physics;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Controls;
using Hushfall.Game.Interaction;
using Hushfall.Game.Player;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Player;

/// <summary>
/// xUnit creates a new instance for each test case and disposes it afterwards, so the game, the
/// player and the list of spots are never shared between tests.
/// </summary>
public sealed class PlayerActionTests : IDisposable
{
    readonly TestGame game = new();

    public void Dispose() => game.Dispose();

    void Load(Action<GameWorld> build)
    {
        game.Scene("Fixture", build);
        game.Load(0);
        // The components get one frame without input, so a test's first press arrives in a scene
        // that is already running.
        game.Step();
    }

    static AnimationController Hand() => new("hand", [AnimationParameter.Bool("Use")], [new ControllerState("Rest")]);

    [Fact]
    public void TwoPressesOfUseWithinHalfASecondPlayOneGestureAndALaterPressASecond()
    {
        LeftHandGrab grab = null!;
        StateAnimator hand = null!;
        Load(w =>
        {
            var o = new SceneObject(w, "Left Hand");
            hand = o.AddComponent<StateAnimator>();
            hand.Controller = Hand();
            grab = o.AddComponent<LeftHandGrab>();
        });
        var timeline = new List<bool>();
        for (int frame = 0; frame < 60; frame++)
        {
            // Presses at 0 s, 0.3 s (ignored) and 0.6 s (after the first gesture ended).
            if (frame is 0 or 18 or 36)
                game.Input.Tap(InputNames.Fire1);
            game.Step();
            timeline.Add(hand.GetBool("Use"));
        }

        // Counts the changes from false to true between neighbouring frames. The first frame has
        // no predecessor, so a gesture already running there is added by hand.
        int starts = timeline.Zip(timeline.Skip(1)).Count(p => !p.First && p.Second) + (timeline[0] ? 1 : 0);
        Assert.Equal(2, starts);
        // Half a second is 30 frames, so the first gesture covers frames 0 to 29. Had the press at
        // frame 18 restarted it, it would have run on to frame 47.
        Assert.True(timeline[0] && timeline[29]);
        Assert.False(timeline[30], "the first gesture lasts half a second, not from the second press");
        // The second gesture starts at frame 36 and would last to frame 65, so it is still on when
        // the recording ends.
        Assert.True(timeline[36] && timeline[59]);
        Assert.True(grab.tangan);
    }

    [Fact]
    public void VSwitchesToTheAttackStateAtOnceOnItsFirstFrame()
    {
        StateAnimator body = null!;
        Load(w =>
        {
            var o = new SceneObject(w, "Arm");
            body = o.AddComponent<StateAnimator>();
            body.Controller = new AnimationController("arm", [], [new ControllerState("Idle"), new ControllerState("Attack") { Length = 2 }]);
            o.AddComponent<PlayerAttackController>();
        });
        // The frame stepped by Load has left the state alone, so the change below comes from the
        // key.
        Assert.Equal("Idle", body.CurrentState);
        game.Input.Hold(Key.V);
        game.Step();
        Assert.Equal("Attack", body.CurrentState);
        float t = body.NormalizedTime;
        // Held, it does not start again.
        game.Step(10);
        // Restarting on every held frame would put the time back to the same early value each
        // time. Ten frames are far less than the state's length of 2 seconds, so it cannot have
        // ended either.
        Assert.True(body.NormalizedTime > t);
    }

    SceneObject player = null!;
    readonly List<PlayerSetPosition> spots = new();

    void LoadSpots(int count, bool withTarget = true) => Load(w =>
    {
        player = new SceneObject(w, "Player") { Tag = Tags.Player };
        // This is the place a spot returns the player to, as it is where the player stands when
        // the level loads.
        player.Transform.Position = new Vector3(1, 0, 2);
        for (int i = 0; i < count; i++)
        {
            var bench = new SceneObject(w, $"Bench {i}");
            bench.Transform.Position = new Vector3(10 + i, 0, 5);
            var spot = new SceneObject(w, $"Spot {i}").AddComponent<PlayerSetPosition>();
            // Without a target the field is left unset, which is the case the missing-target test
            // needs.
            if (withTarget)
                spot.targetPosition = bench;
            spots.Add(spot);
        }
    });

    /// <summary>E down for one frame (the frame stepped), let go before the next.</summary>
    void PressE()
    {
        game.Input.Hold(Key.E);
        game.Step();
        // The release is seen only by the next frame, so step at least once before pressing again,
        // or the key would look held throughout.
        game.Input.Release(Key.E);
    }

    [Fact]
    public void EHoldsThePlayerAtTheSpotFromTheNextFrameAndEAgainPutsItBackWhereTheLevelStarted()
    {
        LoadSpots(1);
        var started = new SceneObject(game.World, "Started").AddComponent<CallCounter>();
        var stopped = new SceneObject(game.World, "Stopped").AddComponent<CallCounter>();
        spots[0].onStart.Add(started, nameof(CallCounter.Hit));
        spots[0].onStop.Add(stopped, nameof(CallCounter.Hit));
        // Moved away from the loaded position on purpose: the return to (1, 0, 2) below then
        // cannot be mistaken for a return to where E was pressed.
        player.Transform.Position = new Vector3(-4, 0, 7);
        PressE();
        Assert.Equal((1, 0), (started.Count, stopped.Count));
        Assert.True(spots[0].isInteracting);
        // In the frame of the press the interaction starts and its event fires, but the player has
        // not moved yet.
        Assert.Equal(new Vector3(-4, 0, 7), player.Transform.Position);
        game.Step();
        Assert.Equal(new Vector3(10, 0, 5), player.Transform.Position);

        // Walking away is undone every frame.
        player.Transform.Position += new Vector3(0.5f, 0, 0);
        game.Step();
        Assert.Equal(new Vector3(10, 0, 5), player.Transform.Position);

        PressE();
        Assert.False(spots[0].isInteracting);
        Assert.Equal((1, 1), (started.Count, stopped.Count));
        // Unlike the start, the stop moves the player within the same frame. The five frames after
        // it show that the spot no longer pulls the player back.
        Assert.Equal(new Vector3(1, 0, 2), player.Transform.Position);
        game.Step(5);
        Assert.Equal(new Vector3(1, 0, 2), player.Transform.Position);
    }

    [Fact]
    public void EveryInteractionSpotOfTheLevelTogglesOnTheSameKeyPress()
    {
        LoadSpots(2);
        PressE();
        Assert.All(spots, s => Assert.True(s.isInteracting));
        // A frame with the key up separates the two presses.
        game.Step();
        PressE();
        Assert.All(spots, s => Assert.False(s.isInteracting));
    }

    [Fact]
    public void ASpotWithoutItsTargetStopsAtTheFirstUseAndTheGameGoesOn()
    {
        LoadSpots(1, withTarget: false);
        PressE();
        game.Step(3);
        Assert.Equal(new Vector3(1, 0, 2), player.Transform.Position);
        // The failure has to reach the log under the component's name. That no exception escapes
        // is shown by the steps before and after this line.
        Assert.Contains(game.Log.Entries, e => e.Text.Contains("PlayerSetPosition"));
        game.Step();
    }

    [Theory]
    [InlineData(1.2f, 1)]
    [InlineData(2.5f, 0)]
    public void AStrikeReachesATrainingDummyOnlyWithinReach(float distance, int strikes)
    {
        TrainingDummy dummy = null!;
        StrikeReach strike = null!;
        CallCounter struck = null!;
        Load(w =>
        {
            var eye = new SceneObject(w, "Eye") { Tag = Tags.MainCamera };
            eye.Transform.Position = new Vector3(0, 1.6f, 0);
            strike = eye.AddComponent<StrikeReach>();
            var target = new SceneObject(w, "Dummy");
            // The box is 0.4 deep, so its front face lies exactly at the given distance from the
            // eye: 1.4 - 0.2 = 1.2. The rows place the reach between 1.2 and 2.5.
            target.Transform.Position = new Vector3(0, 1.6f, distance + 0.2f);
            dummy = target.AddComponent<TrainingDummy>();
            // The collider sits on a child while the TrainingDummy is on its parent, so a hit must
            // be traced from the collider up to the dummy.
            var body = new SceneObject(w, "Body", target);
            body.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1.6f, 0.4f);
            struck = new SceneObject(w, "Counter").AddComponent<CallCounter>();
            dummy.onStruck.Add(struck, nameof(CallCounter.Hit));
        });
        game.Step();
        strike.Strike();
        Assert.Equal(strikes, dummy.strikes);
        Assert.Equal(strikes, struck.Count);
    }

    [Fact]
    public void AChecklistFiresOnceWhenEveryStationIsDoneWhateverTheOrderAndRepeats()
    {
        Checklist list = null!;
        CallCounter complete = null!;
        var markers = new List<SceneObject>();
        Load(w =>
        {
            list = new SceneObject(w, "Course").AddComponent<Checklist>();
            for (int i = 0; i < 3; i++)
            {
                var m = new SceneObject(w, $"Marker {i}");
                // Markers start hidden, so an active one later can only mean that its station was
                // checked.
                m.SetActive(false);
                markers.Add(m);
                list.items.Add(m);
            }
            complete = new SceneObject(w, "Exit").AddComponent<CallCounter>();
            list.onComplete.Add(complete, nameof(CallCounter.Hit));
        });
        list.Check(2);
        list.Check(2);
        list.Check(0);
        Assert.Equal(0, complete.Count);
        // Three calls have covered two different stations, 2 and 0, so one is left: the repeated 2
        // does not count twice.
        Assert.Equal(1, list.Remaining);
        Assert.True(markers[2].ActiveSelf && markers[0].ActiveSelf && !markers[1].ActiveSelf);
        // The valid indices are 0 to 2. One outside them is logged instead of thrown, and the list
        // can still be completed afterwards.
        list.Check(7);
        Assert.Contains(game.Log.Entries, e => e.Text.Contains("no station 7"));
        list.Check(1);
        // Repeats the check after completion, which must not fire the event a second time.
        list.Check(1);
        Assert.Equal(1, complete.Count);
    }
}
