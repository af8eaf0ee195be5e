/*
 * Chains one Add per player component onto the caller's registry, so a new component needs its own
 * link here before this call makes it nameable in scenes.
 */
using Hushfall.Engine.Scenes;

namespace Hushfall.Game.Player;

/// <summary>The player's component types that scene files may name.</summary>
public static class PlayerComponents
{
    public static void Register(ComponentRegistry registry) => registry
        .Add<FirstPersonController>()
        .Add<StaminaPlayer>()
        .Add<CharacterMovement>()
        .Add<HitDamage>()
        .Add<Movement>()
        .Add<MovementFPS>()
        .Add<LeftHandGrab>()
        .Add<PlayerAttackController>()
        .Add<PlayerSetPosition>()
        .Add<StrikeReach>();
}
