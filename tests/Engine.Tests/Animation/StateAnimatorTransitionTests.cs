/*
 * Checks when an animator changes state: by conditions on parameters, by exit time, from any
 * state, and by a direct call to Play. AToB builds a two-state controller around one condition
 * written as text, and the other tests build small controllers of their own. Parameters are set
 * through the rig's animator, whole frames are run, and CurrentState, NormalizedTime or the log is
 * read. A parameter's effect is looked for after the next Run, whereas Play must act at once.
 */
using Engine.Animation;
using Engine.Logging;

namespace Engine.Tests.Animation;

public sealed class StateAnimatorTransitionTests
{
    /// <summary>
    /// Aware starts true and Level at 1, so that '!Aware' and 'Level != 1' do not hold until the
    /// test sets another value.
    /// </summary>
    static readonly AnimationParameter[] Parameters =
    [
        AnimationParameter.Bool("Opened"),
        AnimationParameter.Bool("Aware", true),
        AnimationParameter.Float("Walk"),
        AnimationParameter.Integer("Level", 1),
        AnimationParameter.Trigger("Attack"),
    ];

    /// <summary>A state "A" that moves to "B" on one condition, written as in controller files.</summary>
    static AnimationController AToB(string condition)
    {
        // The parser's own message becomes the failure text, so a condition that does not parse
        // fails here and not later as a missing transition.
        Assert.True(TransitionCondition.TryParse(condition, out var c, out string error), error);
        return new AnimationController("test", Parameters,
        [
            new ControllerState("A") { Transitions = [new StateTransition("B") { Conditions = [c] }] },
            new ControllerState("B"),
        ]);
    }

    /// <summary>
    /// The rows at exactly 0.5 pin both comparisons as strict: neither Walk &gt; 0.5 nor Walk &lt;
    /// 0.5 holds there.
    /// </summary>
    [Theory]
    [InlineData("Opened", "Opened", true, true)]
    [InlineData("Opened", "Opened", false, false)]
    [InlineData("!Aware", "Aware", false, true)]
    [InlineData("!Aware", "Aware", true, false)]
    [InlineData("Walk > 0.5", "Walk", 0.6f, true)]
    [InlineData("Walk > 0.5", "Walk", 0.5f, false)]
    [InlineData("Walk < 0.5", "Walk", 0.4f, true)]
    [InlineData("Walk < 0.5", "Walk", 0.5f, false)]
    [InlineData("Level == 2", "Level", 2, true)]
    [InlineData("Level == 2", "Level", 3, false)]
    [InlineData("Level != 1", "Level", 2, true)]
    [InlineData("Level != 1", "Level", 1, false)]
    [InlineData("Level > 1", "Level", 2, true)]
    [InlineData("Attack", "Attack", true, true)]
    [InlineData("Attack", "Attack", false, false)]
    public void TransitionFiresOnlyWhenItsConditionHolds(string condition, string parameter, object value, bool moves)
    {
        using var rig = new AnimatorRig(AToB(condition));
        // The boxed type picks the setter. The Attack case must stand before the plain bool case,
        // which would otherwise take it and call SetBool on a trigger.
        switch (value)
        {
            case bool b when parameter == "Attack":
                if (b)
                    rig.Animator.SetTrigger(parameter);
                break;
            case bool b: rig.Animator.SetBool(parameter, b); break;
            case float f: rig.Animator.SetFloat(parameter, f); break;
            case int n: rig.Animator.SetInteger(parameter, n); break;
        }
        rig.Run(0.1f);
        Assert.Equal(moves ? "B" : "A", rig.Animator.CurrentState);
        Assert.Empty(rig.Lines(LogLevel.Warning));
    }

    [Fact]
    public void TriggerIsConsumedByTheTransitionItFires()
    {
        // A → Hit on the trigger; Hit plays once (0.2 s) and goes back to A by exit time.
        var controller = new AnimationController("enemy", [AnimationParameter.Trigger("Attack")],
        [
            new ControllerState("A") { Transitions = [new StateTransition("Hit") { Conditions = [TransitionCondition.IsTrue("Attack")] }] },
            new ControllerState("Hit") { Length = 0.2f, Transitions = [new StateTransition("A") { ExitTime = 1 }] },
        ]);
        using var rig = new AnimatorRig(controller);
        rig.Animator.SetTrigger("Attack");
        rig.Run(0.04f);
        Assert.Equal("Hit", rig.Animator.CurrentState);
        Assert.False(rig.Animator.GetBool("Attack"));
        rig.Run(1);
        Assert.Equal("A", rig.Animator.CurrentState);

        // Set while nothing tests it, it waits: it fires as soon as the state that tests it plays.
        rig.Animator.SetTrigger("Attack");
        rig.Run(0.04f);
        // Hit does not test the trigger, so it stays set; after about 0.16 s more Hit ends, A
        // takes the trigger, and the check 0.3 s from here finds Hit partway through a second
        // play.
        rig.Animator.SetTrigger("Attack");
        Assert.True(rig.Animator.GetBool("Attack"));
        rig.Run(0.3f);
        Assert.Equal("Hit", rig.Animator.CurrentState);
        rig.Run(0.3f);
        Assert.Equal("A", rig.Animator.CurrentState);

        // A reset trigger fires nothing.
        rig.Animator.SetTrigger("Attack");
        rig.Animator.ResetTrigger("Attack");
        rig.Run(0.1f);
        Assert.Equal("A", rig.Animator.CurrentState);
    }

