using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>
/// The ending for designer callbacks: wire <see cref="LevelComplete"/> into a level's win callbacks and
/// <see cref="GameOver"/> into any loss the game does not report itself. The player's death and a
/// wandering enemy's catch already end the level on their own.
/// </summary>
public sealed class LevelEnding : Component
{
    public void LevelComplete() => LevelEnd.Complete(World);

    public void GameOver() => LevelEnd.GameOver(World);
}
