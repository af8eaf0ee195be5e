using System.Numerics;
using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>Fires its callbacks on every frame in which the player is closer than <see cref="jarak"/>.</summary>
public sealed class Hint : Component
{
    [Required]
    public SceneObject? player;
    public float jarak;
    public SceneEvent hint = new();

    protected override void OnFrame()
    {
        if (Vector3.Distance(Transform.Position, player!.Transform.Position) < jarak)
            hint.Invoke();
    }
}
