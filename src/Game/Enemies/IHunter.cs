using Engine.Runtime;

namespace Hushfall.Game.Enemies;

/// <summary>An enemy as its body sees it: what it is after right now, if anything.</summary>
public interface IHunter
{
    /// <summary>What the enemy is watching or chasing (the player), or null while it patrols, waits or wanders.</summary>
    SceneObject? Quarry { get; }
}
