using System.Numerics;
using Engine.Runtime;

namespace Hushfall.Game.Interaction;

/// <summary>
/// Fires its callbacks on every frame in which the watched enemy is closer than <see cref="jarak"/>; or,
/// with <see cref="onArrival"/>, once each time the enemy comes that near (a door that slams as it
/// passes, not again and again while it lingers).
/// </summary>
public sealed class DoorAutoClose : Component
{
    public SceneEvent onInteract = new();
    public float jarak = 5f;
    [Required]
    public SceneObject? enemy;
    public bool onArrival;

    bool near;

    protected override void OnFrame()
    {
        bool nowNear = Vector3.Distance(Transform.Position, enemy!.Transform.Position) < jarak;
        bool fire = nowNear && (!onArrival || !near);
        near = nowNear;
        if (fire)
            onInteract.Invoke();
    }
}
