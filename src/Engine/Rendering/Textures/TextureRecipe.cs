namespace Engine.Rendering.Textures;

/// <summary>Paints one texture onto a blank canvas; the seed is the texture name's, so the same name paints the same pixels.</summary>
public delegate void TextureRecipe(TextureCanvas canvas, int seed);
