using Engine.Runtime;

namespace Hushfall.Game.Common;

/// <summary>
/// Fires its callbacks on the first frame its object is shown: for objects that code switches on with no
/// callbacks of their own (the win object a pickup counter shows at its goal).
/// </summary>
public sealed class CallbacksWhenShown : Component
{
    public SceneEvent onShown = new();

    protected override void OnFirstFrame() => onShown.Invoke();
}
