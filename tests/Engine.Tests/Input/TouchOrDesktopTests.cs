/*
 * Builds one small HUD in a headless game world and checks which half of it shows: the touch
 * button and pause button, or the text prompt naming the player's own key or pad button. The
 * constructor makes the scene and runs one frame; each test then writes raw device state into the
 * input system, ticks the world so its systems react, and reads the result. UseHeldAfterClickingIt
 * tells whether the touch button really takes presses, not just whether it is flagged as shown.
 */
using System.Numerics;
using Engine.Input;
using Engine.Logging;
using Engine.Runtime;
using Engine.Tests.Support;
using Engine.UI;

namespace Engine.Tests.Input;

/// <summary>On-screen touch controls for fingers, prompts for the player's own keys and buttons otherwise.</summary>
public sealed class TouchOrDesktopTests : IDisposable
{
    readonly GameWorld world = new(new GameLog(toConsole: false));
    readonly InputSystem input;
    readonly TouchButton use;
    readonly Text prompt;
    readonly SceneObject pauseButton;

    public TouchOrDesktopTests()
    {
        input = world.AddSystem(new InputSystem()).Named();
        world.AddSystem(new UiSystem());
        var hud = new SceneObject(world, "HUD");
        use = new SceneObject(world, "Use Button", hud).AddComponent<TouchButton>();
        use.Button = TestControls.Fire1;
        use.AnchorMin = new Vector2(0.8f, 0.5f);
        use.AnchorMax = new Vector2(0.9f, 0.7f);
        var label = new SceneObject(world, "Use Prompt", hud);
        prompt = label.AddComponent<Text>();
        label.AddComponent<InputPrompt>().action = TestControls.Fire1;
        label.Find<InputPrompt>()!.caption = "USE";
        pauseButton = new SceneObject(world, "Pause Button", hud);
        new SceneObject(world, "Pause Switch", hud).AddComponent<TouchOnly>().target = pauseButton;
        input.Raw.ScreenSize = new Vector2(1000, 1000);
        // The desktop test asserts before it ticks again, so this frame must already have settled
        // what is shown.
        world.Tick(0.1f);
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Clicks at (850, 600) on the 1000 x 1000 screen, which is (0.85, 0.6) in anchor fractions,
    /// the middle of the button's 0.8 to 0.9 by 0.5 to 0.7 area. The state is read before the
    /// release, and the second tick leaves the mouse button up for later steps.
    /// </summary>
    bool UseHeldAfterClickingIt()
    {
        input.Raw.MousePosition = new Vector2(850, 600);
        input.Raw.MouseButtons[(int)MouseButton.Left] = true;
        world.Tick(0.1f);
        bool held = input.ButtonHeld(TestControls.Fire1);
        input.Raw.MouseButtons[(int)MouseButton.Left] = false;
        world.Tick(0.1f);
        return held;
    }

    [Fact]
    public void ADesktopPlayerSeesPromptsForTheirOwnInputAndNoTouchControls()
    {
        Assert.False(input.TouchControlsShown);
        Assert.False(TouchControls.Of(world).Shown);
        Assert.True(prompt.Enabled);
        Assert.Equal("E  USE", prompt.text);
        Assert.False(pauseButton.ActiveSelf);
        Assert.False(UseHeldAfterClickingIt());

        input.Raw.GamepadConnected = true;
        input.Raw.GamepadButtons[(int)GamepadButton.South] = true;
        world.Tick(0.1f);
        Assert.Equal((InputDevice.Gamepad, "X  USE"), (input.LastDevice, prompt.text));
        // The pad's South button is still down here, so a fresh key press has to win over a held
        // pad button.
        input.Raw.Keys[(int)Key.W] = true;
        world.Tick(0.1f);
        Assert.Equal("E  USE", prompt.text);
    }

    [Theory]
    [InlineData("touch")]
    [InlineData("setting")]
    [InlineData("switch")]
    public void TheTouchControlsAppearOnceATouchIsSeenOrASettingAsks(string how)
    {
        if (how == "touch")
            input.Raw.Touches.Add(new Touch(3, new Vector2(100, 100), Vector2.Zero, TouchPhase.Began));
        else if (how == "switch")
            input.ShowTouchControlsAlways = true;
        else
        {
            world.Settings = Engine.Storage.SettingsStore.Open(Path.Combine(Path.GetTempPath(), "hushfall-tests", Guid.NewGuid().ToString("N")), _ => { });
            world.Settings.SetInt(InputSystem.TouchControlsSetting, 1);
        }
        world.Tick(0.1f);
        // The finger is gone for the second frame, so in the "touch" case the controls must stay
        // up after the touch that brought them.
        input.Raw.Touches.Clear();
        world.Tick(0.1f);

        Assert.True(input.TouchControlsShown);
        Assert.False(prompt.Enabled);
        Assert.True(pauseButton.ActiveSelf);
        Assert.True(UseHeldAfterClickingIt());
    }
}
