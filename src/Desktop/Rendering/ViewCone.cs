using System.Numerics;

namespace Hushfall.Desktop.Rendering;

/// <summary>
/// What a camera can see, for leaving out what it cannot: the view's four side planes and its near and
/// far distances, tested against bounding spheres in world space (view space: z forward).
/// </summary>
internal readonly struct ViewCone
{
    readonly Matrix4x4 view;
    readonly float tanH, tanV, near, far, cosH, cosV;

    public ViewCone(in Matrix4x4 view, float tanH, float tanV, float near, float far)
    {
        this.view = view;
        this.tanH = tanH;
        this.tanV = tanV;
        this.near = near;
        this.far = far;
        cosH = 1f / MathF.Sqrt(1 + tanH * tanH);
        cosV = 1f / MathF.Sqrt(1 + tanV * tanV);
    }

    /// <summary>Whether any of the sphere may be in view.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        var p = Vector3.Transform(centre, view);
        if (p.Z + radius < near || p.Z - radius > far)
            return false;
        return (MathF.Abs(p.X) - p.Z * tanH) * cosH <= radius && (MathF.Abs(p.Y) - p.Z * tanV) * cosV <= radius;
    }
}
