/*
 * Drives small test scenes frame by frame and checks the log lines, counters and object states
 * that follow. The crosshair tests share CollectingRig, which puts an InteractorScore in place of
 * the rig's interactor before the test adds its own targets; they then step a frame so that the
 * aim registers before tapping or asserting. The caption and panel tests build a scene in a
 * TestGame instead, load it as scene 0 and look at the state just before and just after each
 * deadline on the game clock.
 */
using System.Numerics;
using Engine.Mathematics;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Interaction;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Interaction;

/// <summary>The collecting crosshair, the quest caption and the delayed level callbacks.</summary>
public class ScoreAndQuestTests
{
    // The rig's own interactor stays off: the collecting one works the same crosshair and use button.
    static (InteractionRig Rig, InteractorScore Score, SceneObject Win) CollectingRig(Action<InteractionRig> build)
    {
        // Both locals are filled inside the build callback, so the return below relies on the
        // InteractionRig constructor having run that callback before it returns.
        InteractorScore score = null!;
        SceneObject win = null!;
        var rig = new InteractionRig(r =>
        {
            r.Interactor.Enabled = false;
            score = r.View.AddComponent<InteractorScore>();
            score.crosshair = r.Crosshair;
            score.Button = r.UseButton;
            win = new SceneObject(r.World, "Win");
            // The win object starts hidden, so finding it active later proves that a pickup showed
            // it.
            win.SetActive(false);
            score.win = win;
            // The test's own targets come last, when the interactor already has its crosshair,
            // button and win object.
            build(r);
        });
        return (rig, score, win);
    }

    [Fact]
    public void The_fifth_pickup_shows_the_win_and_every_later_one_logs_it_again_four_never_do()
    {
        CallCounter picked = null!;
        var (rig, interactor, win) = CollectingRig(r =>
        {
            // One counter serves all six lanterns, so its count is the total number of pickups.
            picked = new SceneObject(r.World, "Pickups").AddComponent<CallCounter>();
            // Six in a row along the view, nearest first: each pickup uncovers the next.
            for (int i = 0; i < 6; i++)
                r.Target<Score>($"Lantern {i}", Tags.Score, new Vector3(0, 0, 0.4f + 0.2f * i), size: 0.1f)
                    .onteraksi.Add(picked, nameof(CallCounter.Hit));
        });
        using var _ = rig;
        rig.View.Transform.LookAt(new Vector3(0, 0, 1));

        // Pickups count from 1 and lanterns from 0: pickup 5 takes Lantern 4.
        for (int pickup = 1; pickup <= 6; pickup++)
        {
            // The step announces the lantern now in view and the tap collects it. Logging both
            // together gives one "Score" a round, plus "Win" in rounds 5 and 6.
            var lines = rig.Logged(() =>
            {
                rig.Step();
                rig.Tap();
            });
            Assert.Equal(pickup, interactor.score);
            Assert.Equal(pickup, picked.Count);
            Assert.Equal(pickup >= 5 ? ["Score", "Win"] : ["Score"], lines);
            Assert.Equal(pickup >= 5, win.ActiveSelf);
            Assert.Null(rig.World.FindByPath($"Lantern {pickup - 1}"));
        }
    }

    [Fact]
    public void Aiming_from_one_collectible_to_the_next_announces_it_and_a_plain_wall_turns_the_crosshair_white()
    {
        var (rig, interactor, _) = CollectingRig(r =>
        {
            r.Target<Score>("Left", Tags.Score, new Vector3(-0.4f, 0, 1));
            r.Target<Score>("Right", Tags.Score, new Vector3(0.4f, 0, 1));
            r.Box("Wall", new Vector3(0, -0.6f, 1));
        });
        using var _ = rig;
        var red = new Color4(1, 0, 0, 1);

        rig.Aim(rig.World.FindByPath("Left")!);
        Assert.Equal(["Score"], rig.Logged(() => rig.Step()));
        // A second frame on the same collectible logs nothing: only a change of target is
        // announced.
        Assert.Empty(rig.Logged(() => rig.Step()));
        rig.Aim(rig.World.FindByPath("Right")!);
        Assert.Equal(["Score"], rig.Logged(() => rig.Step()));
        Assert.Equal("Right", interactor.skor!.SceneObject.Name);
        Assert.Equal(red, rig.Crosshair.color);
        Assert.True(rig.UseButton.ActiveSelf);

        rig.Aim(rig.World.FindByPath("Wall")!);
        // Hitting an untagged wall logs "default" and clears doOnce, which is why returning to
        // Right below announces it a second time.
        Assert.Equal(["default"], rig.Logged(() => rig.Step()));
        Assert.Equal(Color4.White, rig.Crosshair.color);
        Assert.False(rig.UseButton.ActiveSelf);
        Assert.False(interactor.doOnce);
        // Back on the same collectible after the wall: announced again.
        rig.Aim(rig.World.FindByPath("Right")!);
        Assert.Equal(["Score"], rig.Logged(() => rig.Step()));
    }

