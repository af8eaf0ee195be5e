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
        .Add<SmootMove>().Add<LookAT>().Add<Lookatplayer>().Add<PlayerAim>().Add<Controller>().Add<HeadFPS>();
}
