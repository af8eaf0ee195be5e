using Engine.Input;
using Engine.Runtime;

namespace Hushfall.Game.Common;

/// <summary>Fires designer callbacks when a key is pressed (Escape opens the pause panel on a keyboard).</summary>
public sealed class KeyShortcut : Component
{
    public Key key = Key.Escape;
    public SceneEvent onPressed = new();

    InputSystem? input;

    protected override void OnFirstFrame() => input = World.System<InputSystem>();

    protected override void OnFrame()
    {
        if (input!.RawKeyPressed(key) || input.KeyPressed(key))
            onPressed.Invoke();
    }
}
