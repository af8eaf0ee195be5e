using Engine.Mathematics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Text in its rectangle, sized in canvas units so it scales with the window. It wraps inside the
/// rectangle's width (between words, inside a word only when it is wider than a line), its lines spaced
/// by <see cref="lineSpacing"/>; lines beyond the height follow <see cref="overflow"/>.
/// </summary>
public sealed class Text : Component
{
    public string text = "";

    /// <summary>Height of the letters in canvas units (of a 720-unit-high screen canvas by default).</summary>
    public float size = 24f;

    public Color4 color = new(0.92f, 0.9f, 0.86f);

    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>Breaks lines to keep within the rectangle's width; off, only line breaks in the text start a line.</summary>
    public bool wrap = true;

    /// <summary>Distance between lines as a share of the letter height (1 is the font's own).</summary>
    public float lineSpacing = 1f;

    /// <summary>What happens to the lines that do not fit the rectangle's height.</summary>
    public TextOverflow overflow = TextOverflow.Overflow;

    /// <summary>When true, pointers pressed on the text reach it; otherwise they pass to what lies behind.</summary>
    public bool blocksPointer;
}
