using Engine.Rendering.Textures;

namespace Hushfall.Desktop.Rendering;

/// <summary>The painted textures of a world, as the renderer asks for them by name.</summary>
public static class SynthesizedTextures
{
    /// <summary>A painter over the given recipes: null for a name they do not make.</summary>
    public static TexturePainter Painter(TextureSynthesizer textures) => name =>
    {
        if (!textures.Contains(name))
            return null;
        var texture = textures.Synthesize(name);
        return (texture.Width, texture.Height, texture.Pixels);
    };
}
