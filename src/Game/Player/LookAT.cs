using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Common;

namespace Hushfall.Game.Player;

/// <summary>
/// Keeps a world panel or icon turned the way the camera looks, upright, after everything else of the
/// frame has moved: its forward axis points from itself towards this object's position plus the
/// camera's forward direction.
/// </summary>
public sealed class LookAT : Component
{
    [Required]
    public SceneObject? CanvasTransform;

    protected override void OnLateFrame()
    {
        var camera = World.FindByTag(Tags.MainCamera)?.Find<Camera>()
            ?? throw new InvalidOperationException($"No active object tagged \"{Tags.MainCamera}\" with a Camera.");
        CanvasTransform!.Transform.LookAt(Transform.Position + camera.Transform.Forward);
    }
}