    [Fact]
    public void ExitTimeHoldsATransitionUntilThatFractionOfTheStateHasPlayed()
    {
        // Go is true from the start, so exit time alone holds A: half of 2 s is 1 s, hence still A
        // at 0.9 s (0.45 of its length) and B by 1.1 s.
        var controller = new AnimationController("test", [AnimationParameter.Bool("Go", true)],
        [
            new ControllerState("A") { Length = 2, Transitions = [new StateTransition("B") { ExitTime = 0.5f, Conditions = [TransitionCondition.IsTrue("Go")] }] },
            new ControllerState("B") { Loop = true, Transitions = [new StateTransition("C") { ExitTime = 2.5f }] },
            new ControllerState("C"),
        ]);
        using var rig = new AnimatorRig(controller);
        rig.Run(0.9f);
        Assert.Equal("A", rig.Animator.CurrentState);
        Assert.Equal(0.45f, rig.Animator.NormalizedTime, 3);
        rig.Run(0.2f);
        Assert.Equal("B", rig.Animator.CurrentState);

        // On a loop the exit time counts the loops: 2.5 is halfway through the third.
        rig.Run(2.4f);
        // B began at about 1 s and now, at 3.5 s, has played about 2.5 passes, so this check sits
        // close to the edge: a shift of a frame or two in when a state starts counting can break
        // it.
        Assert.Equal("B", rig.Animator.CurrentState);
        rig.Run(0.2f);
        Assert.Equal("C", rig.Animator.CurrentState);
    }

    [Fact]
    public void AnyStateTransitionLeavesEveryStateButNeverRestartsItsOwn()
    {
        var controller = new AnimationController("body", [AnimationParameter.Bool("Dead"), AnimationParameter.Bool("Run")],
        [
            new ControllerState("Idle") { Transitions = [new StateTransition("Run") { Conditions = [TransitionCondition.IsTrue("Run")] }] },
            new ControllerState("Run") { Loop = true },
            new ControllerState("Dead"),
        ],
        fromAnyState: [new StateTransition("Dead") { Conditions = [TransitionCondition.IsTrue("Dead")] }]);
        using var rig = new AnimatorRig(controller);
        rig.Animator.SetBool("Run", true);
        rig.Run(0.1f);
        Assert.Equal("Run", rig.Animator.CurrentState);
        rig.Animator.SetBool("Dead", true);
        rig.Run(0.5f);
        Assert.Equal("Dead", rig.Animator.CurrentState);
        // The Dead parameter is still true, so the any-state condition goes on holding in Dead
        // itself; a restart on each frame would keep the time near 0 instead of near 0.5.
        Assert.True(rig.Animator.NormalizedTime > 0.45f, "the any-state transition restarted the state it leads to");
    }

    [Fact]
    public void PlaySwitchesAtOnceAndStartsTheStateOver()
    {
        var controller = new AnimationController("player", [],
        [
            new ControllerState("Idle") { Loop = true },
            new ControllerState("Attack") { Transitions = [new StateTransition("Idle") { ExitTime = 1 }] },
        ]);
        using var rig = new AnimatorRig(controller);
        rig.Run(0.3f);
        rig.Animator.Play("Attack");
        Assert.Equal("Attack", rig.Animator.CurrentState);
        Assert.Equal(0, rig.Animator.NormalizedTime);
        rig.Run(0.5f);
        // Playing the state that is already current rewinds it, unlike an any-state transition to
        // itself.
        rig.Animator.Play("Attack");
        Assert.Equal(0, rig.Animator.NormalizedTime);
        rig.Run(1.1f);
        Assert.Equal("Idle", rig.Animator.CurrentState);

        // A name that matches no state leaves Idle playing, and the repeat adds no second warning.
        rig.Animator.Play("Atack");
        rig.Animator.Play("Atack");
        Assert.Equal("Idle", rig.Animator.CurrentState);
        var warning = Assert.Single(rig.Lines(LogLevel.Warning));
        Assert.Contains("no state 'Atack' (did you mean 'Attack'?)", warning);
    }
}
