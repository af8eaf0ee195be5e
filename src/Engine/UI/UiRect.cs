using System.Numerics;
using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle. The anchors pick a point or a span of the parent
/// (0,0 its top-left corner, 1,1 its bottom-right); the size is added to the anchored span; the pivot is
/// the widget's own point that lands on the anchored position. position and size are in canvas units,
/// which a screen canvas scales with the window's height. An object without one fills its parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 anchorMin = new(0.5f, 0.5f);

    public Vector2 anchorMax = new(0.5f, 0.5f);

    /// <summary>The widget's own point (0,0 top-left, 1,1 bottom-right) placed on the anchored position.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchored position (x right, y down).</summary>
    public Vector2 position;

    /// <summary>Added to the span between the anchors: the whole size when both anchors are one point.</summary>
    public Vector2 size = new(100, 100);

    /// <summary>Where the last layout put the widget, in screen pixels.</summary>
    public PixelRect Rect { get; internal set; }

    /// <summary>The rectangle inside a parent rectangle (pixels) at a scale of pixels per canvas unit.</summary>
    public PixelRect Resolve(PixelRect parent, float scale)
    {
        var low = parent.Min + anchorMin * parent.Size;
        var high = parent.Min + anchorMax * parent.Size;
        var span = high - low + size * scale;
        var reference = Vector2.Lerp(low, high, pivot) + position * scale;
        var min = reference - pivot * span;
        return new PixelRect(min.X, min.Y, span.X, span.Y);
    }

    /// <summary>Anchors a widget to fill its parent with a margin (in canvas units) on every side.</summary>
    public UiRect Fill(float margin = 0)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        position = Vector2.Zero;
        size = new Vector2(-2 * margin);
        return this;
    }

    /// <summary>Anchors a widget at one point of its parent (pivot included), with an offset and a size.</summary>
    public UiRect Place(Vector2 anchor, Vector2 offset, Vector2 extent)
    {
        anchorMin = anchorMax = pivot = anchor;
        position = offset;
        size = extent;
        return this;
    }
}
