/*
 * Runs CameraEffect, the component that shakes the main camera, and measures the camera's local
 * position and field of view against their resting values. Most tests use Stage, where nothing
 * else moves the camera, so any offset belongs to the shake. The sprint test compares two
 * PlayerRig runs with equal input, since bob and kick move the camera there as well. ShakeOnce is
 * called on a handle elsewhere in the scene and puts a separate effect on the camera, which goes
 * away once the shake has ended.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Controls;
using Hushfall.Game.Effects;
using Hushfall.Game.Flow;
using Hushfall.Game.Tests.Enemies;
using Hushfall.Game.Tests.Player;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Effects;

/// <summary>The camera shake: its wobble and fade, what it takes back, and how it adds to the head bob and the sprint's kick.</summary>
public sealed class CameraShakeTests
{
    static readonly Vector3 Rest = new(0f, 1.7f, 0f);
    // A float's rounding over a second of small moves: far below anything seen.
    static readonly Vector3Tolerance Exact = new(1e-5f);

    /// <summary>
    /// The camera is pitched and sits under a turned parent, so its own, its parent's and the
    /// world's axes all differ. An offset taken back along other axes than it was added along would
    /// miss Rest.
    /// </summary>
    sealed class Stage : IDisposable
    {
        public readonly TestGame Game = new();
        /// <summary>
        /// Camera and Handle are filled by the scene builder in the constructor.
        /// </summary>
        public Camera Camera = null!;
        public CameraEffect Handle = null!;

        public Stage()
        {
            Game.Scene("Shake", w =>
            {
                var body = new SceneObject(w, "Body");
                body.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Axis.Up, 0.6f);
                var eye = new SceneObject(w, "Eye", body) { Tag = Tags.MainCamera };
                eye.Transform.LocalPosition = Rest;
                eye.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f);
                Camera = eye.AddComponent<Camera>();
                Handle = new SceneObject(w, "Handle").AddComponent<CameraEffect>();
            });
            Game.Load(0);
            Game.Step();
        }

        /// <summary>
        /// Counts only the effects on the camera's own object; the one on Handle is not among them.
        /// </summary>
        public int Shakes => Camera.SceneObject.Components.Count(c => c is CameraEffect);

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void One_off_shake_with_the_defaults_wobbles_about_half_a_metre_fades_and_puts_everything_back()
    {
        using var s = new Stage();
        s.Handle.ShakeOnce();
        s.Game.Step();
        Assert.Equal(1, s.Shakes);

        float widest = 0f, late = 0f;
        for (int frame = 0; frame < 58; frame++)
        {
            s.Game.Step();
            float off = Vector3.Distance(s.Camera.Transform.LocalPosition, Rest);
            widest = MathF.Max(widest, off);
            // Only the last seven frames, 51 to 57, count as late.
            if (frame > 50)
                late = MathF.Max(late, off);
            // The third component of the amount drives the field of view, and the default amount
            // leaves it alone.
            Assert.Equal(60f, s.Camera.fieldOfView);
        }
        // Half a metre on both axes at once is about 0.707 m, just inside the upper limit. The
        // lower limit rules out a camera that hardly moved.
        Assert.InRange(widest, 0.05f, 0.72f);
        Assert.True(late < widest * 0.2f, $"still {late} m off near the end");

        s.Game.Run(0.2f);
        Assert.Equal(Rest, s.Camera.Transform.LocalPosition, Exact);
        Assert.Equal(0, s.Shakes);
    }

    [Fact]
    public void Reduced_motion_keeps_the_camera_still_through_a_whole_shake()
    {
        using var s = new Stage();
        var options = s.Game.World.AddSystem(new GameOptions());
        // The option stops the movement but not the shake's clock: the effect still runs its time
        // out and is gone at the end.
        options.Current.ReducedMotion = true;
        s.Handle.ShakeOnce(amount: new Vector3(1f, 1f, 10f));
        for (int frame = 0; frame < 70; frame++)
        {
            s.Game.Step();
            Assert.Equal(Rest, s.Camera.Transform.LocalPosition, Exact);
            Assert.Equal(60f, s.Camera.fieldOfView);
        }
        Assert.Equal(0, s.Shakes);
    }

    [Fact]
    public void Field_of_view_shake_wobbles_within_five_degrees_for_its_two_seconds_and_ends_at_the_old_value()
    {
        using var s = new Stage();
        // Only the field of view is given an amount, so the position must hold still throughout.
        // An amount of 10 swings the view by at most half of that, from 55 to 65 degrees.
        s.Handle.ShakeOnce(duration: 2f, amount: new Vector3(0f, 0f, 10f));
        float low = 60f, high = 60f;
        for (int frame = 0; frame < 115; frame++)
        {
            s.Game.Step();
            low = MathF.Min(low, s.Camera.fieldOfView);
            high = MathF.Max(high, s.Camera.fieldOfView);
            Assert.Equal(Rest, s.Camera.Transform.LocalPosition, Exact);
        }
        Assert.True(high - low > 1f);
        Assert.InRange(low, 55f, 60f);
        Assert.InRange(high, 60f, 65f);
        // After 115 frames the two seconds are not quite over, so the effect is still there; the
        // extra 0.2 s takes it past the end.
        Assert.Equal(1, s.Shakes);

        s.Game.Run(0.2f);
        Assert.Equal(60f, s.Camera.fieldOfView, 4);
        Assert.Equal(0, s.Shakes);
    }

    [Fact]
    public void Zero_length_shake_never_runs_and_stays_idle_on_the_camera()
    {
        using var s = new Stage();
        // The effect is still put on the camera, but as it never runs it never reaches the end
        // that would remove it, so the count stays 1.
        s.Handle.ShakeOnce(duration: 0f);
        s.Game.Run(1f);
        Assert.Equal(1, s.Shakes);
        Assert.Equal(Rest, s.Camera.Transform.LocalPosition, Exact);
    }

    [Fact]
    public void Paused_game_freezes_a_running_shake_where_it_is()
    {
        using var s = new Stage();
        s.Handle.ShakeOnce();
        s.Game.Run(0.3f);
        var held = s.Camera.Transform.LocalPosition;
        s.Game.World.Clock.TimeScale = 0f;
        // These two seconds outlast the whole shake. Had it run on unscaled time, it would have
        // ended here and the camera would be back at Rest.
        s.Game.Run(2f);
        Assert.Equal(held, s.Camera.Transform.LocalPosition, Exact);
        s.Game.World.Clock.TimeScale = 1f;
        s.Game.Run(1f);
        Assert.Equal(Rest, s.Camera.Transform.LocalPosition, Exact);
    }

    [Fact]
    public void Shake_without_delta_movement_restores_the_field_of_view_but_leaves_its_drift()
    {
        using var s = new Stage();
        s.Handle.ShakeOnce(amount: new Vector3(1f, 1f, 4f), deltaMovement: false);
        // Long enough for a shake of the default length to end, so whatever offset is left now is
        // there for good.
        s.Game.Run(1.2f);
        Assert.Equal(60f, s.Camera.fieldOfView, 4);
        Assert.NotEqual(Rest, s.Camera.Transform.LocalPosition, Exact);
    }

    [Fact]
    public void Shake_restarted_midway_takes_back_its_share_first()
    {
        using var s = new Stage();
        // This effect sits on the camera itself and is started with Shake, so the same component
        // can be restarted while it is running.
        var own = s.Camera.SceneObject.AddComponent<CameraEffect>();
        s.Game.Step();
        own.Amount = new Vector3(1f, 1f, 6f);
        own.Shake();
        s.Game.Run(0.4f);
        // No step follows this call: Shake itself has to take back the offset of the running shake
        // before it starts over.
        own.Shake();
        Assert.Equal(Rest, s.Camera.Transform.LocalPosition, Exact);
        Assert.Equal(60f, s.Camera.fieldOfView, 4);
    }

    // The player sprints forward, bobbing, the kick widening the view, and looks round while shaken: the
    // shake is seen against the same run without it, and afterwards the camera is where that run leaves it.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Shake_during_a_sprint_is_seen_and_leaves_the_camera_where_the_run_without_it_does(bool deltaMovement)
    {
        using var plain = new PlayerRig();
        using var shaken = new PlayerRig();
        PlayerRig[] both = [plain, shaken];
        foreach (var rig in both)
        {
            rig.Input.SetAxis(InputNames.Vertical, 1f);
            rig.Input.Hold(Key.LeftShift);
            // Both runs are well into the sprint before the shake starts, so bob and kick are
            // already at work.
            rig.Run(1.2f);
        }
        new SceneObject(shaken.World, "Handle").AddComponent<CameraEffect>().ShakeOnce(amount: new Vector3(1f, 1f, 8f), deltaMovement: deltaMovement);
        float apart = 0f, wider = 0f;
        // The loop runs well past the end of the shake, so the checks after it compare settled
        // cameras.
        for (int frame = 0; frame < 150; frame++)
        {
            foreach (var rig in both)
            {
                // Both players turn for the first 30 frames, while the shake is on, and then look
                // straight ahead.
                rig.Input.SetAxis(InputNames.MouseX, frame < 30 ? 0.5f : 0f);
                rig.Step();
            }
            apart = MathF.Max(apart, Vector3.Distance(plain.Camera.Transform.Position, shaken.Camera.Transform.Position));
            // The whole of the shake's offset shows on top of the bob, not just this frame's change of it
            // (the eye is not pitched, so its own axes are its parent's).
            if (deltaMovement && shaken.Camera.SceneObject.Find<CameraEffect>() is { time: > 0f } running)
                Assert.Equal(running.lastPos, shaken.Camera.Transform.LocalPosition - plain.Camera.Transform.LocalPosition, new Vector3Tolerance(1e-4f));
            wider = MathF.Max(wider, MathF.Abs(plain.Camera.fieldOfView - shaken.Camera.fieldOfView));
        }
        // These two minimums show that there was a shake at all; without them the equal endings
        // below would prove nothing.
        Assert.True(apart > 0.2f, $"the shake moved the bobbing camera only {apart} m");
        Assert.True(wider > 0.3f, $"the shake changed the kicked view only {wider} degrees");
        Assert.True(plain.Controller.isRunning);
        // The shake moves the camera and not the player, so both walkers stand on the same spot.
        Assert.Equal(plain.Feet, shaken.Feet, Exact);
        Assert.Equal(plain.Camera.fieldOfView, shaken.Camera.fieldOfView, 3);
        // The field of view comes back in both modes, but the position does so only with delta
        // movement.
        if (deltaMovement)
            Assert.Equal(plain.Camera.Transform.LocalPosition, shaken.Camera.Transform.LocalPosition, Exact);
        else
            Assert.NotEqual(plain.Camera.Transform.LocalPosition, shaken.Camera.Transform.LocalPosition, Exact);
    }
}
