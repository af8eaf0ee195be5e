using Engine.Scenes;

namespace Hushfall.Game.Effects;

/// <summary>The effects and hazards that scene files may name.</summary>
public static class EffectComponents
{
    public static void Register(ComponentRegistry registry) => registry
        .Add<CameraEffect>()
        .Add<FlashLight>()
        .Add<BomExsplosion>()
        .Add<ExsplosionDamage>()
        .Add<SoundController>()
        .Add<CutScene>()
        .Add<FootstepSounds>();
}
