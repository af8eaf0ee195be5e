namespace Engine.Rendering;

/// <summary>
/// The shapes a mesh renderer draws, each of unit size before the object's scale: a 1 m cube, a 1 m
/// square facing up, a sphere 1 m across, a cylinder and a capsule 1 m across and 2 m tall, and a
/// terrain from a terrain map (its own size, from the object's origin along x and z).
/// </summary>
public enum MeshShape
{
    Box,
    Plane,
    Sphere,
    Cylinder,
    Capsule,
    Terrain,
}
