using Engine.Animation;
using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>A door that a level's callbacks swing with the animation trigger "Door", unless it is locked by a password.</summary>
public sealed class DoorController : Component
{
    public bool lockedByPassword;
    [Required]
    public StateAnimator? anim;

    public void OpenClose()
    {
        if (lockedByPassword)
        {
            Log.Info("Locked by password");
            return;
        }
        anim!.SetTrigger("Door");
    }
}
