/*
 * Checks four small view and control components by building a scene, feeding input and stepping
 * frames. Three groups of tests use an InteractionRig, whose constructor loads the scene and steps
 * one frame, so objects are set up in its build callback and are already running when the test
 * body starts. From there a test sets axes, mouse buttons or touches, turns the camera, steps, and
 * reads the resulting transform or text. The slider test uses TestGame directly, because it has to
 * write to the store before loading.
 */
using System.Numerics;
using Engine.Input;
using Engine.Mathematics;
using Engine.Runtime;
using Engine.UI;
using Hushfall.Game.Controls;
using Hushfall.Game.Flow;
using Hushfall.Game.Interaction;
using Hushfall.Game.Player;
using Hushfall.Game.Tests.Support;

namespace Hushfall.Game.Tests.Player;

/// <summary>The swaying held item, panels turned with the view, pressing instrument keys by aim, and the sensitivity slider.</summary>
public class ViewHelperTests
{
    [Fact]
    public void A_held_item_sways_to_its_limit_under_a_large_look_and_settles_back_when_the_look_stops()
    {
        SmootMove item = null!;
        using var rig = new InteractionRig(r =>
        {
            item = new SceneObject(r.World, "Lantern", r.View).AddComponent<SmootMove>();
            item.Transform.LocalPosition = new Vector3(0.3f, -0.25f, 0.5f);
            item.amount = 0.02f;
            item.maxAmount = 0.06f;
            item.smoothAmount = 6f;
        });
        var rest = new Vector3(0.3f, -0.25f, 0.5f);
        // The rig has already stepped a frame, so this shows that the rest position is taken from
        // where the build callback placed the item, before there is any look input.
        Assert.Equal(rest, item.initialPosition);

        rig.Input.SetAxis(InputNames.MouseX, 40f);
        rig.Input.SetAxis(InputNames.MouseY, -40f);
        rig.Run(3f);
        // A look of 40 may shift the item by only 0.06 on each axis, which is maxAmount, with the
        // sign of the look kept. Three seconds leave the smoothing time to come within a
        // millimetre.
        Assert.True(Vector3.Distance(rest + new Vector3(0.06f, -0.06f, 0), item.Transform.LocalPosition) < 1e-3f);

        rig.Input.SetAxis(InputNames.MouseX, 0f);
        rig.Input.SetAxis(InputNames.MouseY, 0f);
        rig.Run(3f);
        // Releasing the axes must bring the item back to its starting place, so the sway may not
        // accumulate into initialPosition.
        Assert.True(Vector3.Distance(rest, item.Transform.LocalPosition) < 1e-3f);
    }

    [Fact]
    public void A_world_panel_faces_the_way_the_camera_looks_and_stays_upright()
    {
        SceneObject panel = null!;
        using var rig = new InteractionRig(r =>
        {
            var holder = new SceneObject(r.World, "Gong Label");
            holder.Transform.Position = new Vector3(2, 1, 3);
            panel = new SceneObject(r.World, "Panel", holder);
            holder.AddComponent<LookAT>().CanvasTransform = panel;
        });
        // The camera is at the origin, so this target turns it sideways and tilts it down; a level
        // view would not show whether the panel follows the pitch.
        rig.View.Transform.LookAt(new Vector3(-1, -0.5f, 2));
        rig.Step();

        Assert.True(Vector3.Distance(rig.View.Transform.Forward, panel.Transform.Forward) < 1e-4f);
        // A right vector at right angles to world up means no roll, even while the panel is
        // pitched with the camera.
        Assert.True(Vector3.Dot(panel.Transform.Right, Axis.Up) is > -1e-4f and < 1e-4f);
    }

