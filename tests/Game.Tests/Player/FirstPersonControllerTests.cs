/*
 * Exercises the first-person controller together with the mover, camera, stamina and sounds it
 * drives. Each test builds its own PlayerRig, in some cases with a callback that adds objects to
 * the world, sets input through the rig or the raw device state, and advances by frames with Step
 * or by seconds with Run. Positions, sound counts and camera heights are mostly compared with a
 * value taken earlier in the same test, so the baseline must be read before the action it
 * measures. Distances follow from speed times time: walking is 1 unit a second by default, running
 * 1.5.
 */
using System.Numerics;
using Engine.Input;
using Engine.Physics;
using Engine.Runtime;
using Engine.Timing;
using Hushfall.Game.Controls;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Tests.Player;

public class FirstPersonControllerTests
{
    /// <summary>
    /// Drops the height, so that small vertical shifts do not count as distance walked.
    /// </summary>
    static Vector3 Flat(Vector3 v) => v with { Y = 0 };

    /// <summary>
    /// Turns the camera's X angle from the 0 to 360 range into a signed pitch: 340 becomes -20,
    /// which is looking up, and 20 stays 20, looking down.
    /// </summary>
    static float Pitch(PlayerRig rig)
    {
        float x = rig.Camera.Transform.LocalEulerAngles.X;
        return x > 180 ? x - 360 : x;
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(0f, 0.5f)]
    [InlineData(0.15f, 0.15f)]
    [InlineData(-1f, 0f)]
    public void Any_deflection_of_the_stick_walks_at_full_speed_in_its_direction(float h, float v)
    {
        using var rig = new PlayerRig();
        rig.Input.SetAxis(InputNames.Horizontal, h);
        rig.Input.SetAxis(InputNames.Vertical, v);
        var start = rig.Feet;
        rig.Run(2);

        var moved = Flat(rig.Feet - start);
        // Deflections of 0.5 and 0.15 must cover the same 2 units in two seconds as a full one, so
        // the stick's magnitude does not scale the speed.
        Assert.Equal(2 * rig.Controller.m_WalkSpeed, moved.Length(), 0.05);
        // A dot product above 0.999 allows roughly 2.5 degrees between the path walked and the
        // stick's direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(moved), Vector3.Normalize(new Vector3(h, 0, v))) > 0.999f);
        Assert.True(rig.Mover.IsGrounded);
    }

    [Fact]
    public void Looking_turns_the_body_and_pitches_the_camera_within_the_clamp_and_walking_follows_the_body()
    {
        using var rig = new PlayerRig();
        rig.Input.SetAxis(InputNames.MouseX, 15);
        // Three frames at 15 turn the body by 90 degrees, which is 2 degrees per unit of axis per
        // frame. The axis is then zeroed, or later frames would go on turning.
        rig.Step(3);
        rig.Input.SetAxis(InputNames.MouseX, 0);
        Assert.Equal(90f, rig.Player.Transform.LocalEulerAngles.Y, 2);

        rig.Input.SetAxis(InputNames.MouseY, 10);
        rig.Step();
        Assert.Equal(-20f, Pitch(rig), 2);
        // Unclamped, one such frame would pitch by 200 degrees; the view must stop at 90 down and,
        // in the next block, at 90 up.
        rig.Input.SetAxis(InputNames.MouseY, -100);
        rig.Step(3);
        Assert.Equal(90f, Pitch(rig), 2);
        rig.Input.SetAxis(InputNames.MouseY, 100);
        rig.Step(3);
        Assert.Equal(-90f, Pitch(rig), 2);
        // One frame of -5 brings the view from -90 to -80 at once, so movement beyond the clamp is
        // not stored up and need not be undone first.
        rig.Input.SetAxis(InputNames.MouseY, -5);
        rig.Step();
        Assert.Equal(-80f, Pitch(rig), 2);
        rig.Input.SetAxis(InputNames.MouseY, 0);

        var start = rig.Feet;
        rig.Input.SetAxis(InputNames.Vertical, 1);
        // With the body turned by 90 degrees, ahead is +X. The camera still looks steeply up, and
        // the full unit covered shows that pitch does not slow the walk.
        rig.Run(1);
        var moved = Flat(rig.Feet - start);
        Assert.Equal(1f, moved.X, 0.05);
        Assert.Equal(0f, moved.Z, 0.01);
    }

