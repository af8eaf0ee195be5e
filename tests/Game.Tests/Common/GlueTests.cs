/*
 * Tests small components that connect scene events to actions: a gate with a cooldown, a key
 * shortcut, a pointer release and a timed switch. Most are wired to an ObjectSwitch, so the active
 * state of its target tells whether an event got through. Input is simulated by writing to the
 * input system's raw state, which holds until the test changes it, and stepping frames to let the
 * components see it.
 */
using Engine.Input;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Common;

public class GlueTests
{
    /// <summary>
    /// Pass may be called as often as the caller likes; calls within the cooldown have no effect.
    /// </summary>
    [Fact]
    public void The_gate_passes_once_per_cooldown_while_called_every_frame()
    {
        using var game = new TestGame();
        int passed = 0;
        game.Scene("Level", w =>
        {
            // Each pass toggles the lamp, so a change in its state between two frames counts as
            // one pass.
            var counter = new SceneObject(w, "Counter").AddComponent<ObjectSwitch>();
            counter.target = new SceneObject(w, "Lamp");
            var gate = new SceneObject(w, "Gate").AddComponent<CallbackGate>();
            gate.cooldown = 1f;
            gate.onPass.Add(counter, nameof(ObjectSwitch.Toggle));
        });
        game.Load(0);
        var gate = game.World.FindFirst<CallbackGate>()!;
        var lamp = game.World.FindByPath("Lamp")!;
        bool last = lamp.ActiveSelf;
        for (int frame = 0; frame < 150; frame++) // 2.5 s
        {
            game.Step();
            gate.Pass();
            if (lamp.ActiveSelf != last)
            {
                passed++;
                last = lamp.ActiveSelf;
            }
        }
        Assert.Equal(3, passed); // at 0, 1 and 2 seconds
    }

    /// <summary>
    /// No key is set on the shortcut, which shows that Escape is its default.
    /// </summary>
    [Fact]
    public void A_key_shortcut_fires_on_the_frame_the_key_goes_down_only()
    {
        using var game = new TestGame();
        game.Scene("Level", w =>
        {
            var panel = new SceneObject(w, "Pause Panel");
            panel.SetActive(false);
            var toggler = new SceneObject(w, "Switch").AddComponent<ObjectSwitch>();
            toggler.target = panel;
            new SceneObject(w, "Escape").AddComponent<KeyShortcut>().onPressed.Add(toggler, nameof(ObjectSwitch.Toggle));
        });
        game.Load(0);
        var raw = game.World.Require<InputSystem>().Raw;
        var panel = game.World.FindByPath("Pause Panel")!;
        game.Step();
        raw.Keys[(int)Key.Escape] = true;
        game.Step(5);
        Assert.True(panel.ActiveSelf);
        // The key has to be seen up for a frame before pressing it counts as going down again; the
        // second press then hides the panel.
        raw.Keys[(int)Key.Escape] = false;
        game.Step();
        raw.Keys[(int)Key.Escape] = true;
        game.Step();
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// FreePointer acts when its panel is shown: while the panel is hidden the lock set by the test
    /// stays in force.
    /// </summary>
    [Fact]
    public void A_shown_panel_frees_the_pointer_and_a_timed_switch_hides_its_target_again()
    {
        using var game = new TestGame();
        game.Scene("Level", w =>
        {
            var panel = new SceneObject(w, "Note Panel");
            panel.AddComponent<FreePointer>();
            panel.SetActive(false);
            new SceneObject(w, "Note Switch").AddComponent<ObjectSwitch>().target = panel;
        });
        game.Load(0);
        var raw = game.World.Require<InputSystem>().Raw;
        raw.PointerLocked = true;
        game.Step();
        Assert.True(raw.PointerLocked);

        game.World.FindFirst<ObjectSwitch>()!.ShowFor(1f);
        game.Step();
        Assert.False(raw.PointerLocked);
        // 1.1 s is just past the one second asked for, so the switch has hidden the panel again by
        // itself.
        game.Run(1.1f);
        Assert.False(game.World.FindByPath("Note Panel")!.ActiveSelf);
    }
}
