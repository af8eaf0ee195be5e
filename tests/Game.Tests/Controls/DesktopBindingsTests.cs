/*
 * Checks how raw keyboard, mouse and gamepad state becomes buttons, keys and axes, using a real
 * world that holds an InputSystem with one DesktopBindings feed. Each test writes to the raw
 * state, ticks the world, and then reads the input system; the tick is what carries a change
 * across, so the order matters. Raw keys and buttons stay as set until a test changes them, while
 * the mouse delta serves a single frame. xUnit builds a new instance for each test case, so no
 * state passes from one to the next.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Runtime;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Tests.Controls;

public sealed class DesktopBindingsTests : IDisposable
{
    const float Frame = 0.02f;
    readonly GameWorld world = new(new GameLog(toConsole: false));
    readonly InputSystem input;
    readonly DesktopBindings bindings;

    public DesktopBindingsTests()
    {
        input = world.AddSystem(new InputSystem());
        InputNames.Describe(input.Naming);
        // The feed is handed the same RawInput that the tests write to, so the input system has to
        // exist before it.
        bindings = new DesktopBindings(input.Raw);
        input.AddFeed(bindings);
    }

    public void Dispose() => world.Dispose();

    RawInput Raw => input.Raw;

    /// <summary>
    /// Set reads the source strings: a single word is a Key name, "mouse" or "pad" is followed by
    /// an enum member's name, and the two triggers are matched whole.
    /// </summary>
    public static TheoryData<string, string> ButtonSources => new()
    {
        { "Space", InputNames.Jump },
        { "E", InputNames.Fire1 },
        { "mouse Left", InputNames.Fire1 },
        { "mouse Right", InputNames.Fire2 },
        { "C", InputNames.Crouch },
        { "LeftControl", InputNames.Crouch },
        { "pad South", InputNames.Jump },
        { "pad West", InputNames.Fire1 },
        { "pad North", InputNames.Fire2 },
        { "pad East", InputNames.Crouch },
        { "right trigger", InputNames.Fire1 },
        { "left trigger", InputNames.Fire2 },
    };

    [Theory]
    [MemberData(nameof(ButtonSources))]
    public void AButtonIsPressedOnExactlyOneFrameAndHeldUntilLetGo(string source, string button)
    {
        Set(source, true);
        world.Tick(Frame);
        Assert.True(input.ButtonPressed(button));
        Assert.True(input.ButtonHeld(button));

        // The source stays down for three more frames, which tells the one-frame press apart from
        // the lasting hold.
        for (int i = 0; i < 3; i++)
        {
            world.Tick(Frame);
            Assert.False(input.ButtonPressed(button));
            Assert.True(input.ButtonHeld(button));
        }

        // Letting go has its own one-frame signal: on this tick the hold ends and the release
        // shows, and one tick later the release is gone too.
        Set(source, false);
        world.Tick(Frame);
        Assert.False(input.ButtonHeld(button));
        Assert.True(input.ButtonReleased(button));
        world.Tick(Frame);
        Assert.False(input.ButtonReleased(button));
    }

    [Theory]
    [InlineData(MouseButton.Left, "Fire1")]
    [InlineData(MouseButton.Right, "Fire2")]
    public void AClickOnTheInterfaceWithThePointerFreeIsNoUse(MouseButton mouse, string button)
    {
        // The mouse rows of ButtonSources go through Set, which locks the pointer. Here the lock
        // is off, and the same click must not reach the button.
        Raw.PointerLocked = false;
        Raw.MouseButtons[(int)mouse] = true;
        world.Tick(Frame);
        Assert.False(input.ButtonHeld(button));
    }

    /// <summary>
    /// The pad rows show gamepad buttons arriving as keyboard keys: LeftStickPress reads as
    /// LeftShift and RightShoulder as F.
    /// </summary>
    [Theory]
    [InlineData("LeftShift", Key.LeftShift)]
    [InlineData("F", Key.F)]
    [InlineData("V", Key.V)]
    [InlineData("pad LeftStickPress", Key.LeftShift)]
    [InlineData("pad RightShoulder", Key.F)]
    public void KeysPassThroughPressedOnceAndHeld(string source, Key key)
    {
        Set(source, true);
        world.Tick(Frame);
        // By this second tick the press has passed, so KeyPressed must be false while KeyHeld is
        // still true.
        world.Tick(Frame);

        Assert.True(input.KeyHeld(key));
        Assert.False(input.KeyPressed(key));
        Set(source, false);
        world.Tick(Frame);
        Assert.True(input.KeyReleased(key));
    }

    /// <summary>
    /// Opposite keys cancel, so Left with D gives 0. Two keys for one direction do not add up, so W
    /// with Up stays 1. Diagonals are not shortened: Up with Right gives 1 on both axes.
    /// </summary>
    [Theory]
    [InlineData("W", 0f, 1f)]
    [InlineData("S", 0f, -1f)]
    [InlineData("A", -1f, 0f)]
    [InlineData("D", 1f, 0f)]
    [InlineData("Up,Right", 1f, 1f)]
    [InlineData("W,Up", 0f, 1f)]
    [InlineData("Left,D", 0f, 0f)]
    public void KeysDriveTheMoveAxes(string keys, float horizontal, float vertical)
    {
        foreach (var key in keys.Split(','))
            Raw.Keys[(int)Enum.Parse<Key>(key)] = true;

        world.Tick(Frame);

        // Compared without a tolerance after one tick: this axis jumps to its full value and does
        // not ease in.
        Assert.Equal(horizontal, input.Axis(InputNames.Horizontal));
        Assert.Equal(vertical, input.Axis(InputNames.Vertical));
    }

    [Fact]
    public void TheMouseLooksOnlyWhileThePointerIsLocked()
    {
        Raw.MouseDelta = new Vector2(10, -5);
        world.Tick(Frame);
        Assert.Equal(0f, input.Axis(InputNames.MouseX));

        Raw.PointerLocked = true;
        Raw.MouseDelta = new Vector2(10, -5);
        world.Tick(Frame);
        // The delta is scaled by 0.1 and its Y is turned over, so (10, -5) reads as 1 and 0.5.
        Assert.Equal(1f, input.Axis(InputNames.MouseX), 5);
        Assert.Equal(0.5f, input.Axis(InputNames.MouseY), 5);

        // The delta lasts one frame.
        world.Tick(Frame);
        Assert.Equal(0f, input.Axis(InputNames.MouseX));
    }

    [Fact]
    public void SticksMoveAndLookPastTheirDeadZone()
    {
        Raw.GamepadConnected = true;
        Raw.LeftStick = new Vector2(0.1f, 0.1f);
        Raw.RightStick = new Vector2(1, 0);
        world.Tick(Frame);
        // The turn is speed times elapsed time, so a second tick is needed before the look axis
        // has a full frame's share.
        world.Tick(Frame);

        Assert.Equal(0f, input.Axis(InputNames.Horizontal));
        Assert.Equal(0f, input.Axis(InputNames.Vertical));
        // A held stick turns at its speed: the look axes carry that frame's share.
        Assert.Equal(bindings.StickLookSpeed * Frame, input.Axis(InputNames.MouseX), 3);

        Raw.LeftStick = new Vector2(0, 1);
        world.Tick(Frame);
        // A full push still reads 1, so the dead zone takes nothing off the top of the range.
        Assert.Equal(1f, input.Axis(InputNames.Vertical), 5);
    }

    /// <summary>
    /// Puts one named source down or up. Enum.Parse throws on an unknown name, so a misspelt row
    /// fails instead of passing unnoticed. The pointer stays locked when a mouse button is let go,
    /// so the release comes from the button and not from a lost lock.
    /// </summary>
    void Set(string source, bool down)
    {
        Raw.GamepadConnected = true;
        var parts = source.Split(' ');
        switch (parts)
        {
            case ["mouse", var button]:
                // Mouse buttons use and light only while the game holds the pointer.
                Raw.PointerLocked = true;
                Raw.MouseButtons[(int)Enum.Parse<MouseButton>(button)] = down;
                break;
            case ["pad", var button]:
                Raw.GamepadButtons[(int)Enum.Parse<GamepadButton>(button)] = down;
                break;
            case ["right", "trigger"]:
                Raw.RightTrigger = down ? 1 : 0;
                break;
            case ["left", "trigger"]:
                Raw.LeftTrigger = down ? 1 : 0;
                break;
            default:
                Raw.Keys[(int)Enum.Parse<Key>(source)] = down;
                break;
        }
    }
}
