/*
 * Passes component types to the caller's registry by type argument alone, keeping no state of its
 * own.
 */
using Engine.Scenes;

namespace Hushfall.Game.Effects;

/// <summary>The effects and hazards that scene files may name.</summary>
public static class EffectComponents
{
    /// <summary>
    /// A new effect needs its own line here; SoundController's private Lifetime has none, being
    /// attached only from code.
    /// </summary>
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<CameraEffect>();
        registry.Add<FlashLight>();
        registry.Add<BomExsplosion>();
        registry.Add<ExsplosionDamage>();
        registry.Add<SoundController>();
        registry.Add<CutScene>();
        registry.Add<FootstepSounds>();
        registry.Add<CurtainDraught>();
        registry.Add<Moths>();
        registry.Add<BeamDust>();
        registry.Add<TorchLag>();
    }
}
