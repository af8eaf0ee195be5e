using System.Numerics;

namespace Engine.Animation;

/// <summary>One curve per axis of a vector; an axis without a curve keeps the object's rest value.</summary>
public sealed record AxisCurves(Curve? X = null, Curve? Y = null, Curve? Z = null)
{
    public bool IsEmpty => X is null && Y is null && Z is null;

    public Vector3 Evaluate(float time, Vector3 rest) =>
        new(X?.Evaluate(time) ?? rest.X, Y?.Evaluate(time) ?? rest.Y, Z?.Evaluate(time) ?? rest.Z);
}
