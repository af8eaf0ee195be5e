namespace Hushfall.Game.Enemies;

/// <summary>What a patrol-and-chase enemy is doing; the names appear in the log.</summary>
public enum MoveCondition
{
    Patrol = 0,
    Chase = 1,
    Wait = 2,
}
