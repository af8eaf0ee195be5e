using Hushfall.Engine.Runtime;
using Hushfall.Game.Common;

namespace Hushfall.Game.Interaction;

/// <summary>Fires its callbacks when the player walks into the trigger zone on its object.</summary>
public sealed class TriggerHide : Component
{
    public SceneEvent onInteract = new();

    protected override void OnTriggerEntered(in Contact contact)
    {
        if (contact.Other.CompareTag(Tags.Player))
            onInteract.Invoke();
    }
}
