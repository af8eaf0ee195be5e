/*
 * Tests ReviewObject, which turns an item by finger or mouse, and the two distance-based helpers
 * UIInspectHint and Hint. The turning tests write straight into the input system's raw state, step
 * one frame and compare rotations. The distance tests build a PlayerRig, then place player and
 * target relative to each other, because the player's position is known only once the rig exists.
 * Both helpers treat the exact limit as outside, but the hint icon reacts once per crossing while
 * Hint calls back on every frame inside.
 */
using System.Numerics;
using Engine.Input;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Interaction;
using Hushfall.Game.Player;
using Hushfall.Game.Tests.Player;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Interaction;

/// <summary>Turning an examined item by dragging, the hint icon shown near a target, and the proximity callbacks.</summary>
public class InspectionTests
{
    /// <summary>
    /// Selects which kind of raw input a data row is fed through; both must turn the item by the
    /// same rule.
    /// </summary>
    public enum Drag { Touch, Mouse }

    /// <summary>
    /// Each pixel turns the item by 0.2: a drag of 10 to the right gives -2 about y, and one of 10
    /// upwards (dy -10) gives -2 about x.
    /// </summary>
    [Theory]
    // drag in screen pixels (y down), by finger or mouse, expected turn about the world's x and y axes
    [InlineData(Drag.Touch, 10f, 0f, 0f, -2f)]
    [InlineData(Drag.Touch, 0f, -10f, -2f, 0f)]   // upwards
    [InlineData(Drag.Mouse, -15f, 0f, 0f, 3f)]
    [InlineData(Drag.Mouse, 0f, 10f, 2f, 0f)]
    [InlineData(Drag.Touch, 0f, 0f, 0f, 0f)]      // a finger that stays still turns nothing
    public void Dragging_turns_the_item_about_the_worlds_axes(Drag by, float dx, float dy, float aboutX, float aboutY)
    {
        var game = new TestGame();
        using var _ = game;
        ReviewObject item = null!;
        // The item starts turned by 90 about y, so its own x axis no longer matches the world's;
        // from an unturned start, a turn about the wrong axes would pass unnoticed.
        var start = Engine.Runtime.EulerAngles.ToQuaternion(new Vector3(0, 90, 0));
        game.Scene("Examine", w =>
        {
            item = new SceneObject(w, "Music Box").AddComponent<ReviewObject>();
            item.Transform.Rotation = start;
        });
        game.Load(0);
        game.Step();

        var raw = game.World.Require<InputSystem>().Raw;
        var delta = new Vector2(dx, dy);
        // The phase has to agree with the movement, so a zero delta is sent as a resting finger.
        if (by == Drag.Touch)
            raw.Touches.Add(new Touch(1, new Vector2(600, 300), delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
        else
        {
            raw.MouseButtons[(int)MouseButton.Left] = true;
            raw.MouseDelta = delta;
        }
        game.Step();

        // A world-space turn: applied after the item's own rotation, whatever that rotation is.
        var expected = Quaternion.Concatenate(start, Engine.Runtime.EulerAngles.ToQuaternion(new Vector3(aboutX, aboutY, 0)));
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, item.Transform.Rotation)) > 1 - 1e-6f);
    }

    [Fact]
    public void Only_the_first_finger_turns_the_item_and_a_mouse_held_while_looking_around_does_not()
    {
        var game = new TestGame();
        using var _ = game;
        ReviewObject item = null!;
        game.Scene("Examine", w => item = new SceneObject(w, "Music Box").AddComponent<ReviewObject>());
        game.Load(0);
        var raw = game.World.Require<InputSystem>().Raw;
        raw.Touches.Add(new Touch(1, new Vector2(600, 300), Vector2.Zero, TouchPhase.Stationary));
        // The second finger does move, so any turn here would show that its delta was used.
        raw.Touches.Add(new Touch(2, new Vector2(800, 300), new Vector2(40, 0), TouchPhase.Moved));
        game.Step();
        Assert.Equal(Quaternion.Identity, item.Transform.Rotation);

        // The touches are removed first, so that the locked pointer is the only thing left to stop
        // the mouse from turning the item.
        raw.Touches.Clear();
        raw.PointerLocked = true;
        raw.MouseButtons[(int)MouseButton.Left] = true;
        raw.MouseDelta = new Vector2(40, 0);
        game.Step();
        Assert.Equal(Quaternion.Identity, item.Transform.Rotation);
    }

    [Fact]
    public void The_reset_button_turns_the_item_by_its_angles_about_its_own_axes()
    {
        var game = new TestGame();
        using var _ = game;
        ReviewObject item = null!;
        game.Scene("Examine", w => item = new SceneObject(w, "Music Box").AddComponent<ReviewObject>());
        game.Load(0);
        item.Transform.Rotation = Engine.Runtime.EulerAngles.ToQuaternion(new Vector3(0, 90, 0));
        item.resetObjek = new Vector3(30, 0, 0);
        // Two presses add up: 30 and 30 give the 60 expected below, so the button turns the item
        // further and does not restore a fixed pose.
        item.ResetO();
        item.ResetO();
        // The added turn stands on the right of the product, which applies it in the item's own
        // axes, the reverse of the order used for dragging.
        var expected = Engine.Runtime.EulerAngles.ToQuaternion(new Vector3(0, 90, 0)) * Engine.Runtime.EulerAngles.ToQuaternion(new Vector3(60, 0, 0));
        Assert.True(MathF.Abs(Quaternion.Dot(expected, item.Transform.Rotation)) > 1 - 1e-6f);
    }

    [Fact]
    public void The_hint_icon_shows_once_on_the_way_in_hides_once_on_the_way_out_and_exactly_five_metres_is_outside()
    {
        SceneObject target = null!, icon = null!;
        var rig = new PlayerRig((r, w) =>
        {
            target = new SceneObject(w, "Music Box");
            target.Transform.Position = new Vector3(0, 0, 15);
            target.AddComponent<UIinspectscript>();
            target.AddComponent<UIInspectHint>().JarakUI = 5f;
            icon = new SceneObject(w, "Hint", target);
            icon.AddComponent<Canvas>().mode = CanvasMode.World;
            icon.AddComponent<LookAT>().CanvasTransform = icon;
        });
        using var _ = rig;
        var player = rig.Player.Transform;
        // Starts the target 6 away, outside the limit of 5, so the first walk must report nothing.
        target.Transform.Position = player.Position + new Vector3(0, 0, 6);
        var script = target.Find<UIinspectscript>()!;
        // Jumps the player to the given distance along z, runs a few frames and returns only the
        // show and hide log lines written since. Several frames at one spot would reveal a line
        // repeated on each frame.
        List<string> Walk(float distance, int frames = 3)
        {
            int before = rig.Game.Log.Entries.Count;
            player.Position = target.Transform.Position - new Vector3(0, 0, distance);
            rig.Game.Step(frames);
            return rig.Game.Log.Entries.Skip(before).Select(e => e.Text).Where(t => t is "muncul" or "lepas").ToList();
        }

        Assert.Empty(Walk(6));
        Assert.False(script.UIicon);
        Assert.Equal(["muncul"], Walk(4));
        Assert.True(icon.ActiveSelf);
        Assert.True(script.UIicon);
        // Still inside after 4, so moving without crossing the limit logs nothing.
        Assert.Empty(Walk(4.9f));
        // Exactly 5 already counts as having left.
        Assert.Equal(["lepas"], Walk(5));
        Assert.False(icon.ActiveSelf);
        Assert.False(script.UIicon);
        Assert.Empty(Walk(5.5f));
        Assert.Equal(["muncul"], Walk(4.99f));
    }

    [Fact]
    public void The_proximity_callbacks_fire_on_every_frame_inside_and_never_at_the_default_distance()
    {
        CallCounter near = null!, never = null!;
        SceneObject spot = null!;
        var rig = new PlayerRig((r, w) =>
        {
            spot = new SceneObject(w, "Draught");
            spot.Transform.Position = new Vector3(0, 0, 15);
            var hint = spot.AddComponent<Hint>();
            hint.player = r.Player;
            hint.jarak = 3f;
            near = new SceneObject(w, "Near").AddComponent<CallCounter>();
            hint.hint.Add(near, nameof(CallCounter.Hit));
            // The second Hint sits on the same object but keeps its default distance, so it sees
            // the same approach and must still stay quiet.
            var unset = spot.AddComponent<Hint>();
            unset.player = r.Player;
            never = new SceneObject(w, "Never").AddComponent<CallCounter>();
            unset.hint.Add(never, nameof(CallCounter.Hit));
        });
        using var _ = rig;
        spot.Transform.Position = rig.Player.Transform.Position + new Vector3(0, 0, 2);
        int before = near.Count;
        rig.Game.Step(10);
        Assert.Equal(10, near.Count - before);
        // At exactly 3, equal to jarak, the callbacks stop, so the count stays at 10.
        spot.Transform.Position = rig.Player.Transform.Position + new Vector3(0, 0, 3);
        rig.Game.Step(10);
        Assert.Equal(10, near.Count - before);
        Assert.Equal(0, never.Count);
    }
}
