/*
 * Checks how events placed on an animation state's timeline reach methods of the components on the
 * animated object. Walk or an inline controller supplies the events, AnimatorRig plays them in a
 * world stepped by hand, and small receiver components write what they hear into Heard, which is
 * compared along with the rig's log. Receivers are added after the controller is set but before
 * the first frame, and must still hear an event at time 0.
 */
using Engine.Animation;
using Engine.Logging;
using Engine.Runtime;

namespace Engine.Tests.Animation;

public sealed class StateAnimatorEventTests
{
    /// <summary>Counts the animation events that reach it.</summary>
    public sealed class Listener : Component
    {
        public readonly List<string> Heard = new();

        public void DamageOn() => Heard.Add("DamageOn");

        public void DamageOff() => Heard.Add("DamageOff");

        public void PlayFootstepSound() => Heard.Add("Step");

        public void AudioEvent(Clip clip) => Heard.Add("Audio " + clip.Name);

        public void Louder(float amount) => Heard.Add($"Louder {amount}");
    }

    /// <summary>A walker whose step is its own: one operation marked for events, one private helper that is not.</summary>
    public sealed class PrivateStepper : Component
    {
        public readonly List<string> Heard = new();

        /// <summary>
        /// The attribute is what lets an event call this private method; DamageOff below lacks it
        /// and must stay out of reach.
        /// </summary>
        [ReachableByEvents]
        void PlayFootstepSound() => Heard.Add("Step");

        void DamageOff() => Heard.Add("DamageOff");

        public void Touch() => DamageOff();
    }

    /// <summary>An event receiver that always fails.</summary>
    public sealed class Broken : Component
    {
        public void DamageOn() => throw new InvalidOperationException("no hand object");
    }

    public sealed record Clip(string Name);

    /// <summary>
    /// No Length is set, and the counts expected below rest on a pass lasting 1 s at speed 1;
    /// another default length would shift them.
    /// </summary>
    static AnimationController Walk(bool loop, float speed = 1) => new("walk", [],
    [
        new ControllerState("Walk")
        {
            Loop = loop,
            Speed = speed,
            Events = [new StateEvent(0, "PlayFootstepSound"), new StateEvent(0.5f, "PlayFootstepSound"), new StateEvent(1, "DamageOff")],
        },
    ]);

    [Theory]
    // Once through: the event at 0 fires as the state begins, the one at its end once, and nothing after.
    [InlineData(false, 1, 0.02f, 3, 2, 1)]
    [InlineData(false, 1, 0.25f, 3, 2, 1)]
    // Looping 2.6 times: steps at 0, 0.5, 1, 1.5, 2, 2.5 and the end event at 1 and 2.
    [InlineData(true, 1, 0.02f, 2.6f, 6, 2)]
    [InlineData(true, 1, 0.1f, 2.6f, 6, 2)]
    // Ten loops a second in steps of 0.25 s: each frame skips over two and a half loops; nothing is lost or doubled.
    [InlineData(true, 10, 0.25f, 1, 21, 10)]
    public void EventsFireOncePerPassOfTheirTime(bool loop, float speed, float step, float seconds, int steps, int ends)
    {
        using var rig = new AnimatorRig(Walk(loop, speed));
        var listener = rig.Body.AddComponent<Listener>();
        rig.Run(seconds, step);
        // At speed 10, four frames of 0.25 s play ten passes: footsteps at 0, 0.5 and so on up to
        // 10 make 21, and DamageOff at 1 to 10 makes 10.
        Assert.Equal(steps, listener.Heard.Count(h => h == "Step"));
        Assert.Equal(ends, listener.Heard.Count(h => h == "DamageOff"));
    }

    [Fact]
    public void AThrowingReceiverDoesNotStopTheOtherReceiversOrTheNextEvents()
    {
        var controller = new AnimationController("attack", [],
            [new ControllerState("Attack") { Events = [new StateEvent(0.2f, "DamageOn"), new StateEvent(0.6f, "DamageOff")] }]);
        using var rig = new AnimatorRig(controller);
        // Broken goes on first, so if receivers are called in the order added, its throw comes
        // before the listener's turn.
        rig.Body.AddComponent<Broken>();
        var listener = rig.Body.AddComponent<Listener>();
        rig.Run(1);
        Assert.Equal(["DamageOn", "DamageOff"], listener.Heard);
        Assert.Equal(1, rig.World.Guard.FailureCount);
        Assert.Contains("'DamageOn' of Broken on 'Body' failed: InvalidOperationException: no hand object", Assert.Single(rig.Lines(LogLevel.Error)));
    }

    [Fact]
    public void AnArgumentIsReadAsTheOperationsParameterAndAssetsByName()
    {
        // The string names an asset, looked up in World.Assets because AudioEvent takes a Clip;
        // the double 2.0 has to be converted for the float that Louder takes.
        var controller = new AnimationController("attack", [],
            [new ControllerState("Attack") { Events = [new StateEvent(0.1f, "AudioEvent", "swing"), new StateEvent(0.2f, "Louder", 2.0)] }]);
        using var rig = new AnimatorRig(controller);
        rig.World.Assets.Add("swing", new Clip("swing"));
        var listener = rig.Body.AddComponent<Listener>();
        rig.Run(0.5f);
        Assert.Equal(["Audio swing", "Louder 2"], listener.Heard);
    }

    [Fact]
    public void AnEventThatReachesNoComponentWarnsOnceAndDisabledComponentsHearNothing()
    {
        using var rig = new AnimatorRig(Walk(loop: true));
        var listener = rig.Body.AddComponent<Listener>();
        listener.Enabled = false;
        rig.Run(3);
        Assert.Empty(listener.Heard);
        var warnings = rig.Lines(LogLevel.Warning);
        // Three passes raise the events many times, yet there is one warning per event name:
        // PlayFootstepSound, though it stands at two times, and DamageOff.
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("event 'PlayFootstepSound' of state 'Walk' reaches no component"));
    }

    [Fact]
    public void AnEventReachesAnOperationMarkedForEventsButNoOtherPrivateOne()
    {
        using var rig = new AnimatorRig(Walk(loop: true));
        var walker = rig.Body.AddComponent<PrivateStepper>();
        rig.Run(1.2f);
        // In 1.2 s the footstep falls due at 0, 0.5 and 1; DamageOff falls due at 1 as well but
        // ends in the warning below.
        Assert.Equal(["Step", "Step", "Step"], walker.Heard);
        Assert.Contains(rig.Lines(LogLevel.Warning), w => w.Contains("event 'DamageOff' of state 'Walk' reaches no component"));
    }
}
