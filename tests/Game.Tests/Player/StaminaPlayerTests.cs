/*
 * Pins down the stamina and health rules of the player by running the whole rig and reading the
 * results off its widgets, animator, sounds and log. Stamina falls and recovers at 0.5 a second,
 * and heRegenerated is false from exhaustion until 95 is reached again. Many tests write stamina,
 * health or that flag directly, to reach a state without minutes of game time, and then step the
 * world. The hazard tests place a damaging object through the rig's extra callback; each hit costs
 * 40 health.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;
using Engine.Timing;
using Hushfall.Game.Controls;
using Hushfall.Game.Player;

namespace Hushfall.Game.Tests.Player;

public class StaminaPlayerTests
{
    static readonly Color4 Red = new(1, 0, 0);

    /// <summary>
    /// The stick is pushed forward in both cases, so held: false means walking, not standing still.
    /// Both inputs stay as set until the next call.
    /// </summary>
    static void Sprint(PlayerRig rig, bool held)
    {
        rig.Input.SetAxis(InputNames.Vertical, 1);
        if (held)
            rig.Input.Hold(Key.LeftShift);
        else
            rig.Input.Release(Key.LeftShift);
    }

    /// <summary>
    /// Game time, which moves only as the rig is stepped, so measured durations don't depend on the
    /// machine's speed.
    /// </summary>
    static double Now(PlayerRig rig) => rig.World.Clock.Time;

    /// <summary>
    /// 100 stamina at 0.5 a second lasts 200 seconds.
    /// </summary>
    [Fact]
    public void A_full_sprint_from_100_to_0_lasts_200_seconds_and_ends_in_exhaustion()
    {
        // At 1.5 a second the sprint covers 300, more than the default floor of 40 holds. This
        // floor reaches 350 either way, so a run from -320 ends near -20, still on it.
        using var rig = new PlayerRig((r, _) => r.Player.Transform.Position = new Vector3(0, 0.02f, -320), floorSize: 700);
        var stamina = rig.Stamina;
        Sprint(rig, held: true);
        double start = Now(rig);
        // The limit of 210 seconds ends the loop if exhaustion never comes; the duration check
        // below then fails instead of the test hanging.
        while (stamina.heRegenerated && Now(rig) - start < 210)
            rig.Step();

        Assert.Equal(200, Now(rig) - start, 0.1);
        // Many small float steps needn't land on 0 exactly, so the last one may end slightly
        // below.
        Assert.True(stamina.Stamina <= 0);
        Assert.False(stamina.Buton!.ActiveSelf);
        Assert.False(stamina.lariIcon!.ActiveSelf);
        Assert.True(stamina.capekIcon!.ActiveSelf);
        Assert.Equal(0f, stamina.slider!.alpha);
        Assert.Equal(Red, stamina.bar!.color);
        Assert.Equal(stamina.slowRunSpeed, rig.Controller.m_RunSpeed);
        Assert.Equal(1, rig.Count("tired"));
        Assert.Equal(300, rig.Feet.Z + 320, 1.0);

        // The key still held: walking speed, still "sprinting", so nothing comes back.
        float z = rig.Feet.Z;
        rig.Run(2);
        Assert.Equal(2 * rig.Controller.m_WalkSpeed, rig.Feet.Z - z, 0.05);
        Assert.True(stamina.weAreSprinting);
        Assert.True(stamina.Stamina <= 0);
        // Holding the key at zero must not start the sound again on later steps.
        Assert.Equal(1, rig.Count("tired"));
    }

    /// <summary>
    /// 95 stamina at 0.5 a second takes 190 seconds.
    /// </summary>
    [Fact]
    public void Regeneration_from_0_to_95_takes_190_seconds_and_restores_the_sprint()
    {
        using var rig = new PlayerRig();
        var stamina = rig.Stamina;
        // As exhaustion leaves it.
        stamina.Stamina = 0;
        // The flag, button and run speed are set along with stamina because exhaustion normally
        // changes them together. Zero stamina alone would leave a sprint still allowed.
        stamina.heRegenerated = false;
        stamina.Buton!.SetActive(false);
        rig.Controller.m_RunSpeed = stamina.slowRunSpeed;
        double start = Now(rig);
        while (!stamina.heRegenerated && Now(rig) - start < 200)
        {
            rig.Step();
            // The frame that completes recovery also hides the icon and the panel, so they are
            // checked only while recovery is still going on.
            if (!stamina.heRegenerated)
            {
                Assert.True(stamina.capekIcon!.ActiveSelf);
                Assert.Equal(1f, stamina.slider!.alpha);
            }
        }

        Assert.Equal(190, Now(rig) - start, 0.1);
        Assert.Equal(stamina.normalRunSpeed, rig.Controller.m_RunSpeed);
        Assert.True(stamina.Buton.ActiveSelf);
        Assert.Equal(0f, stamina.slider!.alpha);
        Assert.False(stamina.capekIcon!.ActiveSelf);
        Assert.False(stamina.lariIcon!.ActiveSelf);
        Assert.Equal(Color4.White, stamina.bar!.color);

        // It goes on to just past the top, then stops.
        rig.Run(15);
        // The 5 left above 95 take 10 seconds, so 15 are enough. One physics step adds 0.01, which
        // is as far as the last one can overshoot.
        Assert.InRange(stamina.Stamina, stamina.maxStamina - 0.01f, stamina.maxStamina + 0.01f);
        float top = stamina.Stamina;
        rig.Run(1);
        // Exact equality is meant: once at the top, stamina must stop changing altogether.
        Assert.Equal(top, stamina.Stamina);
    }

    [Fact]
    public void Sprinting_down_to_exactly_0_hides_the_panel_at_once_and_regeneration_shows_it_again()
    {
        using var rig = new PlayerRig();
        var stamina = rig.Stamina;
        Sprint(rig, held: false);
        rig.Run(0.2f);
        // One sprinting physics step takes 0.5 × 0.02 = 0.01.
        stamina.Stamina = 0.01f;
        Sprint(rig, held: true);
        // A frame of just one fixed step makes one physics step, so stamina is charged once and
        // lands on 0. A longer run would hide whether the panel went in that same frame.
        rig.World.Tick(GameClock.FixedStep);

        Assert.Equal(0f, stamina.Stamina);
        Assert.False(stamina.heRegenerated);
        Assert.Equal(0f, stamina.slider!.alpha);
        Assert.False(stamina.Buton!.ActiveSelf);

        Sprint(rig, held: false);
        rig.World.Tick(GameClock.FixedStep);
        Assert.True(stamina.Stamina > 0);
        // One step of recovery is enough to show the panel again, although the sprint itself stays
        // locked.
        Assert.Equal(1f, stamina.slider.alpha);
        Assert.True(stamina.capekIcon!.ActiveSelf);
        Assert.False(stamina.lariIcon!.ActiveSelf);
    }

    [Fact]
    public void After_exhaustion_the_sprint_button_stays_hidden_until_95_though_20_already_pays_for_a_jump()
    {
        using var rig = new PlayerRig();
        var stamina = rig.Stamina;
        // Half a second of recovery adds 0.25, giving 20.15, just over the jump's cost of 20.
        stamina.Stamina = 19.9f;
        stamina.heRegenerated = false;
        stamina.Buton!.SetActive(false);
        rig.Run(0.5f);

        rig.Input.Tap(InputNames.Jump);
        rig.Run(0.2f);
        Assert.Equal(1, rig.Count("jump"));
        // After the jump about 0.15 is left, and 0.2 s of recovery brings it to about 0.25.
        Assert.InRange(stamina.Stamina, 0.1f, 0.5f);
        Assert.False(stamina.Buton.ActiveSelf);
        Assert.False(stamina.heRegenerated);

        // Sprinting charges nothing before recovery.
        Sprint(rig, held: false);
        rig.Run(1);
        Sprint(rig, held: true);
        // Gives the sprint time to take hold before the value is noted; otherwise the last
        // regenerating steps would count as a change.
        rig.Run(0.1f);
        float before = stamina.Stamina;
        rig.Run(1);
        // Neither charged nor restored: sprinting stops regeneration even while it costs nothing.
        Assert.Equal(before, stamina.Stamina);
        Assert.True(stamina.weAreSprinting);
    }

    [Fact]
    public void The_bar_turns_red_at_7_only_while_sprinting_and_white_at_14_only_while_regenerating()
    {
        using var rig = new PlayerRig();
        var stamina = rig.Stamina;
        var bar = stamina.bar!;
        // At 0.5 a second, 0.2 s leaves 7.1, still above the threshold, and another 0.5 s leaves
        // 6.85, below it.
        stamina.Stamina = 7.2f;
        Sprint(rig, held: true);
        rig.Run(0.2f);
        Assert.Equal(Color4.White, bar.color);
        rig.Run(0.5f);
        Assert.True(stamina.Stamina <= 7);
        Assert.Equal(Red, bar.color);

        // Between 7 and 14 it keeps its last colour, whichever way stamina goes.
        Sprint(rig, held: false);
        // Ten seconds bring 6.85 to about 11.85, between the thresholds, and the next five to
        // about 14.35, past the upper one.
        rig.Run(10);
        Assert.InRange(stamina.Stamina, 11f, 13f);
        Assert.Equal(Red, bar.color);
        rig.Run(5);
        Assert.True(stamina.Stamina >= 14);
        Assert.Equal(Color4.White, bar.color);

        // Four seconds of sprint take 13 to about 11. The bar was white on entering the band, so
        // it must stay white, where earlier it stayed red at a similar value.
        stamina.Stamina = 13f;
        Sprint(rig, held: true);
        rig.Run(4);
        Assert.InRange(stamina.Stamina, 7.5f, 12f);
        Assert.Equal(Color4.White, bar.color);
    }

    /// <summary>A death callback that notes what had already happened when it was called.</summary>
    public sealed class DeathWitness : Component
    {
        /// <summary>
        /// The callback takes no arguments, so the test must set this before the player can die.
        /// </summary>
        public PlayerRig? rig;
        public string seen = "";

        /// <summary>
        /// Reads the five signs at the moment of the call, in a fixed word order that the test
        /// compares as one string. A later call overwrites the result.
        /// </summary>
        public void Saw() => seen = string.Join(" ", [
            rig!.Animator.GetBool("Dead") ? "posed" : "standing",
            rig.Mover.Enabled ? "moving" : "still",
            rig.Controller.Enabled ? "steered" : "unsteered",
            rig.Stamina.audios!.IsSounding ? "heard" : "silent",
            rig.Game.InfoLines.Any(l => l.StartsWith("Game over: ")) ? "ended" : "going"]);
    }

    /// <summary>
    /// Checking after the frame would only show that all had happened, not in which order, so a
    /// witness among the callbacks records it from inside.
    /// </summary>
    [Fact]
    public void The_death_callbacks_come_last_after_the_pose_the_sound_the_stop_and_the_ending()
    {
        SceneObject hazard = null!;
        DeathWitness witness = null!;
        using var rig = new PlayerRig((r, w) =>
        {
            // Inactive at first, or the rig's half second of settling would already kill the
            // player.
            hazard = Hazard(w, new Vector3(0, 0.5f, 1.5f), active: false);
            witness = new SceneObject(w, "Witness").AddComponent<DeathWitness>();
            witness.rig = r;
            r.Stamina.Event.Add(witness, nameof(DeathWitness.Saw));
        });
        hazard.SetActive(true);
        // Each frame in reach is one hit: 100, 60, 20, -20. The third one kills.
        rig.Step(3);
        Assert.Equal("posed still unsteered heard ended", witness.seen);
    }

    /// <summary>
    /// Without a trigger size the object hurts by nearness alone; with one it also has a trigger
    /// box, which can charge a second hit. It is switched on or off only after its components are
    /// set up.
    /// </summary>
    static SceneObject Hazard(GameWorld world, Vector3 position, bool active, Vector3? trigger = null)
    {
        var hazard = new SceneObject(world, "Saw");
        hazard.Transform.Position = position;
        if (trigger is { } size)
        {
            var box = hazard.AddComponent<BoxCollider>();
            box.Size = size;
            box.IsTrigger = true;
        }
        hazard.AddComponent<HitDamage>();
        hazard.SetActive(active);
        return hazard;
    }

    [Fact]
    public void Three_frames_near_a_hazard_kill_from_full_health_once_with_one_death_sound_and_one_ending()
    {
        SceneObject hazard = null!;
        using var rig = new PlayerRig((r, w) => hazard = Hazard(w, new Vector3(0, 0.5f, 1.5f), active: false));
        var stamina = rig.Stamina;
        hazard.SetActive(true);

        // With 60 health the bar shows 0.6 and the blood has an alpha of 0.4; with 20 they are 0.2
        // and 0.8.
        foreach (float health in new[] { 60f, 20f })
        {
            rig.Step();
            Assert.Equal(health, stamina.Health);
            Assert.Equal(health / 100f, stamina.HealthUI!.value, 5);
            Assert.Equal(1f - health / 100f, stamina.bloodImage!.color.A, 5);
            Assert.Equal(0, rig.Deaths.Count);
        }
        rig.Step();
        // Health isn't stopped at 0, so the blood's alpha becomes 1 + 0.2 = 1.2.
        Assert.Equal(-20f, stamina.Health);
        Assert.Equal(1.2f, stamina.bloodImage!.color.A, 5);
        Assert.Equal(0.5f, stamina.bloodImage.color.R);
        Assert.Equal(1, rig.Deaths.Count);
        Assert.Equal(1, rig.Count("death"));
        Assert.False(rig.Mover.Enabled);
        Assert.False(rig.Controller.Enabled);
        Assert.False(rig.Animator.GetBool("isGrounded"));
        Assert.False(rig.Animator.GetBool("isRunning"));
        Assert.False(rig.Animator.GetBool("Crouch"));
        Assert.True(rig.Animator.GetBool("Dead"));

        // The hazard leaves the dead body alone: no more hits, no stacked death sound.
        rig.Step(60);
        Assert.Equal(-20f, stamina.Health);
        Assert.Equal(1, rig.Deaths.Count);
        Assert.Equal(1, rig.Count("death"));
        // One line for each of the three hits; 60 more frames beside the hazard add none.
        Assert.Equal(3, rig.Game.InfoLines.Count(l => l == "Hit"));
        Assert.Equal("Dead", rig.Animator.CurrentState);

        // Any other hit on the dead body fires the death callbacks again, and only those.
        stamina.Damage();
        Assert.Equal(-20f, stamina.Health);
        Assert.Equal(2, rig.Deaths.Count);
        Assert.Equal(1, rig.Count("death"));
        Assert.Single(rig.Game.InfoLines, l => l == "Game over: Fixture");

        // The body no longer answers the stick.
        var feet = rig.Feet;
        rig.Input.SetAxis(InputNames.Vertical, 1);
        rig.Run(0.5f);
        Assert.Equal(feet, rig.Feet);
    }

    /// <summary>
    /// The trigger charges only an object tagged as the player, while nearness ignores the tag: 100
    /// - 80 = 20 with the tag, 100 - 40 = 60 without it.
    /// </summary>
    [Theory]
    [InlineData("Player", 20f)]
    [InlineData("Untagged", 60f)]
    public void Entering_a_hazard_trigger_and_its_reach_in_one_frame_charges_two_hits(string tag, float health)
    {
        // The box spans z = 4.5 to 7.5, so the player at 0 starts outside it and out of reach, as
        // the check for 100 health confirms.
        using var rig = new PlayerRig((r, w) => Hazard(w, new Vector3(0, 0.5f, 6), active: true, trigger: new Vector3(3, 1, 3)));
        rig.Player.Tag = tag;
        rig.Run(0.2f);
        Assert.Equal(100f, rig.Stamina.Health);

        // Puts the player inside the box and half a unit from the hazard along z, so both ways of
        // being hurt apply in the single frame that follows.
        rig.Player.Transform.Position = new Vector3(0, 0.05f, 5.5f);
        rig.World.Tick(GameClock.FixedStep);

        Assert.Equal(health, rig.Stamina.Health);
        // One line in both cases, even when two hits are charged: the hit by nearness logs it and
        // the one by trigger doesn't.
        Assert.Single(rig.Game.InfoLines, l => l == "Hit");
    }

    /// <summary>
    /// A heal adds 20, so health goes from 100 to 120, the bar to 1.2 and the blood's alpha to 1 -
    /// 1.2 = -0.2.
    /// </summary>
    [Fact]
    public void Healing_at_full_health_goes_past_the_top_unclamped()
    {
        using var rig = new PlayerRig();
        rig.Stamina.Heal();
        Assert.Equal(120f, rig.Stamina.Health);
        Assert.Equal(1.2f, rig.Stamina.HealthUI!.value, 5);
        Assert.Equal(-0.2f, rig.Stamina.bloodImage!.color.A, 5);
    }

    [Fact]
    public void Death_with_nothing_listed_to_switch_off_logs_it_and_leaves_the_pose_but_still_ends_the_player()
    {
        using var rig = new PlayerRig();
        var stamina = rig.Stamina;
        stamina.scriptsToDisable.Clear();
        // One hit of 40 brings this to exactly 0, which already counts as death.
        stamina.Health = 40f;
        bool grounded = rig.Animator.GetBool("isGrounded");

        stamina.Damage();

        // The text is matched whole, spelling included, so any change to the logged message must
        // be made here too.
        Assert.Contains("All script still running on thid character but he/she is dead.", rig.Game.InfoLines);
        Assert.Equal(grounded, rig.Animator.GetBool("isGrounded"));
        Assert.False(rig.Animator.GetBool("Dead"));
        // Nothing was listed, so the controller stays on, while the mover is switched off
        // regardless of the list.
        Assert.True(rig.Controller.Enabled);
        Assert.Equal(1, rig.Count("death"));
        Assert.False(rig.Mover.Enabled);
        Assert.Equal(1, rig.Deaths.Count);
        Assert.DoesNotContain(rig.Game.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