    [Fact]
    public void The_sensitivity_control_sets_both_turn_rates_and_stores_them()
    {
        using var rig = new PlayerRig();
        rig.Controller.SetSensitive(4f);
        Assert.Equal(4f, rig.Game.Store.GetFloat(StoredKeys.LookSensitivity));

        rig.Input.SetAxis(InputNames.MouseX, 5);
        rig.Input.SetAxis(InputNames.MouseY, 2);
        rig.Step();
        // At a sensitivity of 4, an axis of 5 turns the body by 20 degrees and an axis of 2
        // pitches the camera by 8, negative because it is upwards.
        Assert.Equal(20f, rig.Player.Transform.LocalEulerAngles.Y, 2);
        Assert.Equal(-8f, Pitch(rig), 2);
    }

    [Fact]
    public void The_pointer_is_captured_freed_when_escape_comes_up_and_captured_again_by_a_click()
    {
        using var rig = new PlayerRig();
        var raw = rig.World.Require<InputSystem>().Raw;
        Assert.True(raw.PointerLocked);

        // Holding Escape down keeps the pointer captured; the frame in which the key comes up
        // frees it.
        raw.Keys[(int)Key.Escape] = true;
        rig.Step();
        Assert.True(raw.PointerLocked);
        raw.Keys[(int)Key.Escape] = false;
        rig.Step();
        Assert.False(raw.PointerLocked);
        // Further frames without a click must not capture the pointer again by themselves.
        rig.Step(3);
        Assert.False(raw.PointerLocked);

        raw.MouseButtons[(int)MouseButton.Left] = true;
        rig.Step();
        Assert.True(raw.PointerLocked);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-20f)]
    [InlineData(-30f)]
    public void Walking_uphill_the_step_is_laid_along_the_ground_before_the_mover_takes_it(float degrees)
    {
        using var rig = new PlayerRig((r, w) =>
        {
            var ramp = new SceneObject(w, "Ramp");
            // A negative angle about X makes the ramp rise towards +Z, the way the player walks.
            ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, degrees * MathF.PI / 180f);
            // The box is 1 thick, so moving its centre half a unit down along its own tilted axis
            // puts the top face through the world origin at any angle.
            ramp.Transform.Position = Vector3.Transform(new Vector3(0, -0.5f, 0), ramp.Transform.Rotation);
            ramp.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        });
        rig.Input.SetAxis(InputNames.Vertical, 1);
        // A short run-up keeps the start of the walk out of the measured second.
        rig.Run(0.2f);
        var start = rig.Feet;
        rig.Run(1f);
        var travelled = rig.Feet - start;

        // Laid along the ground, a step keeps cos θ of the walk on the flat; sliding up the face keeps
        // cos² θ of that. A step not laid along the ground would keep only the slide's cos² θ.
        float cos = MathF.Cos(degrees * MathF.PI / 180f);
        // At 1 unit a second this expects 1 on the flat, about 0.83 at 20 degrees and 0.65 at 30.
        // The slide alone would give 0.75 at 30 degrees, well outside the tolerance.
        Assert.Equal(cos * cos * cos, travelled.Z, 0.015);
    }

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void Crouched_no_input_sprints(string device)
    {
        using var rig = new PlayerRig();
        var input = rig.World.Require<InputSystem>();
        // The bindings translate raw keys and gamepad buttons into game input, so the sprint
        // request travels the same way as one from a real device.
        input.AddFeed(new DesktopBindings(input.Raw));
        rig.Input.Tap(InputNames.Crouch);
        rig.Step();
        Assert.True(rig.Controller.isCrouching);
        rig.Input.SetAxis(InputNames.Vertical, 1);
        if (device == "keyboard")
            input.Raw.Keys[(int)Key.LeftShift] = true;
        else
        {
            input.Raw.GamepadConnected = true;
            input.Raw.GamepadButtons[(int)GamepadButton.LeftStickPress] = true;
        }
        var start = rig.Feet;
        rig.Run(1);

        Assert.False(rig.Controller.isRunning);
        Assert.False(rig.Stamina.weAreSprinting);
        Assert.Equal(100f, rig.Stamina.Stamina, 0.01);
        // Creeping covers about 0.05 in this second, while a sprint would cover 1.5, so 0.2
        // separates the two clearly.
        Assert.True(rig.Feet.Z - start.Z < 0.2f, "a creep, not a sprint");
    }

    [Fact]
    public void Sprinting_runs_at_the_run_speed_charges_stamina_and_kicks_the_field_of_view_up_and_back()
    {
        using var rig = new PlayerRig();
        rig.Input.SetAxis(InputNames.Vertical, 1);
        rig.Run(0.5f);
        Assert.Equal(60f, rig.Camera.fieldOfView);

        rig.Input.Hold(Key.LeftShift);
        var start = rig.Feet;
        rig.Run(2);
        // Two seconds at 1.5 make 3 units, and they cost 1 point of stamina, or half a point a
        // second.
        Assert.Equal(3f, rig.Feet.Z - start.Z, 0.05);
        Assert.Equal(99f, rig.Stamina.Stamina, 0.02);
        Assert.True(rig.Stamina.weAreSprinting);
        Assert.True(rig.Controller.isRunning);
        Assert.Equal(63f, rig.Camera.fieldOfView, 3);
        Assert.True(rig.Stamina.lariIcon!.ActiveSelf);
        Assert.Equal(1f, rig.Stamina.slider!.alpha);

        rig.Input.Release(Key.LeftShift);
        rig.Run(0.5f);
        // Half a second after release the view is still narrowing from 63; 0.6 seconds later it
        // must be back at exactly 60.
        Assert.InRange(rig.Camera.fieldOfView, 61f, 62.5f);
        rig.Run(0.6f);
        Assert.Equal(60f, rig.Camera.fieldOfView);
        Assert.False(rig.Stamina.weAreSprinting);
        Assert.True(rig.Stamina.Stamina > 99f);
    }

    /// <summary>
    /// Both starting values are tried because standing still must leave the flag alone: a
    /// controller that cleared it would pass with false and fail with true.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Holding_the_sprint_key_while_standing_still_charges_nothing_and_leaves_the_sprint_flag(bool sprintingBefore)
    {
        using var rig = new PlayerRig();
        rig.Stamina.weAreSprinting = sprintingBefore;
        rig.Input.Hold(Key.LeftShift);
        rig.Run(1);
        Assert.Equal(sprintingBefore, rig.Stamina.weAreSprinting);
        Assert.Equal(100f, rig.Stamina.Stamina);
        Assert.Equal(60f, rig.Camera.fieldOfView);
    }

    [Fact]
    public void Crouching_shrinks_the_capsule_lowers_the_eye_creeps_and_switches_the_sprint_button_off()
    {
        using var rig = new PlayerRig();
        var eyeStanding = rig.Camera.Transform.Position.Y;
        rig.Input.Tap(InputNames.Crouch);
        rig.Run(0.5f);

        Assert.True(rig.Controller.isCrouching);
        Assert.Equal(1.5f, rig.Mover.Height);
        Assert.Equal(0.75f, rig.Mover.Center.Y);
        // The camera sinks by the rig's HeadDrop and nothing more, as no extra eye drop is set in
        // this test.
        Assert.Equal(eyeStanding - PlayerRig.HeadDrop, rig.Camera.Transform.Position.Y, 3);
        Assert.False(rig.SprintButton.Enabled);
        // Walk and run speed are both lowered to 0.05, so a crouched player gains nothing by
        // sprinting; two seconds cover only 0.1.
        Assert.Equal(0.05f, rig.Controller.m_WalkSpeed);
        Assert.Equal(0.05f, rig.Controller.m_RunSpeed);

        rig.Input.SetAxis(InputNames.Vertical, 1);
        var start = rig.Feet;
        rig.Run(2);
        Assert.Equal(0.1f, rig.Feet.Z - start.Z, 0.01);
        rig.Input.SetAxis(InputNames.Vertical, 0);

        // Crouch is a toggle: the second tap stands the player up and must restore the capsule,
        // the eye, the sprint button and both speeds.
        rig.Input.Tap(InputNames.Crouch);
        rig.Run(0.5f);
        Assert.False(rig.Controller.isCrouching);
        Assert.Equal(2.5f, rig.Mover.Height);
        Assert.Equal(1.25f, rig.Mover.Center.Y);
        Assert.Equal(eyeStanding, rig.Camera.Transform.Position.Y, 3);
        Assert.True(rig.SprintButton.Enabled);
        Assert.Equal(1f, rig.Controller.m_WalkSpeed);
        Assert.Equal(1.5f, rig.Controller.m_RunSpeed);
    }

    [Theory]
    [InlineData(0.6f, 0.7f, false)]
    [InlineData(1.6f, 3.2f, false)]
    [InlineData(1.6f, 3.2f, true)]
    public void Standing_up_gives_back_the_speeds_from_before_the_crouch_or_the_run_speed_stamina_set_meanwhile(float walk, float run, bool exhaustedWhileCrouched)
    {
        using var rig = new PlayerRig();
        rig.Controller.m_WalkSpeed = walk;
        rig.Controller.m_RunSpeed = run;
        rig.Input.Tap(InputNames.Crouch);
        rig.Run(0.2f);
        // Stands in for stamina running out during the crouch by writing the slow run speed
        // directly. Standing up must keep this newer value and not bring back the run speed
        // remembered from before.
        if (exhaustedWhileCrouched)
            rig.Controller.m_RunSpeed = rig.Stamina.slowRunSpeed;
        rig.Input.Tap(InputNames.Crouch);
        rig.Run(0.5f);

        Assert.Equal(walk, rig.Controller.m_WalkSpeed);
        Assert.Equal(exhaustedWhileCrouched ? rig.Stamina.slowRunSpeed : run, rig.Controller.m_RunSpeed);
        rig.Input.SetAxis(InputNames.Vertical, 1);
        var start = rig.Feet;
        rig.Run(1);
        Assert.Equal(walk, rig.Feet.Z - start.Z, 0.05);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_an_eye_drop_set_the_view_sinks_smoothly_while_crouching_and_rises_again(bool headBob)
    {
        using var rig = new PlayerRig();
        rig.Controller.m_CrouchEyeDrop = 0.8f;
        rig.Controller.m_UseHeadBob = headBob;
        float standing = rig.Camera.Transform.Position.Y;
        rig.Input.Tap(InputNames.Crouch);
        rig.Run(0.1f);
        float halfway = rig.Camera.Transform.Position.Y;
        // After 0.1 seconds the eye must have left its standing height by at least 0.05 and still
        // be at least 0.05 short of its lowest point, which rules out a jump straight to the end.
        Assert.InRange(halfway, standing - PlayerRig.HeadDrop - 0.75f, standing - 0.05f);
        rig.Run(0.5f);
        // The configured 0.8 comes on top of HeadDrop, and head bob on or off must end at the same
        // height.
        Assert.Equal(standing - PlayerRig.HeadDrop - 0.8f, rig.Camera.Transform.Position.Y, 3);

        rig.Input.Tap(InputNames.Crouch);
        rig.Run(0.6f);
        Assert.Equal(standing, rig.Camera.Transform.Position.Y, 3);
    }

    [Fact]
    public void Standing_up_is_never_refused_even_under_a_low_ceiling()
    {
        using var rig = new PlayerRig((r, w) =>
        {
            var ceiling = new SceneObject(w, "Ceiling");
            // The ceiling is 1 thick and centred at 2.5, so its underside is at 2.0: above the
            // crouched capsule of 1.5 but below the standing one of 2.5.
            ceiling.Transform.Position = new Vector3(0, 2.5f, 0);
            ceiling.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        }, settle: false);
        rig.Input.Tap(InputNames.Crouch);
        rig.Run(0.5f);
        rig.Input.Tap(InputNames.Crouch);
        rig.Run(0.5f);

        Assert.False(rig.Controller.isCrouching);
        Assert.Equal(2.5f, rig.Mover.Height);
        Assert.True(rig.Mover.IsGrounded);
        // The feet stay at floor level, so the overlap with the ceiling does not push the player
        // through the ground.
        Assert.Equal(0.02f, rig.Feet.Y, 2);
    }

    [Theory]
    [InlineData(0f, 0)] // standing on the floor: the level's first frames are no landing
    [InlineData(2f, 1)] // placed 2 m up: the fall ends in one landing
    public void A_level_starts_with_no_landing_thud_unless_the_player_starts_in_the_air(float raised, int landings)
    {
        // The callback lifts the player while the world is being set up, so the controller's first
        // frame already finds it at that height. A fall of 2 m takes about 0.64 seconds, well
        // within the run below.
        using var rig = new PlayerRig((r, _) => r.Player.Transform.Position += new Vector3(0f, raised, 0f), settle: false);
        rig.Run(1.5f);
        Assert.True(rig.Mover.IsGrounded);
        Assert.Equal(landings, rig.Count("land"));
    }

    [Fact]
    public void A_jump_costs_20_stamina_rises_keeps_its_flag_half_a_second_and_lands_with_the_sound_and_the_dip()
    {
        using var rig = new PlayerRig();
        rig.Controller.m_JumpSpeed = 6f;
        // Landing sounds are counted from here, so one played before the jump does not disturb the
        // result.
        int landings = rig.Count("land");
        rig.Input.Tap(InputNames.Jump);
        rig.Run(0.1f);
        Assert.Equal(1, rig.Count("jump"));
        // The tolerance leaves room for the little stamina that comes back in 0.1 seconds.
        Assert.Equal(80f, rig.Stamina.Stamina, 0.1);
        Assert.True(rig.Controller.isJumping);
        Assert.True(rig.Animator.GetBool("isJumping"));
        Assert.True(rig.Feet.Y > 0.3f);

        // Airborne for about 1.2 s, but the flag is a timer.
        rig.Run(0.45f);
        Assert.False(rig.Controller.isJumping);
        Assert.False(rig.Mover.IsGrounded);
        Assert.Equal(landings, rig.Count("land"));

        float lowest = float.MaxValue;
        // Stops on the very frame of touchdown, where the sound must already have been played.
        while (!rig.Mover.IsGrounded)
            rig.Step();
        Assert.Equal(landings + 1, rig.Count("land"));
        // The dip lasts several frames, so its lowest point is searched for over 40 of them; by
        // the end the camera must be back at rest.
        for (int i = 0; i < 40; i++)
        {
            rig.Step();
            lowest = MathF.Min(lowest, rig.Camera.Transform.LocalPosition.Y);
        }
        Assert.Equal(PlayerRig.CameraRest.Y - rig.Controller.m_JumpBob.amount, lowest, 0.01);
        Assert.Equal(PlayerRig.CameraRest.Y, rig.Camera.Transform.LocalPosition.Y, 4);
        Assert.Equal(1, rig.Count("jump"));
    }

    [Fact]
    public void A_jump_refused_at_19_stamina_stays_pending_and_happens_by_itself_at_20()
    {
        using var rig = new PlayerRig();
        rig.Stamina.Stamina = 19f;
        rig.Input.Tap(InputNames.Jump);
        rig.Run(1.5f);
        Assert.Equal(0, rig.Count("jump"));
        Assert.Equal(0.02f, rig.Feet.Y, 2);
        // Stamina returns at about half a point a second, so 1.5 seconds lift 19 to roughly 19.75,
        // still short of the 20 a jump costs.
        Assert.InRange(rig.Stamina.Stamina, 19.7f, 19.8f);

        // The threshold is crossed about 2 seconds after the tap. The jump then starts with no
        // second press and takes nearly everything.
        rig.Run(0.6f);
        Assert.Equal(1, rig.Count("jump"));
        Assert.InRange(rig.Stamina.Stamina, 0f, 0.3f);
        Assert.True(rig.Feet.Y > 0.1f);
    }

    [Fact]
    public void Jump_pressed_in_the_air_is_honoured_on_landing()
    {
        using var rig = new PlayerRig();
        rig.Input.Tap(InputNames.Jump);
        rig.Run(0.2f);
        rig.Input.Tap(InputNames.Jump);
        rig.Run(0.2f);
        Assert.Equal(1, rig.Count("jump"));

        // Ends at touchdown, or sooner if the second jump has already begun. The tick after it
        // gives the controller one more step to act on the waiting request.
        while (rig.Count("jump") == 1 && rig.Mover.IsGrounded is false)
            rig.Step();
        rig.World.Tick(GameClock.FixedStep);
        Assert.Equal(2, rig.Count("jump"));
        // Two jumps at 20 each leave 60, plus what has recovered in the meantime.
        Assert.Equal(60f, rig.Stamina.Stamina, 0.5);
    }

    [Fact]
    public void The_jump_flag_lasts_half_a_second_after_each_jump_even_when_jumps_follow_closely()
    {
        using var rig = new PlayerRig();
        // Airborne for 0.41 s: the second jump, asked for in the air, starts before the first one's half second is up.
        rig.Controller.m_JumpSpeed = 2f;
        rig.Input.Tap(InputNames.Jump);
        rig.Run(0.2f);
        rig.Input.Tap(InputNames.Jump);
        while (rig.Count("jump") < 2)
            rig.Step();
        double second = rig.World.Clock.Time;

        // The first jump's half second ends about 0.09 seconds after the second jump starts. The
        // flag still being up at 0.2 and 0.45 shows that the older timer does not clear it.
        rig.Run(0.2f);
        Assert.True(rig.Controller.isJumping);
        rig.Run(0.25f);
        Assert.True(rig.Controller.isJumping);
        rig.Run(0.1f);
        Assert.False(rig.Controller.isJumping);
        Assert.InRange(rig.World.Clock.Time - second, 0.5, 0.6);
    }

    [Fact]
    public void The_jump_flag_waits_while_the_game_is_paused()
    {
        using var rig = new PlayerRig();
        rig.Input.Tap(InputNames.Jump);
        rig.Run(0.1f);
        rig.World.Clock.TimeScale = 0;
        // With the time scale at 0 these two seconds add no game time. Only the 0.1 before and the
        // 0.45 after count, together just over the half second.
        rig.Run(2);
        Assert.True(rig.Controller.isJumping);
        rig.World.Clock.TimeScale = 1;
        rig.Run(0.45f);
        Assert.False(rig.Controller.isJumping);
    }

    [Fact]
    public void Walking_bobs_the_camera_around_its_rest_at_depth_0_and_standing_resets_only_its_height()
    {
        using var rig = new PlayerRig();
        Assert.Equal(PlayerRig.CameraRest, rig.Camera.Transform.LocalPosition);
        rig.Input.SetAxis(InputNames.Vertical, 1);
        rig.Run(0.05f);
        float minX = 0, maxX = 0, minY = float.MaxValue, maxY = float.MinValue;
        // 300 frames give the bob time to reach its extremes on both axes, 0.33 to either side of
        // rest.
        for (int i = 0; i < 300; i++)
        {
            rig.Step();
            var p = rig.Camera.Transform.LocalPosition;
            Assert.Equal(0f, p.Z);
            (minX, maxX) = (MathF.Min(minX, p.X), MathF.Max(maxX, p.X));
            (minY, maxY) = (MathF.Min(minY, p.Y), MathF.Max(maxY, p.Y));
        }
        Assert.Equal(0.33f, maxX, 0.01);
        Assert.Equal(-0.33f, minX, 0.01);
        Assert.Equal(PlayerRig.CameraRest.Y + 0.33f, maxY, 0.01);
        Assert.Equal(PlayerRig.CameraRest.Y - 0.33f, minY, 0.01);

        rig.Input.SetAxis(InputNames.Vertical, 0);
        rig.Step(2);
        var bobbed = rig.Camera.Transform.LocalPosition;
        rig.Run(0.5f);
        var rest = rig.Camera.Transform.LocalPosition;
        // The sideways offset stays where the bob left it when the player stopped; only the height
        // returns to rest.
        Assert.Equal(bobbed.X, rest.X);
        Assert.Equal(0f, rest.Z);
        Assert.Equal(PlayerRig.CameraRest.Y, rest.Y);
    }

    [Fact]
    public void Switching_gait_while_moving_stops_a_landing_dip_where_it_stands_until_the_next_landing()
    {
        using var rig = new PlayerRig();
        var dip = rig.Controller.m_JumpBob;
        rig.Input.SetAxis(InputNames.Vertical, 1);
        rig.Input.Tap(InputNames.Jump);
        rig.Run(0.1f);
        while (!rig.Mover.IsGrounded)
            rig.Step();
        // Six frames let the dip get under way, so that the switch to sprinting catches it partly
        // lowered.
        rig.Step(6);
        rig.Input.Hold(Key.LeftShift);
        rig.Step(2);
        float held = dip.Offset;
        Assert.InRange(held, 0.02f, 0.09f);
        rig.Run(1);
        // Exact equality over a whole second shows the offset is frozen, not slowly fading, while
        // the field of view completes its own kick to 63.
        Assert.Equal(held, dip.Offset);
        Assert.Equal(63f, rig.Camera.fieldOfView, 3);

        rig.Input.Tap(InputNames.Jump);
        rig.Run(0.1f);
        while (!rig.Mover.IsGrounded)
            rig.Step();
        rig.Run(0.5f);
        // A new landing starts a fresh dip that runs to its end, which clears the offset left
        // hanging before.
        Assert.Equal(0f, dip.Offset);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Walking_into_a_loose_body_pushes_it_and_a_kinematic_one_stays(bool kinematic, bool pushed)
    {
        // Filled in by the callback, which runs while the rig is being constructed, so it can be
        // used as soon as the constructor returns.
        RigidBody crate = null!;
        using var rig = new PlayerRig((r, w) =>
        {
            var obj = new SceneObject(w, "Crate");
            obj.Transform.Position = new Vector3(0, 0.5f, 2);
            obj.AddComponent<BoxCollider>();
            crate = obj.AddComponent<RigidBody>();
            // A light body, so that walking into it moves it by a distance that is easy to tell
            // from none.
            crate.Mass = 0.2f;
            crate.IsKinematic = kinematic;
        });
        var start = crate.Transform.Position;
        rig.Input.SetAxis(InputNames.Vertical, 1);
        rig.Run(3);
        float moved = crate.Transform.Position.Z - start.Z;
        if (pushed)
            Assert.True(moved > 1f, $"moved {moved}");
        else
            Assert.Equal(0f, moved, 3);
    }

    [Fact]
    public void Walking_on_a_loose_body_does_not_push_it()
    {
        RigidBody raft = null!;
        using var rig = new PlayerRig((r, w) =>
        {
            var obj = new SceneObject(w, "Raft");
            // The raft is 0.5 thick and centred at 0.25, so its top is at 0.5 and the player,
            // placed at 0.6, starts just above it. It reaches to Z = 2, so a walk of 0.8 stays on
            // top.
            obj.Transform.Position = new Vector3(0, 0.25f, 0.5f);
            obj.AddComponent<BoxCollider>().Size = new Vector3(3, 0.5f, 3);
            raft = obj.AddComponent<RigidBody>();
            raft.Mass = 0.2f;
            r.Player.Transform.Position = new Vector3(0, 0.6f, 0);
        });
        var start = raft.Transform.Position;
        rig.Input.SetAxis(InputNames.Vertical, 1);
        rig.Run(0.8f);
        Assert.Equal(0.8f, rig.Feet.Z, 0.05);
        // Measured in three dimensions, so the raft may neither slide along nor be pressed down.
        Assert.Equal(0f, Vector3.Distance(start, raft.Transform.Position), 3);
    }
}
