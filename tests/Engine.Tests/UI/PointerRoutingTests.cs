/*
 * Checks which object a press, release or touch reaches when widgets overlap, nest, fade out or
 * the pointer is locked, and how a world canvas lands on the screen. Each test builds its own
 * UiWorld, places widgets on its 1280 by 720 screen, writes raw input and ticks the world. The
 * outcome is then read from a PointerRecorder, a CallRecorder, the system's own state or the draw
 * list. Raw input takes effect in a Tick, so a press and its release need one each.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.UI;

namespace Engine.Tests.UI;

public sealed class PointerRoutingTests
{
    static readonly Vector2 TopLeft = Vector2.Zero;
    static readonly Color4 Grey = new(0.5f, 0.5f, 0.5f);

    [Fact]
    public void TheTopmostWidgetUnderThePointerGetsDownAndUp()
    {
        using var ui = new UiWorld();
        var back = ui.Widget("Back", null, TopLeft, new Vector2(100, 100), new Vector2(200, 200), Grey).AddComponent<PointerRecorder>();
        // Front spans 200 to 400 on both axes and Back 100 to 300, so they share the square from
        // 200 to 300. Front is created later under the same parent, which puts it on top there.
        var front = ui.Widget("Front", null, TopLeft, new Vector2(200, 200), new Vector2(200, 200), Grey).AddComponent<PointerRecorder>();

        // (250, 250) lies in the shared square and must reach Front alone; (150, 150) lies only in
        // Back.
        ui.Click(new Vector2(250, 250));
        ui.Click(new Vector2(150, 150));

        Assert.Equal(["down 0", "up 0"], front.Events);
        Assert.Equal(["down 0", "up 0"], back.Events);
        // (350, 350) is outside Back, so only Front's list grows, from two entries to four.
        ui.Click(new Vector2(350, 350));
        Assert.Equal(4, front.Events.Count);
        Assert.Equal(2, back.Events.Count);
    }

    [Fact]
    public void APressOnAChildWithoutListenersReachesTheNearestParentThatListens()
    {
        using var ui = new UiWorld();
        // A saw button: the component sits on the button, the pressed image is a child of it.
        var saw = ui.Widget("Saw", null, TopLeft, new Vector2(100, 100), new Vector2(200, 100));
        // Saw was given no colour and so has no image of its own; a press can only find it by
        // climbing from the icon or the label.
        var recorder = saw.AddComponent<PointerRecorder>();
        ui.Widget("Icon", saw, new Vector2(0.5f), Vector2.Zero, new Vector2(50, 50), Grey);
        var label = new Engine.Runtime.SceneObject(ui.World, "Label", saw);
        label.AddComponent<UiRect>().Fill();
        label.AddComponent<Text>().text = "SAW";

        // The centre of the 200 by 100 button placed at (100, 100), where the icon and the label
        // both lie.
        ui.Click(new Vector2(200, 150));

        Assert.Equal(["down 0", "up 0"], recorder.Events);
    }

    [Fact]
    public void AGroupThatLetsPointersThroughOrIsFadedOutIsNotPressed()
    {
        using var ui = new UiWorld();
        var behind = ui.Widget("Behind", null, TopLeft, new Vector2(0, 0), new Vector2(400, 400), Grey).AddComponent<PointerRecorder>();
        var overlay = ui.Widget("Blood", null, TopLeft, new Vector2(0, 0), new Vector2(400, 400), new Color4(0.6f, 0, 0, 0.4f));
        var overlayRecorder = overlay.AddComponent<PointerRecorder>();
        var group = overlay.AddComponent<AlphaGroup>();

        // Three clicks on one spot: the first passes through because blocksPointer is false, the
        // second because alpha is 0 although blocksPointer is true again, and the third lands on
        // the overlay. That gives Behind two pairs of events and the overlay one.
        group.blocksPointer = false;
        ui.Click(new Vector2(50, 50));
        group.blocksPointer = true;
        group.alpha = 0;
        ui.Click(new Vector2(50, 50));
        // Has to be counted while alpha is still 0. Only the overlay has a red of 0.6, so the
        // count picks out its commands.
        int drawnBlood = ui.Ui.BuildDrawList().Commands.Count(c => c.Color.R == 0.6f);
        group.alpha = 1;
        ui.Click(new Vector2(50, 50));

        Assert.Equal(["down 0", "up 0", "down 0", "up 0"], behind.Events);
        Assert.Equal(["down 0", "up 0"], overlayRecorder.Events);
        Assert.Equal(0, drawnBlood);
    }

    [Fact]
    public void AButtonClicksOnlyWhenReleasedOverIt()
    {
        using var ui = new UiWorld();
        var obj = ui.Widget("Play", null, TopLeft, new Vector2(100, 100), new Vector2(200, 60), Grey);
        var button = obj.AddComponent<Button>();
        var calls = obj.AddComponent<CallRecorder>();
        button.onClick.Add(calls, nameof(CallRecorder.Clicked));

        // Pressed inside the button, which spans (100, 100) to (300, 160), then moved off it in
        // the same frame as the release: the button stops being pressed but reports no click.
        ui.Raw.MousePosition = new Vector2(150, 120);
        ui.Raw.MouseButtons[(int)MouseButton.Left] = true;
        ui.Tick();
        Assert.True(button.IsPressed);
        ui.Raw.MousePosition = new Vector2(600, 600);
        ui.Raw.MouseButtons[(int)MouseButton.Left] = false;
        ui.Tick();
        Assert.False(button.IsPressed);
        Assert.Empty(calls.Calls);

        ui.Click(new Vector2(150, 120));
        Assert.Equal(["clicked"], calls.Calls);

        // The list must stay at the one earlier click, since a button that is not interactable
        // ignores a full press and release.
        button.interactable = false;
        ui.Click(new Vector2(150, 120));
        Assert.Equal(["clicked"], calls.Calls);
    }

    [Fact]
    public void ALockedPointerLeavesTheWidgetsAloneButTouchesStillWork()
    {
        using var ui = new UiWorld();
        var left = ui.Widget("Use", null, TopLeft, new Vector2(100, 400), new Vector2(120, 120), Grey).AddComponent<PointerRecorder>();
        var right = ui.Widget("Jump", null, TopLeft, new Vector2(1000, 400), new Vector2(120, 120), Grey).AddComponent<PointerRecorder>();
        // Stays set for the rest of the test, so the touches below are routed while the mouse is
        // locked.
        ui.Raw.PointerLocked = true;

        ui.Click(new Vector2(150, 450));
        Assert.Empty(left.Events);

        // Two fingers at once, each on its own button; a touch's pointer id is its id plus one.
        ui.Raw.Touches.Add(new Touch(0, new Vector2(150, 450), Vector2.Zero, TouchPhase.Began));
        ui.Raw.Touches.Add(new Touch(3, new Vector2(1050, 450), Vector2.Zero, TouchPhase.Began));
        ui.Tick();
        // Only the second finger reports its end. The first keeps the phase Began for another
        // frame, and the single "down 1" expected below shows that this is not taken as a new
        // press.
        ui.Raw.Touches[1] = ui.Raw.Touches[1] with { Phase = TouchPhase.Ended };
        ui.Tick();
        // The first finger disappears without ever reporting Ended; its button must still get "up
        // 1", so that no press is left hanging.
        ui.Raw.Touches.Clear();
        ui.Tick();

        Assert.Equal(["down 1", "up 1"], left.Events);
        Assert.Equal(["down 4", "up 4"], right.Events);
        // The hit query ignores the lock: it answers true over the left button and false at a
        // point where no widget lies.
        Assert.True(ui.Ui.IsOverWidget(new Vector2(150, 450)));
        Assert.False(ui.Ui.IsOverWidget(new Vector2(640, 100)));
    }

    [Fact]
    public void AWorldCanvasFacesTheCameraAndShrinksWithDistance()
    {
        using var ui = new UiWorld();
        var eye = new Engine.Runtime.SceneObject(ui.World, "Eye");
        eye.AddComponent<Engine.Rendering.Camera>().fieldOfView = 90;
        var hint = new Engine.Runtime.SceneObject(ui.World, "Hint");
        hint.Transform.Position = new Vector3(0, 0, 5);
        var canvas = hint.AddComponent<Canvas>();
        canvas.mode = CanvasMode.World;
        // The 50 units become the 0.5 m used in the sum below, so one unit of this canvas is a
        // centimetre.
        hint.AddComponent<UiRect>().size = new Vector2(50, 50);
        hint.AddComponent<Image>().color = Grey;
        ui.Tick();
        var near = ui.Ui.BuildDrawList().Commands.Single().Rect;
        // No Tick follows the move: BuildDrawList reads the position when it is called. Twice the
        // distance halves the width, from 36 px to 18 px.
        hint.Transform.Position = new Vector3(0, 0, 10);
        var far = ui.Ui.BuildDrawList().Commands.Single().Rect;
        // Behind the camera the canvas must add no command at all, not a mirrored one.
        hint.Transform.Position = new Vector3(0, 0, -3);
        int behind = ui.Ui.BuildDrawList().Count;

        // 0.5 m across at 5 m with a 90 degree view on a 720 px screen: 720 / (2 * 5) * 0.5 = 36 px.
        Assert.Equal(36f, near.Width, 2);
        Assert.Equal(new Vector2(640, 360), near.Center);
        Assert.Equal(near.Width / 2, far.Width, 2);
        Assert.Equal(0, behind);
    }
}
