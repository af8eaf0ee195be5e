using Engine.Animation;
using Engine.Assets;
using Engine.Audio;
using Engine.Rendering;
using Engine.Runtime;
using Engine.Scenes;
using Hushfall.Game;

namespace TestSupport.Game;

/// <summary>
/// The game's content for a world a rig builds with only the systems it measures: the game's component
/// types and the assets its prefabs name (animation controllers, sounds, textures), read as a run reads them.
/// </summary>
public static class GameContent
{
    /// <summary>The game's component types, plus any the rig adds for itself.</summary>
    public static ComponentRegistry Registry(Action<ComponentRegistry>? extra = null)
    {
        var registry = new HushfallGame().CreateRegistry();
        extra?.Invoke(registry);
        return registry;
    }

    /// <summary>
    /// Writes the scene into the copy, reads the assets its prefabs name into the world's catalog and
    /// loads the scene with the game's components (and the rig's own); throws with the mistakes when an
    /// asset or the scene does not read.
    /// </summary>
    public static void Load(GameWorld world, ContentCopy content, FixtureScene scene, Action<ComponentRegistry>? extra = null)
    {
        int index = content.Add(scene);
        var recipes = new GameAssets(world.Assets.Textures);
        new HushfallGame().AddAssets(recipes);
        new ClipLibrary(content.Folder, recipes.Sounds).AddTo(world.Assets, world.Log.Warning);
        RenderingComponents.DeclareAssets(world.Assets);
        RenderingComponents.DeclareTextures(world.Assets, content.Folder);
        var errors = AnimationLibrary.Load(content.Folder, world.Assets);
        if (errors.Count > 0)
            throw new InvalidOperationException(string.Join("\n", errors));
        world.Scenes.Source = content.Source(Registry(extra), world.Assets);
        if (!world.Scenes.LoadNow(index))
            throw new InvalidOperationException($"{scene.Name} did not load:\n" + string.Join("\n", world.Scenes.LastErrors));
    }
}
