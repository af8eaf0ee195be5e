/*
 * Checks DeviceAxis, which differs from the plain Axis in two ways: keys ease it up and down over
 * several frames, and values a feed adds through AddAxis alone do not reach it. Frames drives most
 * tests: it runs a callback that sets the raw state, ticks once and records the axis, giving one
 * value per frame. The key tests judge the shape of that list, while the analog test compares its
 * first usable value with the size of the input.
 */
using System.Numerics;
using Engine.Hosting;
using Engine.Input;
using Engine.Logging;
using Engine.Runtime;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Tests.Controls;

/// <summary>The engine's own named axes that the keyboard-and-mouse controllers read.</summary>
public sealed class DeviceAxesTests : IDisposable
{
    /// <summary>
    /// The ranges and frame counts below depend on this step: 12 frames are 0.2 s.
    /// </summary>
    const float Frame = 1f / 60f;
    readonly GameWorld world = new(new GameLog(toConsole: false));
    readonly InputSystem input;

    public DeviceAxesTests()
    {
        input = world.AddSystem(new InputSystem());
        InputNames.Describe(input.Naming);
        input.AddFeed(new DesktopBindings(input.Raw));
    }

    public void Dispose() => world.Dispose();

    RawInput Raw => input.Raw;

    /// <summary>The axis after each of a number of frames, with the keys set before each frame.</summary>
    List<float> Frames(string axis, int count, Action<int>? before = null)
    {
        var values = new List<float>();
        for (int i = 0; i < count; i++)
        {
            // Runs before the tick, so what it writes is sampled in that same frame. The index
            // lets a caller work out the frame's time.
            before?.Invoke(i);
            world.Tick(Frame);
            values.Add(input.DeviceAxis(axis));
        }
        return values;
    }

    [Fact]
    public void AHeldKeyRisesOverAFewFramesAndFallsBackOnceLetGo()
    {
        // An idle tick goes first, so that the rise starts on a frame with elapsed time behind it.
        Frames(InputNames.Vertical, 1);
        Raw.Keys[(int)Key.W] = true;
        var rise = Frames(InputNames.Vertical, 12);
        Raw.Keys[(int)Key.W] = false;
        var fall = Frames(InputNames.Vertical, 12);

        Assert.InRange(rise[0], 0.05f, 0.3f);
        // Each value is paired with the next one. Equal neighbours are allowed, because the axis
        // stays flat once it has reached 1.
        Assert.All(rise.Zip(rise.Skip(1)), p => Assert.True(p.Second >= p.First));
        Assert.True(rise[4] < 1f, "still rising after five frames");
        // Together with the check on the fifth frame, this places the arrival at full value
        // between the 6th and the 12th frame, about 0.1 to 0.2 s. The exact 1 also shows that the
        // rise stops there and does not overshoot.
        Assert.Equal(1f, rise[^1]);
        Assert.All(fall.Zip(fall.Skip(1)), p => Assert.True(p.Second <= p.First));
        Assert.True(fall[0] is > 0f and < 1f);
        Assert.Equal(0f, fall[^1]);
        // The touch layer's axis is not smoothed: the key gives it 1 at once.
        Raw.Keys[(int)Key.W] = true;
        world.Tick(Frame);
        Assert.Equal(1f, input.Axis(InputNames.Vertical));
    }

    [Fact]
    public void TheKeysThePlayerBindsDriveTheAxesAndTheOldOnesNoLonger()
    {
        var bindings = input.Feed<DesktopBindings>()!.Bindings;
        // A null answer means the key was accepted; a refusal would come back as text.
        Assert.Null(bindings.TryBind(InputAction.MoveForward, Key.I));
        Raw.Keys[(int)Key.W] = true;
        Assert.All(Frames(InputNames.Vertical, 5), v => Assert.Equal(0f, v));
        Raw.Keys[(int)Key.W] = false;
        Raw.Keys[(int)Key.I] = true;
        var rise = Frames(InputNames.Vertical, 12);
        Assert.True(rise[0] is > 0f and < 1f);
        Assert.Equal(1f, rise[^1]);
    }

    [Fact]
    public void TurningToTheOtherSideStartsFromRestInsteadOfEasingThroughZero()
    {
        Raw.Keys[(int)Key.D] = true;
        // Twenty frames are more than the rise needs, so the axis stands at 1 before the keys
        // change over.
        Frames(InputNames.Horizontal, 20);
        Raw.Keys[(int)Key.D] = false;
        // D goes up and A goes down with no tick between, so the axis gets no idle frame in which
        // to fall back.
        Raw.Keys[(int)Key.A] = true;
        var after = Frames(InputNames.Horizontal, 2);

        // Easing down from 1 would leave this value positive. Instead it has the size of a first
        // step from zero, the same range as the first rise above, with the sign turned.
        Assert.InRange(after[0], -0.3f, -0.05f);
        Assert.True(after[1] < after[0]);
    }

    /// <summary>
    /// The expected value is the input's own size: a full stick is 1, a mouse delta of 20 at the
    /// 0.1 scale is 2, and the script's 0.5 is unchanged. The right stick's turn is divided by
    /// speed and frame time before it is compared.
    /// </summary>
    public static TheoryData<string, string, float> AnalogSources => new()
    {
        { "left stick", InputNames.Vertical, 1f },
        { "right stick", InputNames.MouseX, 1f },
        { "mouse", InputNames.MouseX, 2f },
        { "script", InputNames.Vertical, 0.5f },
    };

    [Theory]
    [MemberData(nameof(AnalogSources))]
    public void SticksTheMouseAndScriptsAreTakenAsTheyAreOnTheirFirstFrame(string source, string axis, float expected)
    {
        var script = ScriptedInput.Parse("""{ "events": [ { "at": 0, "axis": "Vertical", "value": 0.5 } ] }""");
        if (source == "script")
            input.AddFeed(script);
        var values = Frames(axis, 2, frame =>
        {
            Raw.GamepadConnected = true;
            Raw.PointerLocked = true;
            if (source == "left stick")
                Raw.LeftStick = new Vector2(0, 1);
            if (source == "right stick")
                Raw.RightStick = new Vector2(1, 0);
            if (source == "mouse")
                Raw.MouseDelta = new Vector2(20, 0);
            // Time is 0 on the first frame, which is when the event is due, so the first recorded
            // value already holds it.
            if (source == "script")
                script.Advance(frame * Frame, Raw);
        });

        // The right stick turns by its speed times the frame's time, which the first frame does not have.
        float first = source == "right stick" ? values[1] / (input.Feed<DesktopBindings>()!.StickLookSpeed * Frame) : values[0];
        Assert.Equal(expected, first, 3);
    }

    [Fact]
    public void TheOnScreenControlsDoNotReachTheDeviceAxes()
    {
        // No key is down, so the 1 read from Axis can only come from this added feed.
        input.AddFeed(new TouchOnly());
        world.Tick(Frame);
        Assert.Equal(1f, input.Axis(InputNames.Vertical));
        Assert.Equal(0f, input.DeviceAxis(InputNames.Vertical));
    }

    /// <summary>
    /// Adds a full forward push on every sample and does nothing else.
    /// </summary>
    sealed class TouchOnly : IInputFeed
    {
        public void Sample(InputFrame frame, double unscaledTime) => frame.AddAxis(InputNames.Vertical, 1f);
    }
}
