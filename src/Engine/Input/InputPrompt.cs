using Engine.Runtime;
using Engine.UI;

namespace Engine.Input;

/// <summary>
/// The desktop's answer to an on-screen touch button: its object's text names the player's own key or
/// gamepad button for an action ("E  USE", "X  USE" once the gamepad is played), and it is hidden while
/// the touch controls are shown, which stand for it there.
/// </summary>
public sealed class InputPrompt : Component
{
    /// <summary>The named button prompted for ("Fire1", "Jump", "Crouch"); empty to prompt for <see cref="key"/>.</summary>
    public string action = "";

    /// <summary>The key prompted for when there is no named button (Left Shift runs, F holds).</summary>
    public Key key;

    /// <summary>What the action does, shown after the button's name.</summary>
    public string caption = "";

    Text? label;
    InputDevice shownFor = (InputDevice)(-1);

    protected internal override void OnFirstFrame() => label = SceneObject.Find<Text>();

    protected internal override void OnLateFrame()
    {
        if (label is null || World.System<InputSystem>() is not { } input)
            return;
        bool touch = input.TouchControlsShown;
        label.Enabled = !touch;
        var device = input.LastDevice == InputDevice.Gamepad ? InputDevice.Gamepad : InputDevice.KeyboardMouse;
        if (touch || device == shownFor)
            return;
        shownFor = device;
        string name = device == InputDevice.Gamepad ? GamepadName(action, key) : KeyName(action, key);
        label.text = caption.Length > 0 ? $"{name}  {caption}" : name;
    }

    /// <summary>The key a keyboard player presses for an action, as printed on it.</summary>
    public static string KeyName(string action, Key key) => action switch
    {
        InputNames.Fire1 => "E",
        InputNames.Fire2 => "RIGHT CLICK",
        InputNames.Jump => "SPACE",
        InputNames.Crouch => "C",
        _ => key switch
        {
            Key.LeftShift => "SHIFT",
            Key.None => "",
            _ => key.ToString().ToUpperInvariant(),
        },
    };

    /// <summary>The gamepad button for an action, by the face letters most pads print.</summary>
    public static string GamepadName(string action, Key key) => action switch
    {
        InputNames.Fire1 => "X",
        InputNames.Fire2 => "Y",
        InputNames.Jump => "A",
        InputNames.Crouch => "B",
        _ => key switch
        {
            Key.LeftShift => "L3",
            Key.F => "RB",
            Key.None => "",
            _ => key.ToString().ToUpperInvariant(),
        },
    };
}
