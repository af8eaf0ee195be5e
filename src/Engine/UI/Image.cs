using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// A coloured shape or a texture filling its rectangle: panels, bars, icons, the crosshair dot. The
/// colour's alpha fades it (a blood overlay, a faded icon).
/// </summary>
public sealed class Image : Component
{
    public Color4 color = Color4.White;

    public ImageShape shape = ImageShape.Rectangle;

    /// <summary>A texture by name drawn in the rectangle and tinted by the colour; empty for the shape alone.</summary>
    [Rendering.TextureName]
    public string texture = "";

    /// <summary>Radius of round corners, in canvas units.</summary>
    public float cornerRadius = 6f;

    /// <summary>Thickness of a ring or of the outline, in canvas units.</summary>
    public float lineWidth = 2f;

    /// <summary>An outline drawn around the shape; clear for none.</summary>
    public Color4 outlineColor = Color4.Clear;

    /// <summary>When false, pointers pass through this image.</summary>
    public bool blocksPointer = true;
}