    [Theory]
    // the key's place ahead of the head, the key box's size, pressed: the reach is counted from the
    // aiming object (a metre behind the head) to the key object's origin, at most 3 metres
    [InlineData(1.9f, 0.25f, true)]
    [InlineData(2.0f, 0.25f, true)]   // exactly 3 metres from the aiming object
    [InlineData(2.5f, 0.25f, false)]  // within 3 of the head, not of the aiming object
    [InlineData(2.5f, 2.0f, false)]   // a big key whose near face is in reach but whose origin is not
    public void Aiming_at_an_instrument_key_and_clicking_presses_it_within_reach(float ahead, float size, bool pressed)
    {
        Tombol key = null!;
        CallCounter lockPressed = null!;
        using var rig = new InteractionRig(r =>
        {
            var body = new SceneObject(r.World, "Body");
            // Puts the aiming object one metre behind the head, so the two ways of measuring reach
            // disagree: a key 2.5 ahead of the head is 3.5 from the body. With size 2 its near
            // face is at 1.5 from the head and 2.5 from the body, yet no press is expected.
            body.Transform.Position = new Vector3(0, 0, -1);
            body.AddComponent<PlayerAim>().headPos = r.View;
            var frame = new SceneObject(r.World, "Gongs");
            var gamelan = frame.AddComponent<Gamelan>();
            gamelan.passwordText = new SceneObject(r.World, "Display").AddComponent<Text>();
            gamelan.passwordLimit = 4;
            key = r.Box("Gong", new Vector3(0, 0, ahead), size: size, parent: frame).AddComponent<Tombol>();
            key.key = "1";
            lockPressed = r.Counter(new SceneEvent());
        });
        rig.Aim(key.SceneObject);
        var raw = rig.World.Require<InputSystem>().Raw;
        // Lets a frame pass with the new aim before the button goes down.
        rig.Step();

        raw.MouseButtons[(int)MouseButton.Left] = true;
        // The limit of 4 leaves room for repeats, so a press on each held frame would show as
        // "111" rather than "1".
        rig.Step(3); // held: only the frame it went down presses
        raw.MouseButtons[(int)MouseButton.Left] = false;
        rig.Step();

        var display = key.SceneObject.FindInParents<Gamelan>()!.passwordText!;
        Assert.Equal(pressed ? "1" : "", display.text);
    }

    [Fact]
    public void A_click_on_something_that_is_no_key_presses_nothing_and_a_touch_presses_like_a_click()
    {
        Text display = null!;
        using var rig = new InteractionRig(r =>
        {
            r.View.AddComponent<PlayerAim>().headPos = r.View;
            var gamelan = new SceneObject(r.World, "Gongs").AddComponent<Gamelan>();
            display = new SceneObject(r.World, "Display").AddComponent<Text>();
            gamelan.passwordText = display;
            gamelan.passwordLimit = 4;
            // Belongs to the same Gamelan but carries no Tombol, so a click meets a collider that
            // is not a key.
            r.Box("Frame", new Vector3(0, 0, 1), parent: gamelan.SceneObject);
            r.Box("Gong", new Vector3(0, 1, 1), parent: gamelan.SceneObject).AddComponent<Tombol>().key = "2";
        });
        var raw = rig.World.Require<InputSystem>().Raw;
        rig.Aim(rig.World.FindByPath("Gongs/Frame")!);
        raw.MouseButtons[(int)MouseButton.Left] = true;
        rig.Step();
        raw.MouseButtons[(int)MouseButton.Left] = false;
        rig.Step();
        Assert.Equal("", display.text);
        // Hitting an object without a Tombol must also be quiet, not an error in the log.
        Assert.Empty(rig.Errors);

        rig.Aim(rig.World.FindByPath("Gongs/Gong")!);
        raw.Touches.Add(new Touch(3, new Vector2(900, 400), Vector2.Zero, TouchPhase.Began));
        rig.Step();
        // The phase has to move on from Began, as it would for a resting finger; the second step
        // then shows that the touch counts once, giving "2" and not "22".
        raw.Touches[0] = raw.Touches[0] with { Phase = TouchPhase.Stationary };
        rig.Step();
        Assert.Equal("2", display.text);
    }

    [Theory]
    [InlineData(false, 2f)]
    [InlineData(true, 3.5f)]
    public void The_sensitivity_slider_starts_at_the_stored_value_or_at_two(bool stored, float expected)
    {
        var game = new TestGame();
        using var _ = game;
        // Must come before the scene loads, since the controller is expected to pick up the stored
        // value as it starts.
        if (stored)
            game.Store.SetFloat(StoredKeys.LookSensitivity, 3.5f);
        Slider slider = null!;
        game.Scene("Options", w =>
        {
            slider = new SceneObject(w, "Sensitivity").AddComponent<Slider>();
            // Widens the range so that both 2 and 3.5 fit on the slider.
            slider.maxValue = 10;
            new SceneObject(w, "Controls").AddComponent<Controller>().slider = slider;
        });
        game.Load(0);
        game.Step();
        Assert.Equal(expected, slider.value);
    }
}
