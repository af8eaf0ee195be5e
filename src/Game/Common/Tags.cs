namespace Hushfall.Game.Common;

/// <summary>The tags the game's code tests; the content's objects must use the same texts.</summary>
public static class Tags
{
    public const string Player = "Player";
    public const string Door = "Door";
    public const string Selectable = "Selectable";
    public const string HoldTag = "HoldTag";
    public const string Score = "Score";
    public const string Untagged = "Untagged";
    public const string GameController = "GameController";
    public const string MainCamera = "MainCamera";
}
