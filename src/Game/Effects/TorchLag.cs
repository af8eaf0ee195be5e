using System.Numerics;
using Engine.Runtime;
using Hushfall.Game.Flow;

namespace Hushfall.Game.Effects;

/// <summary>
/// The torch in the hand follows the view a moment late, as a held lamp does: its aim eases after the
/// camera's (about <see cref="lag"/> seconds to catch up) and never trails by more than
/// <see cref="maxAngle"/> degrees. With reduced motion chosen it points exactly where the view does.
/// </summary>
public sealed class TorchLag : Component
{
    /// <summary>Seconds the aim takes to close most of the gap (a time constant).</summary>
    public float lag = 0.07f;

    /// <summary>The most the aim may trail the view, in degrees.</summary>
    public float maxAngle = 6f;

    Quaternion rest;
    Quaternion aim;
    bool started;

    protected override void OnFirstFrame()
    {
        rest = Transform.LocalRotation;
        aim = Target();
        started = true;
    }

    /// <summary>The angle in degrees by which the torch trails where the view points.</summary>
    public float Trailing => started ? Angle(aim, Target()) : 0f;

    protected override void OnLateFrame()
    {
        if (!started)
            return;
        var target = Target();
        float dt = Time.Delta;
        if (World.System<GameOptions>()?.ReducedMotion == true || lag <= 0f)
            aim = target;
        else if (dt > 0f)
        {
            aim = Quaternion.Normalize(Quaternion.Slerp(aim, target, 1f - MathF.Exp(-dt / lag)));
            float behind = Angle(aim, target);
            if (behind > maxAngle)
                aim = Quaternion.Normalize(Quaternion.Slerp(target, aim, maxAngle / behind));
        }
        Transform.Rotation = aim;
    }

    // Where the torch would point with no lag: its resting turn inside the view.
    Quaternion Target() => SceneObject.Parent is { } parent ? parent.Transform.Rotation * rest : rest;

    static float Angle(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(a, b)));
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }
}
