using Engine.Mathematics;

namespace Engine.UI;

/// <summary>One thing to draw over the 3D view, in screen pixels, its colour already faded by its groups.</summary>
/// <param name="Radius">Corner radius in pixels.</param>
/// <param name="LineWidth">Thickness of outlines and rings in pixels.</param>
/// <param name="Content">The text of a text command, the texture name of a texture command.</param>
/// <param name="FontSize">Letter height of a text command in pixels.</param>
/// <param name="Angle">Direction of an arrow in radians on the screen: 0 points right, π/2 down.</param>
/// <param name="Wrap">Whether a text command's lines break to keep within its rectangle (see <see cref="TextLayout"/>).</param>
/// <param name="LineSpacing">A text command's distance between lines as a share of its letter height.</param>
/// <param name="Overflow">What a text command does with lines beyond its rectangle's height.</param>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    PixelRect Rect,
    Color4 Color,
    float Radius = 0,
    float LineWidth = 0,
    string? Content = null,
    float FontSize = 0,
    TextAlignment Alignment = TextAlignment.Center,
    float Angle = 0,
    bool Wrap = false,
    float LineSpacing = 1f,
    TextOverflow Overflow = TextOverflow.Overflow);
