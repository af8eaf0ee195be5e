namespace Engine.Input;

/// <summary>How one input is printed: on the keyboard or mouse ("E", "RIGHT CLICK"), on a gamepad ("X"), on a touch button ("USE").</summary>
public readonly record struct InputLabels(string Keyboard, string Gamepad, string Touch);
