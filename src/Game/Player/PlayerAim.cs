using Engine.Input;
using Engine.Physics;
using Engine.Runtime;
using Hushfall.Game.Interaction;

namespace Hushfall.Game.Player;

/// <summary>
/// Presses an instrument key in the world when the player aims the head at it and clicks (the primary
/// mouse button, or a touch) within reach.
/// </summary>
public sealed class PlayerAim : Component
{
    [Required]
    public SceneObject? headPos;

    /// <summary>The layers the aim ray meets; leave out the player's own body.</summary>
    public int rayLayers = Layers.AllBut(IgnoreRayLayer);

    /// <summary>The layer that ray casts pass through by default.</summary>
    public const int IgnoreRayLayer = 2;

    /// <summary>Farthest a key may be from this object, measured to the key object's origin.</summary>
    public const float Reach = 3f;

    protected override void OnFrame()
    {
        var head = headPos!.Transform;
        if (!World.Require<PhysicsSystem>().RayCast(head.Position, head.Forward, out var hit, float.PositiveInfinity, rayLayers))
            return;
        if (System.Numerics.Vector3.Distance(Transform.Position, hit.Object.Transform.Position) > Reach || !PointerWentDown())
            return;
        hit.Object.Find<Tombol>()?.SendKey();
    }

    bool PointerWentDown()
    {
        var input = World.Require<InputSystem>();
        if (input.MousePressed(MouseButton.Left))
            return true;
        foreach (var touch in input.Raw.Touches)
            if (touch.Phase == TouchPhase.Began)
                return true;
        return false;
    }
}
