using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>A usable item (tag "Selectable"): the use button fires its callbacks while it is under the crosshair.</summary>
public sealed class Interactable : InteractionTarget
{
    public SceneEvent onInteract = new();

    /// <summary>
    /// Gives the item's object another tag, for callbacks: a jammed door that the win opens becomes a
    /// plain door ("Door") that swings when used, instead of saying it is jammed.
    /// </summary>
    public void SetTag(string tag) => SceneObject.Tag = tag;
}
