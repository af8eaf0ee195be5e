using Engine.Runtime;

namespace Engine.UI;

/// <summary>
/// The root of a set of widgets: over the whole screen, scaled so that its height is always the
/// reference height in canvas units, or in the world at its object's position, facing the camera, at a
/// size in metres per canvas unit. Canvases with a higher sort order draw over lower ones.
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode mode = CanvasMode.Screen;

    public int sortOrder;

    /// <summary>Canvas units in the height of the screen: text and widgets keep their share of it at every window size.</summary>
    public float referenceHeight = 720f;

    /// <summary>Metres per canvas unit for a world canvas (whose size is that of its rectangle).</summary>
    public float worldScale = 0.01f;

    /// <summary>A world canvas behind a collider of these layers, seen from the camera, is not drawn (0: always drawn).</summary>
    public int hiddenBehind;

    UiSystem? system;

    protected internal override void OnSwitchedOn()
    {
        system = World.System<UiSystem>();
        system?.Add(this);
    }

    protected internal override void OnSwitchedOff() => system?.Remove(this);
}
