using Engine.Rendering.Textures;

namespace Hushfall.Desktop.Rendering;

/// <summary>The procedural textures of the game, as the renderer asks for them by name.</summary>
public static class SynthesizedTextures
{
    public static (int Width, int Height, byte[] Rgba)? Paint(string name)
    {
        if (!TextureSynthesizer.Names.Contains(name))
            return null;
        var texture = TextureSynthesizer.Synthesize(name);
        return (texture.Width, texture.Height, texture.Pixels);
    }
}
