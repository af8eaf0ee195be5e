namespace Hushfall.Game.Enemies;

/// <summary>What an enemy took in.</summary>
public enum Perceived : byte
{
    Saw,
    Heard,
}
