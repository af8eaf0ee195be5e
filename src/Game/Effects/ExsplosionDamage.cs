using System.Numerics;
using Engine.Runtime;
using Hushfall.Game.Player;

namespace Hushfall.Game.Effects;

/// <summary>The blast zone: every frame the player stands closer than <see cref="jarakSerangan"/> counts as one hit.</summary>
public sealed class ExsplosionDamage : Component
{
    public StaminaPlayer? player;
    public float jarakSerangan;

    protected override void OnFirstFrame() => player = World.FindFirst<StaminaPlayer>();

    protected override void OnFrame()
    {
        if (Vector3.Distance(Transform.Position, player!.Transform.Position) < jarakSerangan)
        {
            player.Damage();
            Log.Info("HIT");
        }
    }
}
