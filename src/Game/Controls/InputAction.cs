namespace Hushfall.Game.Controls;

/// <summary>What the player does with a key of their choice.</summary>
public enum InputAction
{
    MoveForward,
    MoveBack,
    MoveLeft,
    MoveRight,
    Use,
    HoldToUse,
    Flashlight,
    Jump,
    Crouch,
    Sprint,
    Pause,
}
