namespace Engine.UI;

/// <summary>What an image draws inside its rectangle.</summary>
public enum ImageShape
{
    Rectangle,
    /// <summary>A rectangle with round corners of the image's corner radius.</summary>
    Rounded,
    /// <summary>A disc (an ellipse on a rectangle that is not square).</summary>
    Circle,
    /// <summary>A circle's outline, as thick as the image's line width.</summary>
    Ring,
}
