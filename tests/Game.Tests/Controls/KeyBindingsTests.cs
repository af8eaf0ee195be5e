/*
 * Checks the player's key bindings at two levels: KeyBindings alone, for which keys it accepts or
 * refuses, and the bindings of a DesktopBindings feed in a ticking world, for what the game then
 * reads. In the second kind a test changes the bindings, presses physical keys with Step, and asks
 * the input system for the keys and buttons the game looks for. Those stay the same whatever the
 * player binds, so a rebound sprint still reads as LeftShift.
 */
using Engine.Input;
using Engine.Logging;
using Engine.Runtime;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Tests.Controls;

public sealed class KeyBindingsTests : IDisposable
{
    const float Frame = 0.02f;
    readonly GameWorld world = new(new GameLog(toConsole: false));
    readonly InputSystem input;
    readonly DesktopBindings desktop;

    public KeyBindingsTests()
    {
        input = world.AddSystem(new InputSystem());
        InputNames.Describe(input.Naming);
        desktop = new DesktopBindings(input.Raw);
        input.AddFeed(desktop);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The arguments are the full set of keys down for this frame, since the array is cleared
    /// first. Naming a key in two calls running keeps it held, and calling with none lets
    /// everything go.
    /// </summary>
    void Step(params Key[] held)
    {
        Array.Clear(input.Raw.Keys);
        foreach (var k in held)
            input.Raw.Keys[(int)k] = true;
        world.Tick(Frame);
    }

    [Theory]
    [InlineData(InputAction.Jump, Key.J, null)]
    [InlineData(InputAction.Jump, Key.W, "W is already used by Move forward.")]
    [InlineData(InputAction.Use, Key.Escape, "Escape is kept for pausing and backing out of menus.")]
    [InlineData(InputAction.Pause, Key.P, null)]
    [InlineData(InputAction.Sprint, Key.F11, "F11 is kept for the window and the menus.")]
    [InlineData(InputAction.Crouch, Key.C, null)] // its own key again
    public void A_key_is_bound_unless_another_action_or_the_game_has_it(InputAction action, Key key, string? refusal)
    {
        var keys = new KeyBindings();
        // Read ahead of the attempt, so that a refusal can be shown to leave the action on the key
        // it had.
        var before = keys[action];
        Assert.Equal(refusal, keys.TryBind(action, key));
        Assert.Equal(refusal is null ? key : before, keys[action]);
    }

    [Fact]
    public void Keys_may_change_places_together_and_reset_brings_every_default_back()
    {
        var keys = new KeyBindings();
        // Each key belongs to the other action, so moving them one by one would clash. The batch
        // is judged by where all its keys end up.
        Assert.Null(keys.TryBindAll(new Dictionary<InputAction, Key> { [InputAction.MoveForward] = Key.S, [InputAction.MoveBack] = Key.W }));
        Assert.Equal((Key.S, Key.W), (keys[InputAction.MoveForward], keys[InputAction.MoveBack]));
        // E serves an action outside this batch, so the change is refused and Jump stays on Space.
        Assert.NotNull(keys.TryBindAll(new Dictionary<InputAction, Key> { [InputAction.Jump] = Key.E }));
        Assert.Equal(Key.Space, keys[InputAction.Jump]);

        keys.SprintToggles = true;
        keys.Reset();
        // Walks the actions by number, so InputAction has to run from 0 to ActionCount - 1 without
        // gaps.
        for (int i = 0; i < KeyBindings.ActionCount; i++)
            Assert.Equal(KeyBindings.Default((InputAction)i), keys[(InputAction)i]);
        Assert.False(keys.SprintToggles);
    }

    [Fact]
    public void A_rebound_key_does_the_action_and_the_old_one_no_longer_does()
    {
        // Sprint has to move first: that frees LeftShift, which the next call would otherwise be
        // refused.
        desktop.Bindings.TryBind(InputAction.Sprint, Key.Z);
        desktop.Bindings.TryBind(InputAction.HoldToUse, Key.LeftShift);
        Step(Key.Z);
        Assert.True(input.KeyHeld(Key.LeftShift)); // the game's sprint
        Assert.False(input.KeyHeld(Key.F));
        Step(Key.LeftShift);
        Assert.True(input.KeyHeld(Key.F)); // now hold to use
        Assert.False(input.KeyHeld(Key.LeftShift));
    }

    [Fact]
    public void Toggled_sprint_starts_on_one_press_and_ends_on_the_next_or_when_standing_still()
    {
        desktop.Bindings.SprintToggles = true;
        // The shift key is down for one frame only, and W stays held, because standing still would
        // end the sprint by itself.
        Step(Key.W, Key.LeftShift);
        Step(Key.W);
        Assert.True(input.KeyHeld(Key.LeftShift));
        Step(Key.W, Key.LeftShift);
        Step(Key.W);
        Assert.False(input.KeyHeld(Key.LeftShift));
        // A third press turns sprint on again, and the empty step that follows lets go of W as
        // well, which must end it without another press.
        Step(Key.W, Key.LeftShift);
        Step();
        Assert.False(input.KeyHeld(Key.LeftShift));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void Held_crouch_presses_the_crouch_toggle_going_down_and_again_coming_up(int framesHeld)
    {
        // The game's crouch button is a toggle, so holding to crouch has to be turned into two
        // presses: one on the way down, one on the way up.
        desktop.Bindings.CrouchToggles = false;
        int presses = 0;
        Step();
        for (int i = 0; i < framesHeld; i++)
        {
            Step(Key.C);
            presses += input.ButtonPressed(InputNames.Crouch) ? 1 : 0;
        }
        Assert.Equal(1, presses);
        // Four frames leave room for the second press to come later than the release itself, and
        // would also show a third one.
        for (int i = 0; i < 4; i++)
        {
            Step();
            presses += input.ButtonPressed(InputNames.Crouch) ? 1 : 0;
        }
        Assert.Equal(2, presses);
    }

    [Fact]
    public void Inverted_look_turns_the_mouse_up_into_looking_down()
    {
        input.Raw.PointerLocked = true;
        input.Raw.MouseDelta = new System.Numerics.Vector2(0, -10);
        world.Tick(Frame);
        float normal = input.Axis(InputNames.MouseY);
        desktop.Bindings.InvertLook = true;
        input.Raw.MouseDelta = new System.Numerics.Vector2(0, -10);
        world.Tick(Frame);
        // Without this check the equality below would also pass if both readings were 0.
        Assert.True(normal > 0);
        Assert.Equal(-normal, input.Axis(InputNames.MouseY));
    }
}
