using System.Numerics;
using Engine.Mathematics;

namespace Engine.Navigation;

/// <summary>One segment of the navigation overlay a development build draws: from A to B in a colour.</summary>
public readonly record struct NavDebugLine(Vector3 A, Vector3 B, Color4 Color);
