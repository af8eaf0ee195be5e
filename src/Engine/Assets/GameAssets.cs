using Engine.Audio.Synthesis;
using Engine.Rendering.Textures;

namespace Engine.Assets;

/// <summary>The assets a game brings to the platform as recipes, one book for each kind.</summary>
public sealed class GameAssets
{
    /// <summary>Books of recipes; the textures' go to <paramref name="textures"/> (a world's, <c>Assets.Textures</c>).</summary>
    public GameAssets(TextureSynthesizer textures)
    {
        ArgumentNullException.ThrowIfNull(textures);
        Textures = textures;
    }

    /// <summary>Books of recipes of their own, for tools and tests.</summary>
    public GameAssets()
        : this(new TextureSynthesizer())
    {
    }

    /// <summary>The game's sound clips, synthesized when first played (or read back from the cache).</summary>
    public RecipeBook<ClipRecipe> Sounds { get; } = new();

    /// <summary>The game's textures, painted when first drawn (or read back from the cache).</summary>
    public TextureSynthesizer Textures { get; }
}