    [Fact]
    public void Looking_away_into_nothing_turns_the_crosshair_white_but_keeps_the_active_flag()
    {
        var (rig, interactor, _) = CollectingRig(r => r.Target<Score>("Lantern", Tags.Score, new Vector3(0, 0, 1)));
        using var _ = rig;
        rig.Aim(rig.World.FindByPath("Lantern")!);
        rig.Step();
        rig.AimAtNothing();
        // With nothing hit at all there is no "default" line, unlike the wall case, and
        // isCrosshairActive stays true although the crosshair is white and the button hidden.
        Assert.Empty(rig.Logged(() => rig.Step()));
        Assert.Equal(Color4.White, rig.Crosshair.color);
        Assert.False(rig.UseButton.ActiveSelf);
        Assert.True(interactor.isCrosshairActive);
        Assert.False(interactor.doOnce);
    }

    [Fact]
    public void A_collectible_without_its_score_ends_the_frame_without_counting()
    {
        // The box carries the score tag but no Score component, so it passes the tag check and
        // fails the component lookup.
        var (rig, interactor, _) = CollectingRig(r => r.Box("Fake", new Vector3(0, 0, 1), Tags.Score));
        using var _ = rig;
        rig.Aim(rig.World.FindByPath("Fake")!);
        rig.Step();
        rig.Tap();
        Assert.Equal(0, interactor.score);
        // The object must survive the tap as well: neither the count nor the scene may change.
        Assert.NotNull(rig.World.FindByPath("Fake"));
        Assert.Contains(rig.Errors, e => e.Contains("has no Score"));
    }

    /// <summary>
    /// The cases cover no delay, a delay before a long showing, and a showing shorter than its
    /// delay. For 2 and 0.5 the checks fall at 1.95, 2.05, 2.45 and 2.55 seconds.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(3f, 10f)]
    [InlineData(2f, 0.5f)]
    public void The_quest_caption_shows_from_its_delay_for_its_time(float timePlay, float timeDone)
    {
        var game = new TestGame();
        using var _ = game;
        SceneObject caption = null!;
        game.Scene("Quest", w =>
        {
            caption = new SceneObject(w, "Caption");
            caption.SetActive(false);
            var quest = new SceneObject(w, "Quest").AddComponent<QuestText>();
            quest.text = caption;
            quest.timePlay = timePlay;
            quest.timeDone = timeDone;
        });
        game.Load(0);

        // The first frame schedules the caption; with no delay it shows at the end of that same frame.
        game.Step();
        Assert.Equal(timePlay == 0, caption.ActiveSelf);
        // Turns a moment on the game clock into the time still to run, so the checks don't add up
        // each other's rounding. With no delay the first call asks for a negative time, and the
        // caption must still be showing after it.
        void RunTo(float seconds) => game.Run(seconds - (float)game.World.Clock.Time);
        RunTo(timePlay - 0.05f);
        Assert.Equal(timePlay == 0, caption.ActiveSelf);
        RunTo(timePlay + 0.05f);
        Assert.True(caption.ActiveSelf);
        RunTo(timePlay + timeDone - 0.05f);
        Assert.True(caption.ActiveSelf);
        RunTo(timePlay + timeDone + 0.05f);
        Assert.False(caption.ActiveSelf);
        // A long run past the end shows that the caption does not come back.
        game.Run(20f);
        Assert.False(caption.ActiveSelf);
    }

    [Fact]
    public void The_delayed_callbacks_fire_once_after_their_delay_and_wait_through_a_pause()
    {
        var game = new TestGame();
        using var _ = game;
        CallCounter fired = null!;
        game.Scene("Panel", w =>
        {
            var panel = new SceneObject(w, "Panel").AddComponent<PanelQuest>();
            panel.beraksi = 2f;
            fired = new SceneObject(w, "Counter").AddComponent<CallCounter>();
            panel.evn.Add(fired, nameof(CallCounter.Hit));
        });
        game.Load(0);

        // The delay is 2 s: 1.9 s pass, then 5 s at time scale 0, then 0.2 s more make 2.1 s of
        // game time. A callback counting unscaled time would fire during the pause.
        game.Run(1.9f);
        Assert.Equal(0, fired.Count);
        game.World.Clock.TimeScale = 0;
        game.Run(5f);
        Assert.Equal(0, fired.Count);
        game.World.Clock.TimeScale = 1;
        game.Run(0.2f);
        Assert.Equal(1, fired.Count);
        // Five more delays' worth of time must not fire it again.
        game.Run(10f);
        Assert.Equal(1, fired.Count);
    }
}
