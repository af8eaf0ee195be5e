/*
 * Loads four touch controls from scene JSON and plays two fingers on them, which proves that the
 * component names, fields and enum values in a scene file reach working controls. The components
 * are registered and the input system added while the world is set up, before Load reads the
 * scene.
 */
using System.Numerics;
using Engine.Input;

using Engine.Tests.Support;

namespace Engine.Tests.Input;

public sealed class SceneFileTests
{
    [Fact]
    public void TouchControlsLoadFromASceneFileAndWork()
    {
        using var files = new SceneFileWorld("""
            {
              "objects": [
                { "name": "Stick", "components": [ { "type": "TouchStick", "AnchorMin": [0, 0.5], "AnchorMax": [0.4, 1], "DeadZone": 0.2 } ] },
                { "name": "Look", "components": [ { "type": "TouchLookArea", "AnchorMin": [0.5, 0], "Sensitivity": 80 } ] },
                { "name": "Sprint", "components": [ { "type": "TouchButton", "AnchorMin": [0.8, 0.6], "AnchorMax": [0.9, 0.8], "Key": "LeftShift" } ] },
                { "name": "Jump", "components": [ { "type": "TouchButton", "AnchorMin": [0.9, 0.8], "AnchorMax": [1, 1], "Button": "Jump" } ] }
              ]
            }
            """, InputComponents.Register, world => world.AddSystem(new InputSystem()));
        Assert.Empty(files.Load());
        var input = files.World.Require<InputSystem>();

        // Positions are in pixels, hence the scaling by screen size. As fractions, the first
        // finger lies inside Jump's anchors and the second inside Sprint's.
        input.Raw.Touches.Add(new Touch(1, new Vector2(0.95f, 0.9f) * input.Raw.ScreenSize, Vector2.Zero, TouchPhase.Began));
        input.Raw.Touches.Add(new Touch(2, new Vector2(0.85f, 0.7f) * input.Raw.ScreenSize, Vector2.Zero, TouchPhase.Began));
        // The touches become a button and a key only when a frame runs.
        files.World.Tick(0.02f);

        Assert.True(input.ButtonPressed(TestControls.Jump));
        Assert.True(input.KeyPressed(Key.LeftShift));
        var look = files.World.FindFirst<TouchLookArea>()!;
        Assert.Equal(80f, look.Sensitivity);
        Assert.False(look.IsPressed);
        var controls = TouchControls.Of(files.World).Controls;
        Assert.Equal(4, controls.Count);
    }
}
