namespace Hushfall.Desktop.Rendering;

/// <summary>Paints a texture by name as RGBA8 rows from the top, or returns null for a name it does not know.</summary>
public delegate (int Width, int Height, byte[] Rgba)? TexturePainter(string name);
