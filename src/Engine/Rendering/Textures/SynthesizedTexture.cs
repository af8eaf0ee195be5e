namespace Engine.Rendering.Textures;

/// <summary>A texture as plain pixels: rows from the top, four bytes a pixel (red, green, blue, alpha).</summary>
public sealed record SynthesizedTexture(string Name, int Width, int Height, byte[] Pixels);
