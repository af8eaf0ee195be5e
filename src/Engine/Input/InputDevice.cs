namespace Engine.Input;

/// <summary>What the player last played with, for prompts that name their own buttons.</summary>
public enum InputDevice
{
    KeyboardMouse,
    Gamepad,
    Touch,
}
