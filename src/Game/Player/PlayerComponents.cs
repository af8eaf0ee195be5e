/*
 * Hands the player's component types to the caller's registry, one generic call per type, and
 * keeps no state of its own.
 */
using Engine.Scenes;

namespace Hushfall.Game.Player;

/// <summary>The player's component types that scene files may name.</summary>
public static class PlayerComponents
{
    /// <summary>
    /// A new player component needs its own line here before scene files can name it; deleting a
    /// listed class stops the build.
    /// </summary>
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<FirstPersonController>();
        registry.Add<StaminaPlayer>();
        registry.Add<CharacterMovement>();
        registry.Add<HitDamage>();
        registry.Add<SmootMove>();
        registry.Add<LookAT>();
        registry.Add<Lookatplayer>();
        registry.Add<PlayerAim>();
        registry.Add<Controller>();
        registry.Add<HeadFPS>();
        registry.Add<Movement>();
        registry.Add<MovementFPS>();
        registry.Add<LeftHandGrab>();
        registry.Add<PlayerAttackController>();
        registry.Add<PlayerSetPosition>();
        registry.Add<StrikeReach>();
    }
}
