using Hushfall.Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>A usable item (tag "Selectable"): the use button fires its callbacks while it is under the crosshair.</summary>
public sealed class Interactable : InteractionTarget
{
    public SceneEvent onInteract = new();
}
