using Engine.Scenes;

namespace Hushfall.Game.Enemies;

/// <summary>The enemies' component types that scene files may name, with the impact noise they listen to.</summary>
public static class EnemyComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Add<AIEnemy>();
        registry.Add<AI>();
        registry.Add<AIMusuh>();
        registry.Add<MusuhAI>();
        registry.Add<AudioManager>();
        registry.Add<ChaseRun>();
        registry.Add<Object>();
        registry.Add<DeathRecap>();
        registry.Add<FigureMotion>();
    }
}
