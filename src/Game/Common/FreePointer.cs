using Engine.Input;
using Engine.Runtime;

namespace Hushfall.Game.Common;

/// <summary>
/// Keeps the pointer free while its object is shown, so that a panel over the game (pause, game over,
/// a won level) can be clicked. It runs late in the frame, after the look has asked for its capture; the
/// capture comes back by itself once the panel is hidden.
/// </summary>
public sealed class FreePointer : Component
{
    protected override void OnLateFrame()
    {
        if (World.System<InputSystem>() is { } input)
            input.Raw.PointerLocked = false;
    }
}
