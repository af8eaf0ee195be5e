/*
 * Checks that mistakes in using an animator at run time cost a warning at most, while mistakes in
 * building a controller throw. Enemy supplies a controller with a float, a bool and one track on
 * 'Arm', and AnimatorRig plays it with or without that child. Several assertions compare message
 * text, so rewording a warning or changing the order in which errors are gathered breaks them.
 */
using Engine.Animation;
using Engine.Logging;

namespace Engine.Tests.Animation;

public sealed class StateAnimatorMistakeTests
{
    static AnimationController Enemy() => new("enemy", [AnimationParameter.Float("Walk"), AnimationParameter.Bool("chase")],
        [new ControllerState("Patrol") { Tracks = [new PoseTrack("Arm") { Rotation = new AxisCurves(X: Curve.Linear(0, 0, 1, 30)) }] }]);

    [Fact]
    public void AMistypedOrMistakenParameterWarnsOnceAndChangesNothing()
    {
        using var rig = new AnimatorRig(Enemy(), "Arm");
        for (int i = 0; i < 10; i++)
        {
            // Twenty bad calls over ten frames must leave two warnings, one for the unknown name
            // and one for the wrong kind.
            rig.Animator.SetFloat("Wlak", 3);
            rig.Animator.SetFloat("chase", 1);
            rig.World.Tick(AnimatorRig.Step);
        }
        Assert.Equal(0, rig.Animator.GetFloat("Wlak"));
        Assert.False(rig.Animator.GetBool("chase"));
        Assert.Equal(
            [
                "StateAnimator on 'Body': animation controller 'enemy' has no parameter 'Wlak' (did you mean 'Walk'?)",
                "StateAnimator on 'Body': parameter 'chase' of animation controller 'enemy' is a bool, not a float",
            ],
            rig.Lines(LogLevel.Warning));
    }

    [Fact]
    public void WithoutAControllerEveryCallIsHarmless()
    {
        using var rig = new AnimatorRig(null);
        rig.Animator.SetBool("Opened", true);
        rig.Animator.SetTrigger("Attack");
        rig.Animator.Play("Attack");
        rig.Run(0.1f);
        Assert.Equal("", rig.Animator.CurrentState);
        Assert.False(rig.Animator.GetBool("Opened"));
        Assert.Empty(rig.Log.Entries);

        // A controller given later starts from its defaults.
        rig.Animator.Controller = Enemy();
        // The state is read before another frame has run, so setting the controller must enter
        // Patrol at once.
        Assert.Equal("Patrol", rig.Animator.CurrentState);
    }

    [Fact]
    public void ATrackWhoseObjectIsMissingWarnsOnceAndTheRestPlays()
    {
        // No child paths are passed, so 'Arm' is missing; fifty frames must still give one
        // warning.
        using var rig = new AnimatorRig(Enemy());
        rig.Animator.SetFloat("Walk", 1);
        rig.Run(1);
        Assert.Equal(1, rig.Animator.GetFloat("Walk"));
        Assert.Contains("moves 'Arm', but there is no such object below 'Body'", Assert.Single(rig.Lines(LogLevel.Warning)));
    }

    [Fact]
    public void AControllerBuiltInCodeWithMistakesThrowsWithEveryOne()
    {
        var error = Assert.Throws<ArgumentException>(() => new AnimationController("door", [AnimationParameter.Bool("Opened")],
        [
            new ControllerState("Shut") { Transitions = [new StateTransition("Opn") { Conditions = [TransitionCondition.Above("Opened", 0)] }] },
            new ControllerState("Open") { Length = 0 },
        ]));
        // Errors come in the order of the states and, within a transition, its target before its
        // conditions, joined by semicolons into one message.
        Assert.Equal("Animation controller 'door': "
            + "states.Shut.transitions[0].to: no state named 'Opn' (did you mean 'Open'?); "
            + "states.Shut.transitions[0].when[0]: 'Opened' is a bool: test it with \"Opened\" or \"!Opened\"; "
            + "states.Open.length: the length is a number of seconds above 0", error.Message);
    }
}
