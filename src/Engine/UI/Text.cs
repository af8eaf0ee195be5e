using Hushfall.Engine.Mathematics;
using Hushfall.Engine.Runtime;

namespace Hushfall.Engine.UI;

/// <summary>A line or a few lines of text in its rectangle, sized in canvas units so it scales with the window.</summary>
public sealed class Text : Component
{
    public string text = "";

    /// <summary>Height of the letters in canvas units (of a 720-unit-high screen canvas by default).</summary>
    public float size = 24f;

    public Color4 color = new(0.92f, 0.9f, 0.86f);

    public TextAlignment alignment = TextAlignment.Center;

    /// <summary>When true, pointers pressed on the text reach it; otherwise they pass to what lies behind.</summary>
    public bool blocksPointer;
}
