using Engine.Runtime;

namespace Hushfall.Game.Flow;

/// <summary>
/// The main menu's new-game entry: it puts the story's first level in the save slot, so that the one
/// loading screen continues into it just as it continues a saved game.
/// </summary>
public sealed class StoryStart : Component
{
    /// <summary>The build index the story begins at.</summary>
    public int firstLevel = 2;

    public void Begin() => World.Settings.SetInt(StoredKeys.SavedScene, firstLevel);
}
