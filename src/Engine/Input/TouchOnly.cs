using Engine.Runtime;

namespace Engine.Input;

/// <summary>
/// Shows its target only while the on-screen touch controls are (a pause button for fingers), or, with
/// <see cref="desktop"/>, only while they are not.
/// </summary>
public sealed class TouchOnly : Component
{
    public SceneObject? target;

    /// <summary>Shows the target for keyboard, mouse and gamepad players instead.</summary>
    public bool desktop;

    protected internal override void OnLateFrame()
    {
        if (target is null || World.System<InputSystem>() is not { } input)
            return;
        bool shown = input.TouchControlsShown != desktop;
        if (target.ActiveSelf != shown)
            target.SetActive(shown);
    }
}
