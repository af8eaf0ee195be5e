using System.Numerics;

namespace Engine.Rendering.Baking;

/// <summary>A baked lamp: where it is, which way a spot points, its light and reach, its bulb's size, and its flicker channel (-1 steady).</summary>
public readonly record struct BakeLamp(Vector3 Position, Vector3 Direction, bool Spot, Vector3 Color, float Range,
    float CosOuter, float CosInner, float Radius, int Channel);
