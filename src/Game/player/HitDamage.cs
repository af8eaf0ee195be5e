using System.Numerics;
using Hushfall.Engine.Runtime;
using Hushfall.Game.Common;

namespace Hushfall.Game.Player;

/// <summary>
/// A dangerous object: it hits the player on every frame the player is within reach, and once more when
/// the player enters its trigger. A dead player is not hit any more.
/// </summary>
public sealed class HitDamage : Component
{
    public StaminaPlayer? stm { get; private set; }
    public FirstPersonController? player { get; private set; }

    const float Reach = 2f;

    protected override void OnFirstFrame()
    {
        stm = World.FindFirst<StaminaPlayer>();
        player = World.FindFirst<FirstPersonController>();
    }

    protected override void OnFrame()
    {
        if (stm!.IsDead)
            return;
        if (Vector3.Distance(Transform.Position, player!.Transform.Position) < Reach)
        {
            stm!.Damage();
            Log.Info("Hit");
        }
    }

    protected override void OnTriggerEntered(in Contact contact)
    {
        if (contact.Other.CompareTag(Tags.Player) && !stm!.IsDead)
            stm.Damage();
    }
}
