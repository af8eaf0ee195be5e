namespace Hushfall.Game.Player;

/// <summary>The second keyboard controller's modes; the order differs from <see cref="Movement.MoveMode"/>.</summary>
public enum MoveModes
{
    Walk = 0,
    Crouch = 1,
    Run = 2,
}
