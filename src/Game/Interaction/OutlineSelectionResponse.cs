using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>Shows the floating icon of the target under the crosshair and hides it once the crosshair leaves.</summary>
public sealed class OutlineSelectionResponse : Component, ISelectionResponse
{
    public void OnSelect(SceneObject selection) => ShowIcon(selection, true);

    public void OnDeselect(SceneObject selection) => ShowIcon(selection, false);

    // Scenery without an icon switch is simply not highlighted.
    static void ShowIcon(SceneObject selection, bool shown)
    {
        if (selection.Find<UIinspectscript>() is { } icon)
            icon.UIicon = shown;
    }
}
