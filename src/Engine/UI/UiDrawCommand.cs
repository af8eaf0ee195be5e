using Hushfall.Engine.Mathematics;

namespace Hushfall.Engine.UI;

/// <summary>One thing to draw over the 3D view, in screen pixels, its colour already faded by its groups.</summary>
/// <param name="Radius">Corner radius in pixels.</param>
/// <param name="LineWidth">Thickness of outlines and rings in pixels.</param>
/// <param name="Content">The text of a text command, the texture name of a texture command.</param>
/// <param name="FontSize">Letter height of a text command in pixels.</param>
/// <param name="Angle">Direction of an arrow in radians on the screen: 0 points right, π/2 down.</param>
public readonly record struct UiDrawCommand(
    UiDrawKind Kind,
    PixelRect Rect,
    Color4 Color,
    float Radius = 0,
    float LineWidth = 0,
    string? Content = null,
    float FontSize = 0,
    TextAlignment Alignment = TextAlignment.Center,
    float Angle = 0);
