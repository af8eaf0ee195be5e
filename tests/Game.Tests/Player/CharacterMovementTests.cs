/*
 * Checks what the player's movement tells the animator and does to the capsule. Each test builds
 * its own PlayerRig, feeds it axes, keys or taps, advances the world, and then reads the animator
 * parameters, the mover and the Movement component. Input has to be set before the world advances,
 * because the parameters change only as steps and frames run. Where a single step matters the
 * tests tick by GameClock.FixedStep; elsewhere they run for a span of seconds.
 */
using Engine.Animation;
using Engine.Input;
using Engine.Runtime;
using Engine.Timing;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Tests.Player;

public class CharacterMovementTests
{
    /// <summary>
    /// Packs the four flags into one tuple so that a single assertion compares the whole
    /// combination. The order must match the tuples the tests expect.
    /// </summary>
    static (bool Grounded, bool Running, bool Jumping, bool Crouch) Flags(PlayerRig rig) =>
        (rig.Animator.GetBool("isGrounded"), rig.Animator.GetBool("isRunning"), rig.Animator.GetBool("isJumping"), rig.Animator.GetBool("Crouch"));

    static void OneStep(PlayerRig rig) => rig.World.Tick(GameClock.FixedStep);

    /// <summary>
    /// The grounded column is not plain floor contact: it is false while sprinting or crouched on
    /// the floor. Sprinting also lags by a step, as the first step with the key held still gives
    /// the walking flags and the second gives running.
    /// </summary>
    [Theory]
    [InlineData("standing", true, false, false, false)]
    [InlineData("walking", true, false, false, false)]
    [InlineData("sprinting, first step", true, false, false, false)]
    [InlineData("sprinting, later steps", false, true, false, false)]
    [InlineData("crouched", false, false, false, true)]
    [InlineData("just jumped", false, false, true, false)]
    public void The_body_parameters_follow_the_movement(string state, bool grounded, bool running, bool jumping, bool crouch)
    {
        using var rig = new PlayerRig();
        var input = rig.Input;
        // A diagonal stick: the floats get the raw axes, not the direction the controller moves in.
        input.SetAxis(InputNames.Horizontal, state == "standing" ? 0 : -0.8f);
        input.SetAxis(InputNames.Vertical, state == "standing" ? 0 : 0.8f);
        rig.Run(0.2f);
        switch (state)
        {
            case "sprinting, first step":
                input.Hold(Key.LeftShift);
                OneStep(rig);
                break;
            case "sprinting, later steps":
                input.Hold(Key.LeftShift);
                OneStep(rig);
                OneStep(rig);
                break;
            case "crouched":
                input.Tap(InputNames.Crouch);
                rig.Run(0.2f);
                break;
            case "just jumped":
                input.Tap(InputNames.Jump);
                rig.Run(0.2f);
                break;
        }

        Assert.Equal((grounded, running, jumping, crouch), Flags(rig));
        float axis = state == "standing" ? 0 : 0.8f;
        // The stick is at -0.8 across and 0.8 ahead. Forward and Strafe must carry exactly those
        // values; a normalised direction would give about 0.71 instead.
        Assert.Equal(axis, rig.Animator.GetFloat("Forward"));
        Assert.Equal(-axis, rig.Animator.GetFloat("Strafe"));
        Assert.Equal(axis, rig.Movement.forward);
        Assert.Equal(running, rig.Movement.running);
    }

    /// <summary>Reads the crouch parameter in the physics step, after the controller has had its turn.</summary>
    sealed class CrouchProbe : Component
    {
        /// <summary>
        /// Gains one entry per physics step. The test clears it before each tick, so the list shows
        /// what that tick alone produced.
        /// </summary>
        public readonly List<bool> Seen = new();

        protected override void OnPhysicsStep() => Seen.Add(SceneObject.Find<StateAnimator>()!.GetBool("Crouch"));
    }

    [Fact]
    public void Crouched_within_half_a_second_of_a_jump_the_crouch_flag_alternates_between_step_and_frame()
    {
        using var rig = new PlayerRig();
        var probe = rig.Player.AddComponent<CrouchProbe>();
        rig.Input.Tap(InputNames.Crouch);
        rig.Run(0.2f);
        rig.Input.Tap(InputNames.Jump);
        rig.Run(0.1f);

        for (int i = 0; i < 5; i++)
        {
            probe.Seen.Clear();
            OneStep(rig);
            // Inside the step the crouch flag is true, yet once the tick is over it is false and
            // the jump flag stands. What a reader sees thus depends on when in the tick it looks.
            Assert.Equal([true], probe.Seen);
            Assert.Equal((false, false, true, false), Flags(rig));
        }
        Assert.True(rig.Movement.m_Crouching);
        Assert.True(rig.Movement.jumping);

        // By now the jump's half second has run out, so nothing competes with the crouch flag and
        // it stays true after the frame.
        rig.Run(0.5f);
        Assert.Equal((false, false, false, true), Flags(rig));
    }

    /// <summary>
    /// The heights come from a base of 2.5 standing or 1.5 crouched, moved by 0.1 towards the
    /// configured value: standing with 0 gives 2.4, with 3 gives 2.6; crouched with 0 gives 1.4,
    /// and 1.5 is already reached.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 2.4f)]
    [InlineData(false, 3f, 2.6f)]
    [InlineData(true, 0f, 1.4f)]
    [InlineData(true, 1.5f, 1.5f)]
    public void The_capsule_is_reset_every_step_then_eased_one_step_towards_the_configured_height(bool crouched, float configured, float height)
    {
        using var rig = new PlayerRig();
        if (crouched)
        {
            rig.Movement.crouchsetting.crouchHeight = configured;
            rig.Input.Tap(InputNames.Crouch);
        }
        else
            rig.Movement.crouchsetting.normalHeight = configured;
        // A full second holds many steps, so a change that added up would be far past 0.1 by the
        // end.
        rig.Run(1);

        Assert.Equal(height, rig.Mover.Height, 5);
        // A centre at half the height keeps the capsule's bottom at the object's origin, so
        // resizing neither lifts nor sinks the player.
        Assert.Equal(height / 2, rig.Mover.Center.Y, 5);
        Assert.Equal(configured, rig.Movement.newHeight);
        Assert.Equal(0.02f, rig.Feet.Y, 2);
    }

    [Fact]
    public void Death_sets_the_configured_dead_parameter_and_the_one_named_Dead()
    {
        using var rig = new PlayerRig();
        // isGrounded and Crouch start out true here, so that finding them false afterwards proves
        // Death cleared them. "Fallen" and "Dead" are separate parameters, to show that both get
        // set.
        rig.Animator.Controller = new AnimationController("fallen body",
            [AnimationParameter.Bool("isGrounded", true), AnimationParameter.Bool("isRunning"), AnimationParameter.Bool("Crouch", true),
             AnimationParameter.Bool("Fallen"), AnimationParameter.Bool("Dead")],
            [new ControllerState("Any")]);
        rig.Movement.animations.deadBool = "Fallen";

        // Passing false must leave the player alive and the parameter unset; only true kills.
        rig.Movement.Death(false);
        Assert.False(rig.Movement.dead);
        Assert.False(rig.Animator.GetBool("Dead"));

        rig.Movement.Death(true);
        Assert.True(rig.Movement.dead);
        Assert.True(rig.Animator.GetBool("Fallen"));
        Assert.True(rig.Animator.GetBool("Dead"));
        Assert.False(rig.Animator.GetBool("isGrounded"));
        Assert.False(rig.Animator.GetBool("Crouch"));
    }
}
