using System.Numerics;

namespace Engine.Navigation;

/// <summary>A point found on a navigation mesh: where, how far from the point asked about, and on which polygon.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance, int Polygon);
