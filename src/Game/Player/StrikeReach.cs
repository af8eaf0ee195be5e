using Engine.Physics;
using Engine.Rendering;
using Engine.Runtime;
using Hushfall.Game.Common;
using Hushfall.Game.Interaction;

namespace Hushfall.Game.Player;

/// <summary>
/// Lands a strike at the moment of a swing: an animation event calls <see cref="Strike"/>, which looks
/// along the main camera's view up to <see cref="reach"/> and tells a <see cref="TrainingDummy"/> it meets
/// (on the object hit or one above it) that it was struck.
/// </summary>
public sealed class StrikeReach : Component
{
    public float reach = 1.6f;
    public int layerMask = Layers.All;

    static readonly Engine.Mathematics.Color4 StrikeColor = new(1f, 0.8f, 0.2f);

    public void Strike()
    {
        var eye = World.FindByTag(Tags.MainCamera)!.Transform;
        World.System<DebugDrawing>()?.Ray(eye.Position, eye.Forward * reach, StrikeColor);
        if (!World.Require<PhysicsSystem>().RayCast(eye.Position, eye.Forward, out var hit, reach, layerMask, TriggerRule.Ignore))
            return;
        for (var o = hit.Object; o != null; o = o.Parent)
            if (o.Find<TrainingDummy>() is { } dummy)
            {
                dummy.Struck();
                return;
            }
    }
}
