namespace Engine.Physics;

/// <summary>Bounds that keep designer-set sizes valid for the physics engine.</summary>
internal static class ShapeLimits
{
    /// <summary>Sizes and radii are never smaller than this (a tenth of a millimetre): zero would be rejected.</summary>
    public const float MinExtent = 1e-4f;
}
