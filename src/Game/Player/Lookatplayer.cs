using Engine.Runtime;

namespace Hushfall.Game.Player;

/// <summary>Keeps an object turned the way the player faces: towards this object's position plus the player's forward direction.</summary>
public sealed class Lookatplayer : Component
{
    [Required]
    public SceneObject? Player;
    [Required]
    public SceneObject? ttransform;

    protected override void OnFrame() =>
        ttransform!.Transform.LookAt(Transform.Position + Player!.Transform.Forward);
}
