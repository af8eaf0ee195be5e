using Engine.Animation;
using Engine.Input;
using Engine.Runtime;
using Hushfall.Game.Controls;

namespace Hushfall.Game.Player;

/// <summary>Plays the left hand's use gesture (the bool "Use") for half a second when "Fire1" is pressed; presses during it are ignored.</summary>
public sealed class LeftHandGrab : Component
{
    public const float GestureTime = 0.5f;

    public StateAnimator? TanganAnim { get; private set; }
    public bool tangan { get; private set; }

    protected override void OnFirstFrame() => TanganAnim = SceneObject.Find<StateAnimator>();

    protected override void OnFrame()
    {
        if (!World.Require<InputSystem>().ButtonPressed(InputNames.Fire1) || tangan)
            return;
        TanganAnim!.SetBool("Use", true);
        tangan = true;
        CallLater(nameof(StopAnimHit), GestureTime);
    }

    /// <summary>Ends the gesture; run as the delayed call of a press.</summary>
    public void StopAnimHit()
    {
        TanganAnim!.SetBool("Use", false);
        tangan = false;
    }
}
