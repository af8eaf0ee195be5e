namespace Hushfall.Game.Enemies;

/// <summary>What a patrol enemy with hearing is doing; the names appear in the log.</summary>
public enum MoveMode
{
    patrol = 0,
    chase = 1,
    wait = 2,
}
