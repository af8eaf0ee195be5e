using System.Numerics;
using Engine.Mathematics;

namespace Engine.Rendering;

/// <summary>One segment of the development overlay: from A to B in a colour, drawn over the scene.</summary>
public readonly record struct DebugLine(Vector3 A, Vector3 B, Color4 Color);
