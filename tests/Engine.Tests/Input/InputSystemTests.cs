/*
 * Checks how InputSystem answers questions about buttons, keys, axes and raw device state from one
 * frame to the next. Input arrives in two ways: through a Feed, which the system samples during
 * the tick, or by writing to input.Raw before it. Ask drives the frames and puts its question from
 * a scene object's frame hook, so the answers are those a component would get. They come back as a
 * list with one entry per frame.
 */
using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Engine.Tests.Support;

namespace Engine.Tests.Input;

public sealed class InputSystemTests : IDisposable
{
    /// <summary>A feed whose frame a test writes: frame number (from 1) to what is down.</summary>
    sealed class Feed(Action<long, InputFrame> write, GameWorld world) : IInputFeed
    {
        /// <summary>
        /// The frame number comes from the world's clock, so the script a test writes lines up with
        /// the answers: frame 2 here is the second answer in Ask.
        /// </summary>
        public void Sample(InputFrame frame, double unscaledTime) => write(world.Clock.FrameCount, frame);
    }

    readonly GameWorld world = TestWorld.Create();
    readonly InputSystem input;
    readonly Recorder asker;

    public InputSystemTests()
    {
        input = world.AddSystem(new InputSystem()).Named();
        asker = new SceneObject(world, "Asker").Record(new List<string>());
    }

    public void Dispose() => world.Dispose();

    /// <summary>Runs frames, asking the question inside each (where components ask), and gives the answers.</summary>
    List<T> Ask<T>(int frames, Func<T> question, Action<long>? beforeFrame = null)
    {
        var answers = new List<T>();
        // The hook is replaced on each call, so only the latest question is asked. The answers are
        // collected during the tick, because pressed and released hold for a single frame.
        asker.At[Hook.Frame] = _ => answers.Add(question());
        for (int frame = 1; frame <= frames; frame++)
        {
            beforeFrame?.Invoke(frame);
            world.Tick(0.1f);
        }
        return answers;
    }

    [Fact]
    public void ButtonsAndKeysArePressedOnTheirFirstFrameHeldWhileDownAndReleasedAfter()
    {
        input.AddFeed(new Feed((frame, f) =>
        {
            // Down on 2 and 3 gives pressed, held, then released on 4. Frame 5 is a tap of one
            // frame: pressed and held together, released on 6.
            if (frame is 2 or 3 or 5)
            {
                f.PressButton(TestControls.Jump);
                f.PressKey(Key.E);
            }
        }, world));

        var answers = Ask(6, () => (
            Button: (input.ButtonPressed(TestControls.Jump), input.ButtonHeld(TestControls.Jump), input.ButtonReleased(TestControls.Jump)),
            Key: (input.KeyPressed(Key.E), input.KeyHeld(Key.E), input.KeyReleased(Key.E))));

        (bool, bool, bool)[] expected = [(false, false, false), (true, true, false), (false, true, false), (false, false, true), (true, true, false), (false, false, true)];
        Assert.Equal(expected, answers.Select(a => a.Button));
        Assert.Equal(expected, answers.Select(a => a.Key));
    }

    [Fact]
    public void AxesOfAllFeedsAddUpAndOnlyTheMoveAxesAreKeptWithinOne()
    {
        input.AddFeed(new Feed((frame, f) =>
        {
            f.AddAxis(TestControls.Horizontal, 0.8f);
            f.AddAxis(TestControls.Vertical, -0.5f);
            if (frame == 1)
                f.AddAxis(TestControls.MouseX, 3);
        }, world));
        input.AddFeed(new Feed((_, f) =>
        {
            f.AddAxis(TestControls.Horizontal, 0.7f);
            f.AddAxis(TestControls.Vertical, -0.25f);
            f.AddAxis(TestControls.MouseX, 2);
        }, world));

        var answers = Ask(2, () => (input.Axis(TestControls.Horizontal), input.Axis(TestControls.Vertical), input.Axis(TestControls.MouseX), input.Axis("Unknown")));

        // Horizontal adds up to 1.5 and is cut to 1, while Mouse X reaches 5 uncut. In frame 2
        // only the second feed moves the mouse, so 2 shows that nothing carries over. An unknown
        // axis reads 0 and does not throw.
        Assert.Equal([(1f, -0.75f, 5f, 0f), (1f, -0.75f, 2f, 0f)], answers);
    }

    [Fact]
    public void RawKeysAndButtonsArePressedAndReleasedAgainstTheFrameBefore()
    {
        var answers = Ask(5,
            () => (input.RawKeyPressed(Key.Space), input.RawKeyReleased(Key.Space), input.MousePressed(MouseButton.Left), input.Raw.MouseDelta),
            frame =>
            {
                // The back end writes each frame's device state before the frame.
                input.Raw.Keys[(int)Key.Space] = frame is 2 or 3;
                input.Raw.MouseButtons[(int)MouseButton.Left] = frame == 3;
                // Written once and never reset by the test, so the zeros expected from frame 2 on
                // show that the system itself clears the movement after a frame.
                if (frame == 1)
                    input.Raw.MouseDelta = new Vector2(4, -2);
            });

        Assert.Equal([
            (false, false, false, new Vector2(4, -2)),
            (true, false, false, Vector2.Zero),
            (false, false, true, Vector2.Zero),
            (false, true, false, Vector2.Zero),
            (false, false, false, Vector2.Zero)], answers);
    }
}
