using System.Runtime.CompilerServices;
using Engine.Runtime;
using Engine.Scenes;

namespace Hushfall.Game.Flow;

/// <summary>
/// The one line that tells how a level ended: "Level complete: NAME" when it is won, "Game over: NAME"
/// when the player dies or is caught. Each loaded scene ends once; whatever ends it first writes its line
/// and every later ending of the same load stays silent (a caught runner reaching the finish, a second
/// death). Loading the scene again starts a new level that may end again.
/// </summary>
public static class LevelEnd
{
    static readonly ConditionalWeakTable<Scene, object> EndedScenes = new();

    /// <summary>Whether the active scene has already ended.</summary>
    public static bool HasEnded(GameWorld world) => EndedScenes.TryGetValue(world.Scenes.Active, out _);

    /// <summary>The level was won; true when this call wrote the line.</summary>
    public static bool Complete(GameWorld world) => End(world, "Level complete: ");

    /// <summary>The player died or was caught; true when this call wrote the line.</summary>
    public static bool GameOver(GameWorld world) => End(world, "Game over: ");

    static bool End(GameWorld world, string prefix)
    {
        var scene = world.Scenes.Active;
        if (!EndedScenes.TryAdd(scene, scene))
            return false;
        world.Log.Info(prefix + scene.Name);
        return true;
    }
}
