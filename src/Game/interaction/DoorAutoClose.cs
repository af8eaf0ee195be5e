using System.Numerics;
using Hushfall.Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>Fires its callbacks on every frame in which the watched enemy is closer than <see cref="jarak"/>.</summary>
public sealed class DoorAutoClose : Component
{
    public SceneEvent onInteract = new();
    public float jarak = 5f;
    public SceneObject? enemy;

    protected override void OnFrame()
    {
        if (Vector3.Distance(Transform.Position, enemy!.Transform.Position) < jarak)
            onInteract.Invoke();
    }
}
