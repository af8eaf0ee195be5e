/*
 * Drives the two first-person movement controllers through a simulated game and checks speed,
 * crouching, ceilings, slopes, falling, looking and the animator value. Each test builds its own
 * KeyboardRig, sets sticks and keys on its input, advances frames, then reads the controller, the
 * mover or the transforms. Input stays set until a test changes it, so the order of input calls
 * and steps decides what each frame sees. The flag called second picks MovementFPS instead of
 * Movement, and only the chosen one exists on the rig. The frame counts in the tests rest on 60
 * frames a second.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Physics;
using Engine.Runtime;
using Hushfall.Game.Controls;
using Hushfall.Game.Player;

namespace Hushfall.Game.Tests.Player;

/// <summary>Both keyboard controllers: what they share and where they differ.</summary>
public sealed class KeyboardControllerTests
{
    /// <summary>
    /// Sets both stick axes, zero included, but only adds held keys: a key held earlier stays down,
    /// and an empty string presses nothing. The keys are found by substring, so "Shift C" holds
    /// both.
    /// </summary>
    static void Press(KeyboardRig rig, float forward, float sideways, string keys)
    {
        rig.Input.SetStick(InputNames.Vertical, forward);
        rig.Input.SetStick(InputNames.Horizontal, sideways);
        if (keys.Contains("Shift"))
            rig.Input.Hold(Key.LeftShift);
        if (keys.Contains('C'))
            rig.Input.Hold(Key.C);
    }

    [Theory]
    [InlineData(false, "", KeyboardRig.Walk, "Walk")]
    [InlineData(false, "Shift", KeyboardRig.Sprint, "Run")]
    [InlineData(false, "C", KeyboardRig.Crouch, "Crouch")]
    [InlineData(true, "", KeyboardRig.Walk, "Walk")]
    [InlineData(true, "Shift", KeyboardRig.Sprint, "Run")]
    [InlineData(true, "C", KeyboardRig.Crouch, "Crouch")]
    public void TheSpeedEasesTowardsTheTargetOfTheMode(bool second, string keys, float target, string mode)
    {
        using var rig = new KeyboardRig(second);
        // The speed asserted next comes from the two frames the rig's constructor has already
        // stepped with the stick at rest, since no frame runs in between. The speed therefore
        // eases towards walking even without stick input.
        rig.Input.SetStick(InputNames.Vertical, 1);
        // Walk first: the first frames start from a standstill and ease up.
        Assert.InRange(rig.Speed, 0.01f, KeyboardRig.Walk * 0.5f);
        rig.Run(1.5f);
        Assert.Equal(KeyboardRig.Walk, rig.Speed, 2);

        Press(rig, 1, 0, keys);
        rig.Step();
        // In the walking rows the speed is already at its target, so there is no gap to check. For
        // the others one frame must leave more than 0.5 to go, for example from 2 towards a sprint
        // of 5.
        if (target != KeyboardRig.Walk)
            Assert.True(MathF.Abs(rig.Speed - target) > 0.5f, "a change of mode is gradual");
        rig.Run(2f);

        Assert.Equal(target, rig.Speed, 2);
        Assert.Equal(mode, second ? ((MoveModes)rig.Mode).ToString() : ((Movement.MoveMode)rig.Mode).ToString());
        // The two enumerations number their modes differently.
        Assert.Equal(mode switch { "Walk" => 0, "Run" => second ? 2 : 1, _ => second ? 1 : 2 }, rig.Mode);
        // Only X and Z are measured, because gravity keeps a downward part in Y that would
        // lengthen the vector.
        Assert.Equal(target, new Vector2(rig.Mover.Velocity.X, rig.Mover.Velocity.Z).Length(), 1);
    }

    /// <summary>
    /// The rows at 0.7 and 0.5 bracket the threshold on its two sides. Backward and purely sideways
    /// input do not sprint, and with both keys down the sprint wins and crouching stays false.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, "Shift", true, false)]
    [InlineData(0.7f, 0f, "Shift", true, false)]
    [InlineData(0.5f, 0f, "Shift", false, false)]
    [InlineData(-1f, 0f, "Shift", false, false)]
    [InlineData(0f, 1f, "Shift", false, false)]
    [InlineData(1f, 0f, "Shift C", true, false)]
    [InlineData(1f, 0f, "C", false, true)]
    public void SprintingNeedsTheForwardAxisAboveSixTenthsAndIgnoresTheCrouchKey(float forward, float sideways, string keys, bool running, bool crouching)
    {
        using var rig = new KeyboardRig();
        Press(rig, forward, sideways, keys);
        rig.Run(0.2f);

        Assert.Equal(running, rig.First.isRunning);
        Assert.Equal(crouching, rig.First.isCrouching);
    }

    /// <summary>
    /// The products are 1 × 0.3 = 0.3, 3 × 0.3 = 0.9 and 3 × 0.5 = 1.5, so only the last passes 1.
    /// The middle row shows that a fast walk alone is not enough.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.3f, false)]
    [InlineData(3f, 0.3f, false)]
    [InlineData(3f, 0.5f, true)]
    public void TheSecondControllersSprintNeedsForwardTimesTheCurrentSpeedAboveOne(float walk, float forward, bool sprints)
    {
        using var rig = new KeyboardRig(second: true);
        rig.Second.walkSpeed = walk;
        rig.Input.SetStick(InputNames.Vertical, forward);
        // The speed must settle at the walking speed before Shift goes down, because the current
        // speed is one factor of the condition.
        rig.Run(3f);
        rig.Input.Hold(Key.LeftShift);
        rig.Run(2f);

        Assert.Equal(sprints ? MoveModes.Run : MoveModes.Walk, rig.Second.moveMode);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void UnderALowCeilingThePlayerStaysCrouchedWithNoKeyAndRisesOnceClear(bool second)
    {
        // A pipe 1.35 above the floor, from z = 2 to z = 4: too low to stand under, high enough to crouch.
        using var rig = new KeyboardRig(second, (_, w) => KeyboardRig.Ceiling(w, new Vector3(0, 0, 3), 1.35f, new Vector3(4, 0.3f, 2)));
        rig.Input.Hold(Key.C);
        rig.Run(1f);
        Assert.Equal(1f, rig.Mover.Height, 2);
        rig.Input.SetStick(InputNames.Vertical, 1);
        rig.Run(2.4f);
        // With a radius of 0.3 these bounds keep the whole capsule under the pipe: 2.3 - 0.3 = 2
        // and 3.7 + 0.3 = 4. Outside them, part of it would stick out and the check for staying
        // low would prove less.
        Assert.InRange(rig.Feet.Z, 2.3f, 3.7f);

        rig.Input.SetStick(InputNames.Vertical, 0);
        rig.Input.Release(Key.C);
        rig.Input.Hold(Key.LeftShift);
        rig.Run(1f);
        Assert.Equal(1f, rig.Mover.Height, 2);
        if (!second)
        {
            // A ceiling stops the first controller's sprint; the second one's it does not.
            Assert.False(rig.First.isRunning);
            Assert.Equal(Movement.MoveMode.Crouch, rig.First.moveMode);
        }
        // The camera holder keeps its 0.3 above the capsule's top, so it sits at 1.3 while
        // crouched, against 2.1 when standing.
        Assert.Equal(1f + 0.3f, rig.Rig.Transform.LocalPosition.Y, 2);

        rig.Input.Release(Key.LeftShift);
        rig.Input.SetStick(InputNames.Vertical, 1);
        rig.Run(2.5f);
        // Past 4.5 the back of the capsule is at least 0.2 beyond the pipe's end at z = 4, so
        // nothing is left overhead to hold it down.
        Assert.True(rig.Feet.Z > 4.5f);
        Assert.Equal(1.8f, rig.Mover.Height, 2);
        // The centre has to return to half the height along with the height itself; otherwise the
        // capsule's base would no longer sit at the player's origin.
        Assert.Equal(0.9f, rig.Mover.Center.Y, 2);
    }

    [Fact]
    public void AnOverheadBoxOffTheCeilingLayersIsNoCeiling()
    {
        // The box hangs at 2.2, clear of the 1.8 capsule, and differs from a real ceiling by its
        // layer, which is not in the controller's crouch mask.
        using var rig = new KeyboardRig(extra: (_, w) => KeyboardRig.Ceiling(w, Vector3.Zero, 2.2f, new Vector3(4, 0.3f, 4), layer: 0));
        rig.Run(0.5f);
        Assert.False(rig.First.CheckCrouch());
        Assert.Equal(1.8f, rig.Mover.Height, 2);
    }

    [Fact]
    public void UnderACeilingTheSecondControllerMaySprintWhileItsCapsuleLowersAtFiveUnitsASecond()
    {
        // A ceiling from z = 4 on, just above the standing capsule: entered at a sprint.
        using var rig = new KeyboardRig(second: true, extra: (_, w) => KeyboardRig.Ceiling(w, new Vector3(0, 0, 16), 1.95f, new Vector3(4, 0.3f, 24)));
        rig.Input.SetStick(InputNames.Vertical, 1);
        rig.Run(1f);
        rig.Input.Hold(Key.LeftShift);
        // Steps until the first frame in which the capsule has started to lower. The limit on z
        // ends the loop if that never happens, so a failure shows up in the assertions instead of
        // hanging.
        while (rig.Mover.Height >= 1.8f && rig.Feet.Z < 10f)
            rig.Step();
        float before = rig.Mover.Height;
        rig.Step(6);

        // Six frames at 5 units a second take off 0.5. The first lowering frame leaves about 1.72,
        // so the result of about 1.22 is still above the crouch height of 1 and the rate is
        // measured before it stops.
        Assert.Equal(before - 5f * 6 / 60f, rig.Mover.Height, 3);
        rig.Run(1f);
        Assert.Equal(MoveModes.Run, rig.Second.moveMode);
        Assert.Equal(KeyboardRig.Sprint, rig.Speed, 1);
        Assert.Equal(1f, rig.Mover.Height, 3);
    }

    /// <summary>
    /// The crouched height is the larger of the crouch height and standing height minus one: 2.5 -
    /// 1 = 1.5 beats 1.0, while 1.8 - 1 = 0.8 loses to 1.0.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 1.0f, 1.5f)]
    [InlineData(1.8f, 1.0f, 1.0f)]
    public void TheFirstControllersFullCrouchGoesAtMostOneUnitBelowStanding(float normal, float crouch, float crouched)
    {
        using var rig = new KeyboardRig(normalHeight: normal, crouchHeight: crouch);
        rig.Input.Hold(Key.C);
        rig.Run(1.5f);
        Assert.Equal(1f, rig.First.currentWeightCrouch);
        Assert.Equal(crouched, rig.Mover.Height, 3);
    }

    /// <summary>A ramp of the angle going down from the origin along the direction, its top at floor height.</summary>
    static void Ramp(GameWorld w, float degrees, float yaw)
    {
        var ramp = new SceneObject(w, "Ramp");
        const float length = 30f;
        float rad = degrees * MathF.PI / 180f;
        var down = Vector3.Transform(Vector3.UnitZ, Quaternion.CreateFromAxisAngle(Axis.Up, yaw * MathF.PI / 180f));
        // The box's top face passes through the origin's neighbourhood and falls away along "down".
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Axis.Up, yaw * MathF.PI / 180f) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, rad);
        // Places the box so that the middle of its top face's upper edge lies at the origin. At 30
        // degrees the centre goes about 13 along the direction and 7.5 down, then 0.25 into the
        // box, half its thickness.
        ramp.Transform.Position = down * (length / 2 * MathF.Cos(rad)) - Axis.Up * (length / 2 * MathF.Sin(rad)) - ramp.Transform.Up * 0.25f;
        ramp.AddComponent<BoxCollider>().Size = new Vector3(6, 0.5f, length);
    }

    [Theory]
    [InlineData(false, 30f, 0f)]
    [InlineData(false, 30f, 180f)]
    [InlineData(false, 20f, 90f)]
    [InlineData(true, 30f, 0f)]
    [InlineData(true, 30f, 180f)]
    public void WalkingDownARampAtFullSpeedNeverLeavesTheGround(bool second, float degrees, float yaw)
    {
        // Gravity alone (1.5 a second) is slower than the ramp drops at a sprint, and the mover's own hold
        // on the ground is off: only the slope adjustment keeps the walk on the ramp.
        using var rig = new KeyboardRig(second, (r, w) =>
        {
            // The flat floor must go, or it would cover the ramp, which lies below y = 0.
            w.FindByPath("Floor")!.SetActive(false);
            Ramp(w, degrees, yaw);
            r.Player.Transform.Position = new Vector3(0, 0.4f, 0);
        }, gravity: 1.5f, stepOffset: 0f);
        rig.Run(1f);
        // The second controller walks along the body's own rotation, while the first keeps its
        // heading in Look.X, so each is turned downhill in its own way.
        if (second)
            rig.Second.Transform.EulerAnglesWorld = new Vector3(0, yaw, 0);
        else
            rig.First.Look.X = yaw;
        rig.Input.SetStick(InputNames.Vertical, 1);
        rig.Run(1.5f);
        // At a sprint of 5 the 30 degree ramp drops about 2.9 a second and the 20 degree one about
        // 1.8, both more than the gravity of 1.5. At a walk of 2 even the steeper one drops only
        // about 1.2.
        rig.Input.Hold(Key.LeftShift);
        var startY = rig.Feet.Y;
        int airborne = 0;
        for (int i = 0; i < 120; i++)
        {
            rig.Step();
            // Every frame is counted, since a short hop that lands again would not show in the
            // final state.
            if (!rig.Mover.IsGrounded)
                airborne++;
        }

        Assert.Equal(0, airborne);
        Assert.True(startY - rig.Feet.Y > 3f, $"went down the ramp ({startY} to {rig.Feet.Y})");
    }

    [Fact]
    public void WalkingOffAnEdgeFallsAtTheConstantGravitySpeed()
    {
        using var rig = new KeyboardRig(extra: (r, w) =>
        {
            w.FindByPath("Floor")!.SetActive(false);
            // With the floor off and no stick input the player just hangs in the air at 20. Equal
            // velocities half a second and a second and a half into the fall show that it does not
            // accelerate.
            r.Player.Transform.Position = new Vector3(0, 20, 0);
        });
        rig.Run(0.5f);
        rig.Step();
        Assert.Equal(-4f, rig.Mover.Velocity.Y, 3);
        rig.Run(1f);
        Assert.Equal(-4f, rig.Mover.Velocity.Y, 3);
    }

    [Fact]
    public void PitchBeyondTheLimitIsClampedInTheStoredAngleSoTurningBackRespondsAtOnce()
    {
        using var rig = new KeyboardRig();
        rig.Input.SetStick(InputNames.MouseY, -10);
        // Each frame adds 10 × 2 = 20 degrees, so an unclamped angle would reach 1200 within the
        // second. One frame back at 1 × 2 could then not bring it to 78.
        rig.Run(1f);
        Assert.Equal(80f, rig.First.Look.Y);
        rig.Input.SetStick(InputNames.MouseY, 1);
        rig.Step();
        Assert.Equal(78f, rig.First.Look.Y, 3);
        Assert.Equal(78f, rig.Rig.Transform.LocalEulerAngles.X, 1);
    }

    [Fact]
    public void TheSecondControllerTurnsTheBodyOnlyOnLookInput()
    {
        using var rig = new KeyboardRig(second: true);
        rig.Input.SetStick(InputNames.MouseX, 5);
        rig.Step(3);
        // Three frames of 5 × 2 degrees make 30.
        Assert.Equal(30f, rig.Second.rotationX, 3);

        rig.Input.SetStick(InputNames.MouseX, 0);
        rig.Player.Transform.EulerAnglesWorld = new Vector3(0, 100, 0);
        rig.Step(3);
        Assert.Equal(100f, rig.Player.Transform.EulerAnglesWorld.Y, 2);

        rig.Input.SetStick(InputNames.MouseX, 0.5f);
        rig.Step();
        // The turn adds 0.5 × 2 = 1 to the stored rotationX of 30 and writes that to the body. The
        // 100 set from outside lasted only while there was no look input, and it is not taken
        // over, or this would be 101.
        Assert.Equal(31f, rig.Player.Transform.EulerAnglesWorld.Y, 2);
    }

    [Fact]
    public void TheFirstControllerGivesItsAnimatorTheSpeedOverTheGroundAsWalk()
    {
        Engine.Animation.StateAnimator body = null!;
        using var rig = new KeyboardRig(extra: (r, w) =>
        {
            // The callback runs after the controller has been added, so First can be given the
            // animator here.
            body = r.Player.AddComponent<Engine.Animation.StateAnimator>();
            body.Controller = new Engine.Animation.AnimationController("walker",
                [Engine.Animation.AnimationParameter.Float("walk")], [new Engine.Animation.ControllerState("Idle")]);
            r.First.animator = body;
        });
        rig.Input.SetStick(InputNames.Horizontal, 1);
        rig.Run(1.5f);
        Assert.Equal(KeyboardRig.Walk, body.GetFloat("walk"), 2);
        rig.Input.SetStick(InputNames.Horizontal, 0);
        // The controller's speed field climbs even with the stick at rest, as the easing test
        // shows, so a zero here means the animator gets the actual movement and not that field.
        rig.Step(2);
        Assert.Equal(0f, body.GetFloat("walk"), 3);
    }
}
