using Hushfall.Engine.Scenes;

namespace Hushfall.Game.Enemies;

/// <summary>The enemies' component types that scene files may name, with the impact noise they listen to.</summary>
public static class EnemyComponents
{
    public static void Register(ComponentRegistry registry) => registry
        .Add<AIEnemy>()
        .Add<AI>()
        .Add<AIMusuh>()
        .Add<MusuhAI>()
        .Add<AudioManager>()
        .Add<ChaseRun>()
        .Add<Object>();
}
