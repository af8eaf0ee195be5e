using System.Numerics;

namespace Engine.Navigation;

/// <summary>One world-space triangle of the bake input; its front face winds counter-clockwise seen from above.</summary>
public readonly record struct NavTriangle(Vector3 A, Vector3 B, Vector3 C, bool Walkable);
