/*
 * Checks how on-screen controls turn touches into the keys and axes that InputSystem reports. The
 * constructor lays out a stick, a look area and a sprint button that overlaps the look area, then
 * runs one frame. A test edits the list of raw touches, ticks the world and reads both the control
 * and the input system. The rule behind most cases is ownership: a touch is given to a control
 * when it first appears and stays with it until it lifts.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Runtime;

using Engine.Tests.Support;

namespace Engine.Tests.Input;

public sealed class TouchControlsTests : IDisposable
{
    const float Frame = 0.02f;
    readonly GameWorld world = new(new GameLog(toConsole: false));
    readonly InputSystem input;
    readonly TouchStick stick;
    readonly TouchLookArea look;
    readonly TouchButton sprint;

    // A phone layout: the stick bottom left, the look area over the right half, a sprint button on it.
    public TouchControlsTests()
    {
        input = world.AddSystem(new InputSystem()).Named();
        stick = Control<TouchStick>("Stick", new Vector2(0.05f, 0.55f), new Vector2(0.35f, 0.95f));
        look = Control<TouchLookArea>("Look", new Vector2(0.5f, 0), new Vector2(1, 1));
        sprint = Control<TouchButton>("Sprint", new Vector2(0.8f, 0.6f), new Vector2(0.9f, 0.8f));
        sprint.Key = Key.LeftShift;
        world.Tick(Frame);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Touches stay in this list until the test replaces or clears them, so a finger remains down
    /// over as many frames as are run.
    /// </summary>
    RawInput Raw => input.Raw;

    T Control<T>(string name, Vector2 min, Vector2 max) where T : TouchControl, new()
    {
        var control = new SceneObject(world, name).AddComponent<T>();
        control.AnchorMin = min;
        control.AnchorMax = max;
        return control;
    }

    /// <summary>
    /// Takes a position as a fraction of the screen, from the top left, and leaves the touch's own
    /// delta at zero. Movement therefore has to show in the positions.
    /// </summary>
    void AddTouch(int id, Vector2 fraction, TouchPhase phase = TouchPhase.Moved) =>
        Raw.Touches.Add(new Touch(id, fraction * Raw.ScreenSize, Vector2.Zero, phase));

    void Frames(int count = 1)
    {
        for (int i = 0; i < count; i++)
            world.Tick(Frame);
    }

    [Fact]
    public void TheSprintButtonHoldsLeftShiftAndNotTheLookAreaUnderIt()
    {
        // This point is inside both the sprint button and the look area; the button must win it.
        AddTouch(1, new Vector2(0.85f, 0.7f), TouchPhase.Began);
        Frames();
        Assert.True(input.KeyPressed(Key.LeftShift));
        Assert.True(sprint.IsPressed);
        Assert.False(look.IsPressed);

        // Sliding off the button keeps it held: the touch belongs to it until it lifts.
        Raw.Touches[0] = Raw.Touches[0] with { Position = new Vector2(0.6f, 0.3f) * Raw.ScreenSize };
        Frames(3);
        Assert.True(input.KeyHeld(Key.LeftShift));
        // Three frames on, the key is still held but no longer newly pressed: sliding must not
        // press it again.
        Assert.False(input.KeyPressed(Key.LeftShift));
        Assert.Equal(0f, input.Axis(TestControls.MouseX));

        Raw.Touches.Clear();
        Frames();
        Assert.True(input.KeyReleased(Key.LeftShift));
        Assert.False(sprint.IsPressed);
    }

    [Fact]
    public void DisablingAHeldButtonLetsGoAtOnce()
    {
        // The phase is the default Moved, not Began, and the button still takes the touch. What
        // counts is that the touch is new.
        AddTouch(1, new Vector2(0.85f, 0.7f));
        Frames(2);
        Assert.True(input.KeyHeld(Key.LeftShift));

        sprint.Enabled = false;
        Frames();

        Assert.False(sprint.IsPressed);
        Assert.False(input.KeyHeld(Key.LeftShift));
        // The finger is still down over the look area, but losing its button must not hand it to
        // the control beneath.
        Assert.False(look.IsPressed);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(2400, 1080)]
    public void TheStickGivesTheSameAxesOnAnyScreen(float width, float height)
    {
        Raw.ScreenSize = new Vector2(width, height);
        var centre = new Vector2(0.2f, 0.75f);
        // Half the shorter side of the stick's rectangle: 144 pixels at 1280 by 720 (384 by 288)
        // and 216 at 2400 by 1080 (720 by 432).
        float radius = MathF.Min(0.3f * width, 0.4f * height) / 2;

        // Half way up and to the right, in pixels of the stick's own radius.
        Raw.Touches.Add(new Touch(3, centre * Raw.ScreenSize + new Vector2(0.5f, -0.5f) * radius, Vector2.Zero, TouchPhase.Began));
        Frames();

        // Screen y grows downwards, so the offset of -0.5 reads as +0.5 on the vertical axis. The
        // push is about 0.71 of the radius long, inside the rim, so it comes through without being
        // shortened.
        Assert.Equal(0.5f, input.Axis(TestControls.Horizontal), 3);
        Assert.Equal(0.5f, input.Axis(TestControls.Vertical), 3);
        Assert.Equal(0.5f, stick.Knob.X, 3);
        Assert.Equal(0.5f, stick.Knob.Y, 3);

        // Pushed past the rim the knob stays on it; lifted it springs back.
        Raw.Touches[0] = Raw.Touches[0] with { Position = centre * Raw.ScreenSize + new Vector2(0, -3 * radius) };
        Frames();
        Assert.Equal(1f, input.Axis(TestControls.Vertical), 3);
        Raw.Touches.Clear();
        Frames();
        Assert.Equal(Vector2.Zero, stick.Knob);
        Assert.Equal(0f, input.Axis(TestControls.Vertical));
    }

    [Fact]
    public void DraggingOnTheLookAreaLooksByTheDistanceDragged()
    {
        AddTouch(2, new Vector2(0.6f, 0.5f), TouchPhase.Began);
        Frames();
        // A new touch has no earlier position to measure from, so putting a finger down does not
        // turn the view.
        Assert.Equal(0f, input.Axis(TestControls.MouseX));

        // A tenth of the screen's height to the right and the same up.
        float step = 0.1f * Raw.ScreenSize.Y;
        Raw.Touches[0] = Raw.Touches[0] with { Position = Raw.Touches[0].Position + new Vector2(step, -step) };
        Frames();
        // Both directions are measured against the screen's height, so a drag of the same length
        // turns equally far across and up. With a sensitivity of 80, a tenth of the height would
        // give 8.
        Assert.Equal(0.1f * look.Sensitivity, input.Axis(TestControls.MouseX), 3);
        Assert.Equal(0.1f * look.Sensitivity, input.Axis(TestControls.MouseY), 3);

        // Holding still looks nowhere.
        Frames();
        Assert.Equal(0f, input.Axis(TestControls.MouseX));
    }

    [Fact]
    public void TheMousePlaysATouchOnlyWhileThePointerIsFree()
    {
        // Shown by the setting, as the controls are once a finger has touched the screen.
        input.ShowTouchControlsAlways = true;
        Raw.MousePosition = new Vector2(0.85f, 0.7f) * Raw.ScreenSize;
        Raw.PointerLocked = true;
        Raw.MouseButtons[(int)MouseButton.Left] = true;
        Frames();
        Assert.False(sprint.IsPressed);

        // The button comes up for one frame as the pointer is freed, so that the next press is a
        // new one that starts with the pointer free.
        Raw.MouseButtons[(int)MouseButton.Left] = false;
        Raw.PointerLocked = false;
        Frames();
        Raw.MouseButtons[(int)MouseButton.Left] = true;
        Frames();
        Assert.True(sprint.IsPressed);
        Assert.True(input.KeyPressed(Key.LeftShift));
    }

    [Fact]
    public void ATouchThatStartsOnNoControlNeverTakesOne()
    {
        // The point falls in the gap between the stick, which ends at 0.35 across, and the look
        // area, which starts at 0.5.
        AddTouch(4, new Vector2(0.4f, 0.2f), TouchPhase.Began);
        Frames();
        Raw.Touches[0] = Raw.Touches[0] with { Position = new Vector2(0.85f, 0.7f) * Raw.ScreenSize };
        Frames();

        // The finger now rests over both the button and the look area, yet neither takes it,
        // because it is no longer a new touch.
        Assert.False(sprint.IsPressed);
        Assert.False(look.IsPressed);
    }
}
