namespace Engine.UI;

/// <summary>The kinds of thing an interface draw list holds.</summary>
public enum UiDrawKind
{
    Rectangle,
    RoundedRectangle,
    Ellipse,
    /// <summary>A circle's outline in the rectangle, of the command's line width.</summary>
    Ring,
    /// <summary>A rectangle's outline (with round corners when the radius is above 0).</summary>
    Outline,
    /// <summary>A named texture stretched over the rectangle and tinted.</summary>
    Texture,
    /// <summary>Text placed in the rectangle by its alignment.</summary>
    Text,
    /// <summary>A solid arrowhead filling the rectangle, pointing along the command's angle.</summary>
    Arrow,
}
