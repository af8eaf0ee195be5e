using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>An item used by holding the key F on it (tag "HoldTag"): its callbacks fire once the hold time has passed.</summary>
public sealed class HoldObject : InteractionTarget
{
    public SceneEvent onLongClick = new();
}
