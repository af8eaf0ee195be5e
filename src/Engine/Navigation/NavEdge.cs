using System.Numerics;

namespace Engine.Navigation;

/// <summary>One edge of a navigation mesh: its ends, and whether it borders the walkable area.</summary>
public readonly record struct NavEdge(Vector3 A, Vector3 B, bool IsBorder);
