/*
 * Checks what an animator writes into the transforms of the objects its tracks name. Controllers
 * built from short linear curves are played by AnimatorRig for a set number of seconds, and local
 * positions or yaw are then compared with values worked out from the curves. Door is the shared
 * controller, driven by the Opened bool; the crouch and hand controllers isolate partly filled
 * axes and blending. Rest values are set before the first frame, so that channels no track drives
 * can be checked against them.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Logging;
using Engine.Runtime;

namespace Engine.Tests.Animation;

public sealed class StateAnimatorPoseTests
{
    /// <summary>
    /// Curve time runs from 0 to 1 and the values are degrees; X and Z are left out, so they keep
    /// the rest pose.
    /// </summary>
    static AxisCurves TurnY(float from, float to) => new(Y: Curve.Linear(0, from, 1, to));

    /// <summary>A door as designers build one: shut, swinging open over 1 s on "Opened", and back.</summary>
    public static AnimationController Door() => new("door", [AnimationParameter.Bool("Opened")],
    [
        new ControllerState("Shut") { Transitions = [new StateTransition("Open") { Conditions = [TransitionCondition.IsTrue("Opened")] }] },
        new ControllerState("Open")
        {
            Tracks = [new PoseTrack("Hinge") { Rotation = TurnY(0, 90) }],
            Transitions = [new StateTransition("Close") { Conditions = [TransitionCondition.IsFalse("Opened")] }],
        },
        new ControllerState("Close")
        {
            Tracks = [new PoseTrack("Hinge") { Rotation = TurnY(90, 0) }],
            Transitions = [new StateTransition("Open") { Conditions = [TransitionCondition.IsTrue("Opened")] }],
        },
    ]);

    static float Yaw(SceneObject o) => o.Transform.LocalEulerAngles.Y;

    [Fact]
    public void DoorSwingsItsHingeTo90DegreesOverOneSecondAndBack()
    {
        using var rig = new AnimatorRig(Door(), "Hinge/Panel", "Frame");
        var hinge = rig.Child("Hinge");
        hinge.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        rig.Child("Frame").Transform.LocalEulerAngles = new Vector3(0, 10, 0);
        rig.Child("Hinge/Panel").Transform.LocalPosition = new Vector3(0.4f, 0, 0);

        rig.Run(0.5f);
        Assert.Equal(0, Yaw(hinge), 3);
        rig.Animator.SetBool("Opened", true);
        // All 25 frames must count towards Open: 25 steps of 0.02 s are half the swing, 45
        // degrees, and losing one would cost 1.8 degrees, more than rounding to whole degrees
        // hides.
        rig.Run(0.5f);
        Assert.Equal(45, Yaw(hinge), 0);
        rig.Run(0.6f);
        Assert.Equal(90, Yaw(hinge), 3);
        // Open has long passed its end here and must hold its last pose, neither looping nor
        // falling back to rest.
        rig.Run(2);
        Assert.Equal(90, Yaw(hinge), 3);

        rig.Animator.SetBool("Opened", false);
        rig.Run(1.1f);
        Assert.Equal("Close", rig.Animator.CurrentState);
        Assert.Equal(0, Yaw(hinge), 3);

        // Only the hinge's rotation is animated: its position, its child and its sibling stay as set.
        Assert.Equal(new Vector3(0.5f, 0, 0), hinge.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.4f, 0, 0), rig.Child("Hinge/Panel").Transform.LocalPosition);
        Assert.Equal(10, Yaw(rig.Child("Frame")), 3);
        Assert.Empty(rig.Lines(LogLevel.Warning));
    }

    [Fact]
    public void AxesATrackLeavesOutKeepTheRestPose()
    {
        var controller = new AnimationController("crouch", [],
            [new ControllerState("Down") { Tracks = [new PoseTrack("Body") { Position = new AxisCurves(Y: Curve.Linear(0, 1, 1, 0.5f)) }] }]);
        // The track's 'Body' is this child, not the rig's own object of the same name.
        using var rig = new AnimatorRig(controller, "Body");
        rig.Child("Body").Transform.LocalPosition = new Vector3(2, 1, 3);
        rig.Run(2);
        Assert.Equal(new Vector3(2, 0.5f, 3), rig.Child("Body").Transform.LocalPosition);
    }

    [Fact]
    public void BlendCrossFadesFromTheOldPoseToTheNewOverItsSeconds()
    {
        var controller = new AnimationController("hand", [AnimationParameter.Bool("Use")],
        [
            new ControllerState("Down")
            {
                // Down holds X at 0 and Up holds it at 1, so during the blend X reads directly as
                // the weight of Up.
                Tracks = [new PoseTrack("Hand") { Position = new AxisCurves(X: Curve.Linear(0, 0, 1, 0)) }],
                Transitions = [new StateTransition("Up") { Blend = 0.5f, Conditions = [TransitionCondition.IsTrue("Use")] }],
            },
            new ControllerState("Up") { Tracks = [new PoseTrack("Hand") { Position = new AxisCurves(X: Curve.Linear(0, 1, 1, 1)) }] },
        ]);
        using var rig = new AnimatorRig(controller, "Hand");
        rig.Run(0.1f);
        rig.Animator.SetBool("Use", true);
        // Thirteen frames make 0.26 s of the 0.5 s blend, a weight of about 0.5 to one decimal;
        // CurrentState must already read Up in mid-blend.
        rig.Run(0.26f);
        Assert.Equal("Up", rig.Animator.CurrentState);
        Assert.Equal(0.5f, rig.Child("Hand").Transform.LocalPosition.X, 1);
        rig.Run(0.3f);
        Assert.Equal(1, rig.Child("Hand").Transform.LocalPosition.X, 4);
    }

    [Fact]
    public void TimeScaleZeroFreezesTimeTransitionsAndPoses()
    {
        using var rig = new AnimatorRig(Door(), "Hinge");
        rig.Animator.SetBool("Opened", true);
        rig.Run(0.5f);
        float yaw = Yaw(rig.Child("Hinge"));
        float time = rig.Animator.NormalizedTime;

        rig.World.Clock.TimeScale = 0;
        // The change is made while time stands still, so it has to wait: no transition during
        // these 150 frames, then Close soon after time runs again.
        rig.Animator.SetBool("Opened", false);
        rig.Run(3);
        Assert.Equal("Open", rig.Animator.CurrentState);
        Assert.Equal(time, rig.Animator.NormalizedTime);
        Assert.Equal(yaw, Yaw(rig.Child("Hinge")));

        rig.World.Clock.TimeScale = 1;
        rig.Run(0.1f);
        Assert.Equal("Close", rig.Animator.CurrentState);
    }
}
