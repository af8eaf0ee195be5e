namespace Engine.UI;

/// <summary>What text does with lines that do not fit in its rectangle's height.</summary>
public enum TextOverflow
{
    /// <summary>Every line is drawn; those that do not fit run past the rectangle.</summary>
    Overflow,
    /// <summary>Only the lines that fit are drawn.</summary>
    Truncate,
    /// <summary>Only the lines that fit are drawn, the last ending in "..." to say there is more.</summary>
    Ellipsis,
}
