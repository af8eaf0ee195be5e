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
    /// <summary>The named button prompted for (one the game names); empty to prompt for <see cref="key"/>.</summary>
    public string action = "";

    /// <summary>The key prompted for when there is no named button.</summary>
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
        string name = NameOn(device, input.Naming.LabelsOf(action, key) ?? input.Naming.LabelsOf("", key));
        label.text = caption.Length > 0 ? $"{name}  {caption}" : name;
    }

    /// <summary>The game's printed name of the action on the device; without one, the key as it is called.</summary>
    string NameOn(InputDevice device, InputLabels? labels)
    {
        if (labels is { } known)
            return device == InputDevice.Gamepad ? known.Gamepad : known.Keyboard;
        return key == Key.None ? "" : key.ToString().ToUpperInvariant();
    }
}
