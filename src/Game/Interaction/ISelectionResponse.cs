using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>
/// How the scene hears what is under the crosshair. Both operations must be safe to repeat: the
/// interactor may select the same object several times in one frame.
/// </summary>
public interface ISelectionResponse
{
    /// <summary>The object is under the crosshair this frame.</summary>
    void OnSelect(SceneObject selection);

    /// <summary>The object was under the crosshair last frame.</summary>
    void OnDeselect(SceneObject selection);
}
