using Engine.Audio.Synthesis;

namespace Engine.Assets;

/// <summary>The assets a game brings to the platform as recipes, one book for each kind.</summary>
public sealed class GameAssets
{
    /// <summary>The game's sound clips, synthesised when first played (or read back from the cache).</summary>
    public RecipeBook<ClipRecipe> Sounds { get; } = new();
}
