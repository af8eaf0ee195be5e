/*
 * Checks FlashLight by the three things it changes, the tangan flag, the animator's Use parameter
 * and the lamp, which State reads together. Torch builds a small game around a hand with a child
 * lamp. A test then acts through Press, which taps Fire2, or through SenterOn, and after each
 * action compares State and the number of clicks.
 */
using Engine.Animation;
using Engine.Audio;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Controls;
using Hushfall.Game.Effects;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Effects;

/// <summary>The flashlight's state table: presses from either hand flag, the batteries' switch-on, and the click every time.</summary>
public sealed class FlashLightTests
{
    sealed class Torch : IDisposable
    {
        public readonly TestGame Game = new();
        public FlashLight Hand = null!;
        public Light Lamp = null!;
        public StateAnimator Animator = null!;

        public Torch(bool lampOn)
        {
            Game.Scene("Torch", w =>
            {
                var hand = new SceneObject(w, "Hand");
                Animator = hand.AddComponent<StateAnimator>();
                Animator.Controller = new AnimationController("hand", [AnimationParameter.Bool(FlashLight.Use)], [new ControllerState("Down")]);
                Lamp = new SceneObject(w, "Lamp", hand).AddComponent<Light>();
                // Set before FlashLight is added, so the component meets the lamp already in this
                // state.
                Lamp.Enabled = lampOn;
                Hand = hand.AddComponent<FlashLight>();
                Hand.light = Lamp;
                Hand.audioS = hand.AddComponent<AudioSource>();
                // Clicks finds the sound by this name. The clip is 80 silent samples at 8000 Hz,
                // or 10 ms.
                Hand.sound = new SoundClip("flashlight_click", 8000, new float[80]);
            });
            Game.Load(0);
            Game.Step();
        }

        /// <summary>
        /// Counts starts since the game began, so the number only grows and tests compare it with a
        /// running total.
        /// </summary>
        public int Clicks => ((SilentAudioBackend)Game.World.Require<AudioSystem>().Backend).Started.Count(s => s == "flashlight_click");

        public void Press()
        {
            Game.Input.Tap(InputNames.Fire2);
            // Two steps keep this press apart from one that follows it.
            Game.Step();
            Game.Step();
        }

        public (bool Tangan, bool Use, bool Light) State => (Hand.tangan, Animator.GetBool(FlashLight.Use), Lamp.Enabled);

        public void Dispose() => Game.Dispose();
    }

    /// <summary>
    /// After a press, Use equals tangan and the light is its reverse. The first two rows differ
    /// only in the lamp at load and go the same way: (true, true, false), then (false, false,
    /// true). SenterOn leaves all three true, so in the last row the first press clears tangan and
    /// the lamp stays lit.
    /// </summary>
    [Theory]
    // lamp at load, batteries first, then the state after each of two presses: (tangan, Use, light)
    [InlineData(true, false, true, true, false, false, false, true)]
    [InlineData(false, false, true, true, false, false, false, true)]
    [InlineData(false, true, false, false, true, true, true, false)]
    public void Presses_and_batteries_follow_the_state_table(bool lampOn, bool batteries,
        bool tangan1, bool use1, bool light1, bool tangan2, bool use2, bool light2)
    {
        using var t = new Torch(lampOn);
        int clicks = 0;
        if (batteries)
        {
            t.Hand.SenterOn();
            Assert.Equal((true, true, true), t.State);
            // The expected count goes up inside the check, so each action must add exactly one
            // click.
            Assert.Equal(++clicks, t.Clicks);
        }
        t.Press();
        Assert.Equal((tangan1, use1, light1), t.State);
        Assert.Equal(++clicks, t.Clicks);
        t.Press();
        Assert.Equal((tangan2, use2, light2), t.State);
        Assert.Equal(++clicks, t.Clicks);
    }

    [Fact]
    public void Batteries_with_the_light_already_on_still_click()
    {
        using var t = new Torch(lampOn: true);
        t.Hand.SenterOn();
        // The lamp is lit before both calls, so neither changes it, yet each adds a click.
        t.Hand.SenterOn();
        Assert.True(t.Lamp.Enabled);
        Assert.Equal(2, t.Clicks);
    }
}
