using System.Numerics;

namespace Engine.Input;

/// <summary>An on-screen button: while held it holds a named button, a key, or both (the sprint button holds Left Shift).</summary>
public sealed class TouchButton : TouchControl
{
    /// <summary>The named button held while pressed (one the game names); empty for none.</summary>
    public string Button = "";

    /// <summary>The key held while pressed; <see cref="Input.Key.None"/> for none.</summary>
    public Key Key;

    internal override void Write(InputFrame frame, Vector2 screenSize, InputNaming naming)
    {
        if (!IsPressed)
            return;
        if (!string.IsNullOrEmpty(Button))
            frame.PressButton(Button);
        if (Key != Key.None)
            frame.PressKey(Key);
    }
}
