/*
 * Covers holding F on a target: the timer that fills the bar, the callbacks fired once the timer
 * passes the required time, and what happens on release, on a change of aim and during a pause.
 * Window builds a board and a door side by side and stores the board's counter in the shared fired
 * field, so it must be called before that field is read. Each test aims, holds the key and steps
 * frames, then compares the Interactor's timer with the panel, the bar and the hands.
 */
using System.Numerics;
using Engine.Input;
using Hushfall.Game.Common;
using Hushfall.Game.Interaction;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Interaction;

public class HoldTests
{
    CallCounter fired = null!;

    // A board to pry off (held for 2 s) and a door beside it.
    InteractionRig Window(bool boardComesAway = false) => new(r =>
    {
        var board = r.Target<HoldObject>("Board", Tags.HoldTag, new Vector3(0, 0, 1));
        fired = r.Counter(board.onLongClick);
        // With takes set, the board leaves the world when the callback runs, so there is nothing
        // left to hold on the next frame.
        if (boardComesAway)
            fired.takes = board.SceneObject;
        r.Door("Door", new Vector3(0.5f, 0, 1));
    });

    static void AimAt(InteractionRig rig, string name) => rig.Aim(rig.World.FindByPath(name)!);

    [Fact]
    public void Holding_F_fills_the_bar_over_the_hold_time_then_fires_on_every_frame()
    {
        using var rig = Window();
        AimAt(rig, "Board");
        rig.Step();
        rig.Input.Hold(Key.F);

        int frames = 0;
        while (true)
        {
            rig.Step();
            frames++;
            var interactor = rig.Interactor;
            // The loop leaves on the first frame past the hold time, so the checks below it cover
            // only frames on which nothing may have fired yet.
            if (interactor.pointerDownTimer > InteractionRig.HoldTime)
                break;
            Assert.Equal(0, fired.Count);
            Assert.Equal(1f, rig.HoldPanel.alpha);
            Assert.Equal(interactor.pointerDownTimer / InteractionRig.HoldTime, rig.HoldBar.value, 5);
            Assert.True(rig.Hands.GetBool("Use"));
        }
        // Two seconds at 60 frames a second is 120 frames; the comparison is strict and the float
        // sum may not pass 2 on the 120th, so one more is allowed.
        Assert.InRange(frames, 120, 121);
        Assert.Equal(1, fired.Count);
        Assert.False(rig.Hands.GetBool("Use"));

        rig.Step(10);
        // One call on the completing frame plus one on each of the 10 frames after it.
        Assert.Equal(11, fired.Count);

        rig.Input.Release(Key.F);
        rig.Step(5);
        Assert.Equal(11, fired.Count);
    }

    [Fact]
    public void A_hold_reaching_exactly_its_time_fires_only_on_the_frame_after()
    {
        using var rig = Window();
        // A hold time the frames' own sum reaches exactly after 30 frames.
        float exact = 0f;
        // Adding the frame time step by step repeats the timer's own rounding, so the two can be
        // compared for exact equality; writing 0.5 might miss by a rounding error.
        for (int i = 0; i < 30; i++)
            exact += 1f / 60f;
        rig.Interactor.requiredHoldTime = exact;
        AimAt(rig, "Board");
        rig.Step();
        rig.Input.Hold(Key.F);
        rig.Step(30);
        Assert.Equal(exact, rig.Interactor.pointerDownTimer);
        Assert.Equal(0, fired.Count);
        rig.Step();
        Assert.Equal(1, fired.Count);
    }

    [Fact]
    public void Firing_stops_once_the_callbacks_take_the_item_away()
    {
        using var rig = Window(boardComesAway: true);
        AimAt(rig, "Board");
        rig.Input.Hold(Key.F);
        // Three seconds leaves about a second beyond the hold time, in which a board still in
        // place would go on firing.
        rig.Run(3f);

        Assert.Equal(1, fired.Count);
        Assert.Null(rig.World.FindByPath("Board"));
        Assert.Equal(0f, rig.Interactor.pointerDownTimer);
        Assert.Equal(0f, rig.HoldPanel.alpha);
    }

    [Fact]
    public void Letting_go_early_empties_the_bar_and_hides_it_on_that_frame()
    {
        using var rig = Window();
        AimAt(rig, "Board");
        rig.Input.Hold(Key.F);
        rig.Run(1f);
        // One second of the two needed is half the bar, with a margin for a few frames.
        Assert.InRange(rig.HoldBar.value, 0.45f, 0.55f);

        rig.Input.Release(Key.F);
        rig.Step();

        Assert.Equal(0f, rig.HoldBar.value);
        Assert.Equal(0f, rig.HoldPanel.alpha);
        Assert.Equal(0f, rig.Interactor.pointerDownTimer);
        Assert.False(rig.Hands.GetBool("Use"));
        Assert.Equal(0, fired.Count);
    }

    [Fact]
    public void Sliding_onto_a_door_and_back_with_F_held_keeps_the_progress()
    {
        using var rig = Window();
        AimAt(rig, "Board");
        rig.Input.Hold(Key.F);
        rig.Step(30);
        float before = rig.Interactor.pointerDownTimer;

        // The door is no hold target: the timer neither grows nor resets while it is aimed at, and
        // the panel stays visible.
        AimAt(rig, "Door");
        rig.Step(20);
        Assert.Equal(before, rig.Interactor.pointerDownTimer);
        Assert.Equal(1f, rig.HoldPanel.alpha);

        AimAt(rig, "Board");
        rig.Step();
        // Exactly one frame is added to the old value, so the hold resumes rather than restarts.
        Assert.Equal(before + TestGame.Frame, rig.Interactor.pointerDownTimer, 5);
    }

    [Fact]
    public void The_bar_stands_still_while_the_game_is_paused()
    {
        using var rig = Window();
        AimAt(rig, "Board");
        rig.Input.Hold(Key.F);
        rig.Step(30);
        float before = rig.Interactor.pointerDownTimer;

        rig.World.Clock.TimeScale = 0;
        // 200 frames are over three seconds, enough to complete the hold if paused frames counted.
        rig.Step(200);
        Assert.Equal(before, rig.Interactor.pointerDownTimer);
        Assert.Equal(0, fired.Count);

        rig.World.Clock.TimeScale = 1;
        rig.Step();
        Assert.True(rig.Interactor.pointerDownTimer > before);
    }
}
